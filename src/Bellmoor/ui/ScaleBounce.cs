using System.Collections;
using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// A pulsing scale: grows from normal to large, shrinks to small, settles back to normal, waits,
/// and starts over, for as long as it runs.
/// </summary>
public class ScaleBounce : Component
{
    public Vector3 smallScale = Vector3.One;
    public Vector3 normalScale = Vector3.One;
    public Vector3 largeScale = new(2, 2, 2);
    public float bounceTime = 1.2f;
    public float waitTime = 0.2f;

    /// <summary>Begin pulsing as soon as the component starts.</summary>
    public bool start;

    private Routine? pulse;

    public bool IsBouncing => pulse != null && !pulse.IsDone;

    protected override void Start()
    {
        if (start)
        {
            StartBounce();
        }
    }

    /// <summary>Stops any running pulse and starts a new one.</summary>
    public void StartBounce()
    {
        StopBounce();
        pulse = StartRoutine(Pulse());
    }

    /// <summary>Stops pulsing; the scale stays where it is.</summary>
    public void StopBounce()
    {
        StopRoutine(pulse);
        pulse = null;
    }

    private IEnumerator Pulse()
    {
        while (true)
        {
            float t = 0;
            while (t < bounceTime)
            {
                t = MathF.Min(t + Time.deltaTime, bounceTime);
                transform.localScale = normalScale + (largeScale - normalScale) * (t / bounceTime);
                yield return Wait.Frame;
            }
            while (t > 0)
            {
                t = MathF.Max(t - Time.deltaTime, 0);
                transform.localScale = smallScale + (largeScale - smallScale) * (t / bounceTime);
                yield return Wait.Frame;
            }
            float half = bounceTime / 2f;
            while (t < half)
            {
                t = MathF.Min(t + Time.deltaTime, half);
                transform.localScale = smallScale + (normalScale - smallScale) * (2f * t / bounceTime);
                yield return Wait.Frame;
            }
            yield return Wait.Seconds(waitTime);
        }
    }
}
