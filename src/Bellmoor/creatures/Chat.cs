using System.Collections;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// The chat screen: the player types to the target dragon, which gets a little happier with each
/// message and answers a second later; the same screen renames the dragon, with the word list
/// keeping unkind names out.
/// </summary>
public class Chat : Component
{
    /// <summary>The conversation keeps this many newest lines; older ones are removed.</summary>
    public const int MaxLines = 200;

    public const float ReplyDelay = 1f;
    public const float HappinessPerMessage = 0.05f;

    public ObjectTemplate? PlayerChatPanelTemplate;
    public ObjectTemplate? PonyChatPanelTemplate;
    public Transform? chatHolder;
    public Scroller? scroll;
    public GameObject? chatScreen;
    public GameObject? ControlsUI;
    public GameObject? PonyInteract;
    public GameObject? Inventory;
    public GameObject? popupVideo;

    /// <summary>The game screen's own buttons (settings, headset view), hidden with the rest while the chat is open.</summary>
    public GameObject? gameScreenButtons;
    public Text? PonyName;
    public KyAIController? TargetPony;
    public InputField? inputField;
    public InputField? creatureInputField;

    /// <summary>Shows the target's portrait camera.</summary>
    public RawImage? portrait;

    /// <summary>Turns the player's own controls on (true) or off while the chat is open.</summary>
    public Action<bool>? setPlayerControls;

    public List<string> badWords = new();

    private bool refocus;

    protected override void Awake() => badWords = WordList.LoadBuiltIn();

    protected override void Update()
    {
        if (refocus)
        {
            refocus = false;
            if (IsOpen && !UIUtils.AnyInputActive())
            {
                inputField?.ActivateInputField();
            }
        }
    }

    public bool IsOpen => chatScreen != null && chatScreen.activeSelf;

    /// <summary>A message from the player: shown, answered a second later, and worth a little happiness.</summary>
    public void ChatReceived(string text)
    {
        inputField?.SetTextWithoutNotify("");
        // The entry lets go of the keyboard after a send; it takes it back next frame for the next message.
        refocus = IsOpen;
        if (string.IsNullOrEmpty(text))
        {
            return;
        }
        AddLine(PlayerChatPanelTemplate, "USER", text);
        StartRoutine(PonyReply(text));
        StartRoutine(Scroll());
        var record = TargetPony?.creature;
        if (record != null)
        {
            float h = Math.Min(record.happiness + HappinessPerMessage, 1f);
            // Through the property: at 1 it marks the top as reached and raises its event.
            record.Happiness = h;
        }
    }

    public IEnumerator PonyReply(string text)
    {
        string reply = PonyReplies.Choose(text, GameRandom.Shared);
        yield return Wait.Seconds(ReplyDelay);
        string title = (TargetPony?.creature?.CreatureName ?? "").ToUpperInvariant();
        AddLine(PonyChatPanelTemplate, title, reply);
        yield return Wait.EndOfFrame;
        scroll?.Scroll();
    }

    public IEnumerator Scroll()
    {
        yield return Wait.EndOfFrame;
        scroll?.Scroll();
    }

    /// <summary>The lines now shown, oldest first.</summary>
    public IEnumerable<ChatPanel> Lines()
    {
        if (chatHolder == null)
        {
            yield break;
        }
        foreach (var child in chatHolder.Children)
        {
            var line = child.gameObject.GetComponent<ChatPanel>();
            if (line != null && !child.gameObject.IsDestroyed)
            {
                yield return line;
            }
        }
    }

    private void AddLine(ObjectTemplate? template, string title, string text)
    {
        if (template == null || chatHolder == null)
        {
            return;
        }
        var go = template.Instantiate();
        go.transform.SetParent(chatHolder, false);
        var panel = go.GetComponent<ChatPanel>();
        if (panel != null)
        {
            if (panel.Title != null)
            {
                panel.Title.text = title;
            }
            if (panel.Text != null)
            {
                panel.Text.text = text;
            }
        }
        while (chatHolder.childCount > MaxLines)
        {
            GameObject.DestroyImmediate(chatHolder.GetChild(0).gameObject);
        }
    }

    /// <summary>Opens the chat screen on the target, or closes it; the player's controls are off while it is open.</summary>
    public void ToggleChat()
    {
        bool opening = chatScreen != null && !chatScreen.activeSelf;
        if (TargetPony != null)
        {
            TargetPony.RenderTextureCamera?.SetActive(opening);
            var filming = TargetPony.RenderTextureCamera?.GetComponent<PortraitCamera>();
            if (opening && portrait != null && filming != null)
            {
                portrait.texture = filming.Texture;
            }
            if (PonyName != null)
            {
                PonyName.text = (TargetPony.creature?.CreatureName ?? "").ToUpperInvariant();
            }
            TargetPony.Chatting = opening;
        }
        if (chatScreen != null)
        {
            chatScreen.SetActive(opening);
        }
        ControlsUI?.SetActive(!opening);
        Inventory?.SetActive(!opening);
        PonyInteract?.SetActive(!opening);
        popupVideo?.SetActive(!opening);
        gameScreenButtons?.SetActive(!opening);
        setPlayerControls?.Invoke(!opening);
        if (opening && inputField != null)
        {
            // Ready to type at once.
            inputField.ActivateInputField();
        }
        else if (!opening)
        {
            EventSystem.current?.SetSelectedGameObject(null);
        }
    }

    /// <summary>Renames the target from the rename entry, when the name is not empty and passes the word list.</summary>
    public void ChangeCreatureName()
    {
        string name = creatureInputField?.text ?? "";
        var record = TargetPony?.creature;
        if (record != null && name.Length > 0 && ProfanityCheck(name))
        {
            record.CreatureName = CreatureRecordCheck.CleanName(name);
            if (PonyName != null)
            {
                PonyName.text = record.CreatureName.ToUpperInvariant();
            }
            return;
        }
        ResetCreatureText();
    }

    public void ResetCreatureText()
    {
        string label = (TargetPony?.creature?.CreatureName ?? "").ToUpperInvariant();
        if (PonyName != null)
        {
            PonyName.text = label;
        }
        Log.Info("Reset creature text " + label);
    }

    public bool ProfanityCheck(string message) => WordList.Passes(message, badWords);
}
