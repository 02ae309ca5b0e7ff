using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>Turns its object each frame by the three speeds (degrees a second), about its own axes when <see cref="local"/>, else the world's.</summary>
public class Spin : Component
{
    public float rotateXspeed;
    public float rotateYspeed;
    public float rotateZspeed;
    public bool local = true;

    protected override void Update()
    {
        Vector3 turn = new Vector3(rotateXspeed, rotateYspeed, rotateZspeed) * Time.deltaTime;
        if (local)
        {
            transform.Rotate(turn);
        }
        else
        {
            transform.rotation = MathUtil.FromEuler(turn) * transform.rotation;
        }
    }
}
