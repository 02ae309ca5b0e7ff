/*
 * Creates the settings interface and connects it to the components that act on it. Add sets up the
 * art and the active scene, then Build first creates the controllers on a holder object, because
 * the buttons made afterwards bind straight to their methods. The interface is spread over three
 * canvases with different sorting orders: the panel with the consent question and pause notice,
 * the game screen buttons, and the headset notice. The panel, the popup and both notices are
 * created hidden, and their controllers receive references to them. Small helpers at the end keep
 * size, colour and anchoring the same for each kind of element.
 */
using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>The settings pieces of a game scene, for callers and tests.</summary>
public sealed record SettingsParts(SettingsController Controller, GraphicsToggle Quality, SettingsPanelView View, KeyRebinder Rebinder, KyXRManager XR, FocusPause Pause, Button SettingsButton, Button VrButton, Button CloseButton, GameObject ScreenButtons);

/// <summary>
/// Builds the settings panel, the consent question, the game screen's settings and VR buttons,
/// the headset notice and the pause notice, and wires them to their controllers.
/// </summary>
public static class SettingsBuilder
{
    /// <summary>Above the tutorial, below the loading overlay and the message box.</summary>
    public const int SortingOrder = 95;

    /// <summary>The headset notice: over the on-screen controls, under the inventory and the chat.</summary>
    public const int VrNoticeSortingOrder = 30;

    /// <summary>The SETTINGS and VR buttons: with the game's own buttons, under the inventory and every screen over the game.</summary>
    public const int ScreenButtonsSortingOrder = 30;

    /// <summary>
    /// Face and Edge are the fill and border of a window. The three blues go together as the face,
    /// dark and light shades of a chunky button.
    /// </summary>
    private static readonly Vector4 Face = new(0.10f, 0.13f, 0.20f, 0.97f);
    private static readonly Vector4 Edge = new(0.30f, 0.40f, 0.55f, 1);
    private static readonly Vector4 Blue = new(0.25f, 0.45f, 0.75f, 1);
    private static readonly Vector4 BlueDark = new(0.14f, 0.27f, 0.50f, 1);
    private static readonly Vector4 BlueLight = new(0.45f, 0.65f, 0.92f, 1);

    /// <summary>
    /// The camera and the addresses may be null; they are passed to the controllers as they are.
    /// </summary>
    public static SettingsParts Add(Scene scene, Camera? camera, ServiceSettings? addresses)
    {
        UIArt.RegisterAll();
        var before = SceneManager.ActiveScene;
        SceneManager.ActiveScene = scene;
        // Disposed when the method returns, which is after the finally block has put the previous
        // active scene back. The scope therefore covers the whole of Build.
        using var building = SceneManager.Building(scene);
        try
        {
            return Build(camera, addresses);
        }
        finally
        {
            SceneManager.ActiveScene = before;
        }
    }

    private static SettingsParts Build(Camera? camera, ServiceSettings? addresses)
    {
        var canvas = UITheme.ScreenCanvas("Settings Canvas", SortingOrder);
        var holder = new GameObject("Settings");
        holder.transform.SetParent(canvas.transform, false);
        // All four controllers share one holder that stays active, apart from the panel, so hiding
        // the panel does not switch them off.
        var settings = holder.AddComponent<SettingsController>();
        var rebinder = holder.AddComponent<KeyRebinder>();
        var xr = holder.AddComponent<KyXRManager>();
        var pause = holder.AddComponent<FocusPause>();
        settings.gameCamera = camera;
        settings.rebinder = rebinder;
        settings.addresses = addresses;
        xr.mainCamera = camera;

        // On a canvas of their own: the panel they open covers everything, but they stay under the
        // inventory and the other screens opened over the game.
        var buttonsCanvas = UITheme.ScreenCanvas("Game Screen Buttons Canvas", ScreenButtonsSortingOrder);
        // Both buttons sit under one stretched parent. That parent is what the XR manager receives
        // as normalInterface and what is returned as ScreenButtons, so a button added here is
        // shown and hidden with the group.
        var screenButtons = UIBuild.Stretched("Game Screen Buttons", buttonsCanvas.transform);
        var settingsButton = ScreenButton(screenButtons.transform, "Settings Button", "SETTINGS", new Vector2(-90, -175));
        settingsButton.onClick.AddListener(settings.OpenPanel);
        var vrButton = ScreenButton(screenButtons.transform, "VR Button", "VR", new Vector2(-90, -235));
        vrButton.onClick.AddListener(xr.EnableVR);
        xr.normalInterface = screenButtons.gameObject;

        // Positions inside the panel are measured from its centre, so x runs from -580 to 580 and
        // y from -330 to 330.
        var panel = Window(canvas.transform, "Settings Panel", new Vector2(1160, 660));
        // Built hidden: its parts wire themselves when first shown, with every reference set.
        panel.gameObject.SetActive(false);
        settings.settingsPanel = panel.gameObject;
        Label(panel, "Title", "SETTINGS", 40, new Vector2(0, 290), new Vector2(600, 56), UITheme.Gold, TextAnchor.MiddleCenter).fontStyle = FontStyle.Bold;
        var close = UITheme.ChunkyButton("Close Button", panel, "CLOSE", new Vector2(150, 50), MessageBoxView.Red, MessageBoxView.RedDark, MessageBoxView.RedLight, 24);
        close.rectTransform.anchoredPosition = new Vector2(480, 290);
        close.onClick.AddListener(settings.ClosePanel);
        var quit = UITheme.ChunkyButton("Quit Button", panel, "QUIT", new Vector2(130, 50), MessageBoxView.Orange, MessageBoxView.OrangeDark, MessageBoxView.OrangeLight, 24);
        quit.rectTransform.anchoredPosition = new Vector2(-480, 290);
        quit.onClick.AddListener(settings.AskToQuit);

        // Added while the panel is inactive. The two column builders below must fill in its
        // labels, sliders and toggles before the panel is first shown.
        var view = panel.gameObject.AddComponent<SettingsPanelView>();
        view.gameCamera = camera;
        view.rebinder = rebinder;
        BuildLeftColumn(panel, settings, view, out var quality);
        // The headset view from the panel too: the game screen's VR button needs a free pointer.
        var panelVr = Small(panel, "Panel VR Button", "VR VIEW", new Vector2(-530 + 430, -270));
        // The panel is switched off before the headset view starts, so it is not left open over
        // that view.
        panelVr.onClick.AddListener(() =>
        {
            panel.gameObject.SetActive(false);
            xr.EnableVR();
        });
        BuildControls(panel, rebinder, view);
        // A child of the canvas, not of the panel, so the question can be shown while the panel is
        // closed.
        settings.gdprPopup = ConsentPopup(canvas.transform, settings);
        // Above the quick bar, clear of the crosshair, and under the panels a player opens (the inventory, the chat).
        var vrCanvas = UITheme.ScreenCanvas("VR Notice Canvas", VrNoticeSortingOrder);
        // Anchored to the bottom edge. The quick bar reaches from 96 to 188, and this notice, 54
        // high and centred at 235, begins at 208.
        xr.vrMessage = Notice(vrCanvas.transform, "VR Message", "VR  ·  Esc leaves the headset view", new Vector2(0, 235), 0);
        pause.pausedNotice = Notice(canvas.transform, "Paused Notice", "PAUSED  ·  click the window to go on", Vector2.Zero, 0.5f);
        return new SettingsParts(settings, quality, view, rebinder, xr, pause, settingsButton, vrButton, close, screenButtons.gameObject);
    }

    /// <summary>
    /// Each setting is built and handed on in the same step: the controller gets what it acts on,
    /// and the view gets the widgets it fills in. The quality cycler leaves through the out
    /// parameter because Build returns it to callers.
    /// </summary>
    private static void BuildLeftColumn(Transform panel, SettingsController settings, SettingsPanelView view, out GraphicsToggle quality)
    {
        // The left edge of the column, 50 inside the panel. Elements are placed by their centre,
        // so a label 160 wide at x0 + 80 begins exactly at x0.
        const float x0 = -530;
        Label(panel, "Sound Label", "Sound", 24, new Vector2(x0 + 80, 220), new Vector2(160, 36));
        var soundGroup = panel.gameObject.AddComponent<ToggleGroup>();
        settings.soundOn = ThemedToggle(panel, "Sound On", "On", new Vector2(x0 + 250, 220), soundGroup);
        settings.soundOff = ThemedToggle(panel, "Sound Off", "Off", new Vector2(x0 + 370, 220), soundGroup);
        // A change within a group can raise an event from both toggles, one turning off and one
        // turning on. Only the one turning on is acted on: going from On to Off, this handler
        // ignores its false and the other calls ToggleSound(false).
        settings.soundOn.onValueChanged.AddListener(on =>
        {
            if (on)
            {
                settings.ToggleSound(true);
            }
        });
        settings.soundOff.onValueChanged.AddListener(on =>
        {
            if (on)
            {
                settings.ToggleSound(false);
            }
        });

        Label(panel, "Quality Label", "Quality", 24, new Vector2(x0 + 80, 165), new Vector2(160, 36));
        // Exists only to carry the second ToggleGroup. The sound group is on the panel itself, and
        // the two must stay separate or choosing a quality would clear the sound choice. The
        // quality toggles are children of the panel; the group links them, not the hierarchy.
        var qualityRow = UIBuild.Element("Quality Toggles", panel, new Vector2(10, 10));
        var qualityGroup = qualityRow.gameObject.AddComponent<ToggleGroup>();
        settings.lowQuality = ThemedToggle(panel, "Low Quality", "Low", new Vector2(x0 + 250, 165), qualityGroup);
        settings.mediumQuality = ThemedToggle(panel, "Medium Quality", "Medium", new Vector2(x0 + 370, 165), qualityGroup);
        settings.highQuality = ThemedToggle(panel, "High Quality", "High", new Vector2(x0 + 490, 165), qualityGroup);
        // Unlike the sound handlers, these pass the value straight through, so the controller
        // methods are called with false as well as true.
        settings.lowQuality.onValueChanged.AddListener(settings.ToggleLow);
        settings.mediumQuality.onValueChanged.AddListener(settings.ToggleMedium);
        settings.highQuality.onValueChanged.AddListener(settings.ToggleHigh);

        var cycler = UIBuild.Element("Quality Button", panel, new Vector2(280, 46));
        cycler.anchoredPosition = new Vector2(x0 + 260, 112);
        quality = cycler.gameObject.AddComponent<GraphicsToggle>();
        // The three buttons are the same size and are given no position, so they lie on one spot,
        // and all start hidden. GraphicsToggle receives them along with the quality toggles above,
        // so both ways of choosing work on the same toggles.
        quality.lowButton = Cycle(cycler.transform, "Low Button", "VIEW: NEAR (LOW)");
        quality.mediumButton = Cycle(cycler.transform, "Medium Button", "VIEW: MIDDLE (MEDIUM)");
        quality.highButton = Cycle(cycler.transform, "High Button", "VIEW: FAR (HIGH)");
        quality.lowToggle = settings.lowQuality;
        quality.mediumToggle = settings.mediumQuality;
        quality.highToggle = settings.highQuality;
        quality.settingsController = settings;

        view.sensitivityLabel = Label(panel, "Sensitivity Label", "", 22, new Vector2(x0 + 260, 60), new Vector2(520, 32));
        // The slider is created with the current sensitivity before the listener is added, so
        // setting the starting value does not call SetSensitivity. That method takes no argument,
        // so the event's value is dropped and the controller is given the slider itself.
        var sensitivity = UIBuild.Slider("Sensitivity Slider", panel, new Vector2(480, 22), SettingsValues.MinSensitivity, SettingsValues.MaxSensitivity, SettingsController.Sensitivity);
        sensitivity.rectTransform.anchoredPosition = new Vector2(x0 + 260, 28);
        sensitivity.onValueChanged.AddListener(_ => settings.SetSensitivity());
        settings.sensitivitySlider = sensitivity;
        view.sensitivitySlider = sensitivity;

        view.fieldOfViewLabel = Label(panel, "Field Of View Label", "", 22, new Vector2(x0 + 260, -22), new Vector2(520, 32));
        // Starts at the default and has no listener here; the view receives it and is the only
        // holder of it. Whole numbers keep the angle free of fractions.
        var fov = UIBuild.Slider("Field Of View Slider", panel, new Vector2(480, 22), DesktopPreferences.MinFieldOfView, DesktopPreferences.MaxFieldOfView, DesktopPreferences.DefaultFieldOfView);
        fov.wholeNumbers = true;
        fov.rectTransform.anchoredPosition = new Vector2(x0 + 260, -54);
        view.fieldOfViewSlider = fov;

        // No group is passed, so these two switch independently of each other. At 400 wide and
        // centred on x0 + 200, they line up with the column's left edge.
        view.invertY = ThemedToggle(panel, "Invert Y", "Invert vertical look", new Vector2(x0 + 200, -105), null, 400);
        view.pauseWhenUnfocused = ThemedToggle(panel, "Pause When Unfocused", "Pause when the window loses focus", new Vector2(x0 + 200, -145), null, 400);

        var contact = Small(panel, "Contact Button", "CONTACT US", new Vector2(x0 + 90, -210));
        contact.onClick.AddListener(settings.ContactUs);
        var privacy = Small(panel, "Privacy Button", "PRIVACY", new Vector2(x0 + 260, -210));
        privacy.onClick.AddListener(settings.PrivacyPolicy);
        var terms = Small(panel, "Terms Button", "TERMS", new Vector2(x0 + 430, -210));
        terms.onClick.AddListener(settings.TermsOfService);
        var consent = Small(panel, "Consent Button", "AD CHOICES", new Vector2(x0 + 90, -270));
        consent.onClick.AddListener(settings.GDPRToggle);
        // Holds only the prefix at first; the controller keeps the reference so that it can set
        // the text.
        settings.version = Label(panel, "Version", "V:", 20, new Vector2(x0 + 260, -270), new Vector2(150, 30), UITheme.Mist);
    }

    /// <summary>
    /// Makes one line per ControlRow: its name, its current keys and a button to change them. The
    /// key texts start empty and are left to the view.
    /// </summary>
    private static void BuildControls(Transform panel, KeyRebinder rebinder, SettingsPanelView view)
    {
        const float x0 = 20;
        Label(panel, "Controls Title", "Controls", 26, new Vector2(x0 + 120, 240), new Vector2(240, 36)).fontStyle = FontStyle.Bold;
        var rows = ControlRow.All;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            // Lines are 29 apart and 27 high: the first is at 205, the second at 176. Eighteen
            // fit, the last at -288; a nineteenth would reach -330.5, past the panel's bottom edge
            // at -330.
            float y = 205 - i * 29;
            Label(panel, "Control " + row.Label, row.Label, 19, new Vector2(x0 + 85, y), new Vector2(170, 27));
            // Added in loop order, so rowKeys[i] belongs to ControlRow.All[i]. Keep the two in
            // step when changing either.
            view.rowKeys.Add(Label(panel, "Keys " + row.Label, "", 18, new Vector2(x0 + 295, y), new Vector2(250, 27), UITheme.Gold));
            var change = UIBuild.Button("Rebind " + row.Label, panel, "Change", new Vector2(92, 25), Blue, UITheme.White, 17);
            change.rectTransform.anchoredPosition = new Vector2(x0 + 475, y);
            // The variable row is declared inside the loop body, so each handler keeps its own row
            // and no extra copy is needed.
            change.onClick.AddListener(() => rebinder.Begin(row));
        }
    }

    /// <summary>
    /// Offers only YES and NO, with no close button, so the player leaves it by answering. Both
    /// answers go to the same controller method, and hiding the popup afterwards is left to the
    /// controller as well.
    /// </summary>
    private static GameObject ConsentPopup(Transform canvas, SettingsController settings)
    {
        var popup = Window(canvas, "GDPR Popup", new Vector2(760, 320));
        Label(popup, "Question", "Bellmoor shows adverts. May the advert network use data about you to choose adverts that suit you?", 26, new Vector2(0, 50), new Vector2(680, 150), UITheme.White, TextAnchor.MiddleCenter);
        var yes = UITheme.ChunkyButton("Consent Yes", popup, "YES", new Vector2(220, 64), UITheme.Grass, UITheme.GrassDark, UITheme.GrassLight, 26);
        yes.rectTransform.anchoredPosition = new Vector2(130, -100);
        yes.onClick.AddListener(() => settings.GDPRConsent(true));
        var no = UITheme.ChunkyButton("Consent No", popup, "NO", new Vector2(220, 64), MessageBoxView.Red, MessageBoxView.RedDark, MessageBoxView.RedLight, 26);
        no.rectTransform.anchoredPosition = new Vector2(-130, -100);
        no.onClick.AddListener(() => settings.GDPRConsent(false));
        popup.gameObject.SetActive(false);
        return popup.gameObject;
    }

    /// <summary>
    /// Draws a border by laying a smaller panel on a larger one: with a size of 1160 by 660 and an
    /// inset of 4 per side, the face is 1152 by 652. The outer transform is returned, so content
    /// added to it comes after the face, and it is also the object to show or hide.
    /// </summary>
    private static Transform Window(Transform parent, string name, Vector2 size)
    {
        var edge = UIBuild.Panel(name, parent, Edge, size);
        // Goes on the outer panel, so it is active exactly while the window is shown.
        edge.gameObject.AddComponent<PointerWanted>();
        var face = UIBuild.Panel("Face", edge.transform, Face);
        face.rectTransform.Stretch();
        face.rectTransform.offsetMin = new Vector2(4, 4);
        face.rectTransform.offsetMax = new Vector2(-4, -4);
        // Leaves the outer panel to receive the clicks that land on the window's background.
        face.raycastTarget = false;
        return edge.transform;
    }

    /// <summary>
    /// anchorY picks the height the position is measured from: 0 is the bottom edge and 0.5 the
    /// middle of the screen. The notice is returned hidden, and its text stays on one line.
    /// </summary>
    private static GameObject Notice(Transform canvas, string name, string text, Vector2 position, float anchorY)
    {
        var back = UIBuild.Panel(name, canvas, new Vector4(0, 0, 0, 0.55f), new Vector2(620, 54));
        back.raycastTarget = false;
        back.rectTransform.anchorMin = back.rectTransform.anchorMax = new Vector2(0.5f, anchorY);
        back.rectTransform.anchoredPosition = position;
        var label = UIBuild.Label("Text", back.transform, text, 26, UITheme.White, TextAnchor.MiddleCenter);
        label.rectTransform.Stretch();
        label.wrap = false;
        back.gameObject.SetActive(false);
        return back.gameObject;
    }

    /// <summary>
    /// Anchored to the top right corner, so both parts of the position are negative. The two
    /// buttons are 60 apart and 50 high, which leaves 10 between them.
    /// </summary>
    private static Button ScreenButton(Transform canvas, string name, string text, Vector2 position)
    {
        var b = UITheme.ChunkyButton(name, canvas, text, new Vector2(150, 50), Blue, BlueDark, BlueLight, 22);
        b.rectTransform.anchorMin = b.rectTransform.anchorMax = new Vector2(1, 1);
        b.rectTransform.anchoredPosition = position;
        return b;
    }

    private static Button Cycle(Transform parent, string name, string text)
    {
        var b = UITheme.ChunkyButton(name, parent, text, new Vector2(280, 46), Blue, BlueDark, BlueLight, 20);
        b.gameObject.SetActive(false);
        return b;
    }

    private static Button Small(Transform panel, string name, string text, Vector2 position)
    {
        var b = UITheme.ChunkyButton(name, panel, text, new Vector2(160, 46), Blue, BlueDark, BlueLight, 20);
        b.rectTransform.anchoredPosition = position;
        return b;
    }

    /// <summary>
    /// Toggles start off, whatever the stored setting is. The default width of 115 suits toggles
    /// placed 120 apart; longer captions need a wider one.
    /// </summary>
    private static Toggle ThemedToggle(Transform panel, string name, string text, Vector2 position, ToggleGroup? group, float width = 115)
    {
        var t = UIBuild.Toggle(name, panel, text, new Vector2(width, 30), false, group);
        t.rectTransform.anchoredPosition = position;
        // The caption is found by its child name. If there is no such child, the toggle is still
        // returned, only without the theme's colour.
        var label = t.transform.Find("Label")?.gameObject.GetComponent<Text>();
        if (label != null)
        {
            label.color = UITheme.White;
        }
        return t;
    }

    /// <summary>
    /// The colour is nullable because a theme colour cannot be a default argument; null means
    /// white.
    /// </summary>
    private static Text Label(Transform parent, string name, string text, float size, Vector2 position, Vector2 box, Vector4? color = null, TextAnchor anchor = TextAnchor.MiddleLeft)
    {
        var t = UIBuild.Label(name, parent, text, size, color ?? UITheme.White, anchor, box);
        t.rectTransform.anchoredPosition = position;
        // Only centred text wraps, which the consent question relies on to fit its box of 680 by
        // 150. Left-aligned labels stay on one line.
        t.wrap = anchor == TextAnchor.MiddleCenter;
        t.raycastTarget = false;
        return t;
    }
}
