using Bellmoor.Engine;
using Bellmoor.Tests.Services;
using static Bellmoor.BlockObj;

namespace Bellmoor.Tests.Inventory;

/// <summary>
/// Base of the inventory tests: a scene with the message box, the local advert network and the
/// inventory over a small catalogue, built in a temporary data folder and run until set-up ends.
/// Interstitials are off unless a test turns them on, so the panel opens at once.
/// </summary>
public abstract class InventoryTest : ServicesTest
{
    protected ServicesParts Services = null!;
    protected InventoryParts Parts = null!;
    protected InventoryController Inv => Parts.Controller;
    protected readonly List<BlockObj?> Equipped = new();
    protected readonly List<bool> Hatchings = new();
    protected AudioSource Music = null!;

    /// <summary>
    /// Sorted order: the four Basic starters; then at 1 Sand, Gravel, Daisy, Torch; at 2 GravelGrass,
    /// StoneCobble, Rose; at 3 Wheat; at 5 Bark, Leaves, Door.
    /// </summary>
    protected static BlockObj[] SmallCatalogue() =>
    [
        Entry(BlockType.Bark, BlockCategory.Basic, 5),
        Entry(BlockType.GrassBlock, BlockCategory.Basic, 0),
        Entry(BlockType.Stone, BlockCategory.Basic, 0),
        Entry(BlockType.Sand, BlockCategory.Basic, 1),
        Entry(BlockType.Wood, BlockCategory.Basic, 0),
        Entry(BlockType.Glass, BlockCategory.Basic, 0),
        Entry(BlockType.Gravel, BlockCategory.Basic, 1),
        Entry(BlockType.Daisy, BlockCategory.Flower, 1),
        Entry(BlockType.Torch, BlockCategory.Special, 1),
        Entry(BlockType.GravelGrass, BlockCategory.Basic, 2),
        Entry(BlockType.StoneCobble, BlockCategory.Basic, 2),
        Entry(BlockType.Rose, BlockCategory.Flower, 2),
        Entry(BlockType.Wheat, BlockCategory.Flower, 3),
        Entry(BlockType.Leaves, BlockCategory.Basic, 5),
        Entry(BlockType.Door, BlockCategory.House, 5),
    ];

    protected static BlockObj Entry(BlockType type, BlockCategory category, int videos)
    {
        var go = new GameObject("Record " + type);
        var b = go.AddComponent<BlockObj>();
        b.type = type;
        b.category = category;
        b.videosToUnlock = videos;
        return b;
    }

    protected void Build(BlockObj[]? catalogue = null, bool interstitials = false, ServiceSettings? settings = null)
    {
        catalogue ??= SmallCatalogue();
        var cam = new GameObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        Music = cam.AddComponent<AudioSource>();
        var scene = SceneManager.ActiveScene;
        Services = ServicesBuilder.Add(scene, settings ?? QuickSettings());
        Parts = InventoryBuilder.Add(scene, catalogue);
        Inv.equipBlock = b => Equipped.Add(b);
        Inv.selectionButtons = Enumerable.Range(0, 4).Select(i => QuickSlot(i)).ToArray();
        Inv.dragons.StartHatching = fromHatchScreen => Hatchings.Add(fromHatchScreen);
        FramesUntil(() => Inv.SetupDone, "the inventory's set-up");
        // The advert network's first loads.
        RunFor(3.5);
        if (!interstitials)
        {
            // After the remote values were read at start.
            RemoteConfigControl.fullads_enable = 0;
        }
    }

    protected static BlockUIItem QuickSlot(int i)
    {
        var go = new GameObject("Slot " + i);
        var slot = go.AddComponent<BlockUIItem>();
        var button = UIBuild.Button("Button", go.transform, "", new System.Numerics.Vector2(10, 10), System.Numerics.Vector4.One, System.Numerics.Vector4.One);
        UIBuild.Element("Icon", button.transform).gameObject.AddComponent<RawImage>();
        slot.Button = button;
        return slot;
    }

    protected BlockObj Record(BlockType type) => Inv.blockObjs.First(b => b.type == type);

    protected Button ButtonOf(BlockType type) => Inv.blockButtons[type];

    protected InventoryVideoIcon BadgeOf(BlockType type) => ButtonOf(type).GetComponent<InventoryVideoIcon>()!;

    protected System.Numerics.Vector4 TintOf(BlockType type) => ButtonOf(type).GetComponentInChildren<RawImage>(includeInactive: true)!.color;

    /// <summary>The title of the box showing (the box writes titles in capitals).</summary>
    protected string? BoxTitle => Services.Box.m_CurrentMessage?.Title;

    protected void AssertBox(string title, string message)
    {
        Assert.Equal(title.ToUpperInvariant(), BoxTitle);
        Assert.Equal(message, BoxMessage);
    }

    protected string? BoxMessage => Services.Box.m_CurrentMessage?.Message;

    protected void OpenPanel()
    {
        if (!Inv.IsOpen)
        {
            Inv.ToggleInventory();
            Frame();
        }
    }

    /// <summary>Taps a locked block, answers the offer with the video and watches it to the end.</summary>
    protected void EarnThrough(BlockType type)
    {
        ButtonOf(type).Press();
        Frame();
        AssertBox(InventoryController.WatchVideoTitle, InventoryController.BlockVideoMessage);
        Services.Box.ButtonAdvert!.Press();
        Frame();
        Assert.True(Services.Screens.video!.activeInHierarchy, "the video is showing:\n" + string.Join("\n", Logged.TakeLast(15)));
        RunFor(Services.Settings.rewardedVideoSeconds + 0.6);
    }
}
