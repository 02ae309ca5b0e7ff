/*
 * Checks how menu icons are drawn and what models they are drawn from. Two tests put their own
 * IPlatform into Game.Platform before asking for an icon, so a draw reaches RenderCamera and
 * leaves a record of what stood at CameraRig.IconStage at that moment. The other two build a model
 * directly with BlockIconModel.Build, read its mesh and destroy it themselves, so no icon camera
 * is involved.
 */
using System.Numerics;
using Bellmoor.Engine;
using Bellmoor.Tests.Support;

namespace Bellmoor.Tests.Rendering;

public class MenuIconTests : EngineTest
{
    /// <summary>A platform that only counts what it is asked to draw.</summary>
    private sealed class CountingPlatform : IPlatform
    {
        public readonly List<(Camera camera, int renderers)> Renders = new();
        public bool QuitRequested => false;
        public void PollInput() { }
        public void Render(Scene scene) { }
        public void Present() { }
        /// <summary>
        /// The count is taken inside the call, because a model is on the stage for the draw and is
        /// gone after the next frame. Position is compared exactly, so a model set slightly off the
        /// stage would count as zero.
        /// </summary>
        public void RenderCamera(Camera camera) => Renders.Add((camera, MeshRenderer.allRenderers.Count(r => r.transform.position == CameraRig.IconStage)));
    }

    [Fact]
    public void The_icon_is_drawn_once_with_the_model_at_the_stage_and_then_reused()
    {
        var platform = new CountingPlatform();
        Game.Platform = platform;
        var obj = new GameObject("Kind").AddComponent<BlockObj>();
        obj.type = BlockObj.BlockType.Stone;
        var camera = CameraRig.CreateIconCamera();
        var first = new GameObject("Image").AddComponent<RawImage>();

        Assert.Same(first, obj.CreateMenuIcon(camera, first));
        var rt = Assert.IsType<RenderTexture>(first.texture);
        Assert.Same(obj.rt, rt);
        Assert.Equal((256, 256, 16), (rt.width, rt.height, rt.depth));
        Assert.True(rt.IsCreated);
        Assert.Same(rt, camera.targetTexture);
        var (drawnBy, modelsAtStage) = Assert.Single(platform.Renders);
        Assert.Same(camera, drawnBy);
        Assert.Equal(1, modelsAtStage);

        // The model goes once the frame has been drawn.
        Frame();
        Assert.DoesNotContain(MeshRenderer.allRenderers, r => r.transform.position == CameraRig.IconStage);

        var other = new GameObject("Other camera").AddComponent<Camera>();
        var second = new GameObject("Image 2").AddComponent<RawImage>();
        // The second request must be answered from the stored texture: the list still holds one
        // draw, and this camera is left without a target because nothing was rendered through it.
        obj.CreateMenuIcon(other, second);
        Assert.Same(rt, second.texture);
        Assert.Equal(new Engine.Rect(0, 0, 1, 1), second.uvRect);
        Assert.Single(platform.Renders);
        Assert.Null(other.targetTexture);
    }

    [Fact]
    public void The_icon_model_of_a_cube_has_its_six_faces_with_outward_normals()
    {
        var go = BlockIconModel.Build(BlockObj.BlockType.GrassBlock);
        var mesh = go.GetComponent<MeshFilter>()!.mesh!;
        Assert.Equal(24, mesh.vertexCount);
        // Every face's normal points away from the cube's centre.
        for (int i = 0; i < mesh.vertexCount; i++)
        {
            // The model is centred on the origin, so a vertex's position is also its direction
            // from the centre, and a positive dot product means the normal points out.
            Assert.True(Vector3.Dot(mesh.normals[i], mesh.vertices[i]) > 0, $"vertex {i} normal {mesh.normals[i]} points inwards");
        }
        Assert.Equal(Vector3.UnitY, mesh.normals[0]);

        GameObject.DestroyImmediate(go);
        Assert.True(mesh.IsReleased);
    }

    [Fact]
    public void The_water_icon_is_a_whole_cube_of_water()
    {
        var go = BlockIconModel.Build(BlockObj.BlockType.Water);
        var mesh = go.GetComponent<MeshFilter>()!.mesh!;
        Assert.Equal(24, mesh.vertexCount);
        var water = new BlockWater().FaceUVs(Block.Direction.up);
        // Every face shows the water surface's cell, none the sand-coloured cells beside it.
        for (int i = 0; i < mesh.vertexCount; i++)
        {
            // The index i % 4 pairs the corners of each face with the four water coordinates in
            // order, so vertex 6 must match water[2].
            Assert.Equal(water[i % 4], mesh.uv[i]);
        }
        GameObject.DestroyImmediate(go);
    }

    [Fact]
    public void Icons_drawn_in_one_frame_each_show_only_their_own_model()
    {
        var seen = new List<int>();
        Game.Platform = new StagePlatform(seen);
        var camera = CameraRig.CreateIconCamera();
        foreach (var type in new[] { BlockObj.BlockType.Glass, BlockObj.BlockType.GrassBlock, BlockObj.BlockType.Stone })
        {
            var obj = new GameObject("Kind").AddComponent<BlockObj>();
            obj.type = type;
            obj.CreateMenuIcon(camera, new GameObject("Image").AddComponent<RawImage>());
        }
        InventoryController.CreatureIconSource(Creature.CreatureType.RedDragon, camera, new GameObject("Dragon Image").AddComponent<RawImage>());
        // No frame runs between the requests, so the removal that comes with a frame cannot clear
        // the stage. Models left visible to later draws would give 1, 2, 3, 4 instead of four
        // ones.
        Assert.Equal([1, 1, 1, 1], seen);
    }

    /// <summary>Counts the shown models standing at the icon stage whenever a camera draws.</summary>
    private sealed class StagePlatform(List<int> seen) : IPlatform
    {
        public bool QuitRequested => false;
        public void PollInput() { }
        public void Render(Scene scene) { }
        public void Present() { }
        public void RenderCamera(Camera camera) => seen.Add(SceneManager.ActiveScene.RootObjects.Count(
            go => go.activeInHierarchy && Vector3.Distance(go.transform.position, CameraRig.IconStage) < 1f && go.GetComponentInChildren<MeshRenderer>() != null));
    }
}
