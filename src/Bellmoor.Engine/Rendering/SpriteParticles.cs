using System.Numerics;

namespace Bellmoor.Engine;

/// <summary>
/// Where sprite <c>index</c> of an emitter is at <c>time</c> (seconds), relative to the object's
/// position. The game gives each kind of effect its own path.
/// </summary>
public delegate Vector3 ParticlePath(SpriteParticles emitter, int index, float time);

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

    /// <summary>How the sprites move; none circles them evenly round the centre.</summary>
    public ParticlePath? path { get; set; }

    /// <summary>The active scene's live emitters (<see cref="Scene.Emitters"/>).</summary>
    public static IReadOnlyList<SpriteParticles> allEmitters => SceneManager.ActiveScene.Emitters;

    protected override void OnEnable() => gameObject.scene.EmitterList.Add(this);

    protected override void OnDisable() => gameObject.scene.EmitterList.Remove(this);

    /// <summary>Where sprite <paramref name="index"/> is at <paramref name="time"/>, relative to the object's position.</summary>
    public Vector3 Offset(int index, float time)
    {
        if (path != null)
        {
            return path(this, index, time);
        }
        float t = Turn(index, time);
        return new Vector3(MathF.Cos(t) * radius, 0, MathF.Sin(t) * radius);
    }

    /// <summary>The golden angle times the index: spreads sprites evenly whatever their number.</summary>
    public static float Phase(int index) => index * 2.3999631f;

    /// <summary>The angle (radians) sprite <paramref name="index"/> has come round by <paramref name="time"/> at this emitter's speed.</summary>
    public float Turn(int index, float time) => time * speed * MathF.Tau + Phase(index);
}
