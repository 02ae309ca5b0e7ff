using System.Numerics;
using Bellmoor.Engine;
using KyVoxel;

namespace Bellmoor;

/// <summary>
/// A kind shown by a 3D object that the block places into its chunk on the first meshing that
/// reaches it: an instance of the template at its resource path under an empty holder, a child
/// of the chunk's object (so it goes when the chunk goes), destroyed when a placement replaces
/// the block. Later meshings keep the holder they have.
/// </summary>
public abstract class ObjectBlock : Block
{
    /// <summary>The light of the torches: intensity and reach.</summary>
    public const float LightIntensity = 2f, LightRange = 9f;

    /// <summary>The holder of the block's object; none until the block is meshed.</summary>
    protected GameObject? holder;

    /// <summary>The resource path of the kind's object template.</summary>
    protected abstract string TemplatePath { get; }

    /// <summary>The name the holder gets.</summary>
    protected abstract string HolderName { get; }

    /// <summary>The holder's lift above the cell centre (half a cell for doors and torches: the top of the cell).</summary>
    protected virtual float HolderLift => 0f;

    /// <summary>The instance's local rotation under the holder; null leaves the template's own.</summary>
    protected virtual Quaternion? InstanceRotation => null;

    /// <summary>The holder (for tests and the kinds' own names).</summary>
    public GameObject? Holder => holder;

    /// <summary>Places the object when there is none yet.</summary>
    protected void PlaceObject(Chunk chunk, int x, int y, int z)
    {
        if (holder != null)
        {
            return;
        }
        var template = PlacedObjectModels.Template(TemplatePath);
        using (SceneManager.Building(chunk.gameObject.scene))
        {
            holder = new GameObject(HolderName);
            GameObject? instance = template?.Instantiate();
            if (instance != null)
            {
                instance.transform.SetParent(holder.transform, false);
                instance.transform.localPosition = Vector3.Zero;
                if (InstanceRotation is { } r)
                {
                    instance.transform.localRotation = r;
                }
            }
            Decorate(holder, instance);
            holder.transform.SetParent(chunk.transform, false);
            holder.transform.localPosition = new Vector3(x, y + HolderLift, z);
        }
    }

    /// <summary>Adds what the kind puts on its object beyond the template (the torches' lights).</summary>
    protected virtual void Decorate(GameObject holder, GameObject? instance)
    {
    }

    /// <summary>A point light of the torches' strength on <paramref name="on"/>.</summary>
    protected static Light AddTorchLight(GameObject on)
    {
        var light = on.AddComponent<Light>();
        light.type = LightType.Point;
        light.intensity = LightIntensity;
        light.range = LightRange;
        return light;
    }

    public override void OnRemoved()
    {
        DestroyHolder();
        base.OnRemoved();
    }

    protected void DestroyHolder()
    {
        if (holder != null)
        {
            GameObject.Destroy(holder);
            holder = null;
        }
    }

    /// <summary>The cube strip of the kinds drawn by their object: see-through tiles.</summary>
    public override Tile TexturePosition(Direction direction) => StripTile(AtlasCells.ObjectStripX, AtlasCells.ObjectStripY, direction);

    public override bool IsSolid(Direction direction) => false;

    public override bool IsTransparent() => true;

    public override bool ShouldCollide() => false;

    /// <summary>The <see cref="Block"/> cube faces with the neighbour tests, without the bottom-layer rule, then the object.</summary>
    protected MeshData CubeThenObject(Chunk chunk, int x, int y, int z, MeshData meshData)
    {
        meshData.useRenderDataForCol = true;
        return CubeFaces(chunk, x, y, z, meshData);
    }

    /// <summary>The rotation of <paramref name="degrees"/> about the vertical axis.</summary>
    protected static Quaternion Turn(int degrees) => MathUtil.FromEuler(0, degrees, 0);
}

/// <summary>A kind whose object is placed from its top face: only when the cell above leaves the top open.</summary>
public abstract class TopObjectBlock : ObjectBlock
{
    public override MeshData FaceDataUp(Chunk chunk, int x, int y, int z, MeshData meshData)
    {
        PlaceObject(chunk, x, y, z);
        return base.FaceDataUp(chunk, x, y, z, meshData);
    }
}
