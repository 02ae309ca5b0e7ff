using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>Choosing the creature that the creature panel, the meters and the chat refer to.</summary>
public partial class GameManager
{
    /// <summary>The targeted creature's controller, or none.</summary>
    public KyAIController? targetAIController;

    /// <summary>The player's body (the first-person controller's object) that distances are measured from.</summary>
    public Transform? PlayerBody => playerController?.firstPersonController?.transform;

    /// <summary>True while the player rides a creature; no creature becomes the target then.</summary>
    private bool PlayerMounted => playerController?.firstPersonController?.mounted ?? false;

    /// <summary>The meter floating over the target, and the chat screen's meter.</summary>
    public AIHappiness? aiHappiness;
    public AIHappiness? chatAIHappiness;
    public Chat? ponyChat;
    public EggController? eggController;

    public KyAIController? GetTargetPony() => targetAIController;

    /// <summary>
    /// Offered by each creature near the player every frame: the nearest one strictly within
    /// reach wins; of two at the same distance, the first to offer itself.
    /// </summary>
    public void SetTargetPony(KyAIController ponyController)
    {
        var body = PlayerBody;
        if (PlayerMounted || body is null || ponyController is null)
        {
            return;
        }
        float d = System.Numerics.Vector3.Distance(ponyController.transform.position, body.position);
        if (d < currentDistance)
        {
            ponyPanel?.SetActive(true);
            targetAIController = ponyController;
            ponyMount?.SetActive(ponyController.creature?.CanMount() ?? false);
            currentDistance = d;
        }
    }

    /// <summary>Passes the target on to the panels; with no target the creature panel is hidden.</summary>
    private void HandTargetOn()
    {
        aiHappiness?.SetPony(targetAIController);
        if (targetAIController is null)
        {
            ponyPanel?.SetActive(false);
            return;
        }
        if (ponyChat != null)
        {
            ponyChat.TargetPony = targetAIController;
        }
        chatAIHappiness?.SetPony(targetAIController);
    }

    private void UpdateMeters(float deltaTime)
    {
        aiHappiness?.OnUpdate(deltaTime);
        chatAIHappiness?.OnUpdate(deltaTime);
    }

    /// <summary>No creature offered itself this frame: the target is dropped.</summary>
    private void DropTargetIfNoneOffered()
    {
        if (currentDistance == maxDistanceToPony)
        {
            targetAIController = null;
        }
    }
}
