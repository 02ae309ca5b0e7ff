using System.Numerics;

namespace Bellmoor.Engine;

/// <summary>The full-screen effects a window can lay over the drawn world.</summary>
public enum ScreenFilterKind
{
    /// <summary>Multiplies the picture by <see cref="ScreenFilter.color"/> (mixed by <see cref="ScreenFilter.strength"/>).</summary>
    Tint,

    /// <summary>Moving bands of light and a gentle wobble of the picture.</summary>
    Ripples,

    /// <summary>Drops running down the lens; they bend the picture less as <see cref="ScreenFilter.distortion"/> rises.</summary>
    Drops,
}

/// <summary>
/// A full-screen pass after the world is drawn, before the interface. Put it on the camera's
/// object; the window applies every enabled filter of the main camera in the order they were
/// added. Headless runs keep the state only.
/// </summary>
public sealed class ScreenFilter : Component
{
    public ScreenFilterKind kind;

    /// <summary>The tint's colour (alpha unused).</summary>
    public Vector4 color = new(0.25f, 0.55f, 0.75f, 1f);

    /// <summary>How much of the effect shows, 0–1.</summary>
    public float strength = 1f;

    /// <summary>The drops' distortion amount: small values bend the picture strongly, large values hardly at all.</summary>
    public float distortion = 4f;

    /// <summary>Whether <paramref name="camera"/> has an enabled filter (asked every frame: makes nothing).</summary>
    public static bool AnyActiveOn(Camera camera)
    {
        var components = camera.gameObject.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is ScreenFilter { enabled: true })
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>The enabled filters on <paramref name="camera"/>'s object, in the order they were added.</summary>
    public static IEnumerable<ScreenFilter> ActiveOn(Camera camera)
    {
        foreach (var c in camera.gameObject.Components)
        {
            if (c is ScreenFilter f && f.enabled)
            {
                yield return f;
            }
        }
    }

    /// <summary>How strongly the drops bend the picture, 1 at distortion 4 falling to 0 at 60.</summary>
    public static float DropStrength(float distortion) => Math.Clamp((60f - distortion) / 56f, 0f, 1f);
}
