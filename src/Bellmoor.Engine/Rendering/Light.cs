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
    public LightType type { get; set; } = LightType.Directional;

    /// <summary>Colour (r, g, b, 0–1).</summary>
    public Vector3 color { get; set; } = Vector3.One;

    public float intensity { get; set; } = 1f;

    /// <summary>Reach of a point light in units.</summary>
    public float range { get; set; } = 10f;

    /// <summary>The active scene's live lights (<see cref="Scene.Lights"/>).</summary>
    public static IReadOnlyList<Light> allLights => SceneManager.ActiveScene.Lights;

    /// <summary>The direction the light travels (a directional light shines along its forward axis).</summary>
    public Vector3 direction => transform.forward;

    protected override void OnEnable() => gameObject.scene.LightList.Add(this);

    protected override void OnDisable() => gameObject.scene.LightList.Remove(this);
}
