using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// Turns an on-screen needle toward the world's fixed north point as the player sees it: a pivot
/// that turns with the player looks at the point, and the needle takes the turn of that look
/// about the vertical, within the screen plane.
/// </summary>
public class Compass : Component
{
    public RectTransform? CompassNeedle;

    /// <summary>Measures the bearing; its parent turns with the player.</summary>
    public Transform? compassPivot;
    public Quaternion needleRotation = Quaternion.Identity;
    public Vector3 northDirection = new(0, 0, 10);

    /// <summary>The fixed point the needle shows.</summary>
    public static readonly Vector3 NorthPoint = new(0, 0, 10);

    protected override void Update() => Point();

    public void Point()
    {
        if (CompassNeedle == null || compassPivot == null)
        {
            return;
        }
        compassPivot.LookAt(NorthPoint);
        Quaternion q = compassPivot.localRotation;
        var turn = new Quaternion(0, 0, -q.Y, q.W);
        if (turn.LengthSquared() < 1e-12f)
        {
            // Straight above or below the point: no bearing to show; keep the needle as it is.
            return;
        }
        CompassNeedle.transform.localRotation = Quaternion.Normalize(turn);
    }
}
