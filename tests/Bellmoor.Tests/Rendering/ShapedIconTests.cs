/*
 * Checks the models of blocks with special shapes, both as icons and as placed objects. Icon
 * models come from BlockIconModel.Build and must carry no sound, collider or door movement, while
 * placed ones are copied from templates that PlacedObjectModels looks up by path. The fire test
 * goes further and runs frames, moving the main camera to see how the flames and the sound
 * respond.
 */
using System.Numerics;
using Bellmoor.Engine;
using Bellmoor.Tests.Support;
using static Bellmoor.BlockObj;

namespace Bellmoor.Tests.Rendering;

public class ShapedIconTests : EngineTest
{
    public static TheoryData<BlockType> ShapedKinds => new()
    {
        BlockType.Torch, BlockType.WallTorch, BlockType.Fence, BlockType.Door, BlockType.DoorBlue, BlockType.DoorGreen,
        BlockType.DoorYellow, BlockType.DoorPink, BlockType.DoorPurple, BlockType.Trapdoor, BlockType.Rainbow,
        BlockType.Stairs, BlockType.HalfRoof, BlockType.Ladder, BlockType.Poop,
    };

    private static List<MeshRenderer> Renderers(GameObject go)
    {
        var list = new List<MeshRenderer>();
        go.GetComponentsInChildren(list);
        return list;
    }

    [Theory]
    [MemberData(nameof(ShapedKinds))]
    public void EveryShapedKindHasAModelThatFitsItsCellAndActsOnNothing(BlockType type)
    {
        var go = BlockIconModel.Build(type);

        var renderers = Renderers(go);
        Assert.NotEmpty(renderers);
        foreach (var r in renderers)
        {
            var mesh = r.GetComponent<MeshFilter>()!.mesh!;
            Assert.True(mesh.vertexCount > 0, $"{type}: an empty part {r.gameObject.name}");
            // Matrices apply left to right here, so a vertex goes from its part to the world and
            // then into the model root's space; where the root stands does not affect the measure.
            var toIcon = r.transform.localToWorldMatrix * go.transform.worldToLocalMatrix;
            // The corner of a unit cube is about 0.87 from its centre, so a limit of 1.2 leaves
            // some room for parts that reach past the cell.
            Assert.All(mesh.vertices, v => Assert.True(Vector3.Transform(v, toIcon).Length() < 1.2f, $"{type}: {v} sticks out of the cell"));
        }
        // In the hand and on the icon stage nothing swings, climbs, crackles or links up.
        var swings = new List<DoorSwing>();
        go.GetComponentsInChildren(swings);
        var voices = new List<AudioSource>();
        go.GetComponentsInChildren(voices);
        var colliders = new List<Collider>();
        go.GetComponentsInChildren(colliders);
        Assert.Empty(swings);
        Assert.Empty(voices);
        Assert.Empty(colliders);
        // The list is static, so it would reveal a fence model that registered itself as if it had
        // been placed.
        Assert.Empty(BlockFence.fenceList);
    }

    [Fact]
    public void EveryObjectPathIsRegisteredWithAModel()
    {
        foreach (string path in PlacedObjectModels.Paths)
        {
            var template = PlacedObjectModels.Template(path);
            Assert.NotNull(template);
            var go = template!.Instantiate();
            Assert.NotEmpty(Renderers(go));
            GameObject.DestroyImmediate(go);
        }
        // Distinct makes a path listed twice count once, so 13 different paths are required.
        Assert.Equal(13, PlacedObjectModels.Paths.Distinct().Count());
    }

    [Fact]
    public void TheFireFlickersCracklesNearbyAndSparksRise()
    {
        var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
        var fire = PlacedObjectModels.Template(BlockFire.Path)!.Instantiate();
        var flames = fire.transform.Children.First(c => c.gameObject.name == "Flames");
        var voice = fire.GetComponent<AudioSource>()!;
        camera.transform.position = new Vector3(0, 0, 3);
        Frame();
        var before = flames.localScale;
        Frames(7);

        Assert.NotEqual(before, flames.localScale);
        Assert.Same(GameSounds.FireCrackle, voice.clip);
        Assert.True(voice.loop);
        Assert.False(voice.mute);
        Assert.True(voice.volume > 0f);
        // The same fire that was heard from 3 units away must be muted from 40, and a frame has to
        // pass for the change to take hold.
        camera.transform.position = new Vector3(0, 0, 40);
        Frame();
        Assert.True(voice.mute);

        var sparks = fire.transform.Children.First(c => c.gameObject.name == "Sparks").gameObject.GetComponent<SpriteParticles>()!;
        Assert.True(sparks.Offset(0, 0.9f).Y > sparks.Offset(0, 0.1f).Y);
    }
}
