using Bellmoor.Engine;

namespace Bellmoor.Desktop;

/// <summary>
/// Plays a script into the input layer, one frame at a time: held keys and mouse buttons join
/// the devices' own, named presses and turns are added after the bindings have run. Time is the
/// frame time the engine reports, so a headless run on a stepped clock replays the same way each time.
/// </summary>
public sealed class AutoplayDriver
{
    /// <summary>A look step is spread over this many frames, as a hand on the mouse would turn.</summary>
    public const int LookFrames = 10;

    // How far one unit of the look axes turns the view at sensitivity 1: the first-person look's
    // own yaw and pitch speeds (degrees per unit).
    public const float YawPerUnit = 3f;
    public const float PitchPerUnit = 2f;

    private readonly IReadOnlyList<AutoplayStep> steps;
    private readonly HashSet<Key> heldKeys = new();
    private readonly bool[] heldMouse = new bool[3];
    private int index;
    private bool entered;
    private float elapsed;
    private int pressFrame;
    private int lookFramesLeft;
    private float lookX;
    private float lookY;
    private System.Numerics.Vector2? clickPoint;

    public AutoplayDriver(AutoplayScript script) => steps = script.Steps;

    /// <summary>Asked to save the next drawn frame to a file.</summary>
    public Action<string>? Screenshot { get; set; }

    /// <summary>Asked to save and end the run.</summary>
    public Action? Quit { get; set; }

    /// <summary>Says where the player is and what it is doing, for the log at screenshots and at quit.</summary>
    public Func<string>? DescribePlayer { get; set; }

    /// <summary>Look sensitivity of the settings, read when a turn starts (the look multiplies by it).</summary>
    public Func<float> Sensitivity { get; set; } = () => 2f;

    /// <summary>True once the game screen is playable (its loading overlay has closed).</summary>
    public Func<bool> Loaded { get; set; } = () => SceneManager.ActiveScene.FindObjectOfType<Loading>() is not { IsShowing: true };

    public bool Finished => index >= steps.Count;

    /// <summary>The line of the step in progress, or 0 when the script has ended.</summary>
    public int CurrentLine => Finished ? 0 : steps[index].Line;

    public bool IsHeld(Key key) => heldKeys.Contains(key);

    /// <summary>A click on the interface is in progress: the pointer belongs to the interface, not to looking and digging.</summary>
    public bool Clicking => !Finished && entered && steps[index] is ClickStep;

    public bool IsMouseHeld(int button) => (uint)button < 3 && heldMouse[button];

    /// <summary>Called once a frame before the devices are read: time passes for the step in progress,
    /// finished steps end, and the steps that start this frame take hold.</summary>
    public void Advance(float frameSeconds)
    {
        if (!Finished && entered)
        {
            elapsed += frameSeconds;
            if (steps[index] is PressStep { Control: InputSource c } && pressFrame == 1)
            {
                SetHeld(c, false);
            }
            if (steps[index] is ClickStep && pressFrame == 1)
            {
                heldMouse[0] = false;
            }
        }
        while (!Finished)
        {
            var step = steps[index];
            if (!entered)
            {
                Enter(step);
                entered = true;
            }
            if (!IsDone(step))
            {
                return;
            }
            if (step is HoldStep h)
            {
                SetHeld(h.Control, false);
            }
            index++;
            entered = false;
            elapsed = 0;
        }
    }

    /// <summary>Called after the bindings have set the named axes and buttons for the frame.</summary>
    public void AfterBindings()
    {
        if (Finished || !entered)
        {
            return;
        }
        switch (steps[index])
        {
            case PressStep p:
                if (p.Button != null && pressFrame == 0)
                {
                    Input.SetButton(p.Button, true);
                }
                else if (p.Button != null && pressFrame == 1)
                {
                    Input.SetButton(p.Button, false);
                }
                pressFrame++;
                break;
            case TypeStep t when pressFrame == 0:
                foreach (char c in t.Text)
                {
                    Input.AddTyped(c);
                }
                pressFrame++;
                break;
            case ClickStep:
                if (clickPoint is { } point)
                {
                    Input.mousePosition = point;
                }
                pressFrame++;
                break;
            case ScreenshotStep:
                pressFrame++;
                break;
            case LookStep when lookFramesLeft > 0:
                Input.SetAxis("Mouse X", Input.GetAxis("Mouse X") + lookX);
                Input.SetAxis("Mouse Y", Input.GetAxis("Mouse Y") + lookY);
                lookFramesLeft--;
                break;
        }
    }

    private void Enter(AutoplayStep step)
    {
        switch (step)
        {
            case HoldStep h:
                SetHeld(h.Control, true);
                break;
            case TypeStep:
                pressFrame = 0;
                break;
            case DownStep d:
                SetHeld(d.Control, true);
                break;
            case UpStep u:
                SetHeld(u.Control, false);
                break;
            case PressStep p:
                pressFrame = 0;
                if (p.Control is InputSource c)
                {
                    SetHeld(c, true);
                }
                break;
            case LookStep l:
                float s = Sensitivity();
                s = float.IsFinite(s) && s > 0.01f ? s : 2f;
                // Positive "Mouse Y" looks up, so a turn down is a negative push.
                lookX = l.Right / (YawPerUnit * s) / LookFrames;
                lookY = -l.Down / (PitchPerUnit * s) / LookFrames;
                lookFramesLeft = LookFrames;
                break;
            case ScreenshotStep shot:
                pressFrame = 0;
                if (Screenshot != null)
                {
                    Screenshot(shot.File);
                    Log.Info($"Autoplay: line {shot.Line}: screenshot {shot.File}{PlayerNote()}");
                }
                else
                {
                    Log.Info($"Autoplay: line {shot.Line}: no window, so no picture for {shot.File}{PlayerNote()}");
                }
                break;
            case ClickStep click:
                pressFrame = 0;
                clickPoint = ShownElementCentre(click.Name);
                if (clickPoint is { } at)
                {
                    heldMouse[0] = true;
                    Log.Info($"Autoplay: line {click.Line}: click on {click.Name} at {at.X:0},{at.Y:0}");
                }
                else
                {
                    pressFrame = 2;
                    Log.Warning($"Autoplay: line {click.Line}: nothing called '{click.Name}' is shown to click");
                }
                break;
            case EquipStep e:
                Equip(e);
                break;
            case SlideStep slide:
                Slide(slide);
                break;
            case FireControlStep f:
                var player = PlayerController.PlayerCont;
                if (player?.fireButton != null)
                {
                    player.fireButton.SetActive(f.On);
                }
                else
                {
                    Log.Warning($"Autoplay: line {f.Line}: no player with a fire control");
                }
                break;
            case QuitStep:
                Log.Info($"Autoplay: line {step.Line}: quit{PlayerNote()}");
                Quit?.Invoke();
                break;
        }
    }

    private string PlayerNote() => DescribePlayer?.Invoke() is { Length: > 0 } d ? "; " + d : "";

    /// <summary>Puts the kind into the player's hand through a record of its own, as the quick bar would.</summary>
    private static void Equip(EquipStep e)
    {
        var player = PlayerController.PlayerCont;
        if (player == null)
        {
            Log.Warning($"Autoplay: line {e.Line}: no player to equip {e.Kind}");
            return;
        }
        // The record and the hand's model join the player's scene, whenever the step runs.
        using (SceneManager.Building(player.gameObject.scene))
        {
            var record = new GameObject($"Autoplay {e.Kind}").AddComponent<BlockObj>();
            record.type = e.Kind;
            player.SetEquippedBlock(record);
        }
    }

    private static void Slide(SlideStep step)
    {
        var scene = Game.Current?.RunningScene ?? SceneManager.ActiveScene;
        if (scene.FindObjectsOfType<Slider>().FirstOrDefault(c => c.name == step.Target && c.gameObject.activeInHierarchy) is Slider s && s.IsInteractable())
        {
            Log.Info($"Autoplay: line {step.Line}: slide {step.Target} to {step.Value}");
            s.value = step.Value;
        }
        else
        {
            Log.Warning($"Autoplay: line {step.Line}: no shown slider named '{step.Target}'");
        }
    }

    private bool IsDone(AutoplayStep step) => step switch
    {
        WaitStep w => elapsed >= w.Seconds - 1e-6f,
        WaitLoadedStep => Loaded(),
        WaitShownStep w => ShownElementCentre(w.Name) != null || TimedOut(w),
        HoldStep h => elapsed >= h.Seconds - 1e-6f,
        PressStep => pressFrame >= 2,
        TypeStep => pressFrame >= 1,
        ClickStep => pressFrame >= 2,
        // The picture is of the frame it was asked in: the next step starts a frame later.
        ScreenshotStep => pressFrame >= 1,
        LookStep => lookFramesLeft == 0,
        _ => true,
    };

    private bool TimedOut(WaitShownStep w)
    {
        if (elapsed < WaitShownStep.Limit)
        {
            return false;
        }
        Log.Warning($"Autoplay: line {w.Line}: '{w.Name}' was not shown within {WaitShownStep.Limit:0} s");
        return true;
    }

    private void SetHeld(InputSource control, bool held)
    {
        if (control.Kind == InputSourceKind.MouseButton)
        {
            heldMouse[control.Code] = held;
            return;
        }
        var key = (Key)control.Code;
        if (held)
        {
            heldKeys.Add(key);
            AddModifiers(control, heldKeys.Add);
        }
        else
        {
            heldKeys.Remove(key);
            AddModifiers(control, k => heldKeys.Remove(k));
        }
    }

    private static void AddModifiers(InputSource c, Func<Key, bool> act)
    {
        if (c.Ctrl)
        {
            act(Key.LeftControl);
        }
        if (c.Shift)
        {
            act(Key.LeftShift);
        }
        if (c.Alt)
        {
            act(Key.LeftAlt);
        }
    }

    private static GameObject RootOf(GameObject go)
    {
        var t = go.transform;
        while (t.parent != null)
        {
            t = t.parent;
        }
        return t.gameObject;
    }

    /// <summary>True when the element's canvas is drawn (a canvas can be switched off with its objects still on).</summary>
    private static bool Drawn(GameObject go) => RootOf(go).GetComponent<Canvas>() is not { enabled: false };

    /// <summary>The middle of the shown element called <paramref name="name"/>, in window pixels (origin top left).</summary>
    private static System.Numerics.Vector2? ShownElementCentre(string name)
    {
        var scene = Game.Current?.RunningScene ?? SceneManager.ActiveScene;
        foreach (var go in scene.AllObjects)
        {
            if (!go.IsDestroyed && go.activeInHierarchy && string.Equals(go.name, name, StringComparison.OrdinalIgnoreCase)
                && go.GetComponent<RectTransform>() is RectTransform rt && Drawn(go))
            {
                // Laid out first: a button made this frame has its place only after its layout pass.
                LayoutPass.Run(RootOf(go));
                var c = rt.screenRect.center;
                return new System.Numerics.Vector2(c.X, Screen.height - c.Y);
            }
        }
        return null;
    }
}
