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

    /// <summary>Shot out along the object's forward direction, widening as they go (a flame jet).</summary>
    Stream,

    /// <summary>Drifting upwards and starting again at the bottom (hearts, sparks).</summary>
    Rise,
}

/// <summary>
/// A small cloud of camera-facing sprites that move around the object on their own: a handful
/// of coloured dots, drawn by the backend. Each sprite's path is fixed by its index, so the
/// effect needs no per-frame state.
/// </summary>
public sealed class SpriteParticles : Component
{
    private static readonly List<SpriteParticles> live = new();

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

    public static IReadOnlyList<SpriteParticles> allEmitters => live;

    protected override void OnEnable() => live.Add(this);

    protected override void OnDisable() => live.Remove(this);

    /// <summary>Where sprite <paramref name="index"/> is at <paramref name="time"/>, relative to the object's position.</summary>
    public Vector3 Offset(int index, float time)
    {
        float phase = index * 2.3999631f; // the golden angle spreads the sprites evenly
        float t = time * speed * MathF.Tau + phase;
        return motion switch
        {
            ParticleMotion.Swim => new Vector3(MathF.Cos(t) * radius, MathF.Sin(t * 0.7f + phase) * 0.1f, MathF.Sin(t) * radius),
            ParticleMotion.Stream => StreamOffset(index, time, phase),
            ParticleMotion.Rise => RiseOffset(index, time, phase),
            ParticleMotion.Bob => new Vector3(MathF.Cos(phase) * radius * 0.3f, MathF.Sin(t) * radius * 0.5f, MathF.Sin(phase) * radius * 0.3f),
            _ => new Vector3(MathF.Cos(t) * radius, MathF.Sin(t * 1.7f) * radius * 0.6f + radius * 0.4f, MathF.Sin(t * 1.3f) * radius),
        };
    }

    /// <summary>How far through its flight sprite <paramref name="index"/> is, 0 to 1.</summary>
    private float Progress(int index, float time)
    {
        float f = time * speed + index * 0.618034f;
        return f - MathF.Floor(f);
    }

    private Vector3 StreamOffset(int index, float time, float phase)
    {
        float f = Progress(index, time);
        float spread = f * radius * 0.22f;
        var t = transform;
        return t.forward * (f * radius) + t.right * (MathF.Cos(phase * 3.1f) * spread) + t.up * (MathF.Sin(phase * 1.7f) * spread);
    }

    private Vector3 RiseOffset(int index, float time, float phase)
    {
        float f = Progress(index, time);
        return new Vector3(MathF.Cos(phase) * radius * 0.4f, f * radius, MathF.Sin(phase) * radius * 0.4f);
    }
}
