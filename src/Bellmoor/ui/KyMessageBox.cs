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

/// <summary>The game's one queued modal dialog. Placeholder surface until the dialog itself lands.</summary>
public partial class KyMessageBox : Component
{
    public static KyMessageBox? _Instance;

    static KyMessageBox() => EngineState.Register(nameof(KyMessageBox), () => _Instance = null);

    public static void Show(string title, string message) => Show(title, message, KyMsgBoxType.OK, null);

    public static void Show(string title, string message, KyMsgBoxType type) => Show(title, message, type, null);

    public static void Show(string title, string message, KyMsgBoxType type, KyMsgBoxHandler? callbackHandle)
    {
        Log.Info(title);
        if (_Instance == null)
        {
            Log.Warning("KyMsgBox: Show() - _Instance is null!!!");
        }
    }

    public static bool IsShowingDialog() => false;
}
