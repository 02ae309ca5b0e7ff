/*
 * Builds the menu scene in two halves: a world with a moving camera, then the title, tagline, play
 * button and hint on a canvas. Build only wires the landscape together; afterwards MenuView's
 * updates drive the chunk streamer and, once the chunk below the camera exists, lift the view to
 * its final height. The new scene has to be active before any object is made, since none of them
 * names its scene. The returned record gives callers the parts they would otherwise have to search
 * for.
 */
using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>The pieces of a built menu scene that callers reach directly.</summary>
public sealed record MenuSceneParts(Scene Scene, Camera Camera, CamMove Sway, PlayButton Play, Button PlayControl, World World);

/// <summary>
/// Assembles the menu: a camera swaying slowly over the generated landscape, the game's title and
/// the play button, which starts the game scene loading in the background at once.
/// </summary>
public static class MenuSceneBuilder
{
    public const string SceneName = "Menu";

    /// <summary>Where the menu's view hangs above the landscape, and which way it looks.</summary>
    public static readonly Vector3 ViewPosition = new(5, 48, -15);
    public const float ViewYaw = 20f;
    public const float ViewPitch = 14f;

    public static MenuSceneParts Build()
    {
        UIArt.RegisterAll();
        var scene = new Scene(SceneName);
        SceneManager.ActiveScene = scene;
        // The scope stays open until the method returns, so the objects made by BuildInterface
        // fall inside it as well.
        using var building = SceneManager.Building(scene);

        var worldObject = new GameObject("World");
        var world = worldObject.AddComponent<World>();
        // The template and the structure lists are filled in here so that the world is complete
        // before MenuView's first update starts streaming chunks into it.
        world.chunkTemplate = GameSceneBuilder.ChunkTemplate();
        world.Trees = StructureLibrary.Trees();
        world.PineTrees = StructureLibrary.PineTrees();
        world.Grass = StructureLibrary.Grass();
        world.Seaweed = StructureLibrary.Seaweed();

        var view = new GameObject("Menu Camera") { tag = "MainCamera" };
        // Only X and Z last. MenuView replaces Y with the highest ground of the chunk below, or
        // the water height if that is greater, plus 14: a top of 30 above the water moves the view
        // from 48 to 44. X and Z also pick the chunk that is measured.
        view.transform.position = ViewPosition;
        // Pitch goes in before yaw, the reverse of the order in which the two constants are
        // declared.
        view.transform.rotation = MathUtil.FromEuler(ViewPitch, ViewYaw, 0);
        var camera = view.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.farClipPlane = 90f;
        camera.backgroundColor = new Vector4(0.53f, 0.75f, 0.93f, 1);
        var sway = view.AddComponent<CamMove>();
        sway.mRotSinAmp = 25f;
        sway.mRotSinSpeed = 0.12f;
        sway.mPosSinAmp = 1.5f;
        sway.mPosSinSpeed = 0.35f;

        // The landscape fills in around the view, as it does around the player.
        var streamer = view.AddComponent<LoadChunks>();
        streamer.world = world;
        var driver = view.AddComponent<MenuView>();
        // MenuView skips whatever is left null without an error. With no streamer there is neither
        // landscape nor placement; with no sway the view is still lifted, but SetDefaults is not
        // called after the lift.
        driver.streamer = streamer;
        driver.sway = sway;

        var (play, control) = BuildInterface();
        return new MenuSceneParts(scene, camera, sway, play, control, world);
    }

    private static (PlayButton, Button) BuildInterface()
    {
        var canvas = UITheme.ScreenCanvas("Menu Canvas", 0);
        canvas.gameObject.AddComponent<PointerWanted>();
        var root = canvas.transform;

        var shade = UIBuild.Panel("Title Shade", root, new Vector4(1, 1, 1, 0.55f));
        shade.sprite = UIArt.ShadeDown;
        shade.raycastTarget = false;
        // With a zero sizeDelta the panel fills exactly the area between its anchors: full width,
        // from 45% of the height to the top. On a canvas 1000 high that is 450 to 1000.
        shade.rectTransform.anchorMin = new Vector2(0, 0.45f);
        shade.rectTransform.anchorMax = Vector2.One;
        shade.rectTransform.sizeDelta = Vector2.Zero;

        var title = UITheme.ShadowedLabel("Title", root, "BELLMOOR", 120, UITheme.White, new Vector2(1100, 150), 6);
        // The label handed back sits inside a parent object, and it is the parent that gets
        // anchored here, as for the tagline and the hint. Moving the label itself would shift it
        // within that parent.
        var titleRect = title.transform.parent!.gameObject.GetComponent<RectTransform>()!;
        titleRect.anchorMin = titleRect.anchorMax = new Vector2(0.5f, 1);
        titleRect.anchoredPosition = new Vector2(0, -170);

        var tagline = UITheme.ShadowedLabel("Tagline", root, "BUILD  ·  EXPLORE  ·  HATCH DRAGONS", 28, UITheme.Gold, new Vector2(900, 40), 2);
        var tagRect = tagline.transform.parent!.gameObject.GetComponent<RectTransform>()!;
        tagRect.anchorMin = tagRect.anchorMax = new Vector2(0.5f, 1);
        // The title's 150 units centred 170 below the top end at 245, and this 40 unit box starts
        // at 242, so move the two together.
        tagRect.anchoredPosition = new Vector2(0, -262);

        var button = UITheme.ChunkyButton("Play Button", root, "PLAY", new Vector2(340, 96), UITheme.Grass, UITheme.GrassDark, UITheme.GrassLight, 50);
        button.rectTransform.anchorMin = button.rectTransform.anchorMax = new Vector2(0.5f, 0.5f);
        button.rectTransform.anchoredPosition = new Vector2(0, -90);
        var play = button.gameObject.AddComponent<PlayButton>();
        button.onClick.AddListener(play.Click);

        var hint = UITheme.ShadowedLabel("Hint", root, "ENTER TO PLAY   ·   F11 FULL SCREEN   ·   F2 SCREENSHOT", 20, new Vector4(1, 1, 1, 0.85f), new Vector2(1000, 30), 2, FontStyle.Normal);
        var hintRect = hint.transform.parent!.gameObject.GetComponent<RectTransform>()!;
        hintRect.anchorMin = hintRect.anchorMax = new Vector2(0.5f, 0);
        hintRect.anchoredPosition = new Vector2(0, 40);
        return (play, button);
    }
}
