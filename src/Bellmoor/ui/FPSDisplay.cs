using System.Globalization;
using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// The frame-time read-out in the top left corner: a smoothed frame time and the frame rate it
/// makes, shown while the frame-time overlay is switched on.
/// </summary>
public class FPSDisplay : Component
{
    public const string Format = "{0:0.0} ms ({1:0.} fps)";
    /// <summary>Light text on a dark backing: readable over day sky, night and snow alike.</summary>
    public static readonly Vector4 TextColor = new(0.96f, 0.97f, 1f, 1);

    /// <summary>The backing behind the label.</summary>
    public static readonly Vector4 BackingColor = new(0.05f, 0.07f, 0.1f, 0.78f);

    /// <summary>The smallest font size of the read-out, in pixels.</summary>
    public const int MinFontSize = 18;

    /// <summary>The label drawn; sized and filled each frame.</summary>
    public Text? label;

    /// <summary>Shown behind the label so that it reads over any sky.</summary>
    public Image? backing;

    /// <summary>The smoothed frame time, seconds.</summary>
    public float deltaTime;

    /// <summary>The text as drawn now.</summary>
    public string Readout => Describe(deltaTime);

    public static string Describe(float smoothed)
    {
        // A frame time of zero (the very first frame) reads as 0 fps rather than infinity.
        float fps = smoothed > 0 ? 1f / smoothed : 0f;
        return string.Format(CultureInfo.InvariantCulture, Format, smoothed * 1000f, fps);
    }

    /// <summary>Font size in pixels for a screen of the given height.</summary>
    public static int FontSizeFor(int screenHeight) => Math.Max(MinFontSize, screenHeight / 36);

    protected override void Update()
    {
        deltaTime += (Time.unscaledDeltaTime - deltaTime) * 0.1f;
        bool show = DebugOverlay.showFrameTimes;
        if (label != null)
        {
            label.enabled = show;
            if (show)
            {
                label.text = Readout;
                label.fontSize = Math.Max(1, FontSizeFor(Screen.height));
                label.color = TextColor;
                FitBacking(label);
            }
        }
        if (backing != null)
        {
            backing.enabled = show;
        }
    }

    private void FitBacking(Text text)
    {
        var rt = text.rectTransform;
        Vector2 size = text.PreferredSize;
        float pad = text.fontSize * 0.3f;
        rt.sizeDelta = size + new Vector2(2, 0);
        if (backing != null)
        {
            var b = backing.rectTransform;
            b.sizeDelta = size + new Vector2(pad * 2, pad);
        }
    }
}
