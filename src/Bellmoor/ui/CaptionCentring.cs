using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>Keeps a caption whose end changes (growing dots) steady: the fixed stem stays centred.</summary>
public class CaptionCentring : Component
{
    public string stem = "";

    protected override void LateUpdate()
    {
        var text = GetComponent<Text>();
        if (text == null)
        {
            return;
        }
        var rt = text.rectTransform;
        float stemWidth = TextMetrics.Width(stem, text.fontSize, text.fontStyle);
        // The rectangle's left edge sits half the stem's width left of the centre line.
        rt.anchoredPosition = new Vector2(rt.sizeDelta.X * rt.pivot.X - stemWidth * 0.5f, rt.anchoredPosition.Y);
    }
}
