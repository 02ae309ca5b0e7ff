/*
 * Builds the dialog that KyMessageBox drives, as two siblings under one canvas: a controller
 * object holding the component, and the dimmed panel holding all the visuals. They are separate
 * because the panel is switched off between dialogs, while the controller must stay active for its
 * LateUpdate to pick up queued requests. Build creates the visuals, hands the references to the
 * component and only then enables it. Texts start empty and are filled by KyMessageBox for each
 * request.
 */
using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// Builds the message box into a scene's interface: a dimmed backdrop over everything, the panel
/// with its title band, the message, the four answer buttons and the countdown label.
/// </summary>
public static class MessageBoxView
{
    public const int SortingOrder = 150;

    /// <summary>
    /// Face, edge and light tones of the No button; the orange set below serves the advert button,
    /// while Yes and OK take theirs from UITheme.
    /// </summary>
    public static readonly Vector4 Red = new(0.80f, 0.27f, 0.24f, 1);
    public static readonly Vector4 RedDark = new(0.55f, 0.16f, 0.14f, 1);
    public static readonly Vector4 RedLight = new(0.93f, 0.47f, 0.42f, 1);
    public static readonly Vector4 Orange = new(0.96f, 0.62f, 0.18f, 1);
    public static readonly Vector4 OrangeDark = new(0.70f, 0.40f, 0.08f, 1);
    public static readonly Vector4 OrangeLight = new(1f, 0.80f, 0.45f, 1);

    /// <summary>
    /// Returns the box enabled with its panel hidden. Each call builds another box, and the one
    /// whose Awake ran last becomes the instance that Show uses.
    /// </summary>
    public static KyMessageBox Build(Scene scene)
    {
        UIArt.RegisterAll();
        // The creation calls below take no scene, so the target is passed through the active
        // scene; the finally block restores the caller's even if building throws.
        var before = SceneManager.ActiveScene;
        SceneManager.ActiveScene = scene;
        try
        {
            var canvas = UITheme.ScreenCanvas("Message Box Canvas", SortingOrder);
            // The box checks its references when first enabled: it is switched on once they are set.
            var holder = new GameObject("Message Box Controller");
            holder.transform.SetParent(canvas.transform, false);
            holder.SetActive(false);
            var box = holder.AddComponent<KyMessageBox>();

            var dim = UIBuild.Panel("Message Box", canvas.transform, new Vector4(0.02f, 0.03f, 0.06f, 0.62f));
            dim.rectTransform.Stretch();
            dim.gameObject.AddComponent<PointerWanted>();

            var body = UIBuild.Element("Body", dim.transform, new Vector2(760, 420));
            var shadow = UIBuild.Panel("Shadow", body.transform, new Vector4(0, 0, 0, 0.35f));
            shadow.rectTransform.Stretch();
            shadow.rectTransform.anchoredPosition = new Vector2(8, -10);
            shadow.raycastTarget = false;
            var edge = UIBuild.Panel("Edge", body.transform, new Vector4(0.30f, 0.40f, 0.55f, 1));
            edge.rectTransform.Stretch();
            var face = UIBuild.Panel("Face", edge.transform, UITheme.Night);
            face.rectTransform.Stretch();
            // Insets the face by 4 on each side, so the edge panel behind it shows as a border.
            face.rectTransform.offsetMin = new Vector2(4, 4);
            face.rectTransform.offsetMax = new Vector2(-4, -4);
            face.raycastTarget = false;

            var band = UIBuild.Panel("Title Band", face.transform, new Vector4(0.12f, 0.17f, 0.27f, 1), new Vector2(0, 84));
            band.raycastTarget = false;
            band.rectTransform.anchorMin = new Vector2(0, 1);
            band.rectTransform.anchorMax = new Vector2(1, 1);
            band.rectTransform.pivot = new Vector2(0.5f, 1);
            // With the anchors spread across the parent's width, an x of 0 means exactly as wide
            // as the face; only the height is a fixed size.
            band.rectTransform.sizeDelta = new Vector2(0, 84);
            var strip = UIBuild.Panel("Gold Strip", band.transform, UITheme.Gold, new Vector2(0, 4));
            strip.raycastTarget = false;
            strip.rectTransform.anchorMin = new Vector2(0, 0);
            strip.rectTransform.anchorMax = new Vector2(1, 0);
            strip.rectTransform.pivot = new Vector2(0.5f, 0);
            strip.rectTransform.sizeDelta = new Vector2(0, 4);
            var title = UIBuild.Label("Title", band.transform, "", 40, UITheme.Gold, TextAnchor.MiddleCenter, new Vector2(700, 60));
            title.fontStyle = FontStyle.Bold;
            title.wrap = false;
            // Raised by half the strip's height of 4, which centres the title in the band above
            // the strip.
            title.rectTransform.anchoredPosition = new Vector2(0, 2);

            var message = UIBuild.Label("Message", face.transform, "", 28, UITheme.White, TextAnchor.MiddleCenter, new Vector2(680, 170));
            message.rectTransform.anchoredPosition = new Vector2(0, 34);
            message.lineSpacing = 1.1f;

            var size = new Vector2(230, 74);
            float rowY = -136;
            // Yes and the advert button share the right-hand place, since no box type shows both.
            // At 230 wide, Yes spans 20 to 250 and No -250 to -20, a gap of 40.
            var yes = Button(face.transform, "Yes", "YES", size, new Vector2(135, rowY), UITheme.Grass, UITheme.GrassDark, UITheme.GrassLight);
            var no = Button(face.transform, "No", "NO", size, new Vector2(-135, rowY), Red, RedDark, RedLight);
            var ok = Button(face.transform, "Ok", "OK", size, new Vector2(0, rowY), UITheme.Grass, UITheme.GrassDark, UITheme.GrassLight);
            var advert = Button(face.transform, "Advert", "WATCH VIDEO", new Vector2(260, 74), new Vector2(135, rowY), Orange, OrangeDark, OrangeLight);

            var countdown = UIBuild.Label("Countdown", face.transform, "", 72, UITheme.Gold, TextAnchor.MiddleCenter, new Vector2(200, 90));
            countdown.fontStyle = FontStyle.Bold;
            countdown.wrap = false;
            // The countdown can occupy the button row because a countdown box shows no buttons.
            countdown.rectTransform.anchoredPosition = new Vector2(0, rowY + 6);

            box.PanelParent = dim.gameObject;
            box.ScaleParent = body.gameObject;
            box.TitleLabel = title;
            box.MainTextLabel = message;
            box.CountdownText = countdown;
            box.ButtonYes = yes;
            box.ButtonNo = no;
            box.ButtonOk = ok;
            // Must be set before enabling too: the completeness check ignores this button, and
            // listeners are added only once.
            box.ButtonAdvert = advert;
            // Hidden first because IsShowingDialog counts an active panel as an open dialog.
            dim.gameObject.SetActive(false);
            holder.SetActive(true);
            return box;
        }
        finally
        {
            SceneManager.ActiveScene = before;
        }
    }

    private static Button Button(Transform parent, string name, string label, Vector2 size, Vector2 at, Vector4 face, Vector4 edge, Vector4 light)
    {
        var b = UITheme.ChunkyButton(name, parent, label, size, face, edge, light, 30);
        b.rectTransform.anchoredPosition = at;
        return b;
    }
}
