using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>A slow sway for a showcase camera: its yaw and its height swing gently about where they started.</summary>
public class CamMove : Component
{
    /// <summary>The object moved; its own object when not set.</summary>
    public GameObject? mRoot;
    public float mRotSinAmp;
    public float mRotSinSpeed;
    public float mRotSinTime;
    public float mRotYDefault;
    public float mPosSinAmp;
    public float mPosSinSpeed;
    public float mPosSinTime;
    public float mPosYDefault;

    private bool ready;

    protected override void Start()
    {
        mRoot ??= gameObject;
        SetDefaults(mRoot);
    }

    /// <summary>Takes the object's present yaw and height as the centre of the sway.</summary>
    public void SetDefaults(GameObject root)
    {
        mRoot = root;
        mRotYDefault = root.transform.eulerAngles.Y;
        mPosYDefault = root.transform.position.Y;
        ready = true;
    }

    public void Main()
    {
    }

    protected override void LateUpdate()
    {
        if (!ready || mRoot == null)
        {
            return;
        }
        float dt = Time.deltaTime;
        var t = mRoot.transform;
        mRotSinTime += mRotSinSpeed * dt;
        Vector3 e = t.eulerAngles;
        t.eulerAngles = new Vector3(e.X, mRotYDefault + MathF.Sin(mRotSinTime) * mRotSinAmp, e.Z);
        mPosSinTime += mPosSinSpeed * dt;
        Vector3 p = t.position;
        t.position = new Vector3(p.X, mPosYDefault + MathF.Sin(mPosSinTime) * mPosSinAmp, p.Z);
    }
}
