using System.Numerics;

namespace Bellmoor.Engine;

/// <summary>Base of everything physics queries can hit.</summary>
public abstract class Collider : Component
{
    /// <summary>A trigger reports contacts but stops nothing; queries may skip it.</summary>
    public bool isTrigger { get; set; }
}

/// <summary>Collides with a triangle mesh in the object's own space.</summary>
public sealed class MeshCollider : Collider
{
    private Mesh? mesh;

    public Mesh? sharedMesh
    {
        get => mesh;
        set
        {
            mesh = value;
            Version++;
        }
    }

    /// <summary>Rises when the mesh is swapped, so acceleration structures are rebuilt.</summary>
    public int Version { get; private set; }

    /// <summary>Query-side data (a grid over the triangles), owned by the physics code.</summary>
    public object? QueryData { get; set; }
}

/// <summary>Collides with a box centred on the object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 center { get; set; }
    public Vector3 size { get; set; } = Vector3.One;
}
