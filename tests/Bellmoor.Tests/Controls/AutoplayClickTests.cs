/*
 * Runs a short play script against a real canvas and counts button presses, to show that a
 * scripted click finds its element by name and passes over inactive ones.
 */
using System.Numerics;
using Bellmoor.Desktop;
using Bellmoor.Engine;
using Bellmoor.Tests.Support;

namespace Bellmoor.Tests.Controls;

/// <summary>The play script's click on a named on-screen element.</summary>
public sealed class AutoplayClickTests : UITest
{
    /// <summary>
    /// The driver's mouse state is copied into Input after Advance has moved the script on and
    /// before Frame lets the UI see it; in another order a click would arrive late or be missed.
    /// </summary>
    private void Play(string script, int frames)
    {
        var driver = new AutoplayDriver(AutoplayScript.Parse(script, "t", out string? error)!);
        Assert.Null(error);
        for (int f = 0; f < frames; f++)
        {
            Input.BeginFrame();
            driver.Advance(1f / 60f);
            Input.SetMouseButton(0, driver.IsMouseHeld(0));
            driver.AfterBindings();
            Frame();
        }
    }

    [Fact]
    public void A_click_presses_the_shown_element_of_that_name_and_skips_hidden_ones()
    {
        var canvas = UIBuild.Canvas("Canvas");
        var hidden = UIBuild.Button("Target", canvas.transform, "", new Vector2(100, 60), Vector4.One, Vector4.One);
        hidden.gameObject.SetActive(false);
        var shown = UIBuild.Button("Target", canvas.transform, "", new Vector2(100, 60), Vector4.One, Vector4.One);
        shown.rectTransform.anchoredPosition = new Vector2(300, -100);
        int pressedShown = 0, pressedHidden = 0;
        shown.onClick.AddListener(() => pressedShown++);
        hidden.onClick.AddListener(() => pressedHidden++);
        Frame();
        // The lower-case name must still find "Target". The wait takes about six of the twelve
        // frames, which leaves time for the click on a name that matches nothing; it must press
        // neither button.
        Play("click target\nwait 0.1s\nclick Nothing Here", 12);
        Assert.Equal((1, 0), (pressedShown, pressedHidden));
    }
}
