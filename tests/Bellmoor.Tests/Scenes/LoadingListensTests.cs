/*
 * Covers the link between LoadChunks and the Loading overlay in both orders of creation and across
 * two scenes. Streamer builds a world and a streaming player inside a given scene, and
 * StreamUntilDone drives that streamer by hand. Frames are run separately so that the overlay can
 * start and react.
 */
using System.Numerics;
using Bellmoor.Engine;
using Bellmoor.Tests.Support;

namespace Bellmoor.Tests.Scenes;

/// <summary>The loading overlay closes when its own scene's streamer says the world is built, whenever either was made.</summary>
public class LoadingListensTests : EngineTest
{
    private LoadChunks Streamer(Scene scene)
    {
        // Stays in force until the method returns, so that the world and the player both belong to
        // the given scene.
        using var building = SceneManager.Building(scene);
        var world = MakeWorld();
        var player = new GameObject("Player");
        player.transform.position = new Vector3(5, 40, 5);
        var streamer = player.AddComponent<LoadChunks>();
        streamer.world = world;
        return streamer;
    }

    private static void StreamUntilDone(LoadChunks streamer)
    {
        // The limit of 2000 updates makes a streamer that never finishes fail the assertion below
        // rather than hang the run.
        for (int i = 0; i < 2000 && !streamer.LoadingDone; i++)
        {
            streamer.OnUpdate(0.016f);
        }
        Assert.True(streamer.LoadingDone);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_overlay_closes_once_the_streamer_has_built_the_world(bool overlayMadeLate)
    {
        var streamer = Streamer(TestScene);
        Loading? overlay = null;
        if (!overlayMadeLate)
        {
            overlay = new GameObject("Loading").AddComponent<Loading>();
            Frame();
            Assert.True(overlay.IsShowing);
        }
        int heard = 0;
        streamer.LoadingFinished += () => heard++;

        StreamUntilDone(streamer);
        streamer.OnUpdate(0.016f);
        if (overlayMadeLate)
        {
            // The event has already been raised by now, so a late overlay has to close by finding
            // the streamer already done.
            overlay = new GameObject("Loading").AddComponent<Loading>();
            Frame();
        }

        Assert.False(overlay!.IsShowing);
        Assert.False(Loading.ShowingIn(TestScene));
        // The rule fires once, however long streaming goes on.
        Assert.Equal(1, heard);
    }

    [Fact]
    public void Another_scenes_streamer_does_not_close_this_overlay()
    {
        var other = new Scene("Other");
        var elsewhere = Streamer(other);
        var overlay = new GameObject("Loading").AddComponent<Loading>();
        Frame();

        StreamUntilDone(elsewhere);
        Frame();

        Assert.True(overlay.IsShowing);
        Assert.True(Loading.ShowingIn(TestScene));
        other.Unload();
    }
}
