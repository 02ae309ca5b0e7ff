using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// Marks a screen that needs the mouse pointer (menus, panels): while any such screen is shown
/// the window releases the cursor instead of capturing it for looking around.
/// </summary>
public class PointerWanted : Component
{
    private static int shown;

    static PointerWanted() => EngineState.Register(nameof(PointerWanted), () => shown = 0);

    /// <summary>How many screens want the pointer now.</summary>
    public static int Count => shown;

    protected override void OnEnable()
    {
        shown++;
        Input.cursorWanted = true;
    }

    protected override void OnDisable()
    {
        shown = Math.Max(0, shown - 1);
        Input.cursorWanted = shown > 0;
    }
}
