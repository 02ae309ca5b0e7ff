using System.Numerics;

namespace Bellmoor.Engine;

public enum LightType
{
    /// <summary>Parallel light along the object's forward axis (the sun).</summary>
    Directional,

    /// <summary>Light from the object's position, fading to nothing at <see cref="Light.range"/>.</summary>
    Point,
}

/// <summary>A light source on a scene object.</summary>
public sealed class Light : Component
{
    private static readonly List<Light> live = new();

    public LightType type { get; set; } = LightType.Directional;

    /// <summary>Colour (r, g, b, 0–1).</summary>
    public Vector3 color { get; set; } = Vector3.One;

    public float intensity { get; set; } = 1f;

    /// <summary>Reach of a point light in units.</summary>
    public float range { get; set; } = 10f;

    /// <summary>Lights that are active and enabled.</summary>
    public static IReadOnlyList<Light> allLights => live;

    /// <summary>The direction the light travels (a directional light shines along its forward axis).</summary>
    public Vector3 direction => transform.forward;

    protected override void OnEnable() => live.Add(this);

    protected override void OnDisable() => live.Remove(this);
}
