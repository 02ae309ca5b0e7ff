/*
 * Assembles game objects, components and the references between them into ready-made controls.
 * Element creates the child object, Panel and Label put a graphic on it, and the larger builders
 * stack those pieces before adding the control component and handing it its parts. The control
 * shares an object with its background image, so its own rectangle is the full size asked for.
 * Nothing is kept between calls; the caller gets the component and can go on configuring it. Some
 * methods are named after the component they return, but inside AddComponent<...> the name still
 * means the type.
 */
using System.Numerics;

namespace Bellmoor.Engine;

/// <summary>Builders for the common interface pieces, wired the usual way (label inside a button, fill inside a slider…).</summary>
public static class UIBuild
{
    /// <summary>A screen-space canvas that scales with the window from a reference resolution.</summary>
    public static Canvas Canvas(string name, int sortingOrder = 0, float refWidth = 1280, float refHeight = 720, float match = 0.5f)
    {
        // The canvas object is given no parent here, whereas the element builders require one.
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        var c = go.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        c.scaleMode = CanvasScaleMode.ScaleWithScreenSize;
        c.referenceResolution = new Vector2(refWidth, refHeight);
        c.matchWidthOrHeight = match;
        return c;
    }

    /// <summary>A canvas standing in the world: <paramref name="size"/> canvas units, each <paramref name="unitsToWorld"/> world units.</summary>
    public static Canvas WorldCanvas(string name, Vector2 size, float unitsToWorld, Transform? parent = null)
    {
        var go = new GameObject(name);
        if (parent != null)
        {
            go.transform.SetParent(parent, false);
        }
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        var c = go.AddComponent<Canvas>();
        c.renderMode = CanvasRenderMode.WorldSpace;
        // This is a local scale, so a parent's own scale multiplies it. Under an unscaled parent,
        // a size of 200 by 100 at 0.01 comes out 2 by 1 world units.
        go.transform.localScale = new Vector3(unitsToWorld, unitsToWorld, unitsToWorld);
        return c;
    }

    /// <summary>An empty element under <paramref name="parent"/>, fixed size, centred.</summary>
    public static RectTransform Element(string name, Transform parent, Vector2? size = null)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        // Leaving the size out gives 100 by 100, also for Panel and Label, which pass their null
        // through.
        rt.sizeDelta = size ?? new Vector2(100, 100);
        return rt;
    }

    /// <summary>An element stretched over its whole parent.</summary>
    public static RectTransform Stretched(string name, Transform parent)
    {
        var rt = Element(name, parent);
        rt.Stretch();
        return rt;
    }

    /// <summary>
    /// An element filled with one colour through an Image; the background, box, fill and handle of
    /// the controls below are made with it.
    /// </summary>
    public static Image Panel(string name, Transform parent, Vector4 color, Vector2? size = null)
    {
        var rt = Element(name, parent, size);
        var img = rt.gameObject.AddComponent<Image>();
        img.color = color;
        return img;
    }

    /// <summary>
    /// An element with a Text on it. The Text constructor turns raycastTarget off, so a label laid
    /// over a control does not become a pointer target itself.
    /// </summary>
    public static Text Label(string name, Transform parent, string text, float fontSize, Vector4 color, TextAnchor alignment = TextAnchor.MiddleCenter, Vector2? size = null)
    {
        var rt = Element(name, parent, size);
        var t = rt.gameObject.AddComponent<Text>();
        t.text = text;
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = alignment;
        return t;
    }

    /// <summary>A button with a background image and a centred label stretched over it.</summary>
    public static Button Button(string name, Transform parent, string label, Vector2 size, Vector4 background, Vector4 labelColor, float fontSize = 24)
    {
        var img = Panel(name, parent, background, size);
        var b = img.gameObject.AddComponent<Button>();
        // Names the background as the graphic that hover and press tint; the label keeps its own
        // colour.
        b.targetGraphic = img;
        var t = Label("Text", img.transform, label, fontSize, labelColor);
        t.rectTransform.Stretch();
        return b;
    }

    /// <summary>A toggle: a box with a check mark and a label to its right.</summary>
    public static Toggle Toggle(string name, Transform parent, string label, Vector2 size, bool isOn = false, ToggleGroup? group = null)
    {
        var root = Element(name, parent, size);
        var hit = root.gameObject.AddComponent<Image>();
        // Almost invisible, this image covers the toggle's whole size, so the area beside the box,
        // label included, can be clicked too.
        hit.color = new Vector4(1, 1, 1, 0.001f);
        var box = Panel("Background", root.transform, new Vector4(1, 1, 1, 1), new Vector2(size.Y, size.Y));
        // Anchor and pivot both sit at the middle of the left edge, which keeps the box flush
        // left. For a size of 200 by 30 the box is 30 square, the check mark 18 square and the
        // label's font size 18.
        box.rectTransform.anchorMin = box.rectTransform.anchorMax = new Vector2(0, 0.5f);
        box.rectTransform.pivot = new Vector2(0, 0.5f);
        var check = Panel("Checkmark", box.transform, new Vector4(0.2f, 0.6f, 0.2f, 1), new Vector2(size.Y * 0.6f, size.Y * 0.6f));
        check.raycastTarget = false;
        var text = Label("Label", root.transform, label, size.Y * 0.6f, new Vector4(0.1f, 0.1f, 0.1f, 1), TextAnchor.MiddleLeft);
        text.rectTransform.Stretch();
        // Set after Stretch so that the label still fills the rest of the row but starts 1.2
        // heights in, at 36 for a height of 30, clear of the box.
        text.rectTransform.offsetMin = new Vector2(size.Y * 1.2f, 0);
        var t = root.gameObject.AddComponent<Toggle>();
        // The visible box takes the tint. Left null, Awake would pick the graphic on the toggle's
        // own object, the nearly invisible hit image.
        t.targetGraphic = box;
        t.graphic = check;
        // The check mark must be assigned first, since switching on updates it. With isOn false
        // nothing changes and the call returns early; Start then hides the mark.
        t.SetIsOnWithoutNotify(isOn);
        // Joining comes after the state is set: a toggle that is already on switches the group's
        // other members off, and their onValueChanged events do run.
        t.group = group;
        return t;
    }

    /// <summary>A horizontal slider with a background, a fill and a handle.</summary>
    public static Slider Slider(string name, Transform parent, Vector2 size, float min, float max, float value)
    {
        var bg = Panel(name, parent, new Vector4(0.3f, 0.3f, 0.3f, 1), size);
        var fillArea = Stretched("Fill Area", bg.transform);
        // No size of its own: the slider moves the fill's anchors, and those alone give it its
        // extent.
        var fill = Panel("Fill", fillArea.transform, new Vector4(0.3f, 0.7f, 1f, 1), Vector2.Zero);
        fill.raycastTarget = false;
        var handleArea = Stretched("Handle Slide Area", bg.transform);
        var handle = Panel("Handle", handleArea.transform, Vector4.One, new Vector2(size.Y, size.Y * 1.4f));
        // Replaces the size given above, because the slider stretches the handle's anchors over
        // the full height and this height is added to that. A slider 20 high gets a handle 20 wide
        // and 20 + 8 = 28 high.
        handle.rectTransform.sizeDelta = new Vector2(size.Y, size.Y * 0.4f);
        var s = bg.gameObject.AddComponent<Slider>();
        s.targetGraphic = handle;
        s.fillRect = fill.rectTransform;
        s.handleRect = handle.rectTransform;
        s.minValue = min;
        s.maxValue = max;
        // Comes last because it clamps to the range and moves the fill and handle. Before the
        // range was set, a value of 15 meant for 10 to 20 would be cut to 1 by the default 0 to 1.
        s.SetValueWithoutNotify(value);
        return s;
    }

    /// <summary>A one-line text field with a placeholder.</summary>
    public static InputField InputField(string name, Transform parent, Vector2 size, string placeholderText, float fontSize = 20, int characterLimit = 0)
    {
        var bg = Panel(name, parent, Vector4.One, size);
        var text = Label("Text", bg.transform, "", fontSize, new Vector4(0.1f, 0.1f, 0.1f, 1), TextAnchor.MiddleLeft);
        // Keeps long input on one line instead of breaking it at the field's width.
        text.wrap = false;
        text.rectTransform.Stretch();
        // Insets of 8 at the sides and 2 above and below; the upper corner's are negative because
        // they move inwards. The placeholder repeats them so that both texts start at the same
        // place.
        text.rectTransform.offsetMin = new Vector2(8, 2);
        text.rectTransform.offsetMax = new Vector2(-8, -2);
        var ph = Label("Placeholder", bg.transform, placeholderText, fontSize, new Vector4(0.5f, 0.5f, 0.5f, 1), TextAnchor.MiddleLeft);
        ph.rectTransform.Stretch();
        ph.rectTransform.offsetMin = new Vector2(8, 2);
        ph.rectTransform.offsetMax = new Vector2(-8, -2);
        var f = bg.gameObject.AddComponent<InputField>();
        f.targetGraphic = bg;
        f.textComponent = text;
        f.placeholder = ph;
        f.characterLimit = characterLimit;
        return f;
    }

    /// <summary>
    /// A scroll view: a masked viewport filling it and a content element anchored at the top that
    /// grows with a vertical layout (or the given group) through a content size fitter.
    /// </summary>
    public static ScrollRect ScrollView(string name, Transform parent, Vector2 size, Vector4 background, bool vertical = true, bool horizontal = false)
    {
        var bg = Panel(name, parent, background, size);
        var viewport = Stretched("Viewport", bg.transform);
        viewport.gameObject.AddComponent<RectMask2D>();
        var content = Element("Content", viewport.transform);
        // Anchored along the viewport's top edge: the width follows the viewport, while the height
        // comes from sizeDelta.
        content.anchorMin = new Vector2(0, 1);
        content.anchorMax = new Vector2(1, 1);
        // With the pivot at the top left, a taller content extends downwards and its top stays
        // put.
        content.pivot = new Vector2(0, 1);
        // Zero extra width, and a starting height equal to the view's. No layout group or size
        // fitter is added here, so a caller with longer content adds them or sets the height.
        content.sizeDelta = new Vector2(0, size.Y);
        content.anchoredPosition = Vector2.Zero;
        var sr = bg.gameObject.AddComponent<ScrollRect>();
        sr.viewport = viewport;
        sr.content = content;
        sr.vertical = vertical;
        sr.horizontal = horizontal;
        return sr;
    }
}
