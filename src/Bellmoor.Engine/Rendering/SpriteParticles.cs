using System.Numerics;

namespace Bellmoor.Engine;

/// <summary>How the sprites of a <see cref="SpriteParticles"/> move around its object.</summary>
public enum ParticleMotion
{
    /// <summary>Darting loops around the centre (fairies).</summary>
    Flutter,

    /// <summary>Slow horizontal circles with a gentle bob (fish).</summary>
    Swim,

    /// <summary>Rising and sinking in place (a seahorse).</summary>
    Bob,
}

/// <summary>
/// A small cloud of camera-facing sprites that move around the object on their own: a handful
/// of coloured dots, drawn by the backend. Each sprite's path is fixed by its index, so the
/// effect needs no per-frame state.
/// </summary>
public sealed class SpriteParticles : Component
{
    public int count { get; set; } = 5;

    /// <summary>Colour of the sprites (RGBA, 0–1).</summary>
    public Vector4 color { get; set; } = Vector4.One;

    /// <summary>Size of one sprite in units.</summary>
    public float size { get; set; } = 0.08f;

    /// <summary>How far the sprites stray from the centre.</summary>
    public float radius { get; set; } = 0.4f;

    /// <summary>Laps a second.</summary>
    public float speed { get; set; } = 0.5f;

    public ParticleMotion motion { get; set; } = ParticleMotion.Flutter;

    /// <summary>The active scene's live emitters (<see cref="Scene.Emitters"/>).</summary>
    public static IReadOnlyList<SpriteParticles> allEmitters => SceneManager.ActiveScene.Emitters;

    protected override void OnEnable() => gameObject.scene.EmitterList.Add(this);

    protected override void OnDisable() => gameObject.scene.EmitterList.Remove(this);

    /// <summary>Where sprite <paramref name="index"/> is at <paramref name="time"/>, relative to the object's position.</summary>
    public Vector3 Offset(int index, float time)
    {
        float phase = index * 2.3999631f; // the golden angle spreads the sprites evenly
        float t = time * speed * MathF.Tau + phase;
        return motion switch
        {
            ParticleMotion.Swim => new Vector3(MathF.Cos(t) * radius, MathF.Sin(t * 0.7f + phase) * 0.1f, MathF.Sin(t) * radius),
            ParticleMotion.Bob => new Vector3(MathF.Cos(phase) * radius * 0.3f, MathF.Sin(t) * radius * 0.5f, MathF.Sin(phase) * radius * 0.3f),
            _ => new Vector3(MathF.Cos(t) * radius, MathF.Sin(t * 1.7f) * radius * 0.6f + radius * 0.4f, MathF.Sin(t * 1.3f) * radius),
        };
    }
}
