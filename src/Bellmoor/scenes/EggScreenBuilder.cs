/*
 * Builds the egg screen in two halves: a small 3D set with its own lamp and camera, and a canvas
 * whose picture shows that camera's texture. An EggController on the canvas receives the pieces of
 * both halves, and the buttons call its methods. Stage and screen are both left inactive, and the
 * controller is stored on the GameManager. CreatureRig.Build calls this once the CreatureManager
 * exists; ConnectPlayer and ConnectInventory later set the controller's setCreatureButton.
 */
using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>The egg screen's parts that tests and play scripts reach.</summary>
public sealed record EggScreenParts(EggController Egg, GameObject Screen, Button EggButton, Button Continue, Button UnlockMore, GameObject Stage);

/// <summary>
/// Builds the egg screen: the egg (and the dragon that hatches from it) standing on a stage far
/// above the world, filmed into a texture; the title; the tap area; the continue and unlock-more
/// buttons; the dark overlay of the close after another video.
/// </summary>
public static class EggScreenBuilder
{
    /// <summary>Where the egg stands, far from the world and the menu-picture stage.</summary>
    public static readonly Vector3 Stage = new(0, 3000, 0);

    /// <summary>The holder's scale: a hatched dragon grows to 4 inside it, which is 2 on the stage.</summary>
    public const float HolderScale = 0.5f;

    /// <summary>
    /// Applied inside the holder, so the egg model ends up at 4 * 0.5 = 2 times its own size on the
    /// stage.
    /// </summary>
    public const float EggScale = 4f;

    public static EggScreenParts Build(GameManager manager, CreatureManager creatures)
    {
        var stage = new GameObject("Egg Stage");
        // Children are parented with false, which keeps their local values, so they land relative
        // to this position.
        stage.transform.position = Stage;
        var holder = new GameObject("Egg Holder");
        holder.transform.SetParent(stage.transform, false);
        holder.transform.localScale = new Vector3(HolderScale);
        var egg = EggModel.Build(holder.transform);
        egg.transform.localScale = new Vector3(EggScale);
        var shadow = new GameObject("Egg Shadow");
        shadow.transform.SetParent(holder.transform, false);
        // A thin dark slab whose top lies at the holder's origin, where the egg stands. The holder
        // halves it, so 4.8 across becomes 2.4 on the stage.
        shadow.AddComponent<MeshFilter>().mesh = new BoxModel().Box(new(-2.4f, -0.02f, -2.4f), new(2.4f, 0f, 2.4f), new Vector3(0.05f, 0.05f, 0.08f)).ToMesh("EggShadow");
        shadow.AddComponent<MeshRenderer>().material = DragonModels.DragonMaterial;
        // A lamp of its own: the stage is far from the torches and the sun's low light of the world.
        var lamp = new GameObject("Egg Light");
        lamp.transform.SetParent(stage.transform, false);
        // About 6.6 from the stage's origin, well within the range of 14 set below.
        lamp.transform.localPosition = new Vector3(1.5f, 4f, 5f);
        var light = lamp.AddComponent<Light>();
        light.type = LightType.Point;
        light.color = new Vector3(1f, 0.96f, 0.88f);
        light.intensity = 1.6f;
        light.range = 14f;
        var camObject = new GameObject("Egg Camera");
        camObject.transform.SetParent(stage.transform, false);
        // This is a world position, unlike the lamp's local one, so Stage has to be added. The
        // camera stands 9 in front and looks down from 3.2 to a point 1.3 above the floor.
        camObject.transform.position = Stage + new Vector3(0, 3.2f, 9f);
        camObject.transform.LookAt(Stage + new Vector3(0, 1.3f, 0));
        var cam = camObject.AddComponent<Camera>();
        cam.fieldOfView = 45f;
        cam.nearClipPlane = 0.1f;
        cam.farClipPlane = 40f;
        cam.backgroundColor = new Vector4(0.16f, 0.22f, 0.4f, 1);
        var filming = camObject.AddComponent<PortraitCamera>();
        filming.cam = cam;
        filming.size = 512;
        // Switches off egg, lamp and camera together, as all of them hang under the stage.
        stage.SetActive(false);

        var canvas = UITheme.ScreenCanvas("Egg Canvas", 60);
        var screen = UIBuild.Panel("Egg Screen", canvas.transform, new Vector4(0.05f, 0.07f, 0.14f, 1));
        screen.rectTransform.Stretch();
        screen.gameObject.AddComponent<PointerWanted>();
        var view = UIBuild.Element("Egg View", screen.transform, new Vector2(560, 560));
        view.anchoredPosition = new Vector2(0, -10);
        var image = view.gameObject.AddComponent<RawImage>();
        image.texture = filming.Texture;
        var tap = view.gameObject.AddComponent<Button>();
        // The picture itself is the button's graphic, and a highlight of plain white keeps it from
        // being tinted under the pointer.
        tap.targetGraphic = image;
        tap.colors.highlightedColor = Vector4.One;
        KeyShortcut.Add(tap, Key.Enter);
        KeyShortcut.Add(tap, Key.Space);

        var title = UIBuild.Label("Title", screen.transform, EggController.TapText, 60, UITheme.Gold, TextAnchor.MiddleCenter, new Vector2(1000, 90));
        title.fontStyle = FontStyle.Bold;
        title.wrap = false;
        title.rectTransform.anchoredPosition = new Vector2(0, 310);
        var hint = UIBuild.Label("Continue Text", screen.transform, "TAP TO CONTINUE", 28, UITheme.Mist, TextAnchor.MiddleCenter, new Vector2(600, 40));
        hint.rectTransform.anchoredPosition = new Vector2(0, -310);
        var more = UITheme.ChunkyButton("Unlock More Button", screen.transform, "UNLOCK MORE", new Vector2(260, 70), CreatureMenuBuilder.Love, CreatureMenuBuilder.LoveDark, new Vector4(1f, 0.7f, 0.8f, 1), 26);
        // Unlock More and Continue have the same size and position, so they must not be shown at
        // the same time.
        more.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(420, -260);
        var next = UITheme.ChunkyButton("Continue Button", screen.transform, "CONTINUE", new Vector2(260, 70), UITheme.Grass, UITheme.GrassDark, UITheme.GrassLight, 26);
        next.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(420, -260);
        // Created after the other children of the screen and stretched over it, so that it covers
        // the picture and the buttons.
        var dark = UIBuild.Panel("Dark Panel", screen.transform, new Vector4(0, 0, 0, 0.75f));
        dark.rectTransform.Stretch();

        // Placed on the canvas, because the screen panel it holds as eggCanvas gets switched off
        // while the controller has to stay active.
        var controller = canvas.gameObject.AddComponent<EggController>();
        controller.eggAnimator = egg.GetComponent<Animator>();
        controller.eggShadow = shadow;
        controller.creatureManager = creatures;
        controller.eggHolder = holder;
        controller.title = title;
        controller.eggCanvas = screen.gameObject;
        controller.eggButton = tap;
        controller.unlockMoreButton = more.gameObject;
        controller.continueText = hint.gameObject;
        controller.continueButton = next.gameObject;
        controller.darkPanel = dark.gameObject;
        tap.onClick.AddListener(controller.OnButtonClick);
        more.onClick.AddListener(controller.WatchVideo);
        next.onClick.AddListener(controller.Hide);
        controller.stage = stage;

        // Hidden one by one as well as through the screen, so that activating the screen brings up
        // just the picture and the title.
        more.gameObject.SetActive(false);
        next.gameObject.SetActive(false);
        hint.gameObject.SetActive(false);
        dark.gameObject.SetActive(false);
        screen.gameObject.SetActive(false);
        manager.eggController = controller;
        // Continue comes before Unlock More in the record. Both are Button, so swapping them would
        // still compile.
        return new EggScreenParts(controller, screen.gameObject, tap, next, more, stage);
    }
}
