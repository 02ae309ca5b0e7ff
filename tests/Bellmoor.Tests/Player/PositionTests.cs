/*
 * Checks where a player begins: at the fixed starting place in a world without a save, or at the
 * position saved for that world. BuildPlayer assembles the player, and the position is read after
 * a frame has run. The save test goes through a whole cycle of saving, flushing, reloading the
 * preferences and building a second player in a new scene.
 */
using System.Numerics;
using Bellmoor.Engine;
using Bellmoor.Tests.Persistence;
using Bellmoor.Tests.Support;
using Xunit;

namespace Bellmoor.Tests.Player;

public sealed class PositionTests : EngineTest
{
    /// <summary>
    /// With a null start the controller finds the place itself: the saved position, or (0, 100, 10)
    /// if there is none.
    /// </summary>
    private static PlayerController BuildPlayer(World world, Vector3? start = null)
    {
        var body = new GameObject("Player");
        var camera = CameraRig.AddMainCamera(body);
        var parts = PlayerBuilder.Build(body, world, camera, SceneManager.ActiveScene);
        parts.Controller.startPosition = start;
        return parts.Controller;
    }

    [Fact]
    public void TheFirstStartInAWorldIsAtTheStartingPlace()
    {
        using var data = new TempDataFolder();
        var player = BuildPlayer(MakeWorld((0, 0)));
        Frame();
        Assert.Equal(new Vector3(0, 100, 10), player.transform.position);
    }

    [Fact]
    public void TheSavedPositionComesBackInTheNextRunAndIsKeptPerWorld()
    {
        using var data = new TempDataFolder();
        var world = MakeWorld((0, 0));
        var manager = new GameObject("GameManager").AddComponent<GameManager>();
        manager.checkForUpdate = false;
        manager.world = world;
        manager.playerController = BuildPlayer(world, new Vector3(3.25f, 17.5f, -6.75f));
        Frame();
        manager.SaveAll();
        // The queue is flushed before the preferences are loaded, so that the reload sees the
        // save.
        SaveQueue.Flush();

        // The next run reads the preference file again.
        PlayerPrefs.Load();
        SceneManager.ActiveScene = new Scene("Next run");
        var again = BuildPlayer(MakeWorld((0, 0)));
        Frame();
        Assert.Equal(new Vector3(3.25f, 17.5f, -6.75f), again.transform.position);

        var other = MakeWorld((0, 0));
        // Only the name differs from the saved world, which shows that positions are looked up by
        // worldName.
        other.worldName = "another";
        Assert.Equal(new Vector3(0, 100, 10), Serialization.GetPlayerPos(other));
    }
}
