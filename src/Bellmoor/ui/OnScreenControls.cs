using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// One on-screen control of the touch layer: while pressed it presses the named input button
/// ("Jump", "Dig", "Place", "Fire", "Dismount"). A press is handed to the input at the start of
/// the player's next frame step, so it is seen as "pressed this frame" whatever order the
/// interface and the game run in.
/// </summary>
public class TouchButton : Component, IPointerDownHandler, IPointerUpHandler
{
    private static readonly List<TouchButton> live = new();

    static TouchButton() => EngineState.Register(nameof(TouchButton), live.Clear);

    public string buttonName = "";

    /// <summary>Held controls ("Jump", "Fire") keep their button held while the pointer stays down; taps press once.</summary>
    public bool repeatWhileHeld;

    private bool pointerDown;
    private bool pressPending;
    private bool pressedInInput;

    /// <summary>Times this control has pressed its button (for tests).</summary>
    public int Presses { get; private set; }

    protected override void OnEnable() => live.Add(this);

    protected override void OnDisable()
    {
        live.Remove(this);
        pointerDown = false;
        pressPending = false;
        if (pressedInInput)
        {
            Input.SetButton(buttonName, false);
            pressedInInput = false;
        }
    }

    public void OnPointerDown(PointerEventData e)
    {
        pointerDown = true;
        pressPending = true;
    }

    public void OnPointerUp(PointerEventData e) => pointerDown = false;

    /// <summary>Presses the control by code, as one tap.</summary>
    public void Tap() => pressPending = true;

    internal void Apply()
    {
        if (pressPending || (repeatWhileHeld && pointerDown))
        {
            if (pressPending)
            {
                Presses++;
            }
            pressPending = false;
            if (!Input.GetButton(buttonName))
            {
                Input.SetButton(buttonName, true);
            }
            pressedInInput = true;
        }
        else if (pressedInInput)
        {
            Input.SetButton(buttonName, false);
            pressedInInput = false;
        }
    }

    /// <summary>Hands every control's presses to the input; the player controller calls it first in its frame step.</summary>
    public static void ApplyAll()
    {
        for (int i = 0; i < live.Count; i++)
        {
            live[i].Apply();
        }
    }
}

/// <summary>The touch layer's hand-over point: presses made on screen reach the named input buttons here.</summary>
public static class OnScreenControls
{
    public static void ApplyPresses()
    {
        TouchButton.ApplyAll();
    }
}
