/*
 * Checks which interface element receives the pointer when elements overlap, are clipped, grouped,
 * dragged, or belong to another canvas or scene. Buttons from MakeButton write their names to a
 * list when clicked, so the list shows both who was clicked and in what order. Click and
 * PointerFrame feed the pointer in window pixels with y downwards and run the frames that route
 * it. Scroll views with layout groups need a frame before the pointer is used, so that their items
 * are in place.
 */
using System.Numerics;
using Bellmoor.Engine;
using Bellmoor.Tests.Support;

namespace Bellmoor.Tests.UI;

public class PointerRoutingTests : UITest
{
    private static readonly Vector2 Centre = new(640, 360);

    /// <summary>
    /// Passing the same log to several buttons records their clicks in one sequence; without one
    /// the button gets a list of its own, which is returned.
    /// </summary>
    private static (Button button, List<string> clicks) MakeButton(Transform parent, string name, Vector2 size, List<string>? log = null)
    {
        log ??= new List<string>();
        var b = UIBuild.Button(name, parent, name, size, Vector4.One, Vector4.One);
        var clicks = log;
        b.onClick.AddListener(() => clicks.Add(name));
        return (b, clicks);
    }

    /// <summary>
    /// The button added later lies on top. The second click is 120 from the centre, beyond the
    /// upper button's half width of 50 but within the lower one's 150.
    /// </summary>
    [Fact]
    public void TheTopMostOfTwoOverlappingButtonsTakesTheClick()
    {
        var canvas = UIBuild.Canvas("C");
        var log = new List<string>();
        MakeButton(canvas.transform, "Below", new Vector2(300, 300), log);
        MakeButton(canvas.transform, "Above", new Vector2(100, 100), log);

        Click(Centre);
        Click(Centre + new Vector2(120, 0));

        Assert.Equal(["Above", "Below"], log);
    }

    /// <summary>
    /// The higher canvas is made first, so an order based on creation alone would choose the wrong
    /// button.
    /// </summary>
    [Fact]
    public void ACanvasSortedHigherIsOnTopWhateverTheOrderItWasMadeIn()
    {
        var log = new List<string>();
        var high = UIBuild.Canvas("High", sortingOrder: 5);
        MakeButton(high.transform, "High", new Vector2(100, 100), log);
        var low = UIBuild.Canvas("Low", sortingOrder: 0);
        MakeButton(low.transform, "Low", new Vector2(100, 100), log);

        Click(Centre);

        Assert.Equal(["High"], log);
    }

    /// <summary>
    /// blocksRaycasts decides whether the group is hit at all, interactable whether a hit has any
    /// effect. The log ends with one entry because the second click is caught by the upper button
    /// and goes no further.
    /// </summary>
    [Fact]
    public void AGroupThatLetsThePointerThroughReachesTheElementBelow()
    {
        var log = new List<string>();
        var canvas = UIBuild.Canvas("C");
        MakeButton(canvas.transform, "Below", new Vector2(300, 300), log);
        var (above, _) = MakeButton(canvas.transform, "Above", new Vector2(300, 300), log);
        var group = above.gameObject.AddComponent<CanvasGroup>();
        group.blocksRaycasts = false;

        Click(Centre);
        group.blocksRaycasts = true;
        group.interactable = false;
        Click(Centre);

        // A group that is not interactable still catches the pointer but does not click.
        Assert.Equal(["Below"], log);
    }

    /// <summary>
    /// The view covers pixel rows 310 to 410 and the items are 50 high, so Item0 and Item1 fill it
    /// and Item2 would lie from 410 to 460, around the first click at 435.
    /// </summary>
    [Fact]
    public void ButtonsScrolledOutOfAScrollViewCannotBeClicked()
    {
        var canvas = UIBuild.Canvas("C");
        var view = UIBuild.ScrollView("Scroll", canvas.transform, new Vector2(200, 100), Vector4.One);
        var list = view.content!.gameObject.AddComponent<VerticalLayoutGroup>();
        list.childForceExpandHeight = false;
        view.content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        var log = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            MakeButton(view.content.transform, $"Item{i}", new Vector2(200, 50), log);
        }
        Frame();

        // The third item hangs below the viewport: the pointer there is on the view's background.
        Click(new Vector2(640, 360 + 75));
        Click(new Vector2(640, 360 - 25));

        Assert.Equal(["Item0"], log);
        // Raycast takes y upwards, so 360 - 75 here is the same spot as the click at 360 + 75
        // above.
        Assert.Null(UITree.Raycast(SceneManager.ActiveScene, new Vector2(640, 360 - 75))?.GetComponent<Button>());
    }

    /// <summary>
    /// Once a press turns into a drag the scroll view takes it over, and the release must not count
    /// as a click on the button where it began.
    /// </summary>
    [Fact]
    public void DraggingAScrollViewThroughAButtonScrollsWithoutClicking()
    {
        var canvas = UIBuild.Canvas("C");
        var view = UIBuild.ScrollView("Scroll", canvas.transform, new Vector2(200, 100), Vector4.One);
        var list = view.content!.gameObject.AddComponent<VerticalLayoutGroup>();
        list.childForceExpandHeight = false;
        view.content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = FitMode.PreferredSize;
        var log = new List<string>();
        for (int i = 0; i < 5; i++)
        {
            MakeButton(view.content.transform, $"Item{i}", new Vector2(200, 50), log);
        }
        Frame();
        // Over Item0, which covers rows 310 to 360. The pointer then moves up 50 pixels in steps
        // of 10, pulling the content up, so the position drops from 1.
        Vector2 start = new(640, 340);

        PointerFrame(start, false);
        PointerFrame(start, true);
        for (int i = 1; i <= 5; i++)
        {
            PointerFrame(start - new Vector2(0, 10 * i), true);
        }
        PointerFrame(start - new Vector2(0, 50), false);

        Assert.Empty(log);
        Assert.True(view.verticalNormalizedPosition < 1f);
    }

    [Fact]
    public void TheWheelScrollsTheViewUnderThePointer()
    {
        var canvas = UIBuild.Canvas("C");
        var view = UIBuild.ScrollView("Scroll", canvas.transform, new Vector2(200, 100), Vector4.One);
        view.content!.sizeDelta = new Vector2(0, 400);
        Frame();

        PointerFrame(Centre, false, scroll: -1);

        // Content of 400 in a view of 100 can travel 300, and one notch moves it by
        // scrollSensitivity units. A negative scroll goes towards the bottom.
        Assert.Equal(1f - view.scrollSensitivity / 300f, view.verticalNormalizedPosition, 3);
    }

    [Fact]
    public void NoElementGetsThePointerWhileTheCursorIsCapturedForLooking()
    {
        var canvas = UIBuild.Canvas("C");
        var (_, log) = MakeButton(canvas.transform, "B", new Vector2(100, 100));
        Input.cursorLocked = true;

        Click(Centre);

        Assert.Empty(log);
        Assert.False(EventSystem.IsPointerOverGameObject());
    }

    /// <summary>
    /// The tint follows the pointer as well: highlighted on hover, pressed while held, and normal
    /// again after a release outside, which must not click.
    /// </summary>
    [Fact]
    public void PressingThenLeavingTheButtonBeforeReleaseDoesNotClick()
    {
        var canvas = UIBuild.Canvas("C");
        var (button, log) = MakeButton(canvas.transform, "B", new Vector2(100, 100));

        PointerFrame(Centre, false);
        Assert.Equal(button.colors.highlightedColor, button.targetGraphic!.tint);
        PointerFrame(Centre, true);
        Assert.Equal(button.colors.pressedColor, button.targetGraphic.tint);
        PointerFrame(Centre + new Vector2(300, 0), true);
        PointerFrame(Centre + new Vector2(300, 0), false);

        Assert.Empty(log);
        Assert.Equal(button.colors.normalColor, button.targetGraphic.tint);
    }

    [Fact]
    public void OnlyTheActiveScenesInterfaceGetsThePointer()
    {
        var canvas = UIBuild.Canvas("C");
        var (_, log) = MakeButton(canvas.transform, "Here", new Vector2(100, 100));
        var here = SceneManager.ActiveScene;
        var elsewhere = new Scene("Background");
        Canvas other;
        List<string> otherLog;
        // Objects created inside this block belong to the other scene while the active scene stays
        // the same. Its canvas has the higher sorting order, so it would win the click if scenes
        // were not kept apart.
        using (SceneManager.Building(elsewhere))
        {
            other = UIBuild.Canvas("Other", sortingOrder: 10);
            (_, otherLog) = MakeButton(other.transform, "There", new Vector2(100, 100));
        }
        Assert.Same(elsewhere, other.gameObject.scene);

        Click(Centre);

        Assert.Equal(["Here"], log);
        Assert.Empty(otherLog);
        // Building an interface in another scene must not replace the current event system.
        Assert.Same(here, EventSystem.current!.gameObject.scene);
        Assert.True(EventSystem.IsPointerOverGameObject());
        elsewhere.Unload();
    }
}
