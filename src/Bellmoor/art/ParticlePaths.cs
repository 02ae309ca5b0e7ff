using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>How the sprites of the plants' and the dragons' effects move round their centre.</summary>
public static class ParticlePaths
{
    /// <summary>Darting loops around the centre, mostly above it (fairies).</summary>
    public static Vector3 Flutter(SpriteParticles p, int index, float time)
    {
        float t = p.Turn(index, time), r = p.radius;
        return new Vector3(MathF.Cos(t) * r, MathF.Sin(t * 1.7f) * r * 0.6f + r * 0.4f, MathF.Sin(t * 1.3f) * r);
    }

    /// <summary>Slow horizontal circles with a gentle bob (fish).</summary>
    public static Vector3 Swim(SpriteParticles p, int index, float time)
    {
        float phase = SpriteParticles.Phase(index), t = p.Turn(index, time), r = p.radius;
        return new Vector3(MathF.Cos(t) * r, MathF.Sin(t * 0.7f + phase) * 0.1f, MathF.Sin(t) * r);
    }

    /// <summary>Rising and sinking in place (a seahorse).</summary>
    public static Vector3 Bob(SpriteParticles p, int index, float time)
    {
        float phase = SpriteParticles.Phase(index), t = p.Turn(index, time), r = p.radius;
        return new Vector3(MathF.Cos(phase) * r * 0.3f, MathF.Sin(t) * r * 0.5f, MathF.Sin(phase) * r * 0.3f);
    }

    /// <summary>How far through its flight sprite <paramref name="index"/> is, 0 to 1.</summary>
    private static float Progress(SpriteParticles p, int index, float time)
    {
        float f = time * p.speed + index * 0.618034f;
        return f - MathF.Floor(f);
    }

    /// <summary>Shot out along the object's forward direction, widening as they go (a flame jet).</summary>
    public static Vector3 Stream(SpriteParticles p, int index, float time)
    {
        float phase = SpriteParticles.Phase(index), f = Progress(p, index, time);
        float spread = f * p.radius * 0.22f;
        var t = p.transform;
        return t.forward * (f * p.radius) + t.right * (MathF.Cos(phase * 3.1f) * spread) + t.up * (MathF.Sin(phase * 1.7f) * spread);
    }

    /// <summary>Hearts drifting upwards over a happy dragon and starting again at the bottom.</summary>
    public static Vector3 Hearts(SpriteParticles p, int index, float time)
    {
        float phase = SpriteParticles.Phase(index), f = Progress(p, index, time);
        return new Vector3(MathF.Cos(phase) * p.radius * 0.4f, f * p.radius, MathF.Sin(phase) * p.radius * 0.4f);
    }

    /// <summary>
    /// Sparks rising from a fire: each climbs to four times the radius over one lap, drifting and
    /// narrowing as it goes, then starts again from the bottom.
    /// </summary>
    public static Vector3 Rise(SpriteParticles p, int index, float time)
    {
        float phase = SpriteParticles.Phase(index), r = p.radius;
        float climb = time * p.speed + index * 0.618034f;
        climb -= MathF.Floor(climb);
        float spread = r * (1f - 0.6f * climb);
        float sway = MathF.Sin(time * 3f + phase) * r * 0.15f;
        return new Vector3(MathF.Cos(phase) * spread + sway, climb * r * 4f, MathF.Sin(phase) * spread);
    }
}
