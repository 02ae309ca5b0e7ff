/*
 * Builds the inventory's news page, its free-video pop-up button and the full-screen reward
 * screen, along with the template for the blocks shown as rewards. The main build calls these
 * helpers while it puts the inventory canvas together, and hands in the controller that the pop-up
 * and reward components keep. The reward screen reads the controller's canvas and icon camera as
 * it is built, so those must be set beforehand. Its parts are wired to one VideoWatchReward and
 * left hidden, so that component decides what appears.
 */
using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

public static partial class InventoryBuilder
{
    /// <summary>
    /// Above the inventory canvas at 40, so a reward covers the open panel, and below the loading
    /// cover at 100.
    /// </summary>
    public const int RewardSortingOrder = 80;

    /// <summary>What the news page says: our own notes for the player.</summary>
    public static readonly string[] News =
    [
        "Welcome to Bellmoor!",
        "Every block you watch a video for stays yours: open a page, tap a faded block and watch to the end.",
        "Each category opens new blocks every few videos: Basic, Special, Flower and House.",
        "Dragons hatch from eggs. Tap a dark dragon to earn an egg, or come back tomorrow for a free one.",
        "Tip: the quick bar holds four blocks. Tap a block here to put it in the chosen slot.",
    ];

    private static GameObject NewsPage(Transform panel)
    {
        var page = UIBuild.Panel("News Page", panel, new Vector4(0, 0, 0, 0.25f), new Vector2(1080, 440));
        page.rectTransform.anchoredPosition = new Vector2(0, -62);
        // The first entry is the heading and the loop below starts at 1, so News must hold at
        // least one string.
        var heading = UIBuild.Label("Heading", page.transform, News[0], 34, UITheme.Gold, TextAnchor.MiddleLeft, new Vector2(1000, 50));
        heading.fontStyle = FontStyle.Bold;
        heading.rectTransform.anchorMin = heading.rectTransform.anchorMax = new Vector2(0.5f, 1);
        heading.rectTransform.anchoredPosition = new Vector2(0, -46);
        for (int i = 1; i < News.Length; i++)
        {
            var line = UIBuild.Label("News " + i, page.transform, News[i], 22, UITheme.White, TextAnchor.UpperLeft, new Vector2(1000, 66));
            line.rectTransform.anchorMin = line.rectTransform.anchorMax = new Vector2(0.5f, 1);
            line.rectTransform.anchoredPosition = new Vector2(0, -80 - i * 72);
        }
        return page.gameObject;
    }

    private static PopupVideo AddPopup(Transform canvas, InventoryController inv)
    {
        var button = UITheme.ChunkyButton("Free Video", canvas, "", new Vector2(150, 92), UITheme.Grass, UITheme.GrassDark, UITheme.GrassLight, 22);
        // Shares its x position and width with the inventory button and stands above it: that one
        // ends at 150 + 31 = 181, this one starts at 260 - 46 = 214.
        Corner(button.rectTransform, new Vector2(0, 0), new Vector2(100, 260));
        // The chunky label is a shadowed pair; the pop-up writes both.
        var label = button.transform.Find("Face")!.Find("Label")!.Find("Text")!.gameObject.GetComponent<Text>()!;
        // The picture starts disabled, so the button shows no blank image before there is a
        // texture for it.
        var image = UIBuild.Element("Image", button.transform, new Vector2(1, 1)).gameObject.AddComponent<RawImage>();
        image.raycastTarget = false;
        image.enabled = false;
        var popup = button.gameObject.AddComponent<PopupVideo>();
        popup.inventoryController = inv;
        popup.button = button;
        popup.textBox = label;
        label.gameObject.AddComponent<ShadowFollows>();
        // The click goes straight to the component on the same button. The game manager is set
        // later, and only by the Add overload that receives one.
        button.onClick.AddListener(popup.PlayVideo);
        return popup;
    }

    private static VideoWatchReward AddRewardScreen(InventoryController inv)
    {
        var canvas = UITheme.ScreenCanvas("Reward Screen", RewardSortingOrder);
        var reward = canvas.gameObject.AddComponent<VideoWatchReward>();
        reward.inventoryController = inv;
        // These two are copied from the controller now, not looked up later, so a canvas or camera
        // assigned to the controller after this call would not reach the reward screen.
        reward.screenSpaceCanvas = inv.screenSpaceCanvas;
        reward.renderCamera = inv.renderCam;
        reward.blockButtonTemplate = RewardTemplate();

        var screen = UIBuild.Panel("Reward Panel", canvas.transform, new Vector4(0.05f, 0.08f, 0.14f, 0.97f));
        screen.rectTransform.Stretch();
        screen.gameObject.AddComponent<PointerWanted>();
        var glow = UIBuild.Panel("Glow", screen.transform, new Vector4(1f, 0.85f, 0.4f, 0.18f), new Vector2(1300, 700));
        glow.sprite = UIArt.Glow;
        glow.raycastTarget = false;
        // The whole panel is a button, which is what makes a tap anywhere close the screen. The
        // glow, count and hint have raycastTarget off so that they do not take that tap.
        var tap = screen.gameObject.AddComponent<Button>();
        tap.onClick.AddListener(reward.CloseRewardScreen);
        reward.rewardScreen = screen.gameObject;

        var banner = UITheme.ShadowedLabel("Congratulations", screen.transform, "Congratulations!", 72, UITheme.Gold, new Vector2(900, 110), 4);
        // The shadowed label is a pair under one parent. Moving, bouncing and hiding the parent
        // keeps the text and its shadow together.
        var bannerRoot = banner.transform.parent!.gameObject;
        bannerRoot.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0, 230);
        reward.congratulations = Bouncer(bannerRoot, 1.15f);

        var count = UIBuild.Label("Blocks Unlocked", screen.transform, "", 40, UITheme.White, TextAnchor.MiddleCenter, new Vector2(600, 60));
        count.fontStyle = FontStyle.Bold;
        count.rectTransform.anchoredPosition = new Vector2(0, 140);
        count.raycastTarget = false;
        reward.blockText = Bouncer(count.gameObject, 1.2f);

        var holder = UIBuild.Element("Block Holder", screen.transform, new Vector2(1200, 230));
        holder.anchoredPosition = new Vector2(0, -20);
        var grid = holder.gameObject.AddComponent<GridLayoutGroup>();
        // Cells leave room for the blocks' bounce and their 1.5 scale at the end.
        grid.cellSize = new Vector2(150, 150);
        // Blocks start 300 apart, so four need 4 x 150 + 3 x 150 = 1050 of the holder's 1200,
        // while five would need 1350. At scale 1.5 a block is 225 wide and reaches 37.5 into the
        // gap on either side, and the holder's height of 230 still contains it.
        grid.spacing = new Vector2(150, 0);
        grid.childAlignment = TextAnchor.MiddleLeft;
        reward.blockHolder = holder.gameObject;

        var more = UITheme.ChunkyButton("Unlock More", screen.transform, "Unlock More Blocks!", new Vector2(380, 84), UITheme.Gold,
            new Vector4(0.70f, 0.52f, 0.12f, 1), new Vector4(1, 0.95f, 0.7f, 0.8f), 30);
        more.rectTransform.anchoredPosition = new Vector2(0, -220);
        more.onClick.AddListener(reward.UnlockMoreBlocks);
        reward.unlockMoreBlocksButton = Bouncer(more.gameObject, 1.1f);

        var hint = UIBuild.Label("Tap To Continue", screen.transform, "Tap anywhere to continue", 24, UITheme.Mist, TextAnchor.MiddleCenter, new Vector2(600, 40));
        hint.rectTransform.anchoredPosition = new Vector2(0, -310);
        hint.raycastTarget = false;
        reward.continueText = hint.gameObject;

        var cont = UITheme.ChunkyButton("Continue", screen.transform, "Continue", new Vector2(280, 80), UITheme.Grass, UITheme.GrassDark, UITheme.GrassLight, 30);
        // This overlaps the Unlock More button at -220, so the two are alternatives for one spot
        // and should not be shown together.
        cont.rectTransform.anchoredPosition = new Vector2(0, -230);
        cont.onClick.AddListener(reward.CloseRewardScreen);
        reward.continueButton = cont.gameObject;

        // Added after the other children of the panel, so it is drawn over them when it is
        // switched on.
        var dark = UIBuild.Panel("Dark Panel", screen.transform, new Vector4(0, 0, 0, 0.7f));
        dark.rectTransform.Stretch();
        reward.darkPanel = dark.gameObject;

        // Each part is switched off by itself, so activating the canvas alone shows nothing; the
        // panel and the wanted parts must be activated too. The glow and block holder are not
        // listed because hiding the panel hides them.
        foreach (var go in new[] { bannerRoot, count.gameObject, more.gameObject, hint.gameObject, cont.gameObject, dark.gameObject, screen.gameObject })
        {
            go.SetActive(false);
        }
        canvas.gameObject.SetActive(false);
        return reward;
    }

    /// <summary>
    /// Adds the bounce and returns it, so the reward screen can keep the component itself as its
    /// reference. The same factor is used on three axes: 1.15 means a peak 15 percent larger.
    /// </summary>
    private static ScaleBounce Bouncer(GameObject go, float large)
    {
        var b = go.AddComponent<ScaleBounce>();
        b.largeScale = new Vector3(large, large, large);
        b.bounceTime = 0.35f;
        b.waitTime = 0.1f;
        return b;
    }

    /// <summary>
    /// The lambda runs for each copy made, so copies share no objects. Unlike the inventory's item
    /// template, the face ignores the pointer here and the picture is left to catch it for the
    /// button.
    /// </summary>
    private static ObjectTemplate RewardTemplate() => new("Reward Block", () =>
    {
        var root = new GameObject("Reward Block");
        root.AddComponent<RectTransform>().sizeDelta = new Vector2(150, 150);
        var face = root.AddComponent<Image>();
        face.color = new Vector4(1, 1, 1, 0.08f);
        face.raycastTarget = false;
        var image = UIBuild.Element("Image", root.transform).gameObject.AddComponent<RawImage>();
        image.rectTransform.Stretch();
        var caption = UIBuild.Label("Text", root.transform, "", 18, UITheme.White, TextAnchor.LowerCenter);
        caption.rectTransform.Stretch();
        caption.raycastTarget = false;
        root.AddComponent<Button>().targetGraphic = image;
        return root;
    });
}
