/*
 * Checks the reusable interface parts, such as tooltips, draggable windows, list balancing, focus,
 * the log console and label copiers, on small interfaces built in code. Pointer behaviour is
 * driven frame by frame through the inherited PointerFrame, Click and Frames. MakeTipped and
 * TipTemplate build the tooltip scene, and the template also supplies the copies for the list
 * test. Pointer positions count y downwards while interface rectangles count it upwards, so
 * vertical offsets change sign between input and expectation.
 */
using System.Numerics;
using Bellmoor.Engine;
using Bellmoor.Tests.Support;

namespace Bellmoor.Tests.UI;

public class InterfaceKitTests : UITest
{
    /// <summary>
    /// Centre of the 1280 by 720 window, where elements built without a position sit. Here y is the
    /// same whether counted from the top or the bottom.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    /// <summary>
    /// The label sits on a child object, so code that fills in the tooltip text has to search below
    /// the root.
    /// </summary>
    private static ObjectTemplate TipTemplate() => new("Tip", () =>
    {
        var go = new GameObject("Tip");
        go.AddComponent<RectTransform>().sizeDelta = new Vector2(120, 30);
        var label = new GameObject("Text");
        label.transform.SetParent(go.transform, false);
        label.AddComponent<RectTransform>();
        label.AddComponent<Text>();
        return go;
    });

    private UIShowToolTip MakeTipped(out Canvas canvas)
    {
        canvas = UIBuild.Canvas("C");
        // The panel stands between the canvas and the icon, so a tooltip parented to the canvas
        // can be told from one parented beside its icon.
        var panel = UIBuild.Element("Panel", canvas.transform, new Vector2(400, 400));
        var icon = UIBuild.Panel("Icon", panel.transform, Vector4.One, new Vector2(60, 60));
        icon.rectTransform.anchoredPosition = new Vector2(100, 50);
        var tip = icon.gameObject.AddComponent<UIShowToolTip>();
        tip.template = TipTemplate();
        tip.text = "Torch";
        return tip;
    }

    /// <summary>
    /// The delay is bracketed by frame counts: after 21 frames over the icon nothing may show, and
    /// after 33 it must.
    /// </summary>
    [Fact]
    public void ATooltipAppearsHalfASecondAfterThePointerArrivesOnTopAtTheElement()
    {
        var tip = MakeTipped(out var canvas);
        // The icon lies 100 right of and 50 above the centre. In pointer pixels that is (740,
        // 310), in interface coordinates (740, 410), the centre expected at the end.
        var at = new Vector2(640 + 100, 360 - 50);

        PointerFrame(at, false);
        Frames(20);
        Assert.Null(tip.Shown);
        Frames(12);

        var shown = tip.Shown;
        Assert.NotNull(shown);
        Assert.Same(canvas.transform, shown!.transform.parent);
        // The last sibling is drawn over the others, which is what puts the tooltip on top.
        Assert.Equal(canvas.transform.childCount - 1, shown.transform.GetSiblingIndex());
        Assert.Equal("Torch", shown.GetComponentInChildren<Text>()!.text);
        Assert.Equal(new Vector2(740, 410), shown.GetComponent<RectTransform>()!.screenRect.center);
    }

    [Fact]
    public void LeavingBeforeTheDelayCancelsTheTooltipAndLeavingAfterRemovesIt()
    {
        var tip = MakeTipped(out _);
        var at = new Vector2(640 + 100, 360 - 50);

        PointerFrame(at, false);
        Frames(10);
        PointerFrame(new Vector2(10, 10), false);
        // More than enough frames for the tooltip to have appeared, had leaving after 10 frames
        // not cancelled the wait.
        Frames(40);
        Assert.Null(tip.Shown);

        PointerFrame(at, false);
        Frames(40);
        var shown = tip.Shown!;
        // The pointer stays where it is; deactivating the element alone must count as leaving and
        // remove the tooltip.
        tip.gameObject.SetActive(false);
        Frame();
        Assert.True(shown.IsDestroyed);
    }

    /// <summary>
    /// The script sits on the title bar but moves and closes the object set as its window. By
    /// default closing only deactivates that object, so it can be opened again; DestroyWindow
    /// removes it.
    /// </summary>
    [Fact]
    public void AWindowMovesWithTheDragAndClosesTheWayItIsSetTo()
    {
        var canvas = UIBuild.Canvas("C");
        var window = UIBuild.Panel("Window", canvas.transform, Vector4.One, new Vector2(300, 200));
        var bar = UIBuild.Panel("Title Bar", window.transform, Vector4.One, new Vector2(300, 30));
        var messages = window.gameObject.AddComponent<WindowListener>();
        var w = bar.gameObject.AddComponent<UIWindow>();
        w.window = window.gameObject;
        Frame();

        PointerFrame(Centre, false);
        // The press follows a frame of hovering at the same spot, and the movement comes
        // afterwards in four steps, so it is seen as a drag from the centre totalling (40, 20)
        // pixels.
        PointerFrame(Centre, true);
        for (int i = 1; i <= 4; i++)
        {
            PointerFrame(Centre + new Vector2(10 * i, 5 * i), true);
        }
        PointerFrame(Centre + new Vector2(40, 20), false);

        // Window pixels run down; the interface's y runs up.
        Assert.Equal(new Vector2(40, -20), window.rectTransform.anchoredPosition);
        Assert.True(messages.drags > 0);

        w.OnClose();
        Assert.Equal(1, messages.closes);
        Assert.False(window.gameObject.activeSelf);

        window.gameObject.SetActive(true);
        w.onClose = UIWindow.OnCloseAction.DestroyWindow;
        w.OnClose();
        Frame();
        Assert.True(window.gameObject.IsDestroyed);
    }

    /// <summary>
    /// Counts the messages a window receives. It implements no interface and is not registered
    /// anywhere, so its methods are reached by name, and renaming them would break the counts.
    /// </summary>
    private sealed class WindowListener : Component
    {
        public int drags;
        public int closes;

        public void OnWindowDrag() => drags++;

        public void OnWindowClose() => closes++;
    }

    /// <summary>
    /// Covers adding copies (2 to 5), removing them (5 to 2), leaving them alone, and emptying the
    /// list.
    /// </summary>
    [Theory]
    [InlineData(2, 5)]
    [InlineData(5, 2)]
    [InlineData(3, 3)]
    [InlineData(4, 0)]
    public void BalanceCopiesLeavesExactlyTheAmountAsked(int start, int amount)
    {
        var canvas = UIBuild.Canvas("C");
        var parent = UIBuild.Element("List", canvas.transform);
        var template = TipTemplate();
        var first = new List<GameObject>();
        for (int i = 0; i < start; i++)
        {
            first.Add(template.Instantiate(parent.transform));
        }

        UIUtils.BalanceCopies(template, amount, parent.transform);

        // Counted without running a frame, so surplus copies must have left the parent by the time
        // BalanceCopies returns.
        Assert.Equal(amount, parent.transform.childCount);
        // The ones that were there first are kept.
        Assert.All(first.Take(amount), go => Assert.False(go.IsDestroyed));
    }

    /// <summary>
    /// The same call is made twice and only the state of mouse button 1 differs: held, the field
    /// keeps its focus; released, it loses it.
    /// </summary>
    [Fact]
    public void DeselectCarefullyKeepsTheFocusWhileAButtonIsHeld()
    {
        var canvas = UIBuild.Canvas("C");
        var field = UIBuild.InputField("F", canvas.transform, new Vector2(200, 40), "");
        Frame();
        Click(Centre);
        Assert.True(UIUtils.AnyInputActive());

        Input.SetMouseButton(1, true);
        UIUtils.DeselectCarefully();
        Assert.True(field.isFocused);
        Input.SetMouseButton(1, false);
        UIUtils.DeselectCarefully();
        Assert.False(field.isFocused);
    }

    [Fact]
    public void TheConsoleKeepsErrorsColouredByKindAndOnlyTheNewest()
    {
        ExpectLoggedError("Test: broken");
        // A static setting shared with other tests, so it is restored in the finally block even
        // when an assertion fails.
        Log.ToConsole = false;
        try
        {
            var canvas = UIBuild.Canvas("C");
            var view = UIBuild.ScrollView("Console", canvas.transform, new Vector2(400, 200), Vector4.One);
            view.content!.gameObject.AddComponent<VerticalLayoutGroup>().childForceExpandHeight = false;
            var console = canvas.gameObject.AddComponent<GUIConsole>();
            console.collectAll = false;
            console.content = view.content;
            console.scrollRect = view;

            Log.Info("Test: fine");
            // Errors are numbered from 0 to MaxEntries + 4, so the five oldest must be dropped and
            // the last entry ends in MaxEntries + 4. The Info line before them is ignored because
            // collectAll is off.
            for (int i = 0; i < GUIConsole.MaxEntries + 5; i++)
            {
                Log.Error($"Test: broken {i}");
            }
            Frame();

            Assert.Equal(GUIConsole.MaxEntries, console.entries.Count);
            Assert.All(console.entries, e => Assert.Equal(Log.Level.Error, e.Kind));
            Assert.EndsWith($"broken {GUIConsole.MaxEntries + 4}", console.entries[^1].Message);
            Assert.Equal(GUIConsole.MaxEntries, view.content.transform.childCount);
            var line = view.content.transform.GetChild(0).gameObject.GetComponent<Text>()!;
            Assert.Equal(GUIConsole.ColorOf(Log.Level.Error), line.color);

            // With collectAll on, a warning is kept too, although the list is already full.
            console.collectAll = true;
            Log.Warning("Test: careful");
            Frame();
            Assert.Equal(Log.Level.Warning, console.entries[^1].Kind);
        }
        finally
        {
            Log.ToConsole = true;
        }
    }

    /// <summary>
    /// The sources change after a first frame, so a copier that reads its source only once at the
    /// start would still show the old text.
    /// </summary>
    [Fact]
    public void TheLabelCopiersFollowTheirSources()
    {
        var dragon = new GameObject("Ember");
        var source3d = new GameObject("Source").AddComponent<TextMesh>();
        source3d.text = "Happy";
        var nameLabel = new GameObject("Name").AddComponent<TextMesh>();
        nameLabel.gameObject.AddComponent<LabelCopyName>().source = dragon;
        var textLabel = new GameObject("Copy").AddComponent<TextMesh>();
        textLabel.gameObject.AddComponent<LabelCopyText>().source = source3d;
        var canvas = UIBuild.Canvas("C");
        var uiLabel = UIBuild.Label("UI", canvas.transform, "", 10, Vector4.One);
        uiLabel.gameObject.AddComponent<UITextCopyName>().source = dragon;

        Frame();
        dragon.name = "Spark";
        source3d.text = "Sad";
        Frame();

        Assert.Equal("Spark", nameLabel.text);
        Assert.Equal("Sad", textLabel.text);
        Assert.Equal("Spark", uiLabel.text);
    }

    /// <summary>
    /// Content of 500 in a view of 100 leaves room to scroll. Position 0 is the bottom, and it is
    /// read without a frame, so Scroll must act at once.
    /// </summary>
    [Fact]
    public void ScrollerMovesItsViewToTheBottom()
    {
        var canvas = UIBuild.Canvas("C");
        var view = UIBuild.ScrollView("Chat", canvas.transform, new Vector2(200, 100), Vector4.One);
        view.content!.sizeDelta = new Vector2(0, 500);
        var scroller = view.gameObject.AddComponent<Scroller>();

        scroller.Scroll();

        Assert.Equal(0f, view.verticalNormalizedPosition, 3);
    }
}
