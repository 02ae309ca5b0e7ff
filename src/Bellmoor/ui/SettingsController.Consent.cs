using System.Collections;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>The advertising-consent question and the check of the player's region.</summary>
public partial class SettingsController
{
    /// <summary>Longest wait for the region's answer, in seconds.</summary>
    public const double RegionTimeoutSeconds = 10;

    private Routine? consentRoutine;
    private bool regionCheckRunning;
    private bool warnedNoRegionAddress;

    /// <summary>The region checks started so far (for tests and the log).</summary>
    public int RegionChecksStarted { get; private set; }

    /// <summary>Starts asking: once the region is known, the question shows for players in the EEA.</summary>
    public void GDPRToggle()
    {
        if (consentRoutine != null && !consentRoutine.IsDone)
        {
            return;
        }
        consentRoutine = StartRoutine(TryShowConsentForm());
    }

    private IEnumerator TryShowConsentForm()
    {
        while (true)
        {
            if (downloadedEEALocation)
            {
                gdprPopup?.SetActive(Serialization.GetInt(Serialization.KeyInEea, 1) == 1);
                yield break;
            }
            Log.Info("finding if in eu");
            if (Application.internetReachability())
            {
                CheckIsInEEAOrUnknown();
            }
            yield return Wait.RealSeconds(1f);
        }
    }

    /// <summary>
    /// Asks the consent document whether the player is in the EEA, off the main thread. An answer
    /// that fails, is slow, too long, not JSON or of the wrong shape changes nothing.
    /// </summary>
    public void CheckIsInEEAOrUnknown()
    {
        if (regionCheckRunning)
        {
            return;
        }
        string? url = addresses?.ConsentRegionUrl;
        if (url == null)
        {
            if (!warnedNoRegionAddress)
            {
                warnedNoRegionAddress = true;
                Log.Info("SettingsController: no consent region address is set (consentRegionUrl in services.json); the region stays unknown");
            }
            return;
        }
        regionCheckRunning = true;
        RegionChecksStarted++;
        WebRequest.Get(url, answer =>
        {
            regionCheckRunning = false;
            if (!answer.Ok)
            {
                Log.Warning($"SettingsController: the consent region check failed ({answer.Error}); nothing changed");
                return;
            }
            bool? inEea = SettingsValues.ParseRegionAnswer(answer.Body, out string? problem);
            if (inEea is not bool yes)
            {
                Log.Warning($"SettingsController: the consent region check failed ({problem}); nothing changed");
                return;
            }
            Serialization.SetInt(Serialization.KeyInEea, yes ? 1 : 0);
            locationReceived = true;
            downloadedEEALocation = true;
        }, RegionTimeoutSeconds, SettingsValues.MaxRegionAnswerBytes);
    }

    /// <summary>The player's answer to the consent question.</summary>
    public void GDPRConsent(bool consentGiven)
    {
        Serialization.SetInt(Serialization.KeyGdprPopupShown, 1);
        Serialization.SetInt(Serialization.KeyGdprConsent, consentGiven ? 1 : 0);
        gdprPopup?.SetActive(false);
    }
}
