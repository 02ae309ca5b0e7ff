using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>Fills the loading bar by how much of the ground around the player has been built;
/// once the overlay starts to close the world is ready, so the bar shows full while it fades.</summary>
public class LoadingProgress : Component
{
    public LoadChunks? streamer;
    public Image? fill;

    /// <summary>The overlay the bar belongs to, found in the bar's scene on first use.</summary>
    public Loading? overlay;

    protected override void Update()
    {
        if (fill == null)
        {
            return;
        }
        overlay ??= gameObject.scene.FindObjectOfType<Loading>();
        if (overlay is { IsShowing: false })
        {
            fill.fillAmount = 1f;
            return;
        }
        if (streamer == null)
        {
            return;
        }
        float wanted = LoadChunks.chunkPositions.Length / LoadChunks.Divider();
        float done = wanted > 0 ? streamer.RingPositionsLoaded() / wanted : 1f;
        // Eased so that the bar glides rather than jumps.
        fill.fillAmount += (Math.Clamp(done, 0f, 1f) - fill.fillAmount) * MathF.Min(1f, Time.deltaTime * 8f);
    }
}
