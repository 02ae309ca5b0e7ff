/*
 * Checks how small pictures of blocks and creatures are drawn for the menus: which model stands
 * before the icon camera, when the draw happens, and that a finished picture is reused. Each
 * drawing test first puts a recording platform in Game.Platform, so a RenderCamera call becomes a
 * list entry instead of real rendering. CreateMenuIcon draws during the call itself, while the
 * IconSource methods only hand over a texture and leave the drawing to IconDrawQueue, which works
 * during Frame. Queue tests therefore set up images, step frames and then read what the platform
 * recorded. Two further tests inspect the meshes of BlockIconModel without drawing.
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
        /// <summary>
        /// The model count is taken during the draw call, because the model is gone again after the
        /// frame.
        /// </summary>
        public readonly List<(Camera camera, int renderers)> Renders = new();
        public readonly List<RenderTexture> Targets = new();
        public bool QuitRequested => false;
        public void PollInput() { }
        public void Render(Scene scene) { }
        public void Present() { }

        public void RenderCamera(Camera camera)
        {
            // Compares positions exactly, so it counts renderers whose own object stands precisely
            // on the stage; a child renderer set off from it would be missed.
            Renders.Add((camera, MeshRenderer.allRenderers.Count(r => r.transform.position == CameraRig.IconStage && r.gameObject.activeInHierarchy)));
            // Stored at the moment of the call, since one camera serves many icons and its
            // targetTexture changes from one to the next. Entry i belongs to entry i of Renders.
            Targets.Add(camera.targetTexture!);
        }
    }

    [Fact]
    public void The_icon_is_drawn_once_with_the_model_at_the_stage_and_then_reused()
    {
        var platform = new CountingPlatform();
        Game.Platform = platform;
        var obj = Kind(BlockObj.BlockType.Stone);
        var camera = CameraRig.CreateIconCamera();
        var first = new GameObject("Image").AddComponent<RawImage>();

        Assert.Same(first, obj.CreateMenuIcon(camera, first));
        var rt = Assert.IsType<RenderTexture>(first.texture);
        Assert.Same(obj.rt, rt);
        Assert.Equal((256, 256, 16), (rt.width, rt.height, rt.depth));
        Assert.True(rt.IsCreated);
        Assert.Same(rt, camera.targetTexture);
        // Assert.Single both demands exactly one draw and returns it for the checks below. No
        // frame has been stepped yet, so the draw must have come from CreateMenuIcon itself.
        var (drawnBy, modelsAtStage) = Assert.Single(platform.Renders);
        Assert.Same(camera, drawnBy);
        Assert.Equal(1, modelsAtStage);

        // The model goes once the frame has been drawn.
        Frame();
        Assert.DoesNotContain(MeshRenderer.allRenderers, r => r.transform.position == CameraRig.IconStage);

        var other = new GameObject("Other camera").AddComponent<Camera>();
        var second = new GameObject("Image 2").AddComponent<RawImage>();
        obj.CreateMenuIcon(other, second);
        Assert.Same(rt, second.texture);
        Assert.Equal(new Engine.Rect(0, 0, 1, 1), second.uvRect);
        Assert.Single(platform.Renders);
        // The second camera was never given a target: a picture that exists already is handed to
        // the new image without touching the camera passed in.
        Assert.Null(other.targetTexture);
    }

    [Fact]
    public void The_icon_model_of_a_cube_has_its_six_faces_with_outward_normals()
    {
        var go = BlockIconModel.Build(BlockObj.BlockType.GrassBlock);
        var mesh = go.GetComponent<MeshFilter>()!.mesh!;
        // Six faces of four vertices. Corners are not shared between faces, because each of the
        // three faces meeting at a corner needs its own normal there.
        Assert.Equal(24, mesh.vertexCount);
        // Every face's normal points away from the cube's centre.
        for (int i = 0; i < mesh.vertexCount; i++)
        {
            // Works only while the cube is centred on its origin, so that a vertex is also the
            // direction from the centre. A corner (0.5, 0.5, 0.5) with normal (0, 1, 0) gives 0.5;
            // an inward normal would give -0.5.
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
            // Vertices come in runs of four per face, so vertex 9 is compared with corner 1 of the
            // upward face. This needs every face to list its corners in the same order.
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
        var canvas = new GameObject("Canvas").AddComponent<Canvas>();
        foreach (var type in new[] { BlockObj.BlockType.Glass, BlockObj.BlockType.GrassBlock, BlockObj.BlockType.Stone })
        {
            var obj = Kind(type);
            BlockUIItem.IconSource(obj, camera, Image(canvas, type.ToString()));
        }
        InventoryController.CreatureIconSource(Creature.CreatureType.RedDragon, camera, Image(canvas, "Dragon"));
        Assert.Empty(seen);
        // All four come into sight together and are drawn in the same frame, one after another.
        Frame();
        // One entry per draw, holding the models on the stage at that moment. Were earlier models
        // left standing until the frame's end, this would read 1, 2, 3, 4. Having all four in one
        // frame needs PerFrame to be at least 4 and a time budget that lasts for them.
        Assert.Equal([1, 1, 1, 1], seen);
    }

    /// <summary>A counting platform, the icon camera and a drawn canvas for the images.</summary>
    private (CountingPlatform platform, Camera camera, Canvas canvas) Stage()
    {
        var platform = new CountingPlatform();
        Game.Platform = platform;
        return (platform, CameraRig.CreateIconCamera(), new GameObject("Canvas").AddComponent<Canvas>());
    }

    /// <summary>
    /// An image placed under this page stays active itself but not in the hierarchy, so it is out
    /// of sight until the page is activated.
    /// </summary>
    private static GameObject HiddenPage(Canvas canvas)
    {
        var page = new GameObject("Page");
        page.transform.SetParent(canvas.transform, false);
        page.SetActive(false);
        return page;
    }

    private static BlockObj Kind(BlockObj.BlockType type)
    {
        var obj = new GameObject("Kind").AddComponent<BlockObj>();
        obj.type = type;
        return obj;
    }

    private static RawImage Image(Canvas canvas, string name)
    {
        var image = new GameObject(name).AddComponent<RawImage>();
        image.transform.SetParent(canvas.transform, false);
        return image;
    }

    [Fact]
    public void An_icon_is_drawn_the_first_frame_it_is_in_sight_and_only_once()
    {
        var (platform, camera, canvas) = Stage();
        var page = HiddenPage(canvas);
        var obj = Kind(BlockObj.BlockType.Stone);
        var image = Image(canvas, "Icon");
        image.transform.SetParent(page.transform, false);

        BlockUIItem.IconSource(obj, camera, image);
        // The texture is assigned at the request, before anything is drawn into it, so the image
        // needs no update once the draw happens.
        Assert.Same(obj.rt, image.texture);
        Frames(3);
        Assert.Empty(platform.Renders);

        // A page shown, but on a canvas that is not drawn (as the first lessons keep the inventory's).
        page.SetActive(true);
        canvas.enabled = false;
        Frames(3);
        Assert.Empty(platform.Renders);

        canvas.enabled = true;
        Frame();
        var (drawnBy, modelsAtStage) = Assert.Single(platform.Renders);
        Assert.Same(camera, drawnBy);
        Assert.Equal(1, modelsAtStage);
        Assert.Same(obj.rt, camera.targetTexture);
        Assert.False(camera.gameObject.activeSelf);

        // Shown again, and in a second image: the picture is drawn already.
        var second = Image(canvas, "Icon 2");
        BlockUIItem.IconSource(obj, camera, second);
        page.SetActive(false);
        page.SetActive(true);
        Frames(3);
        Assert.Single(platform.Renders);
        Assert.Same(obj.rt, second.texture);
        Assert.Equal(0, IconDrawQueue.Waiting);
    }

    /// <summary>
    /// With PerFrame * 2 + 3 requests and no time limit, a PerFrame of 4 would give 11 icons drawn
    /// as 4, 4, 3, 0. The third count holds only if PerFrame is at least 3.
    /// </summary>
    [Theory]
    [InlineData(double.PositiveInfinity, new[] { IconDrawQueue.PerFrame, IconDrawQueue.PerFrame, 3, 0 })]
    [InlineData(0.0, new[] { 1, 1, 1, 1 })]
    public void Many_icons_coming_into_sight_at_once_are_drawn_a_few_a_frame_in_the_order_asked(double budgetMs, int[] expected)
    {
        // With no time limit the count alone holds a frame back; with none to spare one icon is still drawn each frame.
        IconDrawQueue.BudgetMs = budgetMs;
        var (platform, camera, canvas) = Stage();
        var page = HiddenPage(canvas);
        // Take returns fewer items without complaint if the enum runs short, and the expected
        // counts would then fail.
        var kinds = Enum.GetValues<BlockObj.BlockType>().Where(t => t != BlockObj.BlockType.Air).Take(IconDrawQueue.PerFrame * 2 + 3).ToArray();
        var pictures = new List<RenderTexture>();
        foreach (var type in kinds)
        {
            var obj = Kind(type);
            var image = Image(canvas, type.ToString());
            image.transform.SetParent(page.transform, false);
            BlockUIItem.IconSource(obj, camera, image);
            pictures.Add(obj.rt!);
        }
        page.SetActive(true);
        var perFrame = new List<int>();
        for (int f = 0; f < 4; f++)
        {
            int before = platform.Renders.Count;
            Frame();
            perFrame.Add(platform.Renders.Count - before);
        }
        Assert.Equal(expected, perFrame);
        // Compares only as many pictures as were drawn, since the zero budget leaves requests
        // waiting after four frames. Both lists are ordered, so a draw out of turn fails.
        Assert.Equal(pictures.Take(platform.Targets.Count), platform.Targets);
    }

    [Fact]
    public void An_icon_whose_images_are_gone_is_forgotten_undrawn()
    {
        var (platform, camera, canvas) = Stage();
        var obj = Kind(BlockObj.BlockType.Stone);
        var image = Image(canvas, "Icon");
        image.gameObject.SetActive(false);
        BlockUIItem.IconSource(obj, camera, image);
        // The slot shows another picture before it was ever in sight.
        var other = Image(canvas, "Other");
        other.gameObject.SetActive(false);
        var dragon = InventoryController.CreatureIconSource(Creature.CreatureType.RedDragon, camera, other);
        Assert.Equal(2, IconDrawQueue.Waiting);
        GameObject.DestroyImmediate(image.gameObject);
        // The two requests lose their image in different ways: one object is destroyed, the other
        // lives on but no longer shows the picture. Both images are inactive, so the queue must
        // drop them without waiting for them to come into sight.
        dragon.texture = null;
        Frame();
        Assert.Equal(0, IconDrawQueue.Waiting);
        Assert.Empty(platform.Renders);
    }

    /// <summary>Counts the shown models standing at the icon stage whenever a camera draws.</summary>
    private sealed class StagePlatform(List<int> seen) : IPlatform
    {
        public bool QuitRequested => false;
        public void PollInput() { }
        public void Render(Scene scene) { }
        public void Present() { }
        /// <summary>
        /// Counts root objects rather than renderers, so a creature built from several meshes still
        /// counts as one model. The distance allows a model to stand slightly off the stage point.
        /// </summary>
        public void RenderCamera(Camera camera) => seen.Add(SceneManager.ActiveScene.RootObjects.Count(
            go => go.activeInHierarchy && Vector3.Distance(go.transform.position, CameraRig.IconStage) < 1f && go.GetComponentInChildren<MeshRenderer>() != null));
    }
}
