using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>Each frame shifts an interface element back inside the screen when any part of it lies outside.</summary>
public class UIKeepInScreen : Component
{
    protected override void LateUpdate() => Keep();

    /// <summary>Moves the element so that its rectangle lies on the screen (an element larger than the screen keeps its lower-left corner on it).</summary>
    public void Keep()
    {
        var rt = GetComponent<RectTransform>();
        if (rt == null)
        {
            return;
        }
        Rect r = rt.screenRect;
        float x = Math.Clamp(r.xMin, 0, MathF.Max(0, Screen.width - r.width));
        float y = Math.Clamp(r.yMin, 0, MathF.Max(0, Screen.height - r.height));
        Vector2 correction = new(x - r.xMin, y - r.yMin);
        float scale = rt.canvas?.ScaleFactor ?? 1f;
        if (correction != Vector2.Zero && scale > 0)
        {
            rt.anchoredPosition += correction / scale;
        }
        var p = transform.localPosition;
        if (p.Z != 0)
        {
            transform.localPosition = new Vector3(p.X, p.Y, 0);
        }
    }
}
