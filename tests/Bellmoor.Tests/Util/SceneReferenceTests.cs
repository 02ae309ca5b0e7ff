/*
 * Checks that SceneReference keeps one live instance and delays the destruction of objects handed
 * to it. EngineTest supplies the engine, and Frame runs one turn of its loop. A platform that
 * records each draw shows when a handed-over object disappears.
 */
using Bellmoor.Engine;
using Bellmoor.Tests.Support;

namespace Bellmoor.Tests.Util;

public class SceneReferenceTests : EngineTest
{
    /// <summary>Notes, at each draw, whether the watched object is still there.</summary>
    private sealed class WatchingPlatform : IPlatform
    {
        public GameObject? watched;
        public readonly List<bool> presentAtDraw = new();

        public bool QuitRequested => false;
        public void PollInput() { }
        /// <summary>
        /// Notes the state at the moment of drawing; a check after the frame could not tell whether
        /// the object went before or after the draw.
        /// </summary>
        public void Render(Scene scene) => presentAtDraw.Add(watched != null && !watched.IsDestroyed);
        public void Present() { }
    }

    [Fact]
    public void ReadingTheInstanceMakesOneNamedAfterTheTypeAndKeepsIt()
    {
        var first = SceneReference.Instance;
        Frame();

        Assert.Equal("SceneReference", first.gameObject.name);
        Assert.Same(first, SceneReference.Instance);
        Assert.Single(SceneManager.ActiveScene.FindObjectsOfType<SceneReference>());
    }

    [Fact]
    public void ASecondCopyRemovesItsOwnObject()
    {
        var first = SceneReference.Instance;
        var second = new GameObject("Another").AddComponent<SceneReference>();
        // The second copy's removal is checked only after a frame has run.
        Frame();

        Assert.True(second.gameObject.IsDestroyed);
        Assert.Same(first, SceneReference.Instance);
    }

    [Fact]
    public void AnInstanceFoundInTheSceneIsUsedAndADestroyedOneIsReplaced()
    {
        var placed = new GameObject("Placed").AddComponent<SceneReference>();
        Assert.Same(placed, SceneReference.Instance);

        // Destroyed at once, with no frame in between, so the next read meets a dead instance and
        // must not return it.
        GameObject.DestroyImmediate(placed.gameObject);
        var next = SceneReference.Instance;

        Assert.NotSame(placed, next);
        Assert.False(next.gameObject.IsDestroyed);
    }

    [Fact]
    public void AnObjectHandedOverIsStillDrawnThisFrameAndGoneTheNext()
    {
        var platform = new WatchingPlatform();
        Game.Platform = platform;
        var doomed = new GameObject("Icon model");
        platform.watched = doomed;

        SceneReference.Instance.DestroyObject(doomed);
        // Two frames give two draws: the object must survive the first, so its destruction has to
        // come after that frame's Render, and be missing from the second.
        Frame();
        Frame();

        Assert.Equal([true, false], platform.presentAtDraw);
        Assert.True(doomed.IsDestroyed);
    }
}
