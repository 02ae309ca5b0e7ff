/*
 * Reacts to the advert network's callbacks, which Start attaches and OnDestroy detaches, and to
 * the window gaining or losing focus. A failed load raises that kind's failure count and schedules
 * another attempt after a growing delay; a successful one puts the count back to zero. A
 * full-screen advert sets IsShowingFullScreen and mutes the game while it is up. When an
 * interstitial closes or cannot be displayed, ContinueAfterInterstitial runs the action ShowAdUnit
 * stored, so the caller carries on either way.
 */
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>What the advert layer does with each event of the network, and the app's pause and resume.</summary>
public partial class AdManager
{
    // ---- the network's events ----

    private void OnLoaded(AdKind kind, AdInfo info)
    {
        switch (kind)
        {
            case AdKind.Interstitial:
                interstitialRetryAttempt = 0;
                break;
            case AdKind.Rewarded:
                Log.Info("Rewarded ad loaded");
                rewardedRetryAttempt = 0;
                break;
            case AdKind.Banner:
                bannerRetryAttempt = 0;
                Log.Info("Banner Loaded:" + info.AdUnitIdentifier);
                break;
        }
    }

    private void OnLoadFailed(AdKind kind, string unitId, string error)
    {
        switch (kind)
        {
            case AdKind.Interstitial:
                interstitialRetryAttempt++;
                // The count goes up before the delay is taken from it: the first failure waits 2
                // s, the second 4 s, the sixth and later ones 64 s.
                After(BackoffSeconds(interstitialRetryAttempt), LoadInterstitial);
                break;
            case AdKind.Rewarded:
                rewardedRetryAttempt++;
                Log.Info("Rewarded ad failed to load with error code: " + error);
                After(BackoffSeconds(rewardedRetryAttempt), LoadRewardedAd);
                Report(rewardAdsPosition, StatusInternet._yes, ActionName._ads_reward, StatusResult._fail);
                RestoreGameVolume();
                break;
            case AdKind.Banner:
                bannerRetryAttempt++;
                After(BackoffSeconds(bannerRetryAttempt), CreateBanner);
                break;
        }
    }

    private void OnDisplayed(AdKind kind, AdInfo info)
    {
        // A banner shares the screen with the game, so it neither mutes the sound nor counts as
        // full-screen.
        if (kind == AdKind.Banner)
        {
            return;
        }
        IsShowingFullScreen = true;
        if (kind == AdKind.Rewarded)
        {
            After(1, LoadRewardedAd);
        }
        AudioListener.volume = 0;
    }

    private void OnDisplayFailed(AdKind kind, AdInfo info, string error)
    {
        if (kind == AdKind.Interstitial)
        {
            Log.Info("Interstitial failed to display with error code: " + error);
            ContinueAfterInterstitial();
            After(1, LoadInterstitial);
            Report(forceAdsPosition, StatusInternet._yes, ActionName._force_ads, StatusResult._fail);
            RestoreGameVolume();
        }
        else if (kind == AdKind.Rewarded)
        {
            After(1, LoadRewardedAd);
        }
    }

    private void OnClicked(AdKind kind, AdInfo info)
    {
        if (kind == AdKind.Rewarded)
        {
            Log.Info("Rewarded ad clicked");
        }
        else if (kind == AdKind.Banner)
        {
            isAdsShowing = false;
        }
    }

    private void OnHidden(AdKind kind, AdInfo info)
    {
        // Cleared before anything else because RestoreGameVolume leaves the sound muted while this
        // is true.
        IsShowingFullScreen = false;
        if (kind == AdKind.Interstitial)
        {
            Log.Info("Interstitial dismissed - end pause game");
            ContinueAfterInterstitial();
            After(1, LoadInterstitial);
            Report(forceAdsPosition, StatusInternet.NONE, ActionName._force_ads, StatusResult._succeed);
            RestoreGameVolume();
        }
        else if (kind == AdKind.Rewarded)
        {
            Log.Info("Rewarded ad dismissed - end pause game");
            // OnRewardReceived sets this flag, but DeliverReward reads actionRewarded only 0.3 s
            // later, so the action must outlive the closing of a video that earned its reward.
            if (!rewardedThisShowing)
            {
                // Closed before the end: the reward is forfeited, and a later video cannot deliver it.
                actionRewarded = null;
            }
            After(1, LoadRewardedAd);
            RestoreGameVolume();
            // Handlers run last, after the reload is scheduled and the volume restored, and an
            // exception from one is logged instead of reaching the network's callback.
            try
            {
                RewardedVideoClosed?.Invoke(rewardedThisShowing);
            }
            catch (Exception e)
            {
                Log.Error($"AdManager: a video-closed handler failed: {e}");
            }
        }
    }

    // ---- app pause and resume ----

    private void OnApplicationFocus(bool focused)
    {
        if (!focused)
        {
            Log.Info("Pause");
            return;
        }
        if (isAdsShowing)
        {
            // The game's own advert took the focus away; coming back from it shows nothing.
            isAdsShowing = false;
            return;
        }
        // Nothing waits on this advert, hence the empty action; passing false keeps the interval
        // in force, so a return before it has elapsed shows nothing.
        ShowAdUnit(static () => { }, "FA_Pause_Game", false);
    }
}
