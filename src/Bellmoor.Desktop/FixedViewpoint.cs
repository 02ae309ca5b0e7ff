using Bellmoor.Engine;

namespace Bellmoor.Desktop;

/// <summary>Holds the camera at a fixed place and facing (the --camera option), whatever moves its parent.</summary>
public sealed class FixedViewpoint : Component
{
    public CameraPlacement? placement;

    protected override void Start() => Apply();

    protected override void LateUpdate() => Apply();

    private void Apply()
    {
        if (placement != null)
        {
            transform.SetPositionAndRotation(placement.Position, placement.Rotation);
        }
    }
}
