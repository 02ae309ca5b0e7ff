using System.Numerics;

namespace Bellmoor.Engine;

/// <summary>How a material is blended when drawn.</summary>
public enum RenderMode
{
    /// <summary>Drawn first, depth-written, no blending.</summary>
    Opaque,

    /// <summary>Texels below half alpha are discarded; depth-written.</summary>
    Cutout,

    /// <summary>Alpha-blended after the opaque and cut-out parts.</summary>
    Transparent,

    /// <summary>Alpha-blended last, over everything (the water surface).</summary>
    Water,
}

/// <summary>Surface settings of a mesh renderer: a texture by name, a tint and a blend mode.</summary>
public sealed class Material
{
    public Material(string name, string? texture = null, RenderMode mode = RenderMode.Opaque)
    {
        this.name = name;
        mainTexture = texture;
        renderMode = mode;
    }

    public string name { get; set; }

    /// <summary>Name of the texture to sample (for example "Atlas"), or none for a plain colour.</summary>
    public string? mainTexture { get; set; }

    public Vector4 color { get; set; } = Vector4.One;

    public RenderMode renderMode { get; set; }

    /// <summary>Offset added to texture coordinates.</summary>
    public Vector2 mainTextureOffset { get; set; }

    /// <summary>Scale applied to texture coordinates before the offset.</summary>
    public Vector2 mainTextureScale { get; set; } = Vector2.One;

    /// <summary>Drawn without light or fog (sky objects, effects).</summary>
    public bool unlit { get; set; }

    /// <summary>Colour added after lighting (glowing surfaces).</summary>
    public Vector3 emission { get; set; }

    public Material Clone() => (Material)MemberwiseClone();
}

/// <summary>Holds the mesh that a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    public Mesh? mesh { get; set; }

    /// <summary>Same as <see cref="mesh"/>; kept for code that shares meshes between objects.</summary>
    public Mesh? sharedMesh
    {
        get => mesh;
        set => mesh = value;
    }
}

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with a material.</summary>
public sealed class MeshRenderer : Component
{
    private int liveIndex = -1;
    private MeshFilter? filter;

    public Material? material { get; set; }

    /// <summary>The active scene's live renderers; a backend draws <see cref="Scene.Renderers"/> of the scene it is handed.</summary>
    public static IReadOnlyList<MeshRenderer> allRenderers => SceneManager.ActiveScene.Renderers;

    /// <summary>The mesh holder on the same object, looked up once.</summary>
    public MeshFilter? meshFilter => filter ??= GetComponent<MeshFilter>();

    /// <summary>Backend-owned data (cached placement and bounds).</summary>
    public object? BackendData { get; set; }

    protected override void OnEnable()
    {
        liveIndex = gameObject.scene.AddRenderer(this);
    }

    protected override void OnDisable()
    {
        if (liveIndex < 0)
        {
            return;
        }
        var moved = gameObject.scene.RemoveRenderer(liveIndex);
        if (moved != null)
        {
            moved.liveIndex = liveIndex;
        }
        liveIndex = -1;
    }

    /// <summary>
    /// How far away the mesh is still drawn; 0 means as far as the world's fog reaches. Objects of the
    /// sky (clouds) set a reach of their own, fade themselves out and are not fogged like the ground.
    /// </summary>
    public float drawDistance { get; set; }

    /// <summary>Whether the mesh casts into the depth of other passes; reserved for backends.</summary>
    public bool castShadows { get; set; }
}
