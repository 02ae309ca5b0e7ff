using System.Numerics;
using Bellmoor.Engine;
using KyVoxel;
using Xunit;

namespace Bellmoor.Tests.Player;

/// <summary>Digging, placing and the outline against real chunk colliders: a stone floor whose top layer is at the water height.</summary>
public sealed class BuildingTests : PlayerTest
{
    private const int FloorY = (int)TerrainGen.waterHeight;
    private const float StandingY = FloorY + 0.5f + 0.7f;

    public BuildingTests() : base(new Vector3(0, StandingY + 0.05f, 0), (0, 0), (-10, 0), (0, -10), (-10, -10))
    {
        Fill(new WorldPos(-10, 1, -10), new WorldPos(9, FloorY, 9), () => new BlockSnow());
        Settle();
    }

    private void Settle(int frames = 40)
    {
        Input.Reset();
        Frames(frames);
    }

    private void Aim(float yaw, float pitch)
    {
        Movement.mouseLook.m_CharacterTargetRot = MathUtil.FromEuler(0, yaw, 0);
        Movement.mouseLook.m_CameraTargetRot = MathUtil.FromEuler(pitch, 0, 0);
        Body.transform.localRotation = Movement.mouseLook.m_CharacterTargetRot;
        Camera.transform.localRotation = Movement.mouseLook.m_CameraTargetRot;
    }

    /// <summary>Looks from the eyes at a point.</summary>
    private void AimAt(Vector3 target)
    {
        var d = Vector3.Normalize(target - Camera.transform.position);
        float yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        float pitch = -MathF.Asin(d.Y) * 180f / MathF.PI;
        Aim(yaw, pitch);
    }

    /// <summary>Looks at the centre of the top face of cell (x, y, z).</summary>
    private void AimAtTop(int x, int y, int z) => AimAt(new Vector3(x, y + 0.5f, z));

    private void AimAtFloor(int x, int z) => AimAtTop(x, FloorY, z);

    [Theory]
    [InlineData(0, typeof(BlockWater))] // the water-surface layer leaves water
    [InlineData(1, typeof(BlockAir))]
    [InlineData(-1, typeof(BlockAir))]
    public void DiggingAtTheWaterHeightLeavesWaterAndAboveOrBelowAir(int fromWater, Type left)
    {
        int y = FloorY + fromWater;
        if (fromWater > 0)
        {
            Set(3, y, 0, new BlockSnow());
        }
        else if (fromWater < 0)
        {
            // A trench in the top layer lets the aim reach the layer below.
            for (int x = 1; x <= 3; x++)
            {
                Set(x, FloorY, 0, new BlockAir());
            }
        }
        Settle(10);
        AimAtTop(3, y, 0);
        Press("Dig");
        Frames(2);
        Assert.IsType(left, World.GetBlock(3, y, 0));
        Assert.Equal(1, Player.Controller.anim!.Swings);
    }

    [Theory]
    [InlineData("Dig")]
    [InlineData("Place")]
    public void ADigOrAPlaceIsInTheMeshDrawnThatSameFrame(string button)
    {
        var chunk = World.GetChunk(2, FloorY, 1)!;
        int renders = chunk.RenderCount;
        int vertices = chunk.filter!.mesh!.vertexCount;
        AimAtFloor(2, 1);

        Press(button);

        // The floor's top layer is at the water height: digging it leaves water.
        Assert.IsType(button == "Dig" ? typeof(BlockWater) : typeof(BlockGrass), World.GetBlock(2, button == "Dig" ? FloorY : FloorY + 1, 1));
        Assert.True(renders + 1 == chunk.RenderCount, $"rendered {chunk.RenderCount - renders} times in the frame; update={chunk.update} fromUser={chunk.updateFromUser}");
        Assert.NotEqual(vertices, chunk.filter.mesh!.vertexCount);
    }

    [Fact]
    public void PlacingPutsTheEquippedKindInFrontOfTheAimedFace()
    {
        AimAtFloor(2, 1);
        Press("Place");
        Frames(2);
        Assert.IsType<BlockGrass>(World.GetBlock(2, FloorY + 1, 1));
    }

    [Fact]
    public void StandingAndAimingDownThroughTheBodyPlacesNothingButMidJumpItDoes()
    {
        Aim(0, 90);
        Press("Place");
        Frames(2);
        Assert.Null(World.GetBlock(0, FloorY + 1, 0));

        // Mid-jump the cell below the feet is free and far enough from the body.
        Press("Jump");
        Frames(12);
        Assert.False(Movement.IsGrounded);
        Press("Place");
        Assert.IsType<BlockGrass>(World.GetBlock(0, FloorY + 1, 0));
    }

    [Theory]
    [InlineData(0.8f, false)]  // exactly 0.8 from the body's centre: refused
    [InlineData(0.85f, false)] // farther, but the cell cuts into the body's capsule: refused too
    [InlineData(0.95f, true)]  // clear of the capsule (radius 0.4): placed
    public void ACellWithinPointEightOfTheBodyOrCuttingIntoItIsNeverFilled(float gap, bool placed)
    {
        // A pillar to aim at; the cell in front of its face has its centre `gap` from the body.
        for (int y = FloorY + 1; y <= FloorY + 4; y++)
        {
            Set(0, y, 2, new BlockSnow());
        }
        Settle(10);
        Movement.fly = true;
        var cell = new Vector3(0, FloorY + 2, 1);
        Position = cell - new Vector3(0, 0, gap);
        Frames(1);
        Position = cell - new Vector3(0, 0, gap);
        AimAt(new Vector3(0, cell.Y, 1.5f));
        Frames(1);
        Position = cell - new Vector3(0, 0, gap);
        Press("Place");
        Assert.Equal(placed, World.GetBlock(0, FloorY + 2, 1) is BlockGrass);
    }

    [Fact]
    public void PlacingAgainstACreaturePlacesNothing()
    {
        var dragon = new GameObject("Dragon");
        dragon.AddComponent<KyAIController>();
        var box = dragon.AddComponent<BoxCollider>();
        box.size = new Vector3(1, 1, 1);
        dragon.transform.position = new Vector3(0, FloorY + 1, 2);
        Aim(0, 20);
        Press("Place");
        Frames(2);
        for (int z = 0; z <= 3; z++)
        {
            Assert.Null(World.GetBlock(0, FloorY + 1, z));
        }
        Assert.Null(World.GetBlock(0, FloorY + 2, 2));
    }

    [Fact]
    public void WalkingIntoALooseBodyPushesIt()
    {
        var crate = new GameObject("Crate");
        var box = crate.AddComponent<BoxCollider>();
        box.size = new Vector3(0.8f, 0.8f, 0.8f);
        var body = crate.AddComponent<Rigidbody>();
        body.useGravity = false;
        crate.transform.position = new Vector3(0, FloorY + 1, 1.2f);
        Aim(0, 0);
        Input.SetAxis("Vertical", 1);
        RunFor(0.5);
        Input.SetAxis("Vertical", 0);
        Assert.True(body.velocity.Z > 0, $"the crate got {body.velocity}");
    }

    [Fact]
    public void TheOutlineFollowsSolidBlocksAndStaysOverWaterAndSky()
    {
        var highlight = Player.Highlight;
        AimAtFloor(2, 0);
        Frames(12);
        Assert.True(highlight.highlight!.activeSelf);
        Assert.Equal(new Vector3(2, FloorY, 0), highlight.highlight.transform.position);

        // The sky: the outline stays.
        Aim(0, -80);
        Frames(12);
        Assert.Equal(new Vector3(2, FloorY, 0), highlight.highlight.transform.position);

        // Dig it: the water left at this height has no collider, so the ray goes on to the
        // next solid block behind it, which gets the outline.
        AimAtFloor(2, 0);
        Press("Dig");
        Frames(12);
        Assert.IsType<BlockWater>(World.GetBlock(2, FloorY, 0));
        Assert.Equal(new Vector3(3, FloorY, 0), highlight.highlight.transform.position);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AimingAtWaterOrFireLeavesTheOutlineWhereItWas(bool fire)
    {
        var highlight = Player.Highlight;
        AimAtFloor(-2, 1);
        Frames(12);
        Assert.Equal(new Vector3(-2, FloorY, 1), highlight.highlight!.transform.position);

        // The cell under the aim turns to water or catches fire before its chunk is rebuilt: its
        // face is still hit, but such cells are never outlined.
        var chunk = World.GetChunk(2, FloorY, 0)!;
        chunk.blocks[2, FloorY, 0] = fire ? new BlockSnow { isFire = true } : new BlockWater();
        AimAtFloor(2, 0);
        Frames(12);
        Assert.Equal(new Vector3(-2, FloorY, 1), highlight.highlight.transform.position);
    }
}
