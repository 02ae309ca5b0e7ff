using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>The targeting ray through the screen centre that skips the player's own body.</summary>
public static class Targeting
{
    /// <summary>The ray from <paramref name="camera"/> through pixel (width / 2, height / 2), in whole pixels.</summary>
    public static (Vector3 origin, Vector3 direction) ScreenCentreRay(Camera camera)
    {
        int w = Math.Max(1, Screen.width), h = Math.Max(1, Screen.height);
        float px = w / 2, py = h / 2;
        float ndcX = 2f * px / w - 1f;
        float ndcY = 1f - 2f * py / h;
        float tan = MathF.Tan(camera.fieldOfView * 0.5f * MathF.PI / 180f);
        var t = camera.transform;
        var dir = t.forward + t.right * (ndcX * tan * w / h) + t.up * (ndcY * tan);
        return (t.position, Vector3.Normalize(dir));
    }

    private static readonly List<RaycastHit> forwardHits = new();

    /// <summary>
    /// The nearest hit within <paramref name="maxDist"/> that is not the player's body. With
    /// <paramref name="place"/>, a ray that passed through the body of a player standing on the
    /// ground finds nothing: a block goes "through" the player only in mid-air.
    /// </summary>
    public static bool RaycastForwardWithoutSelf(Camera? camera, int mask, GameObject? body, bool bodyGrounded,
        float maxDist, out RaycastHit result, bool place)
    {
        result = default;
        if (camera == null)
        {
            return false;
        }
        var (origin, direction) = ScreenCentreRay(camera);
        // Cast every frame for the outline: the hits go into a list kept for it (main thread only).
        var hits = forwardHits;
        Physics.RaycastAll(origin, direction, hits, maxDist, mask);
        bool droppedSelf = false;
        bool found = false;
        foreach (var hit in hits)
        {
            if (hit.collider == null)
            {
                continue;
            }
            if (body != null && hit.collider.gameObject == body)
            {
                droppedSelf = true;
                continue;
            }
            if (!found || hit.distance < result.distance)
            {
                result = hit;
                found = true;
            }
        }
        hits.Clear();
        if (!found)
        {
            result = default;
            return false;
        }
        return !(place && droppedSelf && bodyGrounded);
    }
}
