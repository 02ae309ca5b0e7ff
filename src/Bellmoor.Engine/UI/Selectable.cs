using System.Numerics;

namespace Bellmoor.Engine;

/// <summary>State colours of a selectable, multiplied into its target graphic.</summary>
public sealed class ColorBlock
{
    public Vector4 normalColor = Vector4.One;
    public Vector4 highlightedColor = new(0.96f, 0.96f, 0.96f, 1);
    public Vector4 pressedColor = new(0.78f, 0.78f, 0.78f, 1);
    public Vector4 disabledColor = new(0.78f, 0.78f, 0.78f, 0.5f);
}

/// <summary>
/// Base of the controls that react to the pointer (buttons, toggles, sliders, text fields): tracks
/// hover and press and tints <see cref="targetGraphic"/> for the normal, highlighted, pressed and
/// disabled states. A control is usable when <see cref="interactable"/> and every canvas group
/// above it allow it.
/// </summary>
public abstract class Selectable : Component, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    public bool interactable = true;
    public Graphic? targetGraphic;
    public ColorBlock colors = new();

    protected bool isPointerInside { get; private set; }
    protected bool isPointerDown { get; private set; }

    public bool IsInteractable() => interactable && CanvasGroup.InteractableAt(gameObject);

    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The colour the target graphic is tinted with now.</summary>
    public Vector4 CurrentTint()
    {
        if (!IsInteractable())
        {
            return colors.disabledColor;
        }
        if (isPointerDown && isPointerInside)
        {
            return colors.pressedColor;
        }
        return isPointerInside ? colors.highlightedColor : colors.normalColor;
    }

    protected override void Awake()
    {
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected override void LateUpdate() => ApplyTint();

    protected override void OnDisable()
    {
        isPointerInside = false;
        isPointerDown = false;
        ApplyTint();
    }

    public void ApplyTint()
    {
        if (targetGraphic != null)
        {
            targetGraphic.tint = CurrentTint();
        }
    }

    public virtual void OnPointerEnter(PointerEventData e) => isPointerInside = true;

    public virtual void OnPointerExit(PointerEventData e) => isPointerInside = false;

    public virtual void OnPointerDown(PointerEventData e) => isPointerDown = true;

    public virtual void OnPointerUp(PointerEventData e) => isPointerDown = false;
}

/// <summary>A push button: <see cref="onClick"/> runs when the pointer is pressed and released on it while it is usable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick { get; } = new();

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable())
        {
            onClick.Invoke();
        }
    }

    /// <summary>Clicks the button from code (the same checks as a pointer click).</summary>
    public void Press() => OnPointerClick(new PointerEventData());
}

/// <summary>An on/off switch. In a <see cref="ToggleGroup"/> at most one member is on (exactly one unless the group allows none).</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn;
    private ToggleGroup? _group;

    /// <summary>Shown while the toggle is on (a check mark); may be null.</summary>
    public Graphic? graphic;

    public UIEvent<bool> onValueChanged { get; } = new();

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            _group?.UnregisterToggle(this);
            _group = value;
            _group?.RegisterToggle(this);
            if (_isOn)
            {
                _group?.NotifyToggleOn(this);
            }
        }
    }

    public bool isOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    private void Set(bool value, bool notify)
    {
        if (_isOn == value)
        {
            return;
        }
        if (!value && _group != null && !_group.allowSwitchOff && _group.IsOnlyOneOn(this))
        {
            // The last toggle of a group that must keep one on stays on.
            return;
        }
        _isOn = value;
        if (value)
        {
            _group?.NotifyToggleOn(this, notify);
        }
        UpdateGraphic();
        if (notify)
        {
            onValueChanged.Invoke(value);
        }
    }

    internal void ForceOff(bool notify)
    {
        if (!_isOn)
        {
            return;
        }
        _isOn = false;
        UpdateGraphic();
        if (notify)
        {
            onValueChanged.Invoke(false);
        }
    }

    private void UpdateGraphic()
    {
        if (graphic != null)
        {
            graphic.enabled = _isOn;
        }
    }

    protected override void Start() => UpdateGraphic();

    protected override void OnDestroy() => _group?.UnregisterToggle(this);

    public void OnPointerClick(PointerEventData e)
    {
        if (IsInteractable())
        {
            isOn = !isOn;
        }
    }
}

public sealed class ToggleGroup : Component
{
    private readonly List<Toggle> toggles = new();

    public bool allowSwitchOff;

    internal void RegisterToggle(Toggle t)
    {
        if (!toggles.Contains(t))
        {
            toggles.Add(t);
        }
    }

    internal void UnregisterToggle(Toggle t) => toggles.Remove(t);

    internal bool IsOnlyOneOn(Toggle t) => t.isOn && toggles.All(o => o == t || !o.isOn);

    /// <summary>Switches every other member off.</summary>
    public void NotifyToggleOn(Toggle on, bool notify = true)
    {
        foreach (var t in toggles.ToArray())
        {
            if (t != on)
            {
                t.ForceOff(notify);
            }
        }
    }

    public bool AnyTogglesOn() => toggles.Any(t => t.isOn);

    public IEnumerable<Toggle> ActiveToggles() => toggles.Where(t => t.isOn);

    public void SetAllTogglesOff()
    {
        foreach (var t in toggles.ToArray())
        {
            t.ForceOff(notify: true);
        }
    }
}
