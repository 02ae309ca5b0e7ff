/*
 * Runs the inventory against a real player, world and quick bar instead of the stand-alone slots
 * of the other inventory tests. The constructor lays a snow floor, adds the services and the
 * inventory, and runs frames until set-up ends, so each test starts with a filled quick bar. The
 * tests then drive it through keys, button presses and pointer frames, and check the player's
 * equipped block, the selected slot and the blocks in the world.
 */
using System.Numerics;
using Bellmoor.Engine;
using Bellmoor.Tests.Player;
using KyVoxel;
using static Bellmoor.BlockObj;

namespace Bellmoor.Tests.Inventory;

/// <summary>The inventory as the game wires it to the player: the quick bar it fills, equipping, and placing an earned block.</summary>
public sealed class PlayerInventoryTests : PlayerTest
{
    /// <summary>
    /// The top layer of the snow floor; a block placed on it lands at FloorY + 1.
    /// </summary>
    private const int FloorY = (int)TerrainGen.waterHeight;
    private readonly InventoryParts inv;
    /// <summary>
    /// Field initialisers run before the base constructor, so the temporary folder exists before
    /// any of the player's scene is built.
    /// </summary>
    private readonly Persistence.TempDataFolder data = new();

    public PlayerInventoryTests() : base(new Vector3(0, FloorY + 1.25f, 0), (0, 0), (-10, 0), (0, -10), (-10, -10))
    {
        Fill(new WorldPos(-10, 1, -10), new WorldPos(9, FloorY, 9), () => new BlockSnow());
        ServicesBuilder.Add(SceneManager.ActiveScene, new ServiceSettings { advertLoadSeconds = 0.5f });
        inv = InventoryBuilder.Add(SceneManager.ActiveScene, Manager, Player);
        // The limit of 400 frames turns a set-up that never ends into a failed assertion instead
        // of a hang.
        for (int i = 0; i < 400 && !inv.Controller.SetupDone; i++)
        {
            Frame();
        }
        Assert.True(inv.Controller.SetupDone);
    }

    public override void Dispose()
    {
        // The base class tears down first, while the temporary folder still exists.
        base.Dispose();
        data.Dispose();
    }

    private QuickBar Bar => Player.Hud.QuickBar;

    [Fact]
    public void Set_up_leaves_the_starting_kit_in_the_quick_bar_and_taps_fill_the_slot_the_player_chose()
    {
        Assert.Equal(BlockProgression.StartingKinds, Bar.selectionButtons.Select(s => s.CurrentBlock!.type));
        Assert.Equal(BlockType.GrassBlock, Player.Controller.EquippedBlockType);

        // Key 3 chooses the third slot on the quick bar; the next tap in the inventory fills it.
        Input.BeginFrame();
        // The key is down for exactly one frame and released before the tap, so the slot changes
        // once.
        Input.SetKey(Key.Alpha3, true);
        Frame();
        Input.SetKey(Key.Alpha3, false);
        inv.Controller.blockButtons[BlockType.Gravel].Press();
        Assert.Equal(BlockType.Gravel, Bar.selectionButtons[2].CurrentBlock!.type);
        Assert.Equal(BlockType.Gravel, Player.Controller.EquippedBlockType);
        // The mark shows the selection by being re-parented under the chosen slot's button.
        Assert.Same(Bar.selectionButtons[2].Button!.transform, Bar.selectionMark!.transform.parent);
    }

    [Fact]
    public void An_earned_flower_goes_into_the_hand_and_into_the_world()
    {
        // The reward is drawn from the controller's current category, so this must be set before
        // the video is reported as watched.
        inv.Controller.blockCategory = BlockCategory.Flower;
        inv.Controller.VideoWatched(GameConstants.VoxelVideoId);
        Assert.Contains(inv.Reward.blockObjs, b => b.type == BlockType.Daisy);
        inv.Reward.CloseRewardScreen();
        inv.Reward.CloseRewardScreen();
        Frame();
        inv.Controller.blockButtons[BlockType.Daisy].Press();
        Assert.Equal(BlockType.Daisy, Player.Controller.EquippedBlockType);

        // A pitch of 70 degrees aims at the floor just ahead. The look target and the camera get
        // the same rotation, so that they agree when the next frames run.
        Movement.mouseLook.m_CameraTargetRot = MathUtil.FromEuler(70, 0, 0);
        Camera.transform.localRotation = Movement.mouseLook.m_CameraTargetRot;
        Frames(5);
        Press("Place");
        Frames(3);
        // The exact cell hit does not matter: the daisy may stand in any of the four cells ahead,
        // one layer above the floor.
        Assert.Contains(Enumerable.Range(1, 4), dz => World.GetBlock(0, FloorY + 1, dz) is BlockDaisy);
    }

    [Fact]
    public void The_wheel_over_the_open_panel_scrolls_the_page_and_leaves_the_slot()
    {
        // With full-screen adverts off, the panel opens at once.
        RemoteConfigControl.fullads_enable = 0;
        inv.Controller.ToggleInventory();
        inv.Tabs["House"].isOn = true;
        Frame();
        var page = inv.Pages["House"].GetComponent<ScrollRect>()!;
        var centre = page.GetComponent<RectTransform>()!.screenRect.center;
        // The rectangle's Y and the pointer's Y run in opposite directions, so the centre is
        // flipped: on a screen 720 high, 500 becomes 220.
        var at = new Vector2(centre.X, Screen.height - centre.Y);
        // The first frame only moves the pointer over the page; the wheel turns in the second,
        // when the page is already under it.
        PointerFrame(at, false);
        PointerFrame(at, false, scroll: -1);
        Assert.Equal(0, Bar.selectedPos);
        Assert.True(page.content!.anchoredPosition.Y > 0, "the page scrolled");

        // Away from the interface the wheel still steps the slots.
        PointerFrame(new Vector2(40, 200), false);
        PointerFrame(new Vector2(40, 200), false, scroll: -1);
        Assert.Equal(1, Bar.selectedPos);
    }
}
