using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>Writes the name of <see cref="source"/> into its 3D text each frame.</summary>
public class LabelCopyName : Component
{
    public GameObject? source;
    public TextMesh? label;

    protected override void Update()
    {
        var l = label ?? GetComponent<TextMesh>();
        if (l != null && source != null)
        {
            l.text = source.name;
        }
    }
}

/// <summary>Copies another 3D text's text into its own each frame.</summary>
public class LabelCopyText : Component
{
    public TextMesh? source;
    public TextMesh? label;

    protected override void Update()
    {
        var l = label ?? GetComponent<TextMesh>();
        if (l != null && source != null)
        {
            l.text = source.text;
        }
    }
}

/// <summary>Writes the name of <see cref="source"/> into its interface text each frame.</summary>
public class UITextCopyName : Component
{
    public GameObject? source;
    public Text? label;

    protected override void Update()
    {
        var l = label ?? GetComponent<Text>();
        if (l != null && source != null)
        {
            l.text = source.name;
        }
    }
}

/// <summary>
/// Fades its 3D text: from <see cref="delay"/> seconds after it starts, the alpha drops at the rate
/// that takes the starting alpha to zero in <see cref="duration"/> seconds, and keeps dropping.
/// </summary>
public class LabelFadeAlpha : Component
{
    public float duration = 1f;
    public float delay;
    public TextMesh? label;
    public float perSecond;
    private double startTime;

    protected override void Start()
    {
        var l = label ??= GetComponent<TextMesh>();
        perSecond = l != null && duration > 0 ? l.color.W / duration : 0;
        startTime = Time.time + delay;
    }

    protected override void Update()
    {
        if (label == null || Time.time < startTime)
        {
            return;
        }
        var c = label.color;
        c.W -= perSecond * Time.deltaTime;
        label.color = c;
    }
}
