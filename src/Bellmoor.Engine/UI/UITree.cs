using System.Numerics;

namespace Bellmoor.Engine;

/// <summary>Walks interface trees in drawing order: canvases back to front, each element before its children, siblings in order.</summary>
public static class UITree
{
    /// <summary>Root canvases of the scene in drawing order: world-space farthest first, then screen-space by sorting order.</summary>
    public static List<Canvas> OrderedCanvases(Scene scene)
    {
        var list = new List<Canvas>();
        OrderedCanvases(scene, list);
        return list;
    }

    /// <summary>The same into a list the caller keeps (emptied first), so a frame allocates nothing.</summary>
    public static void OrderedCanvases(Scene scene, List<Canvas> into)
    {
        scene.FindObjectsOfType(into);
        int kept = 0;
        for (int i = 0; i < into.Count; i++)
        {
            var c = into[i];
            bool world = c.renderMode == CanvasRenderMode.WorldSpace;
            if (c.isActiveAndEnabled && c.isRootCanvas && (world ? c.ViewDepth > 0 : c.renderMode == CanvasRenderMode.ScreenSpaceOverlay))
            {
                into[kept++] = c;
            }
        }
        into.RemoveRange(kept, into.Count - kept);
        // A handful of canvases: a stable insertion sort, world-space ones first.
        for (int i = 1; i < into.Count; i++)
        {
            var c = into[i];
            int j = i - 1;
            while (j >= 0 && DrawsAfter(into[j], c))
            {
                into[j + 1] = into[j];
                j--;
            }
            into[j + 1] = c;
        }
    }

    private static bool DrawsAfter(Canvas a, Canvas b)
    {
        bool aWorld = a.renderMode == CanvasRenderMode.WorldSpace, bWorld = b.renderMode == CanvasRenderMode.WorldSpace;
        if (aWorld != bWorld)
        {
            return bWorld;
        }
        if (aWorld)
        {
            return a.ViewDepth < b.ViewDepth;
        }
        return a.sortingOrder != b.sortingOrder ? a.sortingOrder > b.sortingOrder : a.CreationOrder > b.CreationOrder;
    }

    /// <summary>
    /// Visits every active element under <paramref name="canvas"/> with the clip rectangle in force
    /// there (screen pixels, y up; null when unclipped).
    /// </summary>
    public static void Walk(Canvas canvas, Action<GameObject, Rect?> visit)
    {
        Visit(canvas.gameObject, null, visit);
    }

    private static void Visit(GameObject go, Rect? clip, Action<GameObject, Rect?> visit)
    {
        if (!go.activeInHierarchy)
        {
            return;
        }
        visit(go, clip);
        var mask = go.GetComponent<RectMask2D>();
        var rt = go.GetComponent<RectTransform>();
        if (mask != null && mask.enabled && rt != null)
        {
            Rect r = rt.screenRect;
            clip = clip is Rect c ? Rect.Intersect(c, r) : r;
        }
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Visit(children[i].gameObject, clip, visit);
        }
    }

    /// <summary>The top-most raycast target under a screen point (pixels, y up), or null.</summary>
    public static Graphic? Raycast(Scene scene, Vector2 point)
    {
        var canvases = raycastCanvases;
        OrderedCanvases(scene, canvases);
        Graphic? hit = null;
        foreach (var canvas in canvases)
        {
            RaycastUnder(canvas.gameObject, null, point, ref hit);
        }
        canvases.Clear();
        return hit;
    }

    // Main thread only, like the rest of the interface.
    private static readonly List<Canvas> raycastCanvases = new();

    /// <summary>The walk of <see cref="Walk"/>, with the ray test done in place.</summary>
    private static void RaycastUnder(GameObject go, Rect? clip, Vector2 point, ref Graphic? hit)
    {
        if (!go.activeInHierarchy)
        {
            return;
        }
        var components = go.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is Graphic g && g.raycastTarget && g.isActiveAndEnabled
                && (clip == null || clip.Value.Contains(point))
                && g.rectTransform.ContainsScreenPoint(point)
                && CanvasGroup.BlocksRaycastsAt(go))
            {
                hit = g;
            }
        }
        var mask = go.GetComponent<RectMask2D>();
        var rt = go.GetComponent<RectTransform>();
        if (mask != null && mask.enabled && rt != null)
        {
            Rect r = rt.screenRect;
            clip = clip is Rect c ? Rect.Intersect(c, r) : r;
        }
        var children = go.transform.Children;
        for (int i = 0; i < children.Count; i++)
        {
            RaycastUnder(children[i].gameObject, clip, point, ref hit);
        }
    }
}
