/*
 * Checks the engine state that sits behind static facades such as Time, Input and RenderSettings,
 * and the rules by which a new GameObject joins a scene. The tests start inside a scene supplied
 * by the base class, TestScene, and open further scopes with SceneManager.Building to steer where
 * objects land. Two small components act from inside a frame: one creates an object, the other
 * throws. The last test turns to LogWatch, which decides whether logged errors fail a test.
 */
using System.Numerics;
using Bellmoor.Engine;
using Bellmoor.Tests.Support;

namespace Bellmoor.Tests.EngineCore;

public class EngineStateTests : EngineTest
{
    /// <summary>
    /// Creates its object from Update, so the creation happens while a frame is running and not
    /// while the scene is being built.
    /// </summary>
    private sealed class Maker : Component
    {
        public GameObject? Made;

        protected override void Update()
        {
            // The check keeps it to one object, however many frames run.
            if (Made == null)
            {
                Made = new GameObject("Made in a frame");
            }
        }
    }

    private sealed class Thrower : Component
    {
        protected override void Update() => throw new InvalidOperationException("Thrower: broken on purpose");
    }

    [Fact]
    public void ANewGamePutsBackEverythingTheLastRunChanged()
    {
        // Time has to move first, or the zero checks on frameCount and time would pass without any
        // reset.
        Frames(3);
        Input.SetButton("Jump", true);
        Input.cursorWanted = true;
        Screen.SetSize(640, 480);
        RenderSettings.fog = false;
        RenderSettings.ambientIntensity = 0.1f;
        Physics.gravity = Vector3.Zero;
        AudioListener.pause = true;
        Toast.Show("Test: hello");
        DebugOverlay.showFrameTimes = true;
        var lit = new GameObject("Sun").AddComponent<Light>();
        // The sun now refers to a light in the scene about to be dropped, so the reset has to let
        // go of that reference as well.
        RenderSettings.sun = lit;
        Loading overlay = new GameObject("Overlay").AddComponent<Loading>();
        Frame();

        // Constructing the game is itself the reset: nothing else runs between the changes above
        // and the checks below.
        var next = new Game(new ManualClock(), null);

        Assert.Same(next, Game.Current);
        Assert.Equal(0, Time.frameCount);
        Assert.Equal(0, Time.time);
        Assert.False(Input.GetButton("Jump"));
        Assert.False(Input.cursorWanted);
        Assert.Equal((Screen.DefaultWidth, Screen.DefaultHeight), (Screen.width, Screen.height));
        Assert.True(RenderSettings.fog);
        Assert.Equal(0.85f, RenderSettings.ambientIntensity);
        Assert.Null(RenderSettings.sun);
        Assert.Equal(new Vector3(0f, -9.81f, 0f), Physics.gravity);
        Assert.False(AudioListener.pause);
        Assert.Null(Toast.Current);
        Assert.False(DebugOverlay.showFrameTimes);
        // The last run's scene is gone with everything in it.
        Assert.True(TestScene.IsUnloaded);
        Assert.True(overlay.gameObject.IsDestroyed);
        Assert.Empty(SceneManager.ActiveScene.Lights);
    }

    [Fact]
    public void TheFacadesReadTheRunningGamesState()
    {
        Frames(2);
        Input.SetAxis("Horizontal", 0.5f);

        // The two sides are crossed on purpose: the axis is set through the facade and read from
        // the game's state, while the screen size is set on the state and read through the facade.
        Assert.Equal(Game.TimeState.frameCount, Time.frameCount);
        Assert.Equal(0.5f, Game.InputState.GetAxis("Horizontal"));
        Game.ScreenState.SetSize(800, 600);
        Assert.Equal(800, Screen.width);
    }

    [Fact]
    public void ResettingEverythingSeedsTheSharedGenerator()
    {
        EngineState.ResetAll(7);
        int[] first = Enumerable.Range(0, 8).Select(_ => GameRandom.Shared.RandInt(0, 1000)).ToArray();
        // The same seed must rewind the shared generator. Without this second reset the next eight
        // draws would carry on the sequence instead of repeating it.
        EngineState.ResetAll(7);
        int[] second = Enumerable.Range(0, 8).Select(_ => GameRandom.Shared.RandInt(0, 1000)).ToArray();

        Assert.Equal(first, second);
    }

    [Fact]
    public void AnObjectMadeInsideABuildScopeJoinsThatScene()
    {
        var other = new Scene("Other");
        GameObject inner, outer;
        using (SceneManager.Building(other))
        {
            inner = new GameObject("Inner");
        }
        // The scope has closed by now, so this object falls back to the test's own scene.
        outer = new GameObject("Outer");

        Assert.Same(other, inner.scene);
        Assert.Same(TestScene, outer.scene);
        Assert.Same(TestScene, SceneManager.ActiveScene);
        other.Unload();
    }

    [Fact]
    public void AnObjectMadeDuringAFrameJoinsTheSceneWhoseFrameRuns()
    {
        var game = new Scene("Running");
        Maker maker;
        // The scope covers only the maker itself. The object it makes comes later, in the frame,
        // when this scope is closed.
        using (SceneManager.Building(game))
        {
            maker = new GameObject("Maker").AddComponent<Maker>();
        }
        // The frame runs for the active scene, so this assignment is what makes the maker's Update
        // run and gives the new object its scene.
        SceneManager.ActiveScene = game;
        // The test's own scope (its scene) is still open below the frame's.
        Frame();

        Assert.NotNull(maker.Made);
        Assert.Same(game, maker.Made!.scene);
    }

    [Fact]
    public void AnObjectMadeOutsideEveryScopeAndFrameIsLoggedAndKept()
    {
        // Without this the test's own scene scope would still be open and would take the object,
        // and no error would be logged.
        EngineState.ResetRun();
        var stray = new Scene("Stray");
        SceneManager.ActiveScene = stray;
        ExpectLoggedError("GameObject: 'Lost' was made outside a scene build and outside a frame");

        var go = new GameObject("Lost");

        Assert.Same(stray, go.scene);
        Assert.Contains(go, stray.AllObjects);
    }

    [Fact]
    public void AScopeClosedOutOfOrderLeavesTheOthersOpen()
    {
        var a = new Scene("A");
        var b = new Scene("B");
        var scopeA = SceneManager.Building(a);
        var scopeB = SceneManager.Building(b);
        // A is closed while B, opened later, is still on top. Closing must remove A's own entry:
        // simply dropping the newest one would end B, and the next object would land in the wrong
        // scene.
        scopeA.Dispose();

        Assert.Same(b, new GameObject("In B").scene);
        scopeB.Dispose();
        Assert.Same(TestScene, new GameObject("In the test scene").scene);
        a.Unload();
        b.Unload();
    }

    [Fact]
    public void EachSceneListsOnlyItsOwnRenderersLightsEmittersAndCameras()
    {
        var other = new Scene("Other");
        GameObject there;
        using (SceneManager.Building(other))
        {
            there = new GameObject("There");
        }
        // The components are added after the scope has closed, so the lists below show that a
        // component is filed under its object's scene and not under the scope open at the time.
        there.AddComponent<MeshFilter>();
        var r = there.AddComponent<MeshRenderer>();
        var l = there.AddComponent<Light>();
        var e = there.AddComponent<SpriteParticles>();
        var c = there.AddComponent<Camera>();
        var here = new GameObject("Here").AddComponent<MeshRenderer>();

        Assert.Equal([r], other.Renderers);
        Assert.Equal([l], other.Lights);
        Assert.Equal([e], other.Emitters);
        Assert.Equal([c], other.Cameras);
        Assert.Equal([here], TestScene.Renderers);
        Assert.Empty(TestScene.Lights);
        Assert.Empty(TestScene.Emitters);
        Assert.Empty(TestScene.Cameras);
        // Two renderers are alive, yet the static list holds just the one in the test scene.
        Assert.Same(here, Assert.Single(MeshRenderer.allRenderers));

        there.SetActive(false);
        Assert.Empty(other.Renderers);
        Assert.Empty(other.Lights);
        Assert.Empty(other.Cameras);
        other.Unload();
    }

    [Fact]
    public void RemovingARendererKeepsTheOthersFindable()
    {
        // Of R0 to R3, R1 and R0 go, R1 comes back and R3 goes, which leaves R1 and R2. Both sides
        // are sorted by name because the order of the list is not part of what is checked.
        var rs = Enumerable.Range(0, 4).Select(i => new GameObject($"R{i}").AddComponent<MeshRenderer>()).ToArray();
        rs[1].enabled = false;
        rs[0].enabled = false;
        rs[1].enabled = true;
        rs[3].enabled = false;

        Assert.Equal(new[] { rs[1], rs[2] }.OrderBy(r => r.name), TestScene.Renderers.OrderBy(r => r.name));
    }

    [Fact]
    public void TheLogWatchFailsOnAComponentsExceptionUnlessItIsExpected()
    {
        // This expectation does not reach the watches opened below. Each of those keeps its own,
        // which is why the first one still fails on the same error.
        ExpectLoggedError("Thrower: broken on purpose");
        new GameObject("Thrower").AddComponent<Thrower>();

        using (var unexpected = new LogWatch())
        {
            Frame();
            Assert.Contains(unexpected.Errors, e => e.Contains("Update failed"));
            Assert.Throws<Xunit.Sdk.XunitException>(unexpected.Verify);
        }
        using (var expected = new LogWatch())
        {
            expected.Expect("broken on purpose");
            Frame();
            expected.Verify();
        }
        // No frame runs under this watch. An expectation that is never met must fail Verify too,
        // or a test could go on expecting an error that has stopped occurring.
        using (var stale = new LogWatch())
        {
            stale.Expect("an error that never comes");
            var ex = Assert.Throws<Xunit.Sdk.XunitException>(stale.Verify);
            Assert.Contains("none was logged", ex.Message);
        }
    }
}
