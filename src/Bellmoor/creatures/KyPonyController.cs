using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// The simpler walking creature: it wanders whenever there is ground below and nobody rides or
/// talks to it, and shows hearts when its happiness reaches the top.
/// </summary>
public class KyPonyController : KyWalkingController
{
    /// <summary>Where a rider's camera holds the pony.</summary>
    public static readonly Vector3 RidePosition = new(0, -1.95f, 0.62f);

    /// <summary>The pony floats at this fixed height, whatever the world's water level.</summary>
    public const float PonyFloatHeight = 7.3f;

    public MeshRenderer? ponyRenderer;

    /// <summary>Ground-projected direction; kept, not used for movement.</summary>
    public Vector3 moveRequest;

    public KyPonyController()
    {
        minWalk = 2f;
        maxWalk = 20f;
    }

    protected override MeshRenderer? BodyRenderer => ponyRenderer;

    protected override float FloatHeight => PonyFloatHeight;

    public override void ReachedMaxHappiness()
    {
        if (heartParticles != null)
        {
            heartParticles.SetActive(false);
            heartParticles.SetActive(true);
        }
    }

    public override void OnFixedStep(float dt)
    {
        if (controller == null || !enabled)
        {
            return;
        }
        Begin();
        if (!NothingBelow() && canMove && !Chatting)
        {
            WanderStep(dt);
        }
    }

    public override void MountUp(Transform playerTran)
    {
        if (controller != null)
        {
            controller.enabled = false;
        }
        canMove = false;
        transform.SetParent(playerTran, false);
        transform.localPosition = RidePosition;
        transform.localRotation = Quaternion.Identity;
        if (Flying)
        {
            ponyAnim?.SetBool("Flying", true);
            PlayEffect(FlyingParticles, true);
        }
    }

    public override void Dismount()
    {
        var at = transform.position;
        transform.SetParent(null, true);
        transform.position = at;
        if (controller != null)
        {
            controller.enabled = true;
        }
        canMove = true;
        if (Flying)
        {
            ponyAnim?.SetBool("Flying", false);
        }
        PlayEffect(FlyingParticles, false);
    }
}
