using Bellmoor.Engine;
using KyVoxel;

namespace Bellmoor;

/// <summary>
/// The stand-in model of a block kind that has no authored one: the block's own faces around the
/// object's origin, drawn with the atlas. Plants show their crossed sides only. The faces are made
/// as if the block stood alone in a chunk (a scratch chunk of its own, empty around it), so kinds
/// whose faces depend on their neighbours see open air on every side.
/// </summary>
public static class BlockIconModel
{
    public static readonly Material IconMaterial = new("BlockIcon", "Atlas", RenderMode.Cutout);

    public static GameObject Build(BlockObj.BlockType type)
    {
        if (ShapedIconModels.Build(type) is { } shaped)
        {
            return shaped;
        }
        var block = BlockObj.Build(type);
        Block? liquid = null;
        if (block.IsWater())
        {
            // Water draws only its surface in the world; its icon is a whole cube of that surface.
            liquid = block;
            block = new Block();
        }
        var data = new MeshData();
        if (block is not BlockAir)
        {
            var scratch = new Scene("Icon scratch");
            try
            {
                var chunk = new GameObject("Icon chunk", scratch).AddComponent<Chunk>();
                chunk.blocks[0, 0, 0] = block;
                if (!block.IsGrass())
                {
                    data = block.FaceDataUp(chunk, 0, 0, 0, data);
                    data = block.FaceDataDown(chunk, 0, 0, 0, data);
                }
                data = block.FaceDataNorth(chunk, 0, 0, 0, data);
                data = block.FaceDataEast(chunk, 0, 0, 0, data);
                data = block.FaceDataSouth(chunk, 0, 0, 0, data);
                data = block.FaceDataWest(chunk, 0, 0, 0, data);
            }
            finally
            {
                scratch.Unload();
            }
        }
        if (liquid != null)
        {
            var surface = liquid.FaceUVs(Block.Direction.up);
            data.uv.Clear();
            for (int i = 0; i < data.vertices.Count; i += 4)
            {
                data.uv.AddRange(surface);
            }
        }
        var mesh = new Mesh($"Icon {type}");
        mesh.SetVertices(data.vertices);
        mesh.SetTriangles(data.triangles);
        mesh.SetUVs(data.uv);
        mesh.RecalculateNormals();

        var go = new GameObject($"Icon {type}");
        go.AddComponent<MeshFilter>().mesh = mesh;
        go.AddComponent<MeshRenderer>().material = block.IsTransparent() ? GameSceneBuilder.TransparentMaterial : IconMaterial;
        go.AddComponent<MeshReleaser>();
        return go;
    }
}

/// <summary>Frees its object's mesh when the object is destroyed (meshes that belong to one object only).</summary>
public sealed class MeshReleaser : Component
{
    protected override void OnDestroy() => GetComponent<MeshFilter>()?.mesh?.Release();
}
