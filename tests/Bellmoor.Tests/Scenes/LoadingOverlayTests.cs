/*
 * Tests the loading overlay's captions, its fade and the conditions under which it closes.
 * MakeOverlay wires a Loading component by hand, and the tests move time on in frames of chosen
 * length, so caption steps and fade moments fall on known frames. The first frame starts the
 * overlay, and Hide has no effect before it. Loading.Showing turns false as soon as closing
 * begins, whereas the panel stays active until the fade has run.
 */
using Bellmoor.Engine;
using Bellmoor.Tests.Support;

namespace Bellmoor.Tests.Scenes;

public class LoadingOverlayTests : UITest
{
    // 0.3 s frames: two of them make exactly one 0.6 s caption step.
    private const double Step = 0.3;

    /// <summary>
    /// The fields are set after AddComponent but before the first frame, which is when the overlay
    /// starts and first writes its captions.
    /// </summary>
    private static (Loading loading, Text main, Text sub, GameObject panel) MakeOverlay()
    {
        var canvas = UIBuild.Canvas("Overlay");
        var panel = UIBuild.Panel("Panel", canvas.transform, System.Numerics.Vector4.One);
        var main = UIBuild.Label("Main", panel.transform, "", 40, System.Numerics.Vector4.One);
        var sub = UIBuild.Label("Sub", panel.transform, "", 20, System.Numerics.Vector4.One);
        var loading = canvas.gameObject.AddComponent<Loading>();
        loading.LoadingText = main;
        loading.LoadingSubText = sub;
        loading.loadingPanel = panel.gameObject;
        return (loading, main, sub, panel.gameObject);
    }

    [Fact]
    public void MainCaptionGainsADotEveryStepAndWrapsAfterThree()
    {
        var (_, main, _, _) = MakeOverlay();
        Frame(Step);
        Assert.Equal("BUILDING WORLD", main.text);

        var seen = new List<string>();
        for (int i = 0; i < 8; i++)
        {
            Frames(2, Step);
            seen.Add(main.text);
        }

        Assert.Equal(
            ["BUILDING WORLD.", "BUILDING WORLD..", "BUILDING WORLD...", "BUILDING WORLD",
             "BUILDING WORLD.", "BUILDING WORLD..", "BUILDING WORLD...", "BUILDING WORLD"],
            seen);
    }

    [Fact]
    public void SubCaptionsChangeEveryFourStepsWithoutRepeatsThenTheLastStays()
    {
        var (loading, _, sub, _) = MakeOverlay();
        Frame(Step);
        string first = sub.text;
        Assert.Contains(first, Loading.SubCaptions);
        // The first one shown stays in the list.
        Assert.Equal(16, loading.loadingSubTextStrings.Count);

        var shown = new List<string>();
        for (int wrap = 0; wrap < 16; wrap++)
        {
            // A round is four steps, or eight frames. After six frames three steps have passed, so
            // the old caption must still show; the next two frames complete the round and bring a
            // new one.
            Frames(6, Step);
            Assert.Equal(shown.Count == 0 ? first : shown[^1], sub.text);
            Frames(2, Step);
            shown.Add(sub.text);
        }

        // Sorting takes the order out of the comparison; equality then proves that 16 rounds used
        // each caption once, the first one included.
        Assert.Equal(Loading.SubCaptions.OrderBy(s => s), shown.OrderBy(s => s));
        Assert.Empty(loading.loadingSubTextStrings);
        Frames(8, Step);
        Assert.Equal(shown[^1], sub.text);
    }

    [Fact]
    public void HideBeforeTheOverlayHasStartedDoesNothing()
    {
        var (_, _, _, panel) = MakeOverlay();

        Loading.Hide();

        Assert.True(Loading.Showing);
        Frames(90);
        Assert.True(panel.activeSelf);
    }

    [Fact]
    public void HideStopsTheCaptionsFadesThePanelAndHidesItAfterOneSecond()
    {
        var (loading, main, _, panel) = MakeOverlay();
        var fade = panel.AddComponent<CanvasGroup>();
        loading.fadeGroup = fade;
        Frame(Step);

        Loading.Hide();
        Assert.False(Loading.Showing);
        string frozen = main.text;

        // Halfway through a one-second fade alpha is about 0.5; the range allows for frames of
        // 0.05 s.
        RunFor(0.5, 0.05);
        Assert.True(panel.activeSelf);
        Assert.InRange(fade.alpha, 0.4f, 0.6f);
        Assert.Equal(frozen, main.text);

        Loading? closed = null;
        // The event is static, so the handler is removed in finally; otherwise overlays of later
        // tests would still call it. Closed is a local function so that both lines name the same
        // handler.
        Loading.PanelClosed += Closed;
        try
        {
            RunFor(0.6, 0.05);
        }
        finally
        {
            Loading.PanelClosed -= Closed;
        }
        Assert.False(panel.activeSelf);
        Assert.True(loading.IsClosed);
        Assert.Same(loading, closed);

        void Closed(Loading l) => closed = l;
    }

    [Fact]
    public void HideOfASwitchedOffOverlayKeepsItShowing()
    {
        var (loading, _, _, _) = MakeOverlay();
        Frame();
        loading.enabled = false;

        Loading.Hide();

        Assert.True(Loading.Showing);
    }

    [Fact]
    public void TheGameSceneOverlayClosesOnceStreamingHasBuiltTheRing()
    {
        var parts = GameApp.StartInGame();
        var overlay = parts.Scene.FindObjectOfType<Loading>();
        Assert.NotNull(overlay);
        var panel = overlay!.loadingPanel!;

        int frames = 0;
        // The limit of 400 frames ends the loop if streaming never completes, and the assertion
        // after it then fails.
        while (Loading.Showing && frames < 400)
        {
            Frame();
            frames++;
        }

        Assert.False(Loading.Showing);
        Assert.Equal(LoadChunks.chunkPositions.Length, parts.Streamer.RingPositionsLoaded());
        Assert.True(panel.activeSelf);
        RunFor(1.1);
        Assert.False(panel.activeSelf);
    }

    [Fact]
    public void TheBarIsFullWhileTheOverlayFades()
    {
        var (loading, _, _, panel) = MakeOverlay();
        var world = MakeWorld();
        var streamer = new GameObject("Streamer").AddComponent<LoadChunks>();
        streamer.world = world;
        var fill = UIBuild.Panel("Fill", panel.transform, System.Numerics.Vector4.One);
        fill.type = ImageType.Filled;
        fill.fillAmount = 0;
        var progress = fill.gameObject.AddComponent<LoadingProgress>();
        progress.streamer = streamer;
        progress.fill = fill;
        Frames(3);
        // Nothing of the ring is loaded yet: the bar is still near empty.
        Assert.InRange(fill.fillAmount, 0f, 0.1f);

        loading.Close();
        Frame();
        // Hardly any of the ring has been loaded, so the full bar comes from the overlay closing,
        // not from the streamer's progress.
        Assert.Equal(1f, fill.fillAmount);
    }
}
