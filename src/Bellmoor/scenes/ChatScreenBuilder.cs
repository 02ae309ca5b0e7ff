/*
 * Assembles the chat interface in code and leaves it hidden. Build lays out one full-screen panel,
 * puts the Chat component on the canvas above it, hands that component its widgets and two line
 * templates, and connects submit and click events to its methods. The result is both stored on the
 * GameManager and returned as ChatScreenParts. CreatureRig.Build calls this before building the
 * creature menu, which needs the Chat, and then sets PonyInteract; ConnectPlayer later supplies
 * setPlayerControls and ControlsUI.
 */
using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>The chat screen's parts that tests and play scripts reach.</summary>
public sealed record ChatScreenParts(Chat Chat, AIHappiness Meter, GameObject Screen, RawImage Portrait, Button Close);

/// <summary>
/// Builds the chat screen: the dragon's live portrait with its name, rename entry and happiness
/// meter on the left; the conversation, the message entry and the close button on the right.
/// </summary>
public static class ChatScreenBuilder
{
    /// <summary>
    /// NameLimit goes to the rename entry and MessageLimit to the message entry, each as the last
    /// argument of UIBuild.InputField.
    /// </summary>
    public const int NameLimit = 24;
    public const int MessageLimit = 200;

    /// <summary>
    /// Shared by the portrait card and the conversation's background, so a change here recolours
    /// both sides.
    /// </summary>
    private static readonly Vector4 Card = new(0.1f, 0.13f, 0.2f, 0.92f);
    /// <summary>
    /// PlayerLine and DragonLine colour just the title of a line; the body text is white and the
    /// backing a faint white for both speakers.
    /// </summary>
    private static readonly Vector4 PlayerLine = new(0.28f, 0.6f, 0.92f, 0.95f);
    private static readonly Vector4 DragonLine = new(0.96f, 0.62f, 0.25f, 0.95f);

    public static ChatScreenParts Build(GameManager manager)
    {
        var canvas = UITheme.ScreenCanvas("Chat Canvas", 40);
        var screen = UIBuild.Panel("Chat Screen", canvas.transform, new Vector4(0.03f, 0.05f, 0.09f, 0.82f));
        screen.rectTransform.Stretch();
        screen.gameObject.AddComponent<PointerWanted>();

        // Left: the portrait card.
        var card = UIBuild.Panel("Portrait Card", screen.transform, Card, new Vector2(380, 600));
        // Anchors and pivot all sit at the left middle, so 40 is the gap between the screen's left
        // edge and the card's: at a width of 380 the card spans 40 to 420, whatever the screen
        // width.
        card.rectTransform.anchorMin = card.rectTransform.anchorMax = new Vector2(0, 0.5f);
        card.rectTransform.pivot = new Vector2(0, 0.5f);
        card.rectTransform.anchoredPosition = new Vector2(40, 0);
        var name = UIBuild.Label("Pony Name", card.transform, "", 40, UITheme.Gold, TextAnchor.MiddleCenter, new Vector2(360, 56));
        name.fontStyle = FontStyle.Bold;
        name.wrap = false;
        name.rectTransform.anchoredPosition = new Vector2(0, 262);
        var frame = UIBuild.Panel("Portrait Frame", card.transform, new Vector4(0.55f, 0.75f, 0.95f, 1), new Vector2(300, 300));
        frame.rectTransform.anchoredPosition = new Vector2(0, 70);
        // 292 inside the 300 frame leaves a border of 4 on each side.
        var portraitRect = UIBuild.Element("Portrait", frame.transform, new Vector2(292, 292));
        var portrait = portraitRect.gameObject.AddComponent<RawImage>();
        portrait.raycastTarget = false;
        var meterHolder = UIBuild.Element("Chat Meter", card.transform, new Vector2(320, 56));
        meterHolder.anchoredPosition = new Vector2(0, -120);
        var meter = meterHolder.gameObject.AddComponent<AIHappiness>();
        meter.goAboveCharacter = false;
        // Meter also fills in the component's fillBar, happinessMeter and emojiFaces. For 320 by
        // 56 the track is 320 - 56 - 8 = 256 wide, and the faces, stacked in one spot, take the 56
        // square at the right end, 8 away from it.
        CreatureMenuBuilder.Meter(meter, meterHolder.transform, "Meter", new Vector2(320, 56));
        var renameLabel = UIBuild.Label("Rename Label", card.transform, "RENAME", 20, UITheme.Mist, TextAnchor.MiddleLeft, new Vector2(320, 28));
        renameLabel.rectTransform.anchoredPosition = new Vector2(0, -178);
        var rename = UIBuild.InputField("Rename Field", card.transform, new Vector2(320, 52), "New name…", 24, NameLimit);
        rename.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -220);

        // Right: the conversation.
        var scrollView = UIBuild.ScrollView("Conversation", screen.transform, new Vector2(760, 470), Card);
        var svRect = scrollView.GetComponent<RectTransform>()!;
        svRect.anchorMin = svRect.anchorMax = new Vector2(1, 0.5f);
        svRect.pivot = new Vector2(1, 0.5f);
        svRect.anchoredPosition = new Vector2(-40, 80);
        var content = scrollView.content!;
        var stack = content.gameObject.AddComponent<VerticalLayoutGroup>();
        stack.spacing = 8;
        stack.padding = new RectOffset { left = 12, right = 12, top = 12, bottom = 12 };
        // The group takes each line's height from its LayoutElement, and the fitter makes the
        // content as tall as its lines, which gives the scroll view its range. Three lines need 12
        // + 3 * 66 + 2 * 8 + 12 = 238. With forced expansion off, a few lines keep their height
        // instead of spreading out.
        stack.childControlHeight = true;
        stack.childControlWidth = true;
        stack.childForceExpandHeight = false;
        var fitter = content.gameObject.AddComponent<ContentSizeFitter>();
        fitter.verticalFit = FitMode.PreferredSize;
        var scroller = scrollView.gameObject.AddComponent<Scroller>();
        scroller.scrollRect = scrollView;

        var message = UIBuild.InputField("Message Field", screen.transform, new Vector2(600, 60), "Say something to your dragon…", 24, MessageLimit);
        var mRect = message.GetComponent<RectTransform>()!;
        mRect.anchorMin = mRect.anchorMax = new Vector2(1, 0.5f);
        mRect.pivot = new Vector2(1, 0.5f);
        // The lower row matches the conversation's width: 600 for this entry, a gap of 20 and 140
        // for the close button make 760. The right edges at -200 and -40 produce that gap, so
        // changing one width means adjusting the others.
        mRect.anchoredPosition = new Vector2(-200, -205);
        var close = UITheme.ChunkyButton("Close Button", screen.transform, "CLOSE", new Vector2(140, 60), CreatureMenuBuilder.Love, CreatureMenuBuilder.LoveDark, new Vector4(1f, 0.7f, 0.8f, 1), 24);
        var cRect = close.GetComponent<RectTransform>()!;
        cRect.anchorMin = cRect.anchorMax = new Vector2(1, 0.5f);
        cRect.pivot = new Vector2(1, 0.5f);
        cRect.anchoredPosition = new Vector2(-40, -205);

        // Chat sits on the canvas and not on the screen panel, so switching the panel off leaves
        // the component itself active.
        var chat = canvas.gameObject.AddComponent<Chat>();
        chat.chatScreen = screen.gameObject;
        chat.chatHolder = content.transform;
        chat.scroll = scroller;
        chat.PonyName = name;
        chat.inputField = message;
        chat.creatureInputField = rename;
        chat.portrait = portrait;
        chat.PlayerChatPanelTemplate = LineTemplate("Player Line", PlayerLine, TextAnchor.MiddleRight);
        chat.PonyChatPanelTemplate = LineTemplate("Pony Line", DragonLine, TextAnchor.MiddleLeft);
        message.onSubmit.AddListener(chat.ChatReceived);
        // The submitted text is dropped because ChangeCreatureName takes no argument; Chat holds
        // this entry as creatureInputField.
        rename.onSubmit.AddListener(_ => chat.ChangeCreatureName());
        close.onClick.AddListener(chat.ToggleChat);
        KeyShortcut.Add(close, Key.Escape);
        screen.gameObject.SetActive(false);

        manager.ponyChat = chat;
        manager.chatAIHappiness = meter;
        return new ChatScreenParts(chat, meter, screen.gameObject, portrait, close);
    }

    /// <summary>One conversation line: a coloured title over the text.</summary>
    private static ObjectTemplate LineTemplate(string name, Vector4 titleColour, TextAnchor align) => new(name, () =>
    {
        var root = new GameObject(name);
        var rt = root.AddComponent<RectTransform>();
        // 736 is the conversation's 760 less the content's padding of 12 on either side.
        rt.sizeDelta = new Vector2(736, 66);
        var layout = root.AddComponent<LayoutElement>();
        layout.preferredHeight = 66;
        var back = root.AddComponent<Image>();
        back.color = new Vector4(1, 1, 1, 0.06f);
        back.raycastTarget = false;
        var title = UIBuild.Label("Title", root.transform, "", 20, titleColour, align, Vector2.Zero);
        title.fontStyle = FontStyle.Bold;
        // Title and text share the height by anchors: the title takes the part above 0.55 and the
        // text the part below 0.58, so at 66 high the two boxes overlap by about 2. The offsets
        // then inset both by 12 at the sides, which is why the labels are created with zero size.
        title.rectTransform.anchorMin = new Vector2(0, 0.55f);
        title.rectTransform.anchorMax = new Vector2(1, 1);
        title.rectTransform.offsetMin = new Vector2(12, 0);
        title.rectTransform.offsetMax = new Vector2(-12, 0);
        var text = UIBuild.Label("Text", root.transform, "", 22, UITheme.White, align, Vector2.Zero);
        text.rectTransform.anchorMin = new Vector2(0, 0);
        text.rectTransform.anchorMax = new Vector2(1, 0.58f);
        text.rectTransform.offsetMin = new Vector2(12, 0);
        text.rectTransform.offsetMax = new Vector2(-12, 0);
        var panel = root.AddComponent<ChatPanel>();
        panel.Title = title;
        panel.Text = text;
        return root;
    });
}
