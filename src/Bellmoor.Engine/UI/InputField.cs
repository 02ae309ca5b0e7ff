namespace Bellmoor.Engine;

/// <summary>
/// A one-line text entry. Clicking it gives it the focus; while focused it takes typed characters
/// (up to <see cref="characterLimit"/>, 0 for none) and the editing keys: left, right, home, end,
/// backspace, delete (held keys repeat), Enter submits and ends editing, Escape ends editing.
/// The text shows in <see cref="textComponent"/>; <see cref="placeholder"/> shows while it is empty.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler
{
    private const float RepeatDelay = 0.5f;
    private const float RepeatInterval = 0.05f;

    private string _text = "";
    private int _caret;
    private Key repeatKey;
    private float repeatTimer;

    public Text? textComponent;
    public Graphic? placeholder;
    public int characterLimit;

    /// <summary>Seconds per caret blink cycle (shown the first half).</summary>
    public float caretBlinkRate = 1.06f;

    public UIEvent<string> onValueChanged { get; } = new();

    /// <summary>Editing ended (focus lost, Enter or Escape).</summary>
    public UIEvent<string> onEndEdit { get; } = new();

    /// <summary>Enter pressed while editing.</summary>
    public UIEvent<string> onSubmit { get; } = new();

    public bool isFocused { get; private set; }

    /// <summary>Real time at which the caret was last moved (the blink starts over from it).</summary>
    public double caretMovedAt { get; private set; }

    public string text
    {
        get => _text;
        set => SetText(value, notify: true);
    }

    public void SetTextWithoutNotify(string value) => SetText(value, notify: false);

    public int caretPosition
    {
        get => _caret;
        set
        {
            _caret = Math.Clamp(value, 0, _text.Length);
            caretMovedAt = Time.realtimeSinceStartup;
        }
    }

    /// <summary>Whether the caret is drawn now (focused and in the lit half of its blink).</summary>
    public bool CaretVisible
    {
        get
        {
            if (!isFocused)
            {
                return false;
            }
            if (caretBlinkRate <= 0)
            {
                return true;
            }
            double t = (Time.realtimeSinceStartup - caretMovedAt) % caretBlinkRate;
            return t < caretBlinkRate * 0.5;
        }
    }

    private void SetText(string value, bool notify)
    {
        value ??= "";
        if (characterLimit > 0 && value.Length > characterLimit)
        {
            value = value[..characterLimit];
        }
        if (value == _text)
        {
            return;
        }
        _text = value;
        _caret = Math.Min(_caret, _text.Length);
        Refresh();
        if (notify)
        {
            onValueChanged.Invoke(_text);
        }
    }

    private void Refresh()
    {
        if (textComponent != null)
        {
            textComponent.text = _text;
        }
        if (placeholder != null)
        {
            placeholder.enabled = _text.Length == 0;
        }
    }

    protected override void Start() => Refresh();

    public void ActivateInputField()
    {
        if (!IsInteractable())
        {
            return;
        }
        EventSystem.current?.SetSelectedGameObject(gameObject);
        if (!isFocused)
        {
            isFocused = true;
            caretPosition = _text.Length;
        }
    }

    public void DeactivateInputField()
    {
        if (!isFocused)
        {
            return;
        }
        isFocused = false;
        if (EventSystem.current?.currentSelectedGameObject == gameObject)
        {
            EventSystem.current.SetSelectedGameObject(null);
        }
        onEndEdit.Invoke(_text);
    }

    public void OnPointerClick(PointerEventData e) => ActivateInputField();

    public void OnSelect() => ActivateInputField();

    public void OnDeselect() => DeactivateInputField();

    protected override void OnDisable()
    {
        base.OnDisable();
        DeactivateInputField();
    }

    protected override void Update()
    {
        if (!isFocused)
        {
            return;
        }
        if (Input.GetKeyDown(Key.Enter))
        {
            onSubmit.Invoke(_text);
            DeactivateInputField();
            return;
        }
        if (Input.GetKeyDown(Key.Escape))
        {
            DeactivateInputField();
            return;
        }
        foreach (var k in EditKeys)
        {
            if (Pressed(k))
            {
                Edit(k);
            }
        }
        string typed = Input.inputString;
        if (typed.Length > 0)
        {
            Insert(typed);
        }
    }

    private static readonly Key[] EditKeys = [Key.Left, Key.Right, Key.Home, Key.End, Key.Backspace, Key.Delete];

    /// <summary>A key press, or a repeat while the key stays held.</summary>
    private bool Pressed(Key k)
    {
        if (Input.GetKeyDown(k))
        {
            repeatKey = k;
            repeatTimer = RepeatDelay;
            return true;
        }
        if (repeatKey == k && Input.GetKey(k))
        {
            repeatTimer -= Time.unscaledDeltaTime;
            if (repeatTimer <= 0)
            {
                repeatTimer += RepeatInterval;
                return true;
            }
        }
        return false;
    }

    private void Edit(Key k)
    {
        switch (k)
        {
            case Key.Left:
                caretPosition = _caret - StepBack();
                break;
            case Key.Right:
                caretPosition = _caret + StepForward();
                break;
            case Key.Home:
                caretPosition = 0;
                break;
            case Key.End:
                caretPosition = _text.Length;
                break;
            case Key.Backspace when _caret > 0:
                {
                    int n = StepBack();
                    int at = _caret - n;
                    _caret = at;
                    SetText(_text.Remove(at, n), notify: true);
                    caretPosition = at;
                    break;
                }
            case Key.Delete when _caret < _text.Length:
                SetText(_text.Remove(_caret, StepForward()), notify: true);
                caretPosition = _caret;
                break;
        }
    }

    // Surrogate pairs move and delete as one character.
    private int StepBack() => _caret >= 2 && char.IsLowSurrogate(_text[_caret - 1]) && char.IsHighSurrogate(_text[_caret - 2]) ? 2 : 1;

    private int StepForward() => _caret + 1 < _text.Length && char.IsHighSurrogate(_text[_caret]) && char.IsLowSurrogate(_text[_caret + 1]) ? 2 : 1;

    /// <summary>Inserts typed text at the caret; control characters are dropped and the limit is kept.</summary>
    public void Insert(string typed)
    {
        var clean = new System.Text.StringBuilder();
        foreach (char c in typed)
        {
            if (!char.IsControl(c))
            {
                clean.Append(c);
            }
        }
        string add = clean.ToString();
        if (characterLimit > 0)
        {
            int room = characterLimit - _text.Length;
            if (room <= 0)
            {
                return;
            }
            if (add.Length > room)
            {
                add = add[..room];
                if (add.Length > 0 && char.IsHighSurrogate(add[^1]))
                {
                    add = add[..^1];
                }
            }
        }
        if (add.Length == 0)
        {
            return;
        }
        int at = _caret;
        SetText(_text.Insert(at, add), notify: true);
        caretPosition = at + add.Length;
    }
}
