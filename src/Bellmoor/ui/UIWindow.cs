using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>Makes a panel draggable by this element and closable through <see cref="OnClose"/>.</summary>
public class UIWindow : Component, IDragHandler
{
    public enum OnCloseAction
    {
        DoNothing = 0,
        DeactivateWindow = 1,
        DestroyWindow = 2,
    }

    public GameObject? window;
    public OnCloseAction onClose = OnCloseAction.DeactivateWindow;

    public void OnDrag(PointerEventData e)
    {
        var w = window ?? gameObject;
        UIUtils.SendMessage(w, "OnWindowDrag");
        var rt = w.GetComponent<RectTransform>();
        if (rt == null)
        {
            return;
        }
        float scale = rt.canvas?.ScaleFactor ?? 1f;
        // The delta is in screen pixels with y up, like interface space; the canvas scale turns it into canvas units.
        rt.anchoredPosition += e.delta / (scale > 0 ? scale : 1f);
    }

    public void OnClose()
    {
        var w = window ?? gameObject;
        UIUtils.SendMessage(w, "OnWindowClose");
        switch (onClose)
        {
            case OnCloseAction.DeactivateWindow:
                w.SetActive(false);
                break;
            case OnCloseAction.DestroyWindow:
                GameObject.Destroy(w);
                break;
        }
    }

    /// <summary>Moves the window as a drag by <paramref name="pixels"/> would (tests, keyboard moves).</summary>
    public void DragBy(Vector2 pixels) => OnDrag(new PointerEventData { delta = pixels });
}
