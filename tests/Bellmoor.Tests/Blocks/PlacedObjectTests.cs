/*
 * Checks blocks that show themselves through a game object, such as doors, torches and ladders.
 * The block is data until its chunk is first meshed; then it creates a holder under the chunk,
 * keeps it through later meshings and gives it up when the block is replaced. Tests therefore
 * place, mesh, take the holder and only then replace, running a frame before they look for
 * destroyed objects. Facing and player position come from the static hooks PlacingFacing.YawSource
 * and DoorSwing.PlayerPosition, which tests set themselves.
 */
using System.Numerics;
using Bellmoor.Engine;
using Bellmoor.Tests.Support;
using KyVoxel;

namespace Bellmoor.Tests.Blocks;

public class PlacedObjectTests : EngineTest
{
    /// <summary>
    /// Gives null both for a block that is not an ObjectBlock and for one whose object does not
    /// exist at the moment.
    /// </summary>
    private static GameObject? Holder(Block b) => (b as ObjectBlock)?.Holder;

    private static List<T> Under<T>(GameObject go) where T : class
    {
        var list = new List<T>();
        go.GetComponentsInChildren(list);
        return list;
    }

    /// <summary>
    /// The rows fit a yaw rounded to the nearest quarter turn, less 90 for doors, the rainbow and
    /// the trapdoor: 45 becomes 0 and then -90, 270 becomes 180. Wall torch and ladder take the
    /// rounded value as it is. The result is not wrapped, so 359 gives 360 and not 0.
    /// </summary>
    [Theory]
    [InlineData(BlockObj.BlockType.Door, 0f, -90)]
    [InlineData(BlockObj.BlockType.Door, 180f, 90)]
    [InlineData(BlockObj.BlockType.DoorPink, 45f, -90)]
    [InlineData(BlockObj.BlockType.Rainbow, 270f, 180)]
    [InlineData(BlockObj.BlockType.WallTorch, 180f, 180)]
    [InlineData(BlockObj.BlockType.WallTorch, 359f, 360)]
    [InlineData(BlockObj.BlockType.Ladder, 100f, 90)]
    [InlineData(BlockObj.BlockType.Trapdoor, 100f, 0)]
    public void OrientedKindsTakeThePlayersFacing(BlockObj.BlockType type, float yaw, int yRot)
    {
        // Build is given no angle, so the yaw has to be in place before the block is made.
        PlacingFacing.YawSource = () => yaw;

        // Using dynamic lets one test read yRot from different block classes. The name is looked
        // up at run time, so a kind without it compiles here and fails only when the row runs.
        dynamic block = BlockObj.Build(type);

        Assert.Equal(yRot, (int)block.yRot);
    }

    /// <summary>Each object kind: its holder's name, its template path and its lift above the cell centre.</summary>
    public static TheoryData<Block, string, string, float> Kinds => new()
    {
        { new BlockDoor(0), "DOOR", "Objects/Door", 0.5f },
        { new BlockDoorBlue(0), "DOOR", "Objects/DoorBlue", 0.5f },
        { new BlockDoorGreen(0), "DOOR", "Objects/DoorGreen", 0.5f },
        { new BlockDoorYellow(0), "DOOR", "Objects/DoorYellow", 0.5f },
        { new BlockDoorPink(0), "DOOR", "Objects/DoorPink", 0.5f },
        { new BlockDoorPurple(0), "DOOR", "Objects/DoorPurple", 0.5f },
        { new BlockRainbow(0), "RAINBOW", "Objects/Rainbow", 0f },
        { new BlockTorch(), "TORCH LIGHT", "Objects/Flame", 0.5f },
        { new BlockTorchWall(0), "WALL TORCH", "Objects/WallTorch", 0f },
        { new BlockPoop(), "POOP", "Objects/Poop", 0f },
        { new BlockLadder(0), "LADDER", "Objects/Ladder", 0f },
        { new BlockTrapdoor(0), "DOOR", "Objects/Trapdoor", 0f },
    };

    [Theory]
    [MemberData(nameof(Kinds))]
    public void TheFirstMeshingPlacesOneObjectUnderTheChunkAndLaterOnesKeepIt(Block block, string name, string path, float lift)
    {
        var chunk = MakeChunk(out _);
        Put(chunk, 3, 12, 4, block);

        chunk.UpdateChunkFromUser();
        // Taken between two meshings, so that the second can be shown to reuse this object and not
        // make another.
        var holder = Holder(block);
        chunk.UpdateChunkFromUser();

        Assert.NotNull(holder);
        Assert.Same(holder, Holder(block));
        Assert.Equal(name, holder!.name);
        Assert.Same(chunk.transform, holder.transform.parent);
        // The position is relative to the chunk, with the lift added to y only: a door in cell (3,
        // 12, 4) hangs at (3, 12.5, 4).
        Assert.Equal(new Vector3(3, 12 + lift, 4), holder.transform.localPosition);
        // Looks for a second child of that name, which comparing the block's own reference could
        // not reveal.
        Assert.Single(chunk.transform.Children, c => c.gameObject.name == name);
        Assert.NotNull(Resources.Load(path));
        Assert.NotEmpty(Under<MeshRenderer>(holder));
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void ReplacingTheBlockRemovesItsObject(Block block, string name, string path, float lift)
    {
        _ = (name, path, lift);
        var chunk = MakeChunk(out _);
        Put(chunk, 3, 12, 4, block);
        chunk.UpdateChunkFromUser();
        // The block forgets its holder when it is replaced, so the reference must be taken first
        // to follow the object to its destruction.
        var holder = Holder(block)!;

        chunk.SetBlockFromUser(3, 12, 4, new BlockAir());
        Frame();

        Assert.Null(Holder(block));
        Assert.True(holder.IsDestroyed);
    }

    /// <summary>
    /// Both torches have a solid block directly above. That suppresses the standing torch's light
    /// object, while the wall torch must still carry its light.
    /// </summary>
    [Fact]
    public void ATorchUnderStoneHasNoFlameOrLightButAWallTorchThereHasBoth()
    {
        var chunk = MakeChunk(out _);
        var torch = new BlockTorch();
        var wallTorch = new BlockTorchWall(0);
        Put(chunk, 2, 10, 2, torch);
        Put(chunk, 2, 11, 2, new BlockSnow());
        Put(chunk, 6, 10, 2, wallTorch);
        Put(chunk, 6, 11, 2, new BlockSnow());

        chunk.UpdateChunkFromUser();

        Assert.Null(torch.torchLight);
        var light = Assert.Single(Under<Light>(wallTorch.wallTorchObject!));
        Assert.Equal((LightType.Point, 2f, 9f), (light.type, light.intensity, light.range));
    }

    [Fact]
    public void ATorchInTheOpenLightsFromTheTopOfItsPostAndTheNextOneGetsItsOwn()
    {
        var chunk = MakeChunk(out _);
        var torch = new BlockTorch();
        Put(chunk, 2, 10, 2, torch);
        chunk.UpdateChunkFromUser();
        var light = torch.torchLight!.GetComponent<Light>();
        Assert.Equal((LightType.Point, 2f, 9f), (light!.type, light.intensity, light.range));
        Assert.Contains(light, TestScene.Lights);
        // A torch is thin but not transparent, unlike a fence post with the same half width of
        // 0.1.
        Assert.False(torch.IsTransparent());
        Assert.Equal(0.1f, torch.halfVoxSizeX);

        chunk.SetBlockFromUser(2, 10, 2, new BlockAir());
        Frame();
        Assert.DoesNotContain(light, TestScene.Lights);
        var next = new BlockTorch();
        // No direct meshing follows: the frame alone must rebuild the chunk and give the new torch
        // its light.
        chunk.SetBlockFromUser(2, 10, 2, next);
        Frame();

        Assert.NotNull(next.torchLight);
        // Counts point lights only, so other kinds of light in the scene do not matter. A light
        // left behind by the first torch would make it two.
        Assert.Single(TestScene.Lights, l => l.type == LightType.Point);
    }

    /// <summary>
    /// The same solid cover is placed over both. Only the trapdoor goes without its object because
    /// of it.
    /// </summary>
    [Fact]
    public void ATrapdoorUnderASolidBlockGetsNoObjectWhileALadderAlwaysDoes()
    {
        var chunk = MakeChunk(out _);
        var trapdoor = new BlockTrapdoor(0);
        var ladder = new BlockLadder(0);
        Put(chunk, 2, 10, 2, trapdoor);
        Put(chunk, 2, 11, 2, new BlockSnow());
        Put(chunk, 5, 10, 2, ladder);
        Put(chunk, 5, 11, 2, new BlockSnow());

        chunk.UpdateChunkFromUser();

        Assert.Null(trapdoor.doorObject);
        var collider = Assert.Single(Under<BoxCollider>(ladder.ladderObject!));
        // The ladder is recognised by its layer, and its collider is a solid one, not a trigger.
        Assert.Equal(Layers.Ladder, collider.gameObject.layer);
        Assert.False(collider.isTrigger);
    }

    [Fact]
    public void APushedUpBlockRemovesTheTorchItOverwrites()
    {
        var chunk = MakeChunk(out _);
        Put(chunk, 2, 20, 2, new BlockSnow());
        var torch = new BlockTorch();
        Put(chunk, 2, 21, 2, torch);
        chunk.UpdateChunkFromUser();
        Assert.NotNull(torch.torchLight);

        // The cell already holds snow, so placing more pushes a block up into the torch's cell.
        // The torch is overwritten without being addressed itself, and its light must still go.
        chunk.SetBlockFromUser(2, 20, 2, new BlockSnow());
        Frame();

        Assert.IsType<BlockSnow>(chunk.blocks[2, 21, 2]);
        Assert.DoesNotContain(TestScene.Lights, l => l.type == LightType.Point);
    }

    [Fact]
    public void ADoorSwingsOpenAsThePlayerComesNearAndClosesBehindThem()
    {
        var chunk = MakeChunk(out _);
        var door = new BlockDoor(0);
        Put(chunk, 5, 10, 5, door);
        chunk.UpdateChunkFromUser();
        var swing = door.doorObject!.GetComponentInChildren<DoorSwing>()!;
        Vector3 player = new(5, 10.7f, 9);
        // The lambda captures the variable and not its value, so each later assignment to player
        // moves the player the door sees.
        DoorSwing.PlayerPosition = () => player;

        // The door stands at z = 5, so the player is first 4 away, then 1, then 3 on the far side.
        // Thirty frames are half a second, which must be enough for a full swing either way.
        Frames(30);
        Assert.Equal(0f, swing.Angle);

        player = new Vector3(5, 10.7f, 6);
        Frames(30);
        // The absolute value is used because the door may swing to either side.
        Assert.Equal(90f, Math.Abs(swing.Angle));

        player = new Vector3(5, 10.7f, 2);
        Frames(30);
        Assert.Equal(0f, swing.Angle);
    }

    [Fact]
    public void TheSameCellsInAnotherChunkGetTheirOwnObjects()
    {
        var world = MakeWorld((0, 0), (10, 0));
        var a = new BlockPoop();
        var b = new BlockPoop();
        Put(world.chunks[new WorldPos(0, 0, 0)], 1, 10, 1, a);
        Put(world.chunks[new WorldPos(10, 0, 0)], 1, 10, 1, b);
        foreach (var c in world.chunks.Values)
        {
            // Asks for an ordinary update and leaves the meshing to the frames that follow,
            // instead of calling it directly.
            c.update = true;
        }

        Frames(3);

        Assert.NotNull(a.poopObject);
        Assert.NotNull(b.poopObject);
        // World position this time: cell 1 of the chunk at x = 10 is at 11. An object hung under
        // the wrong chunk would be at 1.
        Assert.Equal(new Vector3(11, 10, 1), b.poopObject!.transform.position);
    }
}
