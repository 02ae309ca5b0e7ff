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
            // The screen filters (under water, drops) follow the player's body, which the fixed
            // view leaves behind (it may sink into the sea below a view from the air): a view
            // from above the water shows none of them.
            if (placement.Position.Y >= TerrainGen.waterHeight)
            {
                foreach (var c in gameObject.Components)
                {
                    if (c is ScreenFilter filter)
                    {
                        filter.enabled = false;
                    }
                }
            }
        }
    }
}
