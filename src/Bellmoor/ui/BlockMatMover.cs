using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>Points a model's material at one atlas cell, once, when the model is made.</summary>
public class BlockMatMover : Component
{
    public MeshRenderer? renderer;
    public int XPos;
    public int YPos;

    /// <summary>The texture offset for an atlas cell.</summary>
    public static Vector2 OffsetFor(int x, int y) => new(x * 0.1f, -y * (1f / 60f));

    protected override void Start()
    {
        var r = renderer ?? GetComponent<MeshRenderer>();
        if (r?.material == null)
        {
            return;
        }
        // The model gets a material of its own, so that moving its offset leaves other users of the material alone.
        r.material = r.material.Clone();
        r.material.mainTextureOffset = OffsetFor(XPos, YPos);
    }
}
