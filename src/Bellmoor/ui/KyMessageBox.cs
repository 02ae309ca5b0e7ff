using System.Globalization;
using Bellmoor.Engine;

namespace Bellmoor;

public enum KyMsgBoxType
{
    YES_NO = 0,
    OK = 1,
    COUNTDOWN = 2,
    ADVERT = 3,
}

public enum KyMsgBoxResponse
{
    YES = 0,
    NO = 1,
    OK = 2,
    ADVERT = 3,
}

public delegate void KyMsgBoxHandler(KyMsgBoxResponse response);

/// <summary>
/// The game's one modal dialog. Requests from any code are queued and shown one at a time, first
/// come first served, after all frame updates; each is answered by a button, the back key
/// (Escape), Enter (the default button) or, for a countdown, by the time running out, and its
/// handler is told the answer. While a box shows the pointer is free to click its buttons.
/// </summary>
public partial class KyMessageBox : Component
{
    public sealed class KyMsgBoxMessage
    {
        public string Title = "";
        public string Message = "";
        public KyMsgBoxType MsgType;
        public KyMsgBoxHandler? CallBack;
    }

    public static KyMessageBox? _Instance;

    static KyMessageBox() => EngineState.Register(nameof(KyMessageBox), () =>
    {
        _Instance = null;
        countdownDuration = 10f;
    });

    /// <summary>Seconds of a countdown box; stays at the last value given.</summary>
    public static float countdownDuration = 10f;

    public readonly Queue<KyMsgBoxMessage> m_MessageBoxQueue = new();
    public KyMsgBoxMessage? m_CurrentMessage;

    public GameObject? PanelParent;
    public GameObject? ScaleParent;
    public Text? TitleLabel;
    public Text? MainTextLabel;
    public Text? CountdownText;
    public Button? ButtonYes;
    public Button? ButtonNo;
    public Button? ButtonOk;
    public Button? ButtonAdvert;

    public float timeLeft;

    private bool wired;

    /// <summary>Told when a box reaches the screen (after its controls are set), for tests and the window's log.</summary>
    public event Action<KyMsgBoxMessage>? Displayed;

    public static void Show(string title, string message) => Show(title, message, KyMsgBoxType.OK, null);

    public static void Show(string title, string message, KyMsgBoxType type) => Show(title, message, type, null);

    public static void Show(string title, string message, KyMsgBoxType type, KyMsgBoxHandler? callbackHandle, float countdownTime)
    {
        countdownDuration = countdownTime;
        Show(title, message, type, callbackHandle);
    }

    public static void Show(string title, string message, KyMsgBoxType type, KyMsgBoxHandler? callbackHandle)
    {
        Log.Info(title);
        var box = _Instance;
        if (box == null)
        {
            Log.Warning("KyMsgBox: Show() - _Instance is null!!!");
            return;
        }
        if (box.IsComplete())
        {
            box.m_MessageBoxQueue.Enqueue(new KyMsgBoxMessage
            {
                Title = (title ?? "").ToUpper(CultureInfo.InvariantCulture),
                Message = message ?? "",
                MsgType = type,
                CallBack = callbackHandle,
            });
            return;
        }
        if (callbackHandle != null)
        {
            Log.Warning("KyMsgBox: Show() - Could not show message box so invoking function");
            Call(callbackHandle, type == KyMsgBoxType.OK ? KyMsgBoxResponse.OK : KyMsgBoxResponse.YES);
        }
    }

    public static bool IsShowingDialog()
    {
        var box = _Instance;
        return box != null && (box.m_CurrentMessage != null || (box.PanelParent != null && box.PanelParent.activeSelf));
    }

    /// <summary>Dismisses the box on screen without calling its handler; the next queued one follows.</summary>
    public static void Close()
    {
        var box = _Instance;
        if (box == null || box.m_CurrentMessage == null)
        {
            return;
        }
        box.ShowNextOrHide();
    }

    /// <summary>"Title#Message" from outside the game: an OK box; a text without "#" shows nothing.</summary>
    public void ShowOkDialogFromExternalRequest(string message)
    {
        var pieces = (message ?? "").Split('#');
        if (pieces.Length >= 2)
        {
            Show(pieces[0], pieces[1], KyMsgBoxType.OK);
        }
    }

    public void ButtonYes_OnClick() => FinishMsgDialog(KyMsgBoxResponse.YES);

    public void ButtonNo_OnClick() => FinishMsgDialog(KyMsgBoxResponse.NO);

    public void ButtonOk_OnClick() => FinishMsgDialog(KyMsgBoxResponse.OK);

    public void ButtonAdvert_OnClick() => FinishMsgDialog(KyMsgBoxResponse.ADVERT);

    /// <summary>The answer the back key gives for a box of <paramref name="type"/>.</summary>
    public static KyMsgBoxResponse BackKeyResponse(KyMsgBoxType type) => type switch
    {
        KyMsgBoxType.YES_NO => KyMsgBoxResponse.NO,
        KyMsgBoxType.ADVERT => KyMsgBoxResponse.ADVERT,
        _ => KyMsgBoxResponse.OK,
    };

    /// <summary>The answer Enter gives (the default button), or null for a box without buttons.</summary>
    public static KyMsgBoxResponse? DefaultResponse(KyMsgBoxType type) => type switch
    {
        KyMsgBoxType.YES_NO => KyMsgBoxResponse.YES,
        KyMsgBoxType.OK => KyMsgBoxResponse.OK,
        KyMsgBoxType.ADVERT => KyMsgBoxResponse.ADVERT,
        _ => null,
    };

    protected override void Awake() => _Instance = this;

    protected override void OnEnable()
    {
        if (!wired && IsComplete())
        {
            wired = true;
            ButtonYes!.onClick.AddListener(ButtonYes_OnClick);
            ButtonNo!.onClick.AddListener(ButtonNo_OnClick);
            ButtonOk!.onClick.AddListener(ButtonOk_OnClick);
            ButtonAdvert?.onClick.AddListener(ButtonAdvert_OnClick);
        }
    }

    protected override void OnDestroy()
    {
        if (_Instance == this)
        {
            _Instance = null;
        }
    }

    /// <summary>After all frame updates: answers the back key, Enter and the countdown, or shows the next request.</summary>
    protected override void LateUpdate()
    {
        if (m_CurrentMessage != null)
        {
            var type = m_CurrentMessage.MsgType;
            if (Input.GetKeyDown(Key.Escape))
            {
                FinishMsgDialog(BackKeyResponse(type));
            }
            else if (Input.GetKeyDown(Key.Enter) && DefaultResponse(type) is KyMsgBoxResponse answer)
            {
                FinishMsgDialog(answer);
            }
            if (m_CurrentMessage != null && m_CurrentMessage.MsgType == KyMsgBoxType.COUNTDOWN)
            {
                timeLeft -= Time.deltaTime;
                if (timeLeft <= 0)
                {
                    timeLeft = 0;
                    FinishMsgDialog(KyMsgBoxResponse.OK);
                }
                else if (CountdownText != null)
                {
                    CountdownText.text = Math.Round(timeLeft, MidpointRounding.ToEven).ToString("0", CultureInfo.InvariantCulture);
                }
            }
        }
        else if (m_MessageBoxQueue.Count > 0)
        {
            ShowMsgDialog(m_MessageBoxQueue.Dequeue());
        }
    }

    private void ShowMsgDialog(KyMsgBoxMessage message)
    {
        if (!IsComplete())
        {
            return;
        }
        m_CurrentMessage = message;
        PanelParent!.SetActive(true);
        TitleLabel!.text = message.Title;
        MainTextLabel!.text = message.Message;
        var type = message.MsgType;
        ButtonYes!.gameObject.SetActive(type == KyMsgBoxType.YES_NO);
        ButtonNo!.gameObject.SetActive(type is KyMsgBoxType.YES_NO or KyMsgBoxType.ADVERT);
        ButtonOk!.gameObject.SetActive(type == KyMsgBoxType.OK);
        ButtonAdvert?.gameObject.SetActive(type == KyMsgBoxType.ADVERT);
        CountdownText?.gameObject.SetActive(type == KyMsgBoxType.COUNTDOWN);
        if (type == KyMsgBoxType.COUNTDOWN)
        {
            timeLeft = countdownDuration;
            if (CountdownText != null)
            {
                CountdownText.text = countdownDuration.ToString(CultureInfo.InvariantCulture);
            }
        }
        try
        {
            Displayed?.Invoke(message);
        }
        catch (Exception e)
        {
            Log.Error($"KyMsgBox: a display listener failed: {e}");
        }
    }

    private void FinishMsgDialog(KyMsgBoxResponse response)
    {
        var answered = m_CurrentMessage;
        if (answered == null)
        {
            return;
        }
        if (answered.CallBack != null)
        {
            Call(answered.CallBack, response);
        }
        // The handler may have closed this box itself; only move on from the one answered.
        if (m_CurrentMessage == answered)
        {
            ShowNextOrHide();
        }
    }

    private void ShowNextOrHide()
    {
        if (m_MessageBoxQueue.Count > 0)
        {
            m_CurrentMessage = null;
            ShowMsgDialog(m_MessageBoxQueue.Dequeue());
            if (m_CurrentMessage != null)
            {
                return;
            }
        }
        m_CurrentMessage = null;
        PanelParent?.SetActive(false);
    }

    private static void Call(KyMsgBoxHandler handler, KyMsgBoxResponse response)
    {
        try
        {
            handler(response);
        }
        catch (Exception e)
        {
            Log.Error($"KyMsgBox: the answer handler failed: {e}");
        }
    }

    /// <summary>Every reference the box needs is set; the first missing one is reported.</summary>
    private bool IsComplete()
    {
        string? missing =
            PanelParent == null ? "PanelParent" :
            ScaleParent == null ? "ScaleParent" :
            TitleLabel == null ? "TitleLabel" :
            MainTextLabel == null ? "MainTextLabel" :
            ButtonYes == null ? "ButtonYes" :
            ButtonNo == null ? "ButtonNo" :
            ButtonOk == null ? "ButtonOk" : null;
        if (missing != null)
        {
            Log.Warning($"KyMsgBox: {missing} is null");
            return false;
        }
        return true;
    }
}
