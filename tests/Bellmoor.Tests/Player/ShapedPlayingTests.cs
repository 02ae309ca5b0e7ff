/*
 * Plays through the shaped kinds on a settled snow floor: a test equips a kind or writes blocks
 * into the world, aims the player, drives the input for some frames and reads the world or the
 * body's position back. Equip and Aim bypass the quick bar and the mouse, so kind and direction
 * are exact. Frames run between writing blocks and using them, giving the chunks time to rebuild.
 * The last test reaches the same equipping and fire control through a play script.
 */
using System.Numerics;
using Bellmoor.Engine;
using Bellmoor.Desktop;
using KyVoxel;
using Xunit;

namespace Bellmoor.Tests.Player;

/// <summary>The player with the shaped kinds: placing them turned, climbing a placed ladder, doors, and the fire control.</summary>
public sealed class ShapedPlayingTests : PlayerTest
{
    private const float FloorTop = 15.5f;
    private const float StandingY = FloorTop + 0.7f;

    /// <summary>
    /// The extra chunks at z = 10 carry the floor on to z = 19, leaving room ahead for the crate
    /// and the walk through the door.
    /// </summary>
    public ShapedPlayingTests() : base(new Vector3(0, StandingY + 0.05f, 0), (0, 0), (-10, 0), (0, -10), (-10, -10), (0, 10), (-10, 10))
    {
        Fill(new WorldPos(-10, 14, -10), new WorldPos(9, 15, 19), () => new BlockSnow());
        Input.Reset();
        Frames(40);
    }

    /// <summary>
    /// Sets the look's targets and the transforms to the same rotations, so the mouse look has
    /// nothing left to turn in the next frame. A positive pitch looks down.
    /// </summary>
    private void Aim(float yaw, float pitch)
    {
        Movement.mouseLook.m_CharacterTargetRot = MathUtil.FromEuler(0, yaw, 0);
        Movement.mouseLook.m_CameraTargetRot = MathUtil.FromEuler(pitch, 0, 0);
        Body.transform.localRotation = Movement.mouseLook.m_CharacterTargetRot;
        Camera.transform.localRotation = Movement.mouseLook.m_CameraTargetRot;
    }

    /// <summary>
    /// A record made on the spot skips the quick bar and its unlocking, so locked kinds can be
    /// equipped too.
    /// </summary>
    private void Equip(BlockObj.BlockType type)
    {
        var record = new GameObject($"Kind {type}").AddComponent<BlockObj>();
        record.type = type;
        Player.Controller.SetEquippedBlock(record);
    }

    [Theory]
    [InlineData(BlockObj.BlockType.Stairs, 0f, 0)]
    [InlineData(BlockObj.BlockType.Stairs, 100f, 90)]
    [InlineData(BlockObj.BlockType.HalfRoof, 180f, 180)]
    [InlineData(BlockObj.BlockType.Ladder, 270f, 270)]
    [InlineData(BlockObj.BlockType.Door, 0f, -90)]
    [InlineData(BlockObj.BlockType.Trapdoor, 100f, 0)]
    [InlineData(BlockObj.BlockType.WallTorch, 180f, 180)]
    public void APlacedKindFacesTheWayThePlayerLooked(BlockObj.BlockType type, float yaw, int yRot)
    {
        Equip(type);
        Aim(yaw, 55);
        Frames(2);

        Press("Place");
        Frames(2);

        // Looks 1.2 units ahead at foot height: with yaw 0 and the body at 16.2 that is (0, 15.5,
        // 1.2), which rounds to cell (0, 16, 1), just above the floor. The dynamic type lets one
        // line read yRot from different block classes.
        dynamic placed = World.GetBlock(Terrain.GetBlockPos(Position + Vector3.Transform(new Vector3(0, 0, 1.2f), MathUtil.FromEuler(0, yaw, 0)) - new Vector3(0, 0.7f, 0)))!;
        Assert.Equal(BlockObj.Build(type).GetType(), ((Block)placed).GetType());
        Assert.Equal(yRot, (int)placed.yRot);
    }

    [Fact]
    public void ThePlayerClimbsAPlacedLadder()
    {
        for (int y = 16; y < 22; y++)
        {
            // A snow wall stands behind the ladder, six cells high like the ladder itself.
            Set(0, y, 2, new BlockSnow());
            Set(0, y, 1, new BlockLadder(0));
        }
        Aim(0, 0);
        Frames(5);
        float before = Position.Y;

        Input.SetAxis("Vertical", 1f);
        Frames(90);
        Input.SetAxis("Vertical", 0f);

        Assert.True(Position.Y > before + 2f, $"climbed only from {before} to {Position.Y}");
    }

    [Fact]
    public void ADoorOpensAsThePlayerWalksUpAndClosesBehindThem()
    {
        Set(0, 16, 4, new BlockDoor(-90));
        Frames(3);
        var door = (BlockDoor)World.GetBlock(0, 16, 4)!;
        var swing = door.doorObject!.transform.Children.First().gameObject.GetComponent<DoorSwing>()!;
        Aim(0, 0);
        Assert.Equal(0f, swing.Angle);

        Input.SetAxis("Vertical", 1f);
        // The limit of 240 frames ends the loop if the player gets stuck, so the test fails at an
        // assertion instead of hanging.
        for (int i = 0; i < 240 && Position.Z < 3.6f; i++)
        {
            Frame();
        }
        // The axis is still held, so the player keeps walking through the doorway while the door
        // finishes its swing.
        Frames(20);
        // The absolute value accepts a swing to either side.
        Assert.Equal(90f, Math.Abs(swing.Angle));
        for (int i = 0; i < 240 && Position.Z < 8f; i++)
        {
            Frame();
        }
        Input.SetAxis("Vertical", 0f);
        Frames(30);

        Assert.True(Position.Z >= 8f, $"stopped at {Position}: the door's cell is walk-through");
        Assert.Equal(0f, swing.Angle);
    }

    [Fact]
    public void HoldingFireWhileRidingSetsAFlammableBlockAlightEveryHalfSecond()
    {
        Set(0, 16, 10, new BlockCrate());
        Set(0, 17, 10, new BlockSnow());
        Frames(3);
        Aim(0, 6); // at the crate's face, ten cells ahead
        Player.Hud.Fire.gameObject.SetActive(true); // what mounting a fire-breathing dragon does
        Frames(2);

        Input.SetButton("Fire", true);
        Frames(20);
        // At sixty frames a second, 20 frames are a third of a second, too short to light the
        // crate; the next 20 bring it to two thirds.
        Assert.IsType<BlockCrate>(World.GetBlock(0, 16, 10));
        Frames(20); // past half a second
        var fire = Assert.IsType<BlockFire>(World.GetBlock(0, 16, 10));
        // The fire takes over the cell and keeps the burning block in overrideBlock.
        Assert.IsType<BlockCrate>(fire.overrideBlock);
        Input.SetButton("Fire", false);

        Frames(200); // three seconds on, the crate has burnt away
        Assert.IsNotType<BlockFire>(World.GetBlock(0, 16, 10));
        // Checked as well as the fire, because a fire that went out and put its block back would
        // pass the line above.
        Assert.IsNotType<BlockCrate>(World.GetBlock(0, 16, 10));
    }

    [Fact]
    public void WithoutTheFireButtonOrOnStoneHoldingFireLightsNothing()
    {
        Set(0, 16, 10, new BlockCrate());
        Set(1, 16, 10, new BlockSnow());
        Frames(3);
        Aim(0, 6);

        Input.SetButton("Fire", true);
        // Twice the half second that lighting takes, so the crate is not spared by lack of time.
        Frames(60);
        Assert.IsType<BlockCrate>(World.GetBlock(0, 16, 10)); // no dragon, no fire

        Player.Hud.Fire.gameObject.SetActive(true);
        // The neighbour is one cell to the side at ten cells' distance, and atan(1/10) is about
        // 5.7 degrees.
        Aim(5.7f, 6); // at the stone beside it
        Frames(60);
        Input.SetButton("Fire", false);

        Assert.IsType<BlockSnow>(World.GetBlock(1, 16, 10));
        Assert.Empty(BlockFire.FireList);
    }

    [Fact]
    public void APlayScriptEquipsAKindAndShowsTheFireControl()
    {
        var script = AutoplayScript.Parse("equip WallTorch\nfirecontrol on\nwait 0.1s\nfirecontrol off\n", "play.txt", out string? error);
        Assert.Null(error);
        var driver = new AutoplayDriver(script!);

        // One step runs both commands before the wait. The ten steps below add about 0.167 s, more
        // than the 0.1 s wait, so the control is then switched off.
        driver.Advance(1 / 60f);
        Assert.Equal(BlockObj.BlockType.WallTorch, Player.Controller.EquippedBlockType);
        Assert.IsType<BlockTorchWall>(Player.Controller.GetEquippedBlock());
        Assert.True(Player.Hud.Fire.gameObject.activeSelf);
        for (int i = 0; i < 10; i++)
        {
            driver.Advance(1 / 60f);
        }
        Assert.False(Player.Hud.Fire.gameObject.activeSelf);
    }
}
