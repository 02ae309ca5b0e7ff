namespace Bellmoor.Engine;

/// <summary>
/// What the renderer draws from a scene: its live renderers, lights, sprite emitters and cameras.
/// A component joins its own scene's list while it is active and enabled, so a backend handed a
/// scene draws exactly that scene and nothing left over from another.
/// </summary>
public sealed partial class Scene
{
    private readonly List<MeshRenderer> renderers = new();
    private readonly List<Light> lights = new();
    private readonly List<SpriteParticles> emitters = new();
    private readonly List<Camera> cameras = new();

    /// <summary>Renderers that are active and enabled, in no particular order.</summary>
    public IReadOnlyList<MeshRenderer> Renderers => renderers;

    /// <summary>Lights that are active and enabled.</summary>
    public IReadOnlyList<Light> Lights => lights;

    /// <summary>Sprite emitters that are active and enabled.</summary>
    public IReadOnlyList<SpriteParticles> Emitters => emitters;

    /// <summary>Cameras that are active and enabled, in the order they came alive.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;

    /// <summary>Adds a renderer and returns its place (for <see cref="RemoveRenderer"/>).</summary>
    internal int AddRenderer(MeshRenderer r)
    {
        renderers.Add(r);
        return renderers.Count - 1;
    }

    /// <summary>Removes the renderer at <paramref name="index"/> by moving the last one into its place; returns the moved one.</summary>
    internal MeshRenderer? RemoveRenderer(int index)
    {
        int last = renderers.Count - 1;
        var moved = renderers[last];
        renderers[index] = moved;
        renderers.RemoveAt(last);
        return index < last ? moved : null;
    }

    internal List<Light> LightList => lights;

    internal List<SpriteParticles> EmitterList => emitters;

    internal List<Camera> CameraList => cameras;
}
