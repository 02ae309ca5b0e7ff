using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// Makes a flame dance: its flames stretch and squash a little every frame, each flame out of
/// step with the others. A fire's crackle grows louder as the player comes near and falls
/// silent beyond <see cref="HearingDistance"/>.
/// </summary>
public sealed class FlameFlicker : Component
{
    /// <summary>Beyond this distance from the camera a crackle is not heard.</summary>
    public const float HearingDistance = 12f;

    /// <summary>The crackle's volume right beside the fire.</summary>
    public const float CrackleVolume = 0.45f;

    public Transform? flames;
    public AudioSource? crackle;

    private float phase;

    protected override void Start()
    {
        var p = transform.position;
        phase = MathF.Abs(p.X * 12.9898f + p.Y * 78.233f + p.Z * 37.719f) % MathF.Tau;
    }

    protected override void Update()
    {
        float t = (float)Time.time * 9f + phase;
        if (flames != null)
        {
            float stretch = 1f + 0.12f * MathF.Sin(t) + 0.07f * MathF.Sin(t * 2.3f + 1.1f);
            float squash = 1f - 0.05f * MathF.Sin(t * 1.7f + 0.4f);
            flames.localScale = new Vector3(squash, stretch, squash);
        }
        if (crackle != null)
        {
            var eye = Camera.main;
            float d = eye != null ? Vector3.Distance(eye.transform.position, transform.position) : float.MaxValue;
            bool heard = d < HearingDistance;
            crackle.mute = !heard;
            crackle.volume = heard ? CrackleVolume * (1f - d / HearingDistance) : 0f;
        }
    }
}
