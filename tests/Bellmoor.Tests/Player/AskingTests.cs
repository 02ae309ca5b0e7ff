/*
 * Checks the yes/no question before a full reset and the video offer before flying, from key press
 * to stored result. The constructor adds a real message box and an ad manager wired to a fake
 * network, then waits until the tracker is ready. Each test presses keys, runs frames so the
 * player code can react, and answers by calling the box's button handlers. For the flying offer,
 * the fake network then grants the reward on demand.
 */
using System.Numerics;
using Bellmoor.Engine;
using Bellmoor.Tests.Persistence;
using Bellmoor.Tests.Services;
using Xunit;

namespace Bellmoor.Tests.Player;

/// <summary>The questions the player is asked: flying for a video, and the reset that wipes every preference.</summary>
public sealed class AskingTests : PlayerTest
{
    /// <summary>
    /// Field initialisers run before the base constructor, so the temporary data folder is in place
    /// before the base class sets up the player.
    /// </summary>
    private readonly TempDataFolder data = new();
    private readonly FakeAdNetwork network = new();
    private readonly KyMessageBox box;

    public AskingTests()
    {
        // AdManager keeps static state, which is cleared here and again in Dispose so that no test
        // sees another's ads.
        AdManager.ResetStatics();
        box = MessageBoxView.Build(SceneManager.ActiveScene);
        var go = new GameObject("Services");
        var tracker = go.AddComponent<TrackerController>();
        var ads = go.AddComponent<AdManager>();
        // Set before the first frame, so the manager already has the fake network when it first
        // runs.
        ads.network = network;
        Frame();
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // Readiness is waited for in real time, with short sleeps between frames, and the 30
        // second limit keeps a stuck tracker from hanging the run.
        while (!tracker.IsReady && watch.Elapsed.TotalSeconds < 30)
        {
            Thread.Sleep(2);
            Frame();
        }
        network.Ready[AdKind.Rewarded] = true;
    }

    /// <summary>
    /// Undoes the setup in reverse: the base class finishes first and the data folder is removed
    /// last.
    /// </summary>
    public override void Dispose()
    {
        base.Dispose();
        AdManager.ResetStatics();
        data.Dispose();
    }

    /// <summary>
    /// Holds the keys for one frame, then releases them and runs another, so a second call counts
    /// as a new press.
    /// </summary>
    private void PressResetKeys()
    {
        Input.BeginFrame();
        Input.SetKey(Key.LeftControl, true);
        Input.SetKey(Key.LeftShift, true);
        Input.SetKey(Key.Delete, true);
        Frame();
        Input.Reset();
        Frame();
    }

    /// <summary>
    /// Each stored value differs from what a wiped store returns (0, 0 and the position (0, 100,
    /// 10)), so a wipe can be told from a value left alone.
    /// </summary>
    private void StoreProgress()
    {
        PlayerPrefs.SetInt("Torch", 1);
        PlayerPrefs.SetInt("Basic", 3);
        Serialization.SavePlayerPos(new Vector3(1, 2, 3), World);
    }

    [Fact]
    public void TheResetAsksFirstAndSaysWhatIsLost()
    {
        StoreProgress();
        PressResetKeys();
        Assert.True(KyMessageBox.IsShowingDialog());
        Assert.Equal(KyMsgBoxType.YES_NO, box.m_CurrentMessage!.MsgType);
        Assert.Equal("RESET EVERYTHING?", box.m_CurrentMessage.Title);
        Assert.Contains("unlocked", box.m_CurrentMessage.Message);
        Assert.Contains("cannot be undone", box.m_CurrentMessage.Message);
        Assert.Equal(1, PlayerPrefs.GetInt("Torch", 0)); // nothing gone while the question is up

        // Pressing the keys again while asked does not queue a second question.
        PressResetKeys();
        Assert.Empty(box.m_MessageBoxQueue);
    }

    [Theory]
    [InlineData(KyMsgBoxResponse.NO, false)]
    [InlineData(KyMsgBoxResponse.YES, true)]
    public void OnlyYesWipesEveryPreference(KyMsgBoxResponse answer, bool wiped)
    {
        StoreProgress();
        PressResetKeys();
        if (answer == KyMsgBoxResponse.YES)
        {
            box.ButtonYes_OnClick();
        }
        else
        {
            box.ButtonNo_OnClick();
        }
        Frame();
        Assert.Equal(wiped ? 0 : 1, PlayerPrefs.GetInt("Torch", 0));
        Assert.Equal(wiped ? 0 : 3, PlayerPrefs.GetInt("Basic", 0));
        Assert.Equal(wiped ? new Vector3(0, 100, 10) : new Vector3(1, 2, 3), Serialization.GetPlayerPos(World));
        // Either answer must clear the flag, or the question could not be asked again.
        Assert.False(Player.Input.ResetAsked);
    }

    [Fact]
    public void FlyingForAVideoAsksThenGivesTenMinutes()
    {
        Press("Fly");
        Frame();
        Assert.True(KyMessageBox.IsShowingDialog());
        Assert.Equal(KyMsgBoxType.ADVERT, box.m_CurrentMessage!.MsgType);
        Assert.Equal("FLYING", box.m_CurrentMessage.Title);
        Assert.Equal(PlayerController.FlyMessage, box.m_CurrentMessage.Message);
        // Asking alone gives no flight; it starts after the reward.
        Assert.False(Movement.fly);

        box.ButtonAdvert_OnClick();
        Frame();
        Assert.Contains(network.Shows, s => s.Kind == AdKind.Rewarded && s.Placement == PlayerController.FlyAdPosition);
        network.Reward();
        RunFor(0.5);
        Assert.True(Movement.fly);
        Assert.True(Player.Hud.Fly.isOn);
        // Ten minutes are 600 seconds, and the half second just run leaves about 599.5, which the
        // display cuts down to 9:59.
        Assert.InRange(Player.Controller.flyTimeRemaining, 598f, 600f);
        Assert.Equal("9:59", Player.Hud.FlyTime.text);
    }

    [Fact]
    public void SayingNoToTheVideoSwitchesTheToggleBackOff()
    {
        Press("Fly");
        Frame();
        // The toggle goes on with the key press, before any answer, so refusing has to switch it
        // back.
        Assert.True(Player.Hud.Fly.isOn);
        box.ButtonNo_OnClick();
        Frames(2);
        Assert.False(Player.Hud.Fly.isOn);
        Assert.False(Movement.fly);
        Assert.DoesNotContain(network.Shows, s => s.Kind == AdKind.Rewarded);
    }
}
