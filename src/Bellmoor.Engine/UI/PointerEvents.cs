using System.Numerics;

namespace Bellmoor.Engine;

/// <summary>What a pointer event carries. Positions are screen pixels with y up.</summary>
public sealed class PointerEventData
{
    public Vector2 position;
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    public int button;
    public bool dragging;
    public bool eligibleForClick;

    /// <summary>The object under the pointer (the top-most raycast target).</summary>
    public GameObject? pointerCurrentRaycast;

    /// <summary>The object that took the press.</summary>
    public GameObject? pointerPress;

    /// <summary>The object being dragged.</summary>
    public GameObject? pointerDrag;

    /// <summary>Set by a handler to stop the event from going further.</summary>
    public bool used;

    public void Use() => used = true;
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData e); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData e); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData e); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData e); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData e); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData e); }
public interface IDragHandler { void OnDrag(PointerEventData e); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData e); }
public interface IScrollHandler { void OnScroll(PointerEventData e); }
public interface ISelectHandler { void OnSelect(); }
public interface IDeselectHandler { void OnDeselect(); }

/// <summary>Finds handlers on an object and its ancestors, the way pointer events bubble.</summary>
public static class ExecuteEvents
{
    /// <summary>The nearest object (itself or an ancestor) with an enabled component that handles <typeparamref name="T"/>.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? go) where T : class
    {
        for (var t = go?.transform; t != null; t = t.parent)
        {
            if (HasHandler<T>(t.gameObject))
            {
                return t.gameObject;
            }
        }
        return null;
    }

    public static bool HasHandler<T>(GameObject go) where T : class
    {
        foreach (var c in go.Components)
        {
            if (c is T && c.isActiveAndEnabled)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>Calls <paramref name="call"/> on every enabled handler of <typeparamref name="T"/> on <paramref name="go"/>; true when there was one.</summary>
    public static bool Execute<T>(GameObject? go, Action<T> call) where T : class
    {
        if (go == null || go.IsDestroyed)
        {
            return false;
        }
        bool any = false;
        foreach (var c in go.Components.ToArray())
        {
            if (c is T h && c.isActiveAndEnabled)
            {
                any = true;
                try
                {
                    call(h);
                }
                catch (Exception e)
                {
                    Log.Error($"ExecuteEvents: {c.GetType().Name} on {go.name} failed: {e}");
                }
            }
        }
        return any;
    }

    /// <summary>Sends to the nearest handler up the hierarchy; returns the object that took it.</summary>
    public static GameObject? ExecuteHierarchy<T>(GameObject? go, Action<T> call) where T : class
    {
        var target = GetEventHandler<T>(go);
        if (target != null)
        {
            Execute(target, call);
        }
        return target;
    }
}
