/*
 * Presents newly unlocked blocks on a screen that takes the place of the game's interface.
 * ShowRewardScreen hides the normal canvases, builds one inactive button per block and starts
 * Present, which reveals the parts on timers. CloseRewardScreen chooses between skipping and
 * closing by whether continueText or continueButton is active, so a finished presentation must
 * leave one of them on. unlockButtonEnabled carries the offer of another video: UnlockMoreBlocks
 * clears it, and a screen shown with fromRewardScreen true does not renew it.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// The full-screen reward screen after a block video: a congratulations banner, the newly
/// unlocked blocks bouncing in one by one, and for a few seconds an offer of one more video for
/// the same category. A tap skips the presentation; a tap at its end closes the screen and brings
/// the game's interface and music back.
/// </summary>
public class VideoWatchReward : Component
{
    public const string UnlockedSuffix = "方块已解锁";
    public const float CloseAfterOfferSeconds = 5f;

    public GameObject? rewardScreen;
    public InventoryController? inventoryController;
    public GameObject? directionalLight;
    public GameObject? worldSpaceCanvas;
    public GameObject? screenSpaceCanvas;
    public GameObject? playerControls;
    public GameObject? blockHolder;
    public Camera? renderCamera;
    public ObjectTemplate? blockButtonTemplate;
    public ScaleBounce? unlockMoreBlocksButton;
    public ScaleBounce? congratulations;
    public ScaleBounce? blockText;
    public GameObject? continueText;
    public GameObject? continueButton;
    public GameObject? darkPanel;

    /// <summary>
    /// Runs parallel to blockObjs while the screen is up; closing empties this array but leaves
    /// blockObjs as it was.
    /// </summary>
    public Button[] blockButtons = [];
    public List<BlockObj> blockObjs = new();
    public bool unlockButtonEnabled = true;
    /// <summary>
    /// True when the blocks shown came from the offer's own video; OnEnable then leaves the offer
    /// flag alone.
    /// </summary>
    public bool videoFromRewardScreen;

    private Routine? presentation;

    /// <summary>The screen is up (between <see cref="ShowRewardScreen"/> and its closing).</summary>
    public bool Showing => rewardScreen != null && rewardScreen.activeSelf;

    protected override void OnEnable()
    {
        // Drops routines left from an earlier showing, so their timers cannot act on the next one.
        StopAllRoutines();
        if (!videoFromRewardScreen)
        {
            unlockButtonEnabled = true;
        }
    }

    public void ShowRewardScreen(List<BlockObj> blocks, bool fromRewardScreen)
    {
        if (!fromRewardScreen)
        {
            unlockButtonEnabled = true;
        }
        videoFromRewardScreen = fromRewardScreen;
        if (blockHolder != null)
        {
            // ToList takes a snapshot, so destroying children cannot disturb the walk.
            foreach (var child in blockHolder.transform.Children.ToList())
            {
                GameObject.Destroy(child.gameObject);
            }
        }
        blockButtons = new Button[blocks.Count];
        // Holds the caller's list itself, not a copy; UnlockMoreBlocks later reads its first
        // entry.
        blockObjs = blocks;

        rewardScreen?.SetActive(true);
        directionalLight?.SetActive(false);
        worldSpaceCanvas?.SetActive(false);
        screenSpaceCanvas?.SetActive(false);
        playerControls?.SetActive(false);
        GameAudioController.PauseMusic();
        darkPanel?.SetActive(false);
        if (blockText != null)
        {
            blockText.enabled = false;
            blockText.gameObject.SetActive(false);
        }
        unlockMoreBlocksButton?.gameObject.SetActive(false);
        // Both continue parts must be off before the presentation starts, or the first tap would
        // close the screen instead of skipping.
        continueButton?.SetActive(false);
        continueText?.SetActive(false);

        for (int i = 0; i < blocks.Count; i++)
        {
            blockButtons[i] = MakeBlockButton(blocks[i]);
        }
        var grid = blockHolder?.GetComponent<GridLayoutGroup>();
        if (grid != null)
        {
            // Zero blocks, or five and more, keep whatever left padding the grid already has,
            // including one set by an earlier showing.
            grid.padding.left = blocks.Count switch { 1 => 0, 2 => 10, 3 => 40, 4 => 50, _ => grid.padding.left };
        }
        if (blockText?.gameObject.GetComponent<Text>() is Text label)
        {
            label.text = blocks.Count.ToString(CultureInfo.InvariantCulture) + UnlockedSuffix;
        }
        if (blockHolder?.GetComponent<RectTransform>() is RectTransform rt)
        {
            // The row is 300 units wide per block, so three blocks give 900; the height is kept.
            rt.sizeDelta = new Vector2(300 * blocks.Count, rt.sizeDelta.Y);
        }
        // Started last because Present walks blockButtons, which must be filled by then.
        presentation = StartRoutine(Present());
    }

    /// <summary>
    /// Builds a hidden button showing the block's icon, with a plain object standing in when there
    /// is no template. Present or a skipping tap makes it visible later.
    /// </summary>
    private Button MakeBlockButton(BlockObj block)
    {
        var go = blockButtonTemplate?.Instantiate() ?? new GameObject("Reward Block");
        go.name = "Reward " + block.type;
        if (go.transform.Find("Text")?.gameObject.GetComponent<Text>() is Text caption)
        {
            caption.text = "";
        }
        if (blockHolder != null)
        {
            go.transform.SetParent(blockHolder.transform, false);
        }
        var button = go.GetComponent<Button>() ?? go.AddComponent<Button>();
        var image = go.GetComponentInChildren<RawImage>(includeInactive: true);
        if (image != null)
        {
            // The render camera is switched on only while the icon is obtained, then off again.
            renderCamera?.gameObject.SetActive(true);
            button.targetGraphic = BlockUIItem.IconSource(block, renderCamera, image);
            renderCamera?.gameObject.SetActive(false);
            image.raycastTarget = false;
        }
        var bounce = go.AddComponent<ScaleBounce>();
        bounce.largeScale = new Vector3(1.6f, 1.6f, 1.6f);
        bounce.bounceTime = 0.25f;
        go.SetActive(false);
        return button;
    }

    /// <summary>
    /// Waits 1 s on the banner, 0.5 s on the text, 0.5 s per block and 1 s at the end, so three
    /// blocks take about 4 s plus a few frames before the offer or the continue button appears.
    /// </summary>
    private IEnumerator Present()
    {
        Show(congratulations);
        yield return Wait.Frame;
        congratulations?.StartBounce();
        yield return Wait.Seconds(1f);
        yield return Wait.Frame;
        congratulations?.StopBounce();
        Show(blockText);
        yield return Wait.Seconds(0.5f);
        ScaleBounce? previous = null;
        foreach (var b in blockButtons)
        {
            b.gameObject.SetActive(true);
            yield return Wait.Frame;
            // The previous block stops bouncing only once the next is visible, so one block
            // bounces at a time.
            previous?.StopBounce();
            previous = b.GetComponent<ScaleBounce>();
            previous?.StartBounce();
            yield return Wait.Seconds(0.5f);
        }
        previous?.StopBounce();
        yield return Wait.Seconds(1f);
        // With no offer to make, the continue button ends the presentation, and the next tap
        // closes the screen.
        if (!unlockButtonEnabled)
        {
            continueButton?.SetActive(true);
            yield break;
        }
        unlockMoreBlocksButton?.gameObject.SetActive(true);
        yield return Wait.Seconds(1.5f);
        continueText?.SetActive(true);
        yield return Wait.Seconds(4.5f);
        if (unlockMoreBlocksButton != null)
        {
            unlockMoreBlocksButton.largeScale = new Vector3(1.1f, 1.1f, 1.1f);
            unlockMoreBlocksButton.StartBounce();
            yield return Wait.Seconds(0.5f);
            unlockMoreBlocksButton.StopBounce();
            var t = unlockMoreBlocksButton.transform;
            float passed = 0;
            // Eases the button back towards normal size. From 1.1, reaching 1.01 would take about
            // 2.3 s, so the 2 s cap ends the loop first and the scale is then set to exactly 1.
            // Once the offer has been taken the size holds while the time still runs.
            while (t.localScale.X > 1.01f && passed < 2f)
            {
                if (unlockButtonEnabled)
                {
                    float s = t.localScale.X + (1f - t.localScale.X) * Math.Clamp(Time.deltaTime, 0f, 1f);
                    t.localScale = new Vector3(s, s, s);
                }
                passed += Time.deltaTime;
                yield return Wait.Frame;
            }
            t.localScale = Vector3.One;
        }
        // The offer lapses here; from now on UnlockMoreBlocks returns at once.
        unlockButtonEnabled = false;
    }

    private static void Show(ScaleBounce? part)
    {
        if (part != null)
        {
            // ShowRewardScreen turns off both the blockText component and its object, so both have
            // to be turned on again.
            part.enabled = true;
            part.gameObject.SetActive(true);
        }
    }

    /// <summary>The unlock-more button: one more video for the category of the first rewarded block.</summary>
    public void UnlockMoreBlocks()
    {
        if (!unlockButtonEnabled)
        {
            return;
        }
        // Cleared before the video is requested, so a second press does nothing.
        unlockButtonEnabled = false;
        string category = blockObjs.Count > 0 ? blockObjs[0].category.ToString() : BlockObj.BlockCategory.None.ToString();
        inventoryController?.PlayRewardScreenVideo(category);
        StartRoutine(CloseAfterOffer());
    }

    private IEnumerator CloseAfterOffer()
    {
        darkPanel?.SetActive(true);
        // Five seconds of the game's own time: the game stands still behind a full-screen video, as a
        // phone's would, so a reward that comes 0.3 s after the video still finds this screen up.
        float waited = 0;
        while (waited < CloseAfterOfferSeconds)
        {
            // Time also counts when there is no AdManager, since the pattern matches null.
            if (AdManager.Instance is not { IsShowingFullScreen: true })
            {
                waited += Time.deltaTime;
            }
            yield return Wait.Frame;
        }
        darkPanel?.SetActive(false);
        // Closes only if a continue part is active by now; otherwise this call just skips to the
        // end of the presentation.
        CloseRewardScreen();
    }

    /// <summary>A tap: skips the presentation to its end, or closes the screen once it has ended.</summary>
    public void CloseRewardScreen()
    {
        if (continueText != null && continueText.activeSelf || continueButton != null && continueButton.activeSelf)
        {
            foreach (var b in blockButtons)
            {
                if (b != null)
                {
                    GameObject.Destroy(b.gameObject);
                }
            }
            // Emptied before Reset, whose loop would otherwise touch the buttons just destroyed.
            blockButtons = [];
            Reset();
            directionalLight?.SetActive(true);
            worldSpaceCanvas?.SetActive(true);
            screenSpaceCanvas?.SetActive(true);
            playerControls?.SetActive(true);
            GameAudioController.ResumeMusic();
            return;
        }
        // Stopping the routine also keeps it from reaching the line that ends the offer, so after
        // a skip the offer has no time limit.
        StopRoutine(presentation);
        if (congratulations != null)
        {
            congratulations.StopBounce();
            congratulations.transform.localScale = Vector3.One;
            Show(congratulations);
        }
        Show(blockText);
        foreach (var b in blockButtons)
        {
            b.GetComponent<ScaleBounce>()?.StopBounce();
            b.transform.localScale = new Vector3(1.5f, 1.5f, 1.5f);
            b.gameObject.SetActive(true);
        }
        // Either branch activates a continue part, which is what makes the next tap close the
        // screen.
        if (unlockButtonEnabled)
        {
            if (unlockMoreBlocksButton != null)
            {
                unlockMoreBlocksButton.StopBounce();
                unlockMoreBlocksButton.transform.localScale = Vector3.One;
                unlockMoreBlocksButton.gameObject.SetActive(true);
            }
            continueText?.SetActive(true);
        }
        else
        {
            continueButton?.SetActive(true);
        }
    }

    /// <summary>Hides everything and puts the screen away.</summary>
    public void Reset()
    {
        if (congratulations != null)
        {
            congratulations.transform.localScale = Vector3.One;
            congratulations.gameObject.SetActive(false);
        }
        blockText?.gameObject.SetActive(false);
        foreach (var b in blockButtons)
        {
            b?.gameObject.SetActive(false);
        }
        unlockMoreBlocksButton?.gameObject.SetActive(false);
        continueButton?.SetActive(false);
        continueText?.SetActive(false);
        rewardScreen?.SetActive(false);
        // Deactivates this component's own object too, so OnEnable runs when it is next activated.
        gameObject.SetActive(false);
    }
}
