using System.Numerics;

namespace Bellmoor.Engine;

/// <summary>Walks interface trees in drawing order: canvases back to front, each element before its children, siblings in order.</summary>
public static class UITree
{
    /// <summary>Root canvases of the scene in drawing order: world-space farthest first, then screen-space by sorting order.</summary>
    public static List<Canvas> OrderedCanvases(Scene scene)
    {
        var all = scene.FindObjectsOfType<Canvas>();
        all.RemoveAll(c => !c.isActiveAndEnabled || !c.isRootCanvas);
        var world = all.Where(c => c.renderMode == CanvasRenderMode.WorldSpace)
            .Select(c => (c, depth: c.ViewDepth)).Where(x => x.depth > 0)
            .OrderByDescending(x => x.depth).Select(x => x.c);
        var overlay = all.Where(c => c.renderMode == CanvasRenderMode.ScreenSpaceOverlay)
            .OrderBy(c => c.sortingOrder).ThenBy(c => c.CreationOrder);
        return world.Concat(overlay).ToList();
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
        Graphic? hit = null;
        foreach (var canvas in OrderedCanvases(scene))
        {
            Walk(canvas, (go, clip) =>
            {
                foreach (var c in go.Components)
                {
                    if (c is Graphic g && g.raycastTarget && g.isActiveAndEnabled
                        && (clip == null || clip.Value.Contains(point))
                        && g.rectTransform.ContainsScreenPoint(point)
                        && CanvasGroup.BlocksRaycastsAt(go))
                    {
                        hit = g;
                    }
                }
            });
        }
        return hit;
    }
}
