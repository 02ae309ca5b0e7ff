using System.Globalization;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// A way to try the rewarded video by hand (<c>--offer-video</c>): once the world has loaded it
/// asks through the message box whether to watch a video, shows it on the video answer, and logs
/// the outcome. It also logs where the box's buttons and the video's close button are on the
/// window, for scripted clicks.
/// </summary>
public class OfferVideo : Component
{
    public const string Position = "Offer Video";
    public const string Title = "Watch a video?";
    public const string Message = "Watch a short video to try the rewarded adverts.";

    public KyMessageBox? box;
    public LocalAdScreens? screens;
    private bool asked;
    private bool videoLogged;

    protected override void Start()
    {
        if (box != null)
        {
            box.Displayed += OnBoxDisplayed;
        }
        if (AdManager.Instance != null)
        {
            AdManager.Instance.RewardedVideoClosed += watched =>
                Log.Info(watched ? "OfferVideo: the video ran to its end" : "OfferVideo: the video was closed early, no reward given");
        }
    }

    protected override void Update()
    {
        if (!asked && !Loading.Showing)
        {
            asked = true;
            KyMessageBox.Show(Title, Message, KyMsgBoxType.ADVERT, OnAnswer);
        }
        if (!videoLogged && screens?.video != null && screens.video.activeInHierarchy)
        {
            videoLogged = true;
            var close = screens.video.transform.Find("Close")?.gameObject.GetComponent<RectTransform>();
            if (close != null)
            {
                Log.Info($"OfferVideo: the video is showing, its close button at {WindowPoint(close)}");
            }
        }
    }

    private void OnAnswer(KyMsgBoxResponse response)
    {
        Log.Info($"OfferVideo: answered {response}");
        if (response != KyMsgBoxResponse.ADVERT)
        {
            return;
        }
        if (AdManager.Instance == null)
        {
            Log.Warning("OfferVideo: there is no advert layer");
            return;
        }
        AdManager.Instance.ShowRewardVideo(() => Log.Info("OfferVideo: reward given"), Position);
    }

    private void OnBoxDisplayed(KyMessageBox.KyMsgBoxMessage message)
    {
        if (box?.ButtonAdvert != null && message.MsgType == KyMsgBoxType.ADVERT)
        {
            Log.Info($"OfferVideo: the box is showing, its video button at {WindowPoint(box.ButtonAdvert.rectTransform)}, its no button at {WindowPoint(box.ButtonNo!.rectTransform)}");
        }
    }

    /// <summary>The centre of an element in window pixels (origin top left).</summary>
    private static string WindowPoint(RectTransform rt)
    {
        var c = rt.screenRect.center;
        return string.Create(CultureInfo.InvariantCulture, $"{c.X:0},{Screen.height - c.Y:0}");
    }
}
