using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>Each frame puts its object where <see cref="target"/> (or the target's first child) is.</summary>
public class SetToObjectPosition : Component
{
    public Transform? target;
    public bool useChild;

    protected override void Update()
    {
        var from = target;
        if (from == null)
        {
            return;
        }
        if (useChild && from.childCount > 0)
        {
            from = from.GetChild(0);
        }
        transform.position = from.position;
    }
}
