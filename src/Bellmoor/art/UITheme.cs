using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>The colours and shapes shared by the game's screens, and builders for the pieces they are made of.</summary>
public static class UITheme
{
    /// <summary>Screens are laid out for this size and scale with the window.</summary>
    public const float ReferenceWidth = 1280;
    public const float ReferenceHeight = 720;

    public static readonly Vector4 White = new(1, 1, 1, 1);
    public static readonly Vector4 Ink = new(0.07f, 0.09f, 0.13f, 1);
    public static readonly Vector4 Night = new(0.07f, 0.10f, 0.16f, 1);
    public static readonly Vector4 Mist = new(0.72f, 0.80f, 0.90f, 1);
    public static readonly Vector4 Shadow = new(0, 0, 0, 0.45f);
    public static readonly Vector4 Grass = new(0.33f, 0.70f, 0.29f, 1);
    public static readonly Vector4 GrassDark = new(0.19f, 0.45f, 0.17f, 1);
    public static readonly Vector4 GrassLight = new(0.55f, 0.84f, 0.45f, 1);
    public static readonly Vector4 Gold = new(1f, 0.83f, 0.35f, 1);

    /// <summary>A screen canvas that keeps its proportions as the window changes size.</summary>
    public static Canvas ScreenCanvas(string name, int sortingOrder) =>
        UIBuild.Canvas(name, sortingOrder, ReferenceWidth, ReferenceHeight, 0.5f);

    /// <summary>A text with a soft drop shadow behind it; returns the front text.</summary>
    public static Text ShadowedLabel(string name, Transform parent, string text, float fontSize, Vector4 color, Vector2 size, float shadowOffset, FontStyle style = FontStyle.Bold)
    {
        var holder = UIBuild.Element(name, parent, size);
        var shadow = UIBuild.Label("Shadow", holder.transform, text, fontSize, Shadow, TextAnchor.MiddleCenter);
        shadow.rectTransform.Stretch();
        shadow.rectTransform.anchoredPosition = new Vector2(shadowOffset, -shadowOffset);
        shadow.fontStyle = style;
        shadow.wrap = false;
        var front = UIBuild.Label("Text", holder.transform, text, fontSize, color, TextAnchor.MiddleCenter);
        front.rectTransform.Stretch();
        front.fontStyle = style;
        front.wrap = false;
        return front;
    }

    /// <summary>
    /// A chunky game button: a darker base showing below a bright face, a light strip along the top
    /// of the face and a bold label with a shadow. The face is the tinted graphic.
    /// </summary>
    public static Button ChunkyButton(string name, Transform parent, string label, Vector2 size, Vector4 face, Vector4 edge, Vector4 highlight, float fontSize)
    {
        float depth = MathF.Round(size.Y * 0.09f);
        var root = UIBuild.Element(name, parent, size);
        var baseImg = UIBuild.Panel("Edge", root.transform, edge, size);
        baseImg.rectTransform.Stretch();
        baseImg.raycastTarget = false;
        var faceImg = UIBuild.Panel("Face", root.transform, face, size);
        faceImg.rectTransform.Stretch();
        faceImg.rectTransform.offsetMin = new Vector2(0, depth);
        var strip = UIBuild.Panel("Shine", faceImg.transform, highlight, Vector2.Zero);
        strip.raycastTarget = false;
        strip.rectTransform.anchorMin = new Vector2(0, 1);
        strip.rectTransform.anchorMax = new Vector2(1, 1);
        strip.rectTransform.pivot = new Vector2(0.5f, 1);
        strip.rectTransform.sizeDelta = new Vector2(-depth * 2, depth);
        strip.rectTransform.anchoredPosition = new Vector2(0, -depth * 0.6f);
        var text = ShadowedLabel("Label", faceImg.transform, label, fontSize, White, size, MathF.Max(2, fontSize * 0.06f));
        text.transform.parent!.gameObject.GetComponent<RectTransform>()!.Stretch();
        var button = root.gameObject.AddComponent<Button>();
        button.targetGraphic = faceImg;
        button.colors.highlightedColor = new Vector4(1.12f, 1.12f, 1.12f, 1);
        button.colors.pressedColor = new Vector4(0.82f, 0.82f, 0.82f, 1);
        return button;
    }
}
