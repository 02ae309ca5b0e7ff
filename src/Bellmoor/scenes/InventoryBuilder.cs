/*
 * Puts together the inventory canvas: open button, tabbed panel, item templates, icon cameras and
 * the reward screen. The game-scene Add takes the block catalogue from the player's quick bar,
 * calls the catalogue-only Add, then fills in the references that need a player or a game manager.
 * Both end in Build, which keeps the canvas inactive while it connects everything to one
 * InventoryController and activates it last. Tab names are the shared key: they label the tabs,
 * index the page and tab dictionaries, and must match the block category names.
 */
using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>The inventory's pieces of a built scene, for callers and tests.</summary>
public sealed record InventoryParts(InventoryController Controller, Canvas Canvas, Button OpenButton, GameObject Panel,
    IReadOnlyDictionary<string, Toggle> Tabs, IReadOnlyDictionary<string, GameObject> Pages, VideoWatchReward Reward,
    PopupVideo Popup, InventoryBlockImages TabIcons);

/// <summary>
/// Builds the inventory: its screen with the on-screen button (and its news mark) and the
/// free-video pop-up, the panel with a news page, four block pages and a dragon page behind
/// tabs, the button templates, the icon cameras, and the full-screen reward screen.
/// </summary>
public static partial class InventoryBuilder
{
    /// <summary>
    /// Above the compass at 10 and below the reward screen at 80.
    /// </summary>
    public const int SortingOrder = 40;
    /// <summary>
    /// The cell size also sets the number of columns. Across a full page width of 1080, less
    /// padding of 32 and with gaps of 12, cells of 92 fit ten to a row and dragon cells of 150 fit
    /// six.
    /// </summary>
    public const float BlockCell = 92;
    public const float DragonCell = 150;

    /// <summary>The tabs in the order they stand, each with its page.</summary>
    public static readonly string[] TabNames = ["News", "Basic", "Special", "Flower", "House", "Dragons"];

    private static readonly Vector4 PanelFace = new(0.07f, 0.10f, 0.16f, 0.94f);
    private static readonly Vector4 SlotFace = new(0.16f, 0.20f, 0.28f, 1f);
    private static readonly Vector4 TabFace = new(0.13f, 0.17f, 0.25f, 1f);
    private static readonly Vector4 TabOn = new(0.33f, 0.70f, 0.29f, 1f);
    private static readonly Vector4 Alert = new(0.90f, 0.22f, 0.20f, 1f);

    /// <summary>
    /// The game scene's inventory: the quick bar's catalogue and slots, equipping through the
    /// player, summoning to the player, and the player's on-screen controls hidden while a
    /// full-screen reward is up.
    /// </summary>
    public static InventoryParts Add(Scene scene, GameManager manager, PlayerParts player)
    {
        // The quick bar must already have its catalogue and selection buttons, so the player is
        // built before the inventory.
        var bar = player.Hud.QuickBar;
        var parts = Add(scene, bar.blockObjs);
        var inv = parts.Controller;
        inv.quickBar = bar;
        inv.selectionButtons = bar.selectionButtons;
        inv.player = player.Controller.transform;
        // The quick bar's parent is taken as the root of the on-screen controls. The bar must
        // therefore have a parent, and whatever else stands under it is hidden along with it.
        var controls = bar.transform.parent!.gameObject;
        // Hidden behind the full-screen screens only: the quick bar stays in sight while the panel
        // fills it, and a free pointer neither digs nor places.
        inv.playerControls = controls;
        // The reward screen gets the same object as the controller, so both act on one set of
        // controls.
        parts.Reward.playerControls = controls;
        parts.Popup.gameManager = manager;
        return parts;
    }

    /// <summary>
    /// Builds the inventory from a catalogue alone, without a player. The quick bar, selection
    /// buttons, player transform, player controls and the pop-up's game manager stay unset on this
    /// path. The previous active scene comes back even if the build throws.
    /// </summary>
    public static InventoryParts Add(Scene scene, BlockObj[] catalogue)
    {
        UIArt.RegisterAll();
        var before = SceneManager.ActiveScene;
        SceneManager.ActiveScene = scene;
        using var building = SceneManager.Building(scene);
        try
        {
            return Build(catalogue);
        }
        finally
        {
            SceneManager.ActiveScene = before;
        }
    }

    private static InventoryParts Build(BlockObj[] catalogue)
    {
        var canvas = UITheme.ScreenCanvas("Inventory Canvas", SortingOrder);
        // The controller starts when the canvas is first shown; until the scene runs it is built complete.
        canvas.gameObject.SetActive(false);
        // Added while the canvas is inactive, so the controller does not start with half of its
        // references missing.
        var inv = canvas.gameObject.AddComponent<InventoryController>();
        inv.blockObjs = catalogue;
        inv.screenSpaceCanvas = canvas.gameObject;
        // Blocks and dragons each get their own icon camera. Both come from the same call, so they
        // are renamed to tell them apart. The block camera is also passed on to the reward screen.
        inv.renderCam = CameraRig.CreateIconCamera();
        inv.renderCam.gameObject.name = "Inventory Icon Camera";
        inv.ponyRenderCam = CameraRig.CreateIconCamera();
        inv.ponyRenderCam.gameObject.name = "Dragon Icon Camera";
        inv.blockButtonTemplate = ItemTemplate("Block Button", BlockCell);
        inv.dragonButtonTemplate = ItemTemplate("Dragon Button", DragonCell);

        var open = UITheme.ChunkyButton("Inventory Button", canvas.transform, "Inventory", new Vector2(150, 62), UITheme.Gold,
            new Vector4(0.70f, 0.52f, 0.12f, 1), new Vector4(1, 0.95f, 0.7f, 0.8f), 26);
        Corner(open.rectTransform, new Vector2(0, 0), new Vector2(100, 150));
        // Opening and closing share one toggle method. The X button below can use it too because
        // it lies inside the panel and can be clicked only while the panel is open.
        open.onClick.AddListener(inv.ToggleInventory);
        inv.exclamationMark = NewsMark(open.transform);

        var popup = AddPopup(canvas.transform, inv);

        var panel = UIBuild.Panel("Inventory Panel", canvas.transform, PanelFace, new Vector2(1120, 600));
        panel.rectTransform.anchoredPosition = new Vector2(0, 30);
        panel.gameObject.AddComponent<PointerWanted>();
        inv.InventoryPanel = panel.gameObject;
        var title = UIBuild.Label("Title", panel.transform, "Inventory", 30, UITheme.White, TextAnchor.MiddleLeft, new Vector2(300, 44));
        title.fontStyle = FontStyle.Bold;
        Corner(title.rectTransform, new Vector2(0, 1), new Vector2(170, -30));
        var close = UITheme.ChunkyButton("Close Inventory", panel.transform, "X", new Vector2(54, 50), Alert,
            new Vector4(0.6f, 0.12f, 0.1f, 1), new Vector4(1, 0.7f, 0.7f, 0.6f), 26);
        Corner(close.rectTransform, new Vector2(1, 1), new Vector2(-38, -34));
        close.onClick.AddListener(inv.ToggleInventory);

        // One group shared by the six tabs makes them exclusive: turning one on turns the previous
        // one off, and its listener then hides that page.
        var group = panel.gameObject.AddComponent<ToggleGroup>();
        var tabs = new Dictionary<string, Toggle>();
        var pages = new Dictionary<string, GameObject>();
        for (int i = 0; i < TabNames.Length; i++)
        {
            string name = TabNames[i];
            // The page comes before its tab because Tab hides the page and ties it to the toggle.
            // News has a fixed page with no scroll view; the others are scrolling grids that
            // differ only in cell size.
            var page = name == "News" ? NewsPage(panel.transform) : ItemPage(name, panel.transform, name == "Dragons" ? DragonCell : BlockCell).gameObject;
            pages[name] = page;
            var tab = Tab(name, panel.transform, group, i, page);
            tabs[name] = tab;
        }
        inv.newsToggle = tabs["News"];
        // The controller receives the scroll content, not the page, so that the buttons it adds
        // land in the grid. These keys must be in TabNames, or the lookup throws
        // KeyNotFoundException.
        inv.basicBlockButtonHolder = Content(pages["Basic"]);
        inv.specialBlockButtonHolder = Content(pages["Special"]);
        inv.flowerBlockButtonHolder = Content(pages["Flower"]);
        inv.houseBlockButtonHolder = Content(pages["House"]);
        inv.ponyBlockButtonHolder = Content(pages["Dragons"]);
        foreach (var c in new[] { BlockObj.BlockCategory.Basic, BlockObj.BlockCategory.Special, BlockObj.BlockCategory.Flower, BlockObj.BlockCategory.House })
        {
            // The enum name is the page key, so BlockCategory.Flower finds pages["Flower"].
            // Renaming a category or a tab on its own breaks this lookup.
            var label = CountLabel(pages[c.ToString()].transform);
            var text = label.gameObject.AddComponent<UnlockedBlocksText>();
            text.category = c;
            text.inventoryController = inv;
            text.label = label;
        }
        var dragonsLabel = CountLabel(pages["Dragons"].transform);
        var dragonsText = dragonsLabel.gameObject.AddComponent<UnlockedDragonsText>();
        // The total comes from the enum, so a new creature type raises it without a change here.
        dragonsText.totalCreatures = Enum.GetValues<Creature.CreatureType>().Length;
        dragonsText.label = dragonsLabel;
        // Must follow the loop: Tab has hidden the pages and added the listeners by then, so
        // switching this toggle on brings up the Basic page as the first one seen.
        tabs["Basic"].isOn = true;

        var images = panel.gameObject.AddComponent<InventoryBlockImages>();
        images.inventoryController = inv;
        images.basicBlock = tabs["Basic"];
        images.specialBlock = tabs["Special"];
        images.flowerBlock = tabs["Flower"];
        images.houseBlock = tabs["House"];
        images.creature = tabs["Dragons"];
        // The panel starts closed, while the canvas switched on below keeps the open button and
        // pop-up available.
        panel.gameObject.SetActive(false);

        // Comes after the canvas and block camera are set on the controller, because the reward
        // screen copies both.
        var reward = AddRewardScreen(inv);
        inv.videoWatchReward = reward;
        // Last step, once the controller has its templates, holders and reward screen, since
        // activation is what lets it start.
        canvas.gameObject.SetActive(true);
        return new InventoryParts(inv, canvas, open, panel.gameObject, tabs, pages, reward, popup, images);
    }

    /// <summary>
    /// Pins an element to one point of its parent, so it keeps its size and its distance from that
    /// point when the parent is resized. Offsets from a right or top anchor are negative to go
    /// inward: the close button at (-38, -34) is 54 wide and ends 38 - 27 = 11 units from the
    /// panel's right edge.
    /// </summary>
    private static void Corner(RectTransform rt, Vector2 anchor, Vector2 position)
    {
        rt.anchorMin = rt.anchorMax = anchor;
        rt.anchoredPosition = position;
    }

    /// <summary>
    /// The mark is centred 4 units inside the button's top right corner, so the 36-wide disc sticks
    /// out by 14. It starts hidden, and the controller holds it as exclamationMark to show it.
    /// </summary>
    private static GameObject NewsMark(Transform parent)
    {
        var mark = UIBuild.Panel("News Mark", parent, Alert, new Vector2(36, 36));
        mark.sprite = UIArt.Disc;
        mark.raycastTarget = false;
        Corner(mark.rectTransform, new Vector2(1, 1), new Vector2(-4, -4));
        var bang = UIBuild.Label("Text", mark.transform, "!", 26, UITheme.White, TextAnchor.MiddleCenter);
        bang.fontStyle = FontStyle.Bold;
        bang.rectTransform.Stretch();
        mark.gameObject.AddComponent<ExclamationShaker>();
        mark.gameObject.SetActive(false);
        return mark.gameObject;
    }

    /// <summary>One inventory button: a slot face, the icon, an (empty) caption, the video badge and the new tag.</summary>
    public static ObjectTemplate ItemTemplate(string name, float size) => new(name, () =>
    {
        // This body runs once per copy. Measures for the badge and tag are fractions of size, so
        // the 92 block button and the 150 dragon button keep the same proportions.
        var root = new GameObject(name);
        var rt = root.AddComponent<RectTransform>();
        rt.sizeDelta = new Vector2(size, size);
        var face = root.AddComponent<Image>();
        face.color = SlotFace;
        var image = UIBuild.Element("Image", root.transform).gameObject.AddComponent<RawImage>();
        image.rectTransform.Stretch();
        image.rectTransform.offsetMin = new Vector2(4, 4);
        image.rectTransform.offsetMax = new Vector2(-4, -4);
        // The picture and caption let the pointer through, leaving the slot face behind them to
        // catch it for the button, even though the button tints the picture.
        image.raycastTarget = false;
        var caption = UIBuild.Label("Text", root.transform, name, 14, UITheme.White, TextAnchor.LowerCenter);
        caption.rectTransform.Stretch();
        caption.raycastTarget = false;
        var button = root.AddComponent<Button>();
        button.targetGraphic = image;

        var badge = UIBuild.Panel("Video Badge", root.transform, UITheme.Gold, new Vector2(size * 0.36f, size * 0.36f));
        badge.sprite = UIArt.Disc;
        badge.raycastTarget = false;
        // For a size of 92 the badge is about 33 wide and centred about 13 inside the corner, so
        // it overhangs the button by nearly 4.
        Corner(badge.rectTransform, new Vector2(1, 1), new Vector2(-size * 0.14f, -size * 0.14f));
        var play = UIBuild.Panel("Play", badge.transform, UITheme.Ink, new Vector2(size * 0.08f, size * 0.08f));
        play.raycastTarget = false;
        Corner(play.rectTransform, new Vector2(0, 0.5f), new Vector2(size * 0.07f, 0));
        var amount = UIBuild.Label("Amount", badge.transform, "", size * 0.2f, UITheme.Ink, TextAnchor.MiddleCenter);
        amount.fontStyle = FontStyle.Bold;
        amount.rectTransform.Stretch();
        // The left inset moves the centred number to the right, away from the play mark.
        amount.rectTransform.offsetMin = new Vector2(size * 0.08f, 0);
        amount.raycastTarget = false;

        var tag = UIBuild.Panel("New Tag", root.transform, UITheme.Grass, new Vector2(size * 0.5f, size * 0.22f));
        tag.raycastTarget = false;
        // Half the tag's size is 0.25 by 0.11 of the button, so centring it at 0.27 and 0.13
        // leaves an even margin of 0.02, about 2 units at size 92.
        Corner(tag.rectTransform, new Vector2(0, 0), new Vector2(size * 0.27f, size * 0.13f));
        var tagText = UIBuild.Label("Text", tag.transform, "NEW", size * 0.15f, UITheme.White, TextAnchor.MiddleCenter);
        tagText.fontStyle = FontStyle.Bold;
        tagText.rectTransform.Stretch();
        // The tag starts hidden while the badge stays on; the video icon component below holds
        // both and can change them.
        tag.gameObject.SetActive(false);

        var video = root.AddComponent<InventoryVideoIcon>();
        video.icon = badge.gameObject;
        video.videoAmount = amount;
        video.newTag = tag.gameObject;
        // Set-up scales the button up three times, to the cell's size.
        root.transform.localScale = Vector3.One / 3f;
        return root;
    });

    /// <summary>
    /// Makes one tab and binds it to its page. Tabs are 104 wide on a step of 114, so index 0 is
    /// centred at 330 and index 5 at 900. A seventh would reach 1014 + 52 = 1066 and run into the
    /// close button, which begins at 1055.
    /// </summary>
    private static Toggle Tab(string name, Transform panel, ToggleGroup group, int index, GameObject page)
    {
        var root = UIBuild.Element(name + " Tab", panel, new Vector2(104, 84));
        Corner(root, new Vector2(0, 1), new Vector2(330 + index * 114, -50));
        var face = root.gameObject.AddComponent<Image>();
        face.color = TabFace;
        var on = UIBuild.Panel("On", root.transform, TabOn, new Vector2(0, 6));
        on.raycastTarget = false;
        // The anchors span the tab's bottom edge, so the width of 0 in the size means no extra
        // width: the strip is as wide as the tab and 6 high.
        on.rectTransform.anchorMin = new Vector2(0, 0);
        on.rectTransform.anchorMax = new Vector2(1, 0);
        on.rectTransform.pivot = new Vector2(0.5f, 0);
        var icon = UIBuild.Element("Icon", root.transform, new Vector2(58, 58)).gameObject.AddComponent<RawImage>();
        icon.rectTransform.anchoredPosition = new Vector2(0, 8);
        icon.raycastTarget = false;
        var label = UIBuild.Label("Label", root.transform, name, 15, UITheme.Mist, TextAnchor.LowerCenter);
        label.rectTransform.Stretch();
        label.rectTransform.offsetMin = new Vector2(0, 8);
        label.raycastTarget = false;
        // News has no item to picture and is not handed to InventoryBlockImages, so its icon is
        // switched off and a large mark stands in the same place.
        if (name == "News")
        {
            icon.enabled = false;
            var big = UIBuild.Label("Mark", root.transform, "!", 44, UITheme.Gold, TextAnchor.MiddleCenter);
            big.fontStyle = FontStyle.Bold;
            big.rectTransform.anchoredPosition = new Vector2(0, 8);
            big.raycastTarget = false;
        }
        var toggle = root.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = face;
        toggle.graphic = on;
        toggle.group = group;
        // The page is hidden before the listener exists, matching a toggle that is off. From then
        // on the page follows the toggle's value, both on and off.
        page.SetActive(false);
        toggle.onValueChanged.AddListener(v => page.SetActive(v));
        return toggle;
    }

    private static ScrollRect ItemPage(string name, Transform panel, float cell)
    {
        var view = UIBuild.ScrollView(name + " Page", panel, new Vector2(1080, 440), new Vector4(0, 0, 0, 0.25f));
        view.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, -62);
        var content = view.content!;
        var grid = content.gameObject.AddComponent<GridLayoutGroup>();
        grid.cellSize = new Vector2(cell, cell);
        grid.spacing = new Vector2(12, 12);
        grid.padding = new RectOffset(16, 16, 16, 16);
        // The content grows to the height of its rows, which gives the view something to scroll
        // once they exceed 440.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        return view;
    }

    /// <summary>
    /// Works only for pages made by ItemPage. The news page has no ScrollRect, so passing it here
    /// would fail on null.
    /// </summary>
    private static Transform Content(GameObject page) => page.GetComponent<ScrollRect>()!.content!.transform;

    private static Text CountLabel(Transform page)
    {
        var label = UIBuild.Label("Unlocked Count", page, "", 20, UITheme.Mist, TextAnchor.MiddleRight, new Vector2(300, 30));
        label.rectTransform.anchorMin = label.rectTransform.anchorMax = new Vector2(1, 1);
        // The pivot at the label's bottom right and the anchor at the page's top right put it just
        // above the page. In panel units the page ends at 158, the label runs from 162 to 192, and
        // the tabs begin at 208. Its parent is the page and not the content, so it neither scrolls
        // nor takes a grid cell.
        label.rectTransform.pivot = new Vector2(1, 0);
        label.rectTransform.anchoredPosition = new Vector2(-6, 4);
        label.raycastTarget = false;
        return label;
    }
}
