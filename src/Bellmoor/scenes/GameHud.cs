/*
 * Assembles three screen-space pieces on separate canvases for a scene still being put together: a
 * loading cover, a compass dial and a frame-time read-out. Add makes the target scene the active
 * one, calls the three private helpers in turn, and puts the previous active scene back even when
 * a helper throws. The helpers only create objects and hand references to the components that run
 * later; nothing here updates a value after the build. The player object and the chunk streamer
 * must exist first, since the compass hangs an object on the player and the progress bar keeps the
 * streamer.
 */
using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>The parts of the game screen made here, for callers and tests.</summary>
public sealed record GameHudParts(Loading Loading, Compass Compass, FPSDisplay FrameTimes);

/// <summary>
/// The game scene's own screen pieces: the loading overlay that covers the world until the
/// ground around the player is built, the compass, and the frame-time read-out.
/// </summary>
public static class GameHud
{
    public static GameHudParts Add(Scene scene, GameObject player, LoadChunks streamer)
    {
        // The art has to be registered before the helpers read UIArt.Glow, UIArt.Dial and
        // UIArt.Needle.
        UIArt.RegisterAll();
        var before = SceneManager.ActiveScene;
        // The helpers take no scene argument, so the active scene is how their new objects are
        // meant to reach the right one. The finally block runs before the building scope is
        // disposed, so the old scene is active again when that scope closes.
        SceneManager.ActiveScene = scene;
        using var building = SceneManager.Building(scene);
        try
        {
            var compass = AddCompass(player);
            var frameTimes = AddFrameTimes();
            var loading = AddLoadingOverlay(streamer);
            return new GameHudParts(loading, compass, frameTimes);
        }
        finally
        {
            SceneManager.ActiveScene = before;
        }
    }

    private static Loading AddLoadingOverlay(LoadChunks streamer)
    {
        // Order 100 puts the cover above the inventory (40), its reward screen (80) and the
        // compass (10), while the frame times at 200 stay readable on top of it.
        var canvas = UITheme.ScreenCanvas("Loading Overlay", 100);
        var panel = UIBuild.Panel("Loading Panel", canvas.transform, UITheme.Night);
        panel.rectTransform.Stretch();
        var fade = panel.gameObject.AddComponent<CanvasGroup>();

        var glow = UIBuild.Panel("Glow", panel.transform, new Vector4(0.30f, 0.50f, 0.85f, 0.22f), new Vector2(1400, 640));
        glow.sprite = UIArt.Glow;
        glow.raycastTarget = false;
        glow.rectTransform.anchoredPosition = new Vector2(0, 20);

        var caption = UIBuild.Label("Loading Text", panel.transform, Loading.Caption, 64, UITheme.White, TextAnchor.MiddleLeft, new Vector2(900, 90));
        caption.fontStyle = FontStyle.Bold;
        caption.wrap = false;
        caption.rectTransform.anchoredPosition = new Vector2(0, 40);
        // The caption is left-aligned in a fixed 900-wide box, so its centring is left to this
        // component, which gets the same stem text that the label starts with.
        var centring = caption.gameObject.AddComponent<CaptionCentring>();
        centring.stem = Loading.Caption;

        var sub = UIBuild.Label("Loading Sub Text", panel.transform, "", 26, UITheme.Mist, TextAnchor.MiddleCenter, new Vector2(900, 40));
        sub.wrap = false;
        sub.rectTransform.anchoredPosition = new Vector2(0, -22);

        var track = UIBuild.Panel("Progress Track", panel.transform, new Vector4(1, 1, 1, 0.12f), new Vector2(520, 12));
        track.raycastTarget = false;
        track.rectTransform.anchoredPosition = new Vector2(0, -84);
        var fill = UIBuild.Panel("Progress Fill", track.transform, UITheme.Grass, Vector2.Zero);
        fill.raycastTarget = false;
        fill.rectTransform.Stretch();
        // A filled image keeps its full 520-wide rectangle and draws only a share of it: a
        // fillAmount of 0.25 shows 130 units from one end. It starts at 0 so the bar is empty
        // before LoadingProgress has run.
        fill.type = ImageType.Filled;
        fill.fillMethod = FillMethod.Horizontal;
        fill.fillAmount = 0;
        var progress = fill.gameObject.AddComponent<LoadingProgress>();
        progress.streamer = streamer;
        progress.fill = fill;

        var loading = canvas.gameObject.AddComponent<Loading>();
        loading.LoadingText = caption;
        loading.LoadingSubText = sub;
        loading.loadingPanel = panel.gameObject;
        loading.fadeGroup = fade;
        return loading;
    }

    private static Compass AddCompass(GameObject player)
    {
        var canvas = UITheme.ScreenCanvas("Compass Canvas", 10);
        var dial = UIBuild.Panel("Compass", canvas.transform, Vector4.One, new Vector2(112, 112));
        dial.sprite = UIArt.Dial;
        dial.raycastTarget = false;
        // Both anchors sit on the screen's top right corner, so the offsets are negative to move
        // inward. With a centred pivot, the 112-wide dial at -84 leaves 84 - 56 = 28 units to the
        // edge.
        dial.rectTransform.anchorMin = dial.rectTransform.anchorMax = new Vector2(1, 1);
        dial.rectTransform.anchoredPosition = new Vector2(-84, -84);

        var needle = UIBuild.Panel("Compass Needle", dial.transform, Vector4.One, new Vector2(20, 68));
        needle.sprite = UIArt.Needle;
        needle.raycastTarget = false;
        // The letter is a child of the needle, anchored to its top, so it travels with the tip
        // when the needle turns.
        var north = UIBuild.Label("North", needle.transform, "N", 16, UITheme.White, TextAnchor.MiddleCenter, new Vector2(24, 20));
        north.fontStyle = FontStyle.Bold;
        north.rectTransform.anchorMin = north.rectTransform.anchorMax = new Vector2(0.5f, 1);
        north.rectTransform.anchoredPosition = new Vector2(0, 9);

        var pivot = new GameObject("Compass Pivot");
        // Passing false keeps the local position and rotation, so the new pivot sits exactly on
        // the player and turns with it.
        pivot.transform.SetParent(player.transform, false);
        var compass = dial.gameObject.AddComponent<Compass>();
        compass.CompassNeedle = needle.rectTransform;
        compass.compassPivot = pivot.transform;
        return compass;
    }

    private static FPSDisplay AddFrameTimes()
    {
        // Pixel-sized: the read-out's font follows the screen height directly.
        var go = new GameObject("Frame Times");
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = 200;
        var backing = UIBuild.Panel("Backing", go.transform, FPSDisplay.BackingColor, new Vector2(200, 24));
        backing.raycastTarget = false;
        backing.rectTransform.anchorMin = backing.rectTransform.anchorMax = new Vector2(0, 1);
        // With the pivot in the panel's own top left corner, (4, -4) is the gap to the screen
        // edges whatever size the backing takes later.
        backing.rectTransform.pivot = new Vector2(0, 1);
        backing.rectTransform.anchoredPosition = new Vector2(4, -4);
        var label = UIBuild.Label("Text", backing.transform, "", FPSDisplay.FontSizeFor(Screen.height), FPSDisplay.TextColor, TextAnchor.MiddleCenter);
        label.wrap = false;
        var display = go.AddComponent<FPSDisplay>();
        display.label = label;
        display.backing = backing;
        // Only the two graphics are switched off. The object and its FPSDisplay stay active, and
        // the display holds both references to turn them on.
        label.enabled = false;
        backing.enabled = false;
        return display;
    }
}
