using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// Keeps a tutorial hint (or a frame) beside a real interface element, wherever that element is
/// drawn: above it, to its left, or around it. The element may live on another canvas, move, or
/// be laid out late; the hint follows it every frame and stays out of sight while it is hidden.
/// </summary>
public class TutorialPointer : Component
{
    public enum Side { Above, Left, Around }

    /// <summary>The element pointed at; resolved each frame (inventory buttons appear during set-up).</summary>
    public Func<RectTransform?>? target;

    public Side side = Side.Above;

    /// <summary>Distance from the element's edge, in the canvas's units.</summary>
    public float gap = 14;

    protected override void OnEnable() => Follow();

    protected override void LateUpdate() => Follow();

    /// <summary>Moves the hint to its element now.</summary>
    public void Follow()
    {
        var rt = gameObject.GetComponent<RectTransform>();
        var parent = transform.parent?.gameObject.GetComponent<RectTransform>();
        var aim = target?.Invoke();
        if (rt == null || parent == null)
        {
            return;
        }
        if (aim == null || aim.gameObject.IsDestroyed || !aim.gameObject.activeInHierarchy
            || !TryLocalBounds(parent, aim, out var min, out var max))
        {
            // Far out of the view until there is something to point at.
            rt.anchoredPosition = new Vector2(-100_000, -100_000);
            return;
        }
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0.5f);
        var centre = parent.rect.center;
        var size = rt.sizeDelta;
        Vector2 at = side switch
        {
            Side.Left => new Vector2(min.X - gap - size.X / 2, (min.Y + max.Y) / 2),
            Side.Around => (min + max) / 2,
            _ => new Vector2((min.X + max.X) / 2, max.Y + gap + size.Y / 2),
        };
        if (side == Side.Around)
        {
            rt.sizeDelta = max - min + new Vector2(2 * gap, 2 * gap);
        }
        else
        {
            // A hint stays whole on the screen, however near the edge its element is.
            var area = parent.rect;
            float aimX = at.X;
            at.X = Math.Clamp(at.X, area.xMin + size.X / 2 + 8, Math.Max(area.xMin + size.X / 2 + 8, area.xMax - size.X / 2 - 8));
            // Its arrow still points at the element.
            if (side == Side.Above && transform.Find("Arrow")?.gameObject.GetComponent<RectTransform>() is RectTransform arrow)
            {
                arrow.anchoredPosition = new Vector2(Math.Clamp(aimX - at.X, -size.X / 2 + 20, size.X / 2 - 20), arrow.anchoredPosition.Y);
            }
        }
        rt.anchoredPosition = at - centre;
    }

    /// <summary>The element's corners in <paramref name="space"/>'s own coordinates.</summary>
    private static bool TryLocalBounds(RectTransform space, RectTransform element, out Vector2 min, out Vector2 max)
    {
        var r = element.screenRect;
        min = max = default;
        if (!space.ScreenToLocal(new Vector2(r.xMin, r.yMin), out var a) || !space.ScreenToLocal(new Vector2(r.xMax, r.yMax), out var b))
        {
            return false;
        }
        min = Vector2.Min(a, b);
        max = Vector2.Max(a, b);
        return true;
    }
}
