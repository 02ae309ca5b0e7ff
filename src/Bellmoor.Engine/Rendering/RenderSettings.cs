using System.Numerics;

namespace Bellmoor.Engine;

/// <summary>Scene-wide lighting: linear fog, ambient light and the sun.</summary>
public static class RenderSettings
{
    static RenderSettings() => EngineState.Register(nameof(RenderSettings), Reset);

    public static bool fog { get; set; } = true;

    public static Vector4 fogColor { get; set; } = new(0.51171875f, 0.765625f, 0.921875f, 1f);

    /// <summary>Distance at which fog starts to show.</summary>
    public static float fogStartDistance { get; set; } = 40f;

    /// <summary>Distance at which everything has the fog colour.</summary>
    public static float fogEndDistance { get; set; } = 90f;

    /// <summary>
    /// Fog by the distance along the ground (true), so the edge of the world fades out alike from
    /// any height; false fogs by straight-line distance, as murky water does.
    /// </summary>
    public static bool fogAlongGround { get; set; } = true;

    /// <summary>Strength of the light that falls equally on every face (0–1).</summary>
    public static float ambientIntensity { get; set; } = 0.85f;

    public static Vector3 ambientLight { get; set; } = Vector3.One;

    /// <summary>The directional light that lights the world; none falls back to the first directional light.</summary>
    public static Light? sun { get; set; }

    /// <summary>The sun that lights <paramref name="scene"/> (the active scene when none is given).</summary>
    public static Light? ActiveSun(Scene? scene = null)
    {
        scene ??= SceneManager.ActiveScene;
        if (sun != null && sun.isActiveAndEnabled && sun.gameObject.scene == scene)
        {
            return sun;
        }
        foreach (var l in scene.Lights)
        {
            if (l.type == LightType.Directional)
            {
                return l;
            }
        }
        return null;
    }

    public static void Reset()
    {
        fog = true;
        fogColor = new(0.51171875f, 0.765625f, 0.921875f, 1f);
        fogStartDistance = 40f;
        fogEndDistance = 90f;
        fogAlongGround = true;
        ambientIntensity = 0.85f;
        ambientLight = Vector3.One;
        sun = null;
    }
}
