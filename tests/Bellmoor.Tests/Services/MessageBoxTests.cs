/*
 * Drives the message box through its static Show and Close calls, its buttons, keys and simulated
 * frames. The constructor builds one box in the active scene and runs a frame before each test.
 * Handlers made by Record write a name and an answer into one shared list, so a single comparison
 * checks who was answered, with what and in which order. A request made while nothing is showing
 * appears only with the next frame, so tests call Frame between Show and the first check or press.
 */
using Bellmoor.Engine;

namespace Bellmoor.Tests.Services;

/// <summary>The queued message box: order, answers, keys, the countdown and what it does when it cannot show.</summary>
public sealed class MessageBoxTests : ServicesTest
{
    private readonly KyMessageBox box;
    private readonly List<(string box, KyMsgBoxResponse answer)> answers = new();

    public MessageBoxTests()
    {
        box = MessageBoxView.Build(SceneManager.ActiveScene);
        Frame();
    }

    /// <summary>
    /// Returns a handler that remembers its name, so answers from several boxes can be told apart
    /// in the list.
    /// </summary>
    private KyMsgBoxHandler Record(string name) => r => answers.Add((name, r));

    /// <summary>
    /// Null when no message is up. The box stores titles in capitals, so comparisons use "FIRST"
    /// for "First".
    /// </summary>
    private string? Title => box.m_CurrentMessage?.Title;

    [Fact]
    public void Requests_are_shown_one_after_another_and_each_hears_its_own_answer()
    {
        KyMessageBox.Show("First", "1", KyMsgBoxType.YES_NO, Record("first"));
        KyMessageBox.Show("Second", "2", KyMsgBoxType.OK, Record("second"));
        KyMessageBox.Show("Third", "3", KyMsgBoxType.ADVERT, Record("third"));
        Frame();
        Assert.Equal("FIRST", Title);
        // The press answers the first box and brings up the second within the same call, so no
        // frame is run between the checks.
        box.ButtonNo!.Press();
        Assert.Equal("SECOND", Title);
        box.ButtonOk!.Press();
        Assert.Equal("THIRD", Title);
        box.ButtonAdvert!.Press();
        Assert.Null(box.m_CurrentMessage);
        Frame();
        Assert.False(KyMessageBox.IsShowingDialog());
        Assert.Equal([("first", KyMsgBoxResponse.NO), ("second", KyMsgBoxResponse.OK), ("third", KyMsgBoxResponse.ADVERT)], answers);
    }

    [Fact]
    public void A_box_asked_for_from_a_handler_follows_at_once_without_an_idle_frame()
    {
        KyMessageBox.Show("Having Fun?", "Do you like it?", KyMsgBoxType.YES_NO, r =>
        {
            answers.Add(("fun", r));
            // Queued while the first answer is still being handled. The box must look at the queue
            // after the handler returns, or the panel would close for a frame before this one
            // appears.
            KyMessageBox.Show("Rate Me!", "Please rate", KyMsgBoxType.YES_NO, Record("rate"));
        });
        Frame();
        box.ButtonYes!.Press();
        Assert.Equal("RATE ME!", Title);
        Assert.True(box.PanelParent!.activeSelf);
        KeyFrame("", Key.Escape);
        Assert.Equal([("fun", KyMsgBoxResponse.YES), ("rate", KyMsgBoxResponse.NO)], answers);
        Assert.False(KyMessageBox.IsShowingDialog());
    }

    [Theory]
    [InlineData(KyMsgBoxType.YES_NO, KyMsgBoxResponse.NO, KyMsgBoxResponse.YES)]
    [InlineData(KyMsgBoxType.OK, KyMsgBoxResponse.OK, KyMsgBoxResponse.OK)]
    [InlineData(KyMsgBoxType.COUNTDOWN, KyMsgBoxResponse.OK, null)]
    [InlineData(KyMsgBoxType.ADVERT, KyMsgBoxResponse.ADVERT, KyMsgBoxResponse.ADVERT)]
    public void Escape_and_Enter_answer_as_the_type_says(KyMsgBoxType type, KyMsgBoxResponse escape, KyMsgBoxResponse? enter)
    {
        // Two boxes of the same type are asked for in turn, the first answered with Escape and the
        // second with Enter. A null for enter means that Enter is ignored: a COUNTDOWN then leaves
        // only the Escape answer in the list and its box still on screen.
        KyMessageBox.Show("Box", "text", type, Record("escape"));
        Frame();
        KeyFrame("", Key.Escape);
        // A frame without keys, so that Escape is no longer down when the second box appears.
        KeyFrame("");
        KyMessageBox.Show("Box", "text", type, Record("enter"));
        Frame();
        KeyFrame("", Key.Enter);
        var expected = new List<(string, KyMsgBoxResponse)> { ("escape", escape) };
        if (enter is KyMsgBoxResponse e)
        {
            expected.Add(("enter", e));
        }
        Assert.Equal(expected, answers);
        Assert.Equal(enter == null, KyMessageBox.IsShowingDialog());
    }

    [Theory]
    [InlineData(KyMsgBoxType.YES_NO, true, true, false, false, false)]
    [InlineData(KyMsgBoxType.OK, false, false, true, false, false)]
    [InlineData(KyMsgBoxType.COUNTDOWN, false, false, false, false, true)]
    [InlineData(KyMsgBoxType.ADVERT, false, true, false, true, false)]
    public void Each_type_shows_its_own_controls(KyMsgBoxType type, bool yes, bool no, bool ok, bool advert, bool countdown)
    {
        KyMessageBox.Show("Box", "text", type);
        Frame();
        // The order of the expected flags must match the order of the objects: yes, no, OK,
        // advert, countdown.
        Assert.Equal([yes, no, ok, advert, countdown],
            new[] { box.ButtonYes!.gameObject, box.ButtonNo!.gameObject, box.ButtonOk!.gameObject, box.ButtonAdvert!.gameObject, box.CountdownText!.gameObject }.Select(g => g.activeSelf));
    }

    [Fact]
    public void A_countdown_shows_its_time_then_rounded_seconds_and_answers_OK_when_used_up()
    {
        KyMessageBox.Show("VR Enabled", "Place Device In VR Headset", KyMsgBoxType.COUNTDOWN, Record("vr"), 7f);
        Frame();
        Assert.Equal("7", box.CountdownText!.text);
        var seen = new List<string>();
        // Stops at the answer; the limit of 480 steps of 0.1 s, or 48 s, only keeps a countdown
        // that never ends from hanging the test.
        for (int i = 0; i < 60 * 8 && answers.Count == 0; i++)
        {
            Frame(0.1);
            // Only changes of the label are kept, so many equal frames become one entry. "0" is
            // among them because less than half a second left rounds down before the time is used
            // up.
            if (seen.Count == 0 || seen[^1] != box.CountdownText.text)
            {
                seen.Add(box.CountdownText.text);
            }
        }
        Assert.Equal([("vr", KyMsgBoxResponse.OK)], answers);
        Assert.Equal(["7", "6", "5", "4", "3", "2", "1", "0"], seen);

        // The time given stays for later countdowns that give none.
        KyMessageBox.Show("Again", "no time of its own", KyMsgBoxType.COUNTDOWN, Record("again"));
        Frame();
        Assert.Equal("7", box.CountdownText.text);
        Assert.Equal(7f, box.timeLeft, 3);
    }

    [Theory]
    [InlineData(3.5f, "3.5", 4, "2")]   // 2.5 left: halves go to the even neighbour
    [InlineData(2.5f, "2.5", 4, "2")]   // 1.5 left
    [InlineData(1.5f, "1.5", 4, "0")]   // 0.5 left
    [InlineData(10f, "10", 2, "10")]    // 9.5 left
    public void Countdown_labels_round_halves_to_even(float seconds, string first, int quarterSteps, string after)
    {
        KyMessageBox.Show("Count", "down", KyMsgBoxType.COUNTDOWN, null, seconds);
        // The frame that brings the box up takes nothing off the time. Quarter seconds are exact
        // in binary, so 3.5 less four steps is exactly 2.5 and the tie is really met; steps of 0.1
        // would drift past it.
        Frame(0.25);
        // The first label is the time as given, unrounded: "3.5", not "4".
        Assert.Equal(first, box.CountdownText!.text);
        Frames(quarterSteps, 0.25);
        Assert.Equal(after, box.CountdownText.text);
    }

    [Fact]
    public void The_dialog_counts_as_showing_from_its_frame_end_until_answered_and_frees_the_pointer()
    {
        Assert.False(Input.cursorWanted);
        KyMessageBox.Show("Watch Video", "Keeps Its Case", KyMsgBoxType.OK, Record("ok"));
        // Show only queues the request; the dialog counts as showing after the frame has run.
        Assert.False(KyMessageBox.IsShowingDialog());
        Frame();
        Assert.True(KyMessageBox.IsShowingDialog());
        Assert.True(Input.cursorWanted);
        Assert.Equal("WATCH VIDEO", box.TitleLabel!.text);
        // Only the title is put in capitals, the message keeps its case.
        Assert.Equal("Keeps Its Case", box.MainTextLabel!.text);
        box.ButtonOk!.Press();
        Assert.False(KyMessageBox.IsShowingDialog());
        Assert.False(Input.cursorWanted);
    }

    [Fact]
    public void A_click_on_a_button_answers_the_box()
    {
        KyMessageBox.Show("Quit?", "Are you sure you want to quit the game?", KyMsgBoxType.YES_NO, Record("quit"));
        Frame();
        Frame();
        var r = box.ButtonYes!.rectTransform.screenRect;
        // The click takes y from the top of the screen and screenRect from the bottom, hence the
        // subtraction.
        Click(new System.Numerics.Vector2(r.center.X, Screen.height - r.center.Y));
        Assert.Equal([("quit", KyMsgBoxResponse.YES)], answers);
    }

    [Fact]
    public void Close_dismisses_without_the_handler_and_shows_the_next()
    {
        KyMessageBox.Show("One", "1", KyMsgBoxType.YES_NO, Record("one"));
        KyMessageBox.Show("Two", "2", KyMsgBoxType.OK, Record("two"));
        Frame();
        // Takes the box away without an answer, so the list stays empty, and moves on to the next
        // request at once, as a button press would.
        KyMessageBox.Close();
        Assert.Equal("TWO", Title);
        KyMessageBox.Close();
        Assert.False(KyMessageBox.IsShowingDialog());
        Assert.Empty(answers);
    }

    [Theory]
    [InlineData("Hello#World#ignored", "HELLO", "World")]
    [InlineData("Title#", "TITLE", "")]
    [InlineData("no separator", null, null)]
    public void External_requests_are_title_hash_message(string text, string? title, string? message)
    {
        // The text is cut at "#": the first part is the title, the second the message and anything
        // further is dropped. "Title#" gives an empty message, while a text without "#" opens no
        // box, so both expected values are null.
        box.ShowOkDialogFromExternalRequest(text);
        Frame();
        Assert.Equal(title, box.m_CurrentMessage?.Title);
        Assert.Equal(message, box.m_CurrentMessage?.Message);
        Assert.True(box.m_CurrentMessage == null || box.m_CurrentMessage.MsgType == KyMsgBoxType.OK);
    }

    [Theory]
    [InlineData(nameof(KyMessageBox.PanelParent), KyMsgBoxType.OK, KyMsgBoxResponse.OK)]
    [InlineData(nameof(KyMessageBox.TitleLabel), KyMsgBoxType.YES_NO, KyMsgBoxResponse.YES)]
    [InlineData(nameof(KyMessageBox.ButtonNo), KyMsgBoxType.ADVERT, KyMsgBoxResponse.YES)]
    [InlineData(nameof(KyMessageBox.ButtonOk), KyMsgBoxType.COUNTDOWN, KyMsgBoxResponse.YES)]
    public void An_incomplete_box_names_what_is_missing_and_answers_at_once(string field, KyMsgBoxType type, KyMsgBoxResponse answer)
    {
        // Clears one of the box's parts by its field name, as if it had not been wired up in the
        // scene.
        typeof(KyMessageBox).GetField(field)!.SetValue(box, null);
        KyMessageBox.Show("Broken", "box", type, Record("broken"));
        // No frame is run: the box finds the gap inside Show and calls the handler right there, so
        // the caller is not left waiting. In the cases above an OK box answers OK and the other
        // types answer YES, even a COUNTDOWN, which otherwise ends with OK.
        Assert.Contains($"KyMsgBox: {field} is null", Warnings);
        Assert.Contains("KyMsgBox: Show() - Could not show message box so invoking function", Warnings);
        Assert.Equal([("broken", answer)], answers);
    }

    [Fact]
    public void Without_an_instance_the_request_is_dropped()
    {
        GameObject.Destroy(box.gameObject);
        // Destroy takes effect with the frame, so the instance is gone only after this.
        Frame();
        KyMessageBox.Show("Nobody", "home", KyMsgBoxType.YES_NO, Record("none"));
        Frames(2);
        Assert.Contains("KyMsgBox: Show() - _Instance is null!!!", Warnings);
        // Unlike an incomplete box, a missing one does not call the handler, so a caller hears
        // nothing.
        Assert.Empty(answers);
        Assert.False(KyMessageBox.IsShowingDialog());
    }

    [Fact]
    public void A_handler_that_fails_is_logged_and_the_queue_goes_on()
    {
        ErrorsExpected = true;
        ExpectLoggedError("KyMsgBox: the answer handler failed");
        KyMessageBox.Show("Fails", "", KyMsgBoxType.OK, _ => throw new InvalidOperationException("boom"));
        KyMessageBox.Show("Next", "", KyMsgBoxType.OK, Record("next"));
        Frame();
        // The exception from the handler must not come out of Press. It is logged, and the next
        // box is up when the call returns.
        box.ButtonOk!.Press();
        Assert.Equal("NEXT", Title);
        Assert.Contains(Errors, e => e.StartsWith("KyMsgBox: the answer handler failed", StringComparison.Ordinal));
    }
}
