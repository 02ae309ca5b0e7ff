using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>The buttons beside the target dragon: ride, chat and love (a video for full happiness).</summary>
public class PonyMenu : Component
{
    public const string LoveTitle = "Dragon Happiness";
    public const string LoveMessage = "Would you like to watch a video for max dragon happiness?";
    public const string LovePosition = "Add Love";

    public GameManager? gameManager;
    public Chat? chat;
    public GameObject? dismountButton;
    public GameObject? fireButton;

    /// <summary>Starts riding a creature (the player's mount hook); false when the player cannot ride now.</summary>
    public Func<KyAIController, bool>? mountUp;

    /// <summary>The creature the love question was asked for (the target may change while the video plays).</summary>
    private KyAIController? loved;

    private KyAIController? Target => gameManager?.GetTargetPony();

    public void MountPony() => Ride(Target);

    /// <summary>Rides <paramref name="target"/> when it is happy enough: the dismount control, and fire for a fire-breather.</summary>
    public void Ride(KyAIController? target)
    {
        if (target?.creature == null || !target.creature.CanMount() || mountUp == null)
        {
            return;
        }
        if (!mountUp(target))
        {
            return;
        }
        dismountButton?.SetActive(true);
        if (target is KyDragonController dragon && dragon.BreathesFire)
        {
            fireButton?.SetActive(true);
        }
    }

    public void ToggleChat() => chat?.ToggleChat();

    public void LoveButton()
    {
        var target = Target;
        if (target == null)
        {
            return;
        }
        loved = target;
        target.Chatting = true;
        KyMessageBox.Show(LoveTitle, LoveMessage, KyMsgBoxType.ADVERT, response =>
        {
            target.Chatting = false;
            if (response == KyMsgBoxResponse.ADVERT)
            {
                AdManager.Instance?.ShowRewardVideo(() => VideoWatched(GameConstants.LoveVideoId), LovePosition);
            }
        });
    }

    public void VideoWatched(string videoId)
    {
        if (videoId != GameConstants.LoveVideoId)
        {
            return;
        }
        var record = (loved ?? Target)?.creature;
        if (record != null)
        {
            record.Happiness = 1f;
        }
        loved = null;
    }
}
