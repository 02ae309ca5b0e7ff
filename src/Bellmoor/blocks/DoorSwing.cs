using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// Swings a door open as the player comes within <see cref="OpenDistance"/> of it, away from
/// the side the player comes from, and closes it again once they have gone.
/// </summary>
public sealed class DoorSwing : Component
{
    public const float OpenDistance = 1.5f;

    /// <summary>Degrees a second the door turns.</summary>
    public const float Speed = 300f;

    /// <summary>Where the player is, instead of the first-person controller's body (tests, tools).</summary>
    public static Func<Vector3?>? PlayerPosition { get; set; }

    static DoorSwing() => EngineState.Register(nameof(DoorSwing), () => PlayerPosition = null);

    public Transform? hinge;

    /// <summary>The door's angle now, degrees (0 closed; ±90 open).</summary>
    public float Angle { get; private set; }

    private float openTo;

    protected override void Update()
    {
        if (hinge == null)
        {
            return;
        }
        Vector3? player = PlayerPosition != null ? PlayerPosition() : PlayerBody();
        float target = 0f;
        if (player is { } p && Vector3.Distance(p, transform.position) <= OpenDistance)
        {
            if (openTo == 0f)
            {
                // Open away from the player: the leaf swings to the side they are not on.
                var local = Vector3.Transform(p, transform.worldToLocalMatrix);
                openTo = local.X >= 0f ? -90f : 90f;
            }
            target = openTo;
        }
        else if (Angle == 0f)
        {
            openTo = 0f;
        }
        if (Angle != target)
        {
            Angle = MathUtil.MoveTowards(Angle, target, Speed * Time.deltaTime);
            hinge.localRotation = MathUtil.FromEuler(0, Angle, 0);
        }
    }

    private static Vector3? PlayerBody()
    {
        var player = KyFirstPersonController.Instance;
        return player != null ? player.transform.position : null;
    }
}
