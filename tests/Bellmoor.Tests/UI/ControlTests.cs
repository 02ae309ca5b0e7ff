/*
 * Drives toggles, sliders and text fields through simulated pointer and key frames, then checks
 * their values, events and focus. Each test builds its controls on a new canvas and runs a frame
 * before pointing at them. A control left at its default place lies in the middle of the 1280 ×
 * 720 window, which is why many tests simply aim at Centre. Text field tests share a helper that
 * gives the field the focus with a real click.
 */
using System.Numerics;
using Bellmoor.Engine;
using Bellmoor.Tests.Support;

namespace Bellmoor.Tests.UI;

public class ControlTests : UITest
{
    private static readonly Vector2 Centre = new(640, 360);

    /// <summary>
    /// Screen rectangles count y from the bottom and the pointer counts it from the top: on a
    /// 720-high screen a centre 260 up becomes 460 down.
    /// </summary>
    private static Vector2 WindowPoint(RectTransform rt)
    {
        var c = rt.screenRect.center;
        return new Vector2(c.X, Screen.height - c.Y);
    }

    [Fact]
    public void ATogglesGroupKeepsExactlyOneOn()
    {
        var canvas = UIBuild.Canvas("C");
        var group = canvas.gameObject.AddComponent<ToggleGroup>();
        var a = UIBuild.Toggle("A", canvas.transform, "A", new Vector2(200, 30), true, group);
        var b = UIBuild.Toggle("B", canvas.transform, "B", new Vector2(200, 30), false, group);
        // Moves B clear of A, which is only 30 high, so that a click lands on one of them.
        b.rectTransform.anchoredPosition = new Vector2(0, -100);
        Frame();

        Click(WindowPoint(b.rectTransform));
        Assert.Equal((false, true), (a.isOn, b.isOn));
        Assert.False(a.graphic!.enabled);
        Assert.True(b.graphic!.enabled);

        // A second click on the toggle that is on would switch it off, but the group refuses to be
        // left with none until allowSwitchOff is set.
        Click(WindowPoint(b.rectTransform));
        Assert.True(b.isOn);

        group.allowSwitchOff = true;
        Click(WindowPoint(b.rectTransform));
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void ASliderFollowsThePointerAlongItsTrack()
    {
        var canvas = UIBuild.Canvas("C");
        var slider = UIBuild.Slider("S", canvas.transform, new Vector2(400, 20), 0, 10, 5);
        var values = new List<float>();
        slider.onValueChanged.AddListener(values.Add);
        Frame();

        // The track is 400 wide and runs from 440 to 840. At 740 the pointer is 300 / 400 along
        // it, which gives 7.5 of 10. The frame without the button comes first so that the next one
        // is a fresh press.
        PointerFrame(Centre + new Vector2(100, 0), false);
        PointerFrame(Centre + new Vector2(100, 0), true);
        Assert.Equal(7.5f, slider.value, 2);
        // Still held at x = 340, which is left of the track's start: the drag goes on outside the
        // slider and the value stops at its minimum.
        PointerFrame(Centre + new Vector2(-300, 0), true);
        PointerFrame(Centre + new Vector2(-300, 0), false);

        Assert.Equal(0f, slider.value, 3);
        Assert.Equal(0f, slider.fillRect!.anchorMax.X, 3);
        Assert.NotEmpty(values);
    }

    /// <summary>
    /// The field must have been through a frame before the click; the assertion stops a test here
    /// if focus was not gained, before its typing goes nowhere.
    /// </summary>
    private InputField FocusedField(int limit = 0)
    {
        var canvas = UIBuild.Canvas("C");
        var field = UIBuild.InputField("Name", canvas.transform, new Vector2(300, 40), "Name", characterLimit: limit);
        Frame();
        Click(Centre);
        Assert.True(field.isFocused);
        return field;
    }

    [Fact]
    public void ATextFieldTakesTypingAndTheEditingKeys()
    {
        var field = FocusedField();

        // With | as the caret: "Spxky|", two Lefts "Spx|ky", Backspace "Sp|ky", typing "Spar|ky",
        // Home and Delete "|parky", typing "S|parky", then End and "!" leave the caret at 7.
        KeyFrame("Spxky");
        // A key held over several frames is one press (until it repeats): release in between.
        KeyFrame("", Key.Left);
        KeyFrame("");
        KeyFrame("", Key.Left);
        KeyFrame("", Key.Backspace);
        KeyFrame("ar");
        KeyFrame("", Key.Home);
        KeyFrame("", Key.Delete);
        KeyFrame("S");
        KeyFrame("", Key.End);
        KeyFrame("!");

        Assert.Equal("Sparky!", field.text);
        Assert.Equal(7, field.caretPosition);
        Assert.Equal("Sparky!", field.textComponent!.text);
        Assert.False(field.placeholder!.enabled);
    }

    [Fact]
    public void EnterSubmitsAndEndsEditing()
    {
        var field = FocusedField();
        var submitted = new List<string>();
        var ended = new List<string>();
        field.onSubmit.AddListener(submitted.Add);
        field.onEndEdit.AddListener(ended.Add);

        KeyFrame("Ember");
        KeyFrame("", Key.Enter);
        // Typed after Enter has ended the editing, so it must neither reach the text nor cause a
        // second end event.
        KeyFrame("more");

        Assert.Equal(["Ember"], submitted);
        Assert.Equal(["Ember"], ended);
        Assert.False(field.isFocused);
        Assert.Equal("Ember", field.text);
    }

    [Fact]
    public void AHeldEditingKeyRepeatsAfterAPause()
    {
        var field = FocusedField();
        KeyFrame("abcdefghij");

        KeyFrame("", Key.Backspace);
        // 24 frames after the press is 0.4 s, short of the half second before repeats begin.
        for (int i = 0; i < 24; i++)
        {
            KeyFrame("", Key.Backspace);
        }
        // One at the press, none for half a second...
        Assert.Equal(9, field.text.Length);
        // These bring the key to about 0.73 s, some 0.23 s past the pause: four or five repeats,
        // so four or five of the ten letters remain. The range allows one more repeat for frame
        // rounding.
        for (int i = 0; i < 20; i++)
        {
            KeyFrame("", Key.Backspace);
        }

        // ...then one every 0.05 s.
        Assert.InRange(field.text.Length, 3, 5);
    }

    [Fact]
    public void TheLimitAndControlCharactersKeepTheTextClean()
    {
        var field = FocusedField(limit: 5);

        // The tab and the bell character are dropped without using up the limit; had they counted,
        // only "abc" would fit.
        KeyFrame("ab\tc\u0007defg");

        Assert.Equal("abcde", field.text);
    }

    [Fact]
    public void ClickingElsewhereTakesTheFocusAway()
    {
        var field = FocusedField();
        var ended = new List<string>();
        field.onEndEdit.AddListener(ended.Add);

        // The field covers x from 490 to 790 around the centre, so this point is well outside it.
        Click(new Vector2(50, 50));

        Assert.False(field.isFocused);
        Assert.Single(ended);
        Assert.False(UIUtils.AnyInputActive());
    }

    [Fact]
    public void TheCaretIsDrawnWhileTheFieldHasTheFocus()
    {
        var field = FocusedField();
        // A blink rate of zero keeps the result from depending on which moment of the blink the
        // frame falls in.
        field.caretBlinkRate = 0;
        KeyFrame("ab");

        var quads = UIDrawList.Build(SceneManager.ActiveScene).Where(c => c.kind == UIDrawKind.Triangles).ToList();
        // The caret is expected to be the last shape drawn, after the field's background, and its
        // left edge to lie where the typed text ends.
        var caret = quads.Last();
        float x = caret.positions.Min(p => p.X);
        var textLeft = field.textComponent!.rectTransform.screenRect.xMin;

        Assert.Equal(textLeft + TextMetrics.Current.MeasureWidth("ab", field.textComponent.fontSize), x, 1);
    }
}
