using System.Collections;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// Shows a tooltip half a second after the pointer comes onto the element: a copy of
/// <see cref="template"/> placed at the element, on top of the whole interface, showing
/// <see cref="text"/>. Leaving, disabling or destroying the element cancels or removes it.
/// </summary>
public class UIShowToolTip : Component, IPointerEnterHandler, IPointerExitHandler
{
    public const float Delay = 0.5f;

    public ObjectTemplate? template;
    public string text = "";

    private Routine? pending;

    /// <summary>The tooltip showing now, if any.</summary>
    public GameObject? Shown { get; private set; }

    public void OnPointerEnter(PointerEventData e)
    {
        Cancel();
        pending = StartRoutine(ShowLater());
    }

    public void OnPointerExit(PointerEventData e) => Cancel();

    protected override void OnDisable() => Cancel();

    protected override void OnDestroy() => Cancel();

    private void Cancel()
    {
        StopRoutine(pending);
        pending = null;
        if (Shown != null)
        {
            GameObject.Destroy(Shown);
            Shown = null;
        }
    }

    private IEnumerator ShowLater()
    {
        yield return Wait.RealSeconds(Delay);
        pending = null;
        if (template == null)
        {
            yield break;
        }
        var rt = GetComponent<RectTransform>();
        var canvas = rt?.canvas;
        Transform top = canvas?.transform ?? transform;
        // The root canvas: the tooltip goes above everything drawn there.
        for (var t = top; t != null; t = t.parent)
        {
            if (t.gameObject.GetComponent<Canvas>() != null)
            {
                top = t;
            }
        }
        var tip = template.Instantiate(top);
        tip.transform.SetAsLastSibling();
        var tipRect = tip.GetComponent<RectTransform>();
        if (tipRect != null && rt != null && tipRect.parentRect != null)
        {
            var centre = System.Numerics.Vector2.Transform(rt.rect.center, rt.localToScreen);
            if (tipRect.parentRect.ScreenToLocal(centre, out var local))
            {
                tipRect.anchorMin = tipRect.anchorMax = new System.Numerics.Vector2(0.5f, 0.5f);
                tipRect.anchoredPosition = local - tipRect.parentRect.rect.center;
            }
        }
        var label = tip.GetComponentInChildren<Text>(includeInactive: true);
        if (label != null)
        {
            label.text = text;
        }
        Shown = tip;
    }
}
