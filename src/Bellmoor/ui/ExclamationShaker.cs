using System.Collections;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// Wobbles an interface element about the view axis: a sine wobble under an envelope that swells
/// over <see cref="shakeTime"/> and dies away again, then a rest of <see cref="waitTime"/>.
/// </summary>
public class ExclamationShaker : Component
{
    /// <summary>Largest turn, degrees.</summary>
    public float rotationSize = 15f;

    /// <summary>Wobble phase speed, radians per second.</summary>
    public float rotationSpeed = 20f;
    public float shakeTime = 1f;
    public float waitTime = 2f;
    public float sineVal;

    private bool started;

    protected override void Start()
    {
        started = true;
        Restart();
    }

    protected override void OnEnable()
    {
        if (started)
        {
            Restart();
        }
    }

    private void Restart()
    {
        sineVal = 0;
        StopAllRoutines();
        StartRoutine(Shake());
    }

    protected override void Update() => sineVal += Time.deltaTime * rotationSpeed;

    /// <summary>The envelope's smooth step for a time <paramref name="t"/> into the swell.</summary>
    public static float Envelope(float t, float shakeTime)
    {
        float u = shakeTime > 0 ? Math.Clamp(t / shakeTime, 0f, 1f) : 0f;
        return 3 * u * u - 2 * u * u * u;
    }

    private IEnumerator Shake()
    {
        while (true)
        {
            float t = 0;
            while (t < shakeTime)
            {
                t = MathF.Min(t + Time.deltaTime, shakeTime);
                Apply(t);
                yield return Wait.Frame;
            }
            while (t > 0)
            {
                t = MathF.Max(t - Time.deltaTime, 0);
                Apply(t);
                yield return Wait.Frame;
            }
            SetTurn(0);
            yield return Wait.Seconds(waitTime);
        }
    }

    private void Apply(float t) => SetTurn(rotationSize * MathF.Sin(sineVal) * Envelope(t, shakeTime));

    private void SetTurn(float degrees)
    {
        var rt = GetComponent<RectTransform>();
        if (rt != null)
        {
            rt.rotationZ = degrees;
        }
        else
        {
            transform.localRotation = System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitZ, degrees * MathUtil.Deg2Rad);
        }
    }
}
