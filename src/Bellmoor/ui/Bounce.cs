using System.Collections;
using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// Moves an object back and forth for ever: to its target and back (world positions), or, for an
/// interface element that does not go to a target, from its anchor to a fraction of its own width
/// to the right and back. Re-enabling starts over.
/// </summary>
public class Bounce : Component
{
    public Transform? target;
    public bool goToTarget = true;

    /// <summary>Seconds per leg.</summary>
    public float frequency = 2f;
    public float moveWaitTime;
    public float moveBackWaitTime;
    public float delay;

    /// <summary>Fraction of the element's width travelled when not going to a target.</summary>
    public float percent;

    private bool prepared;
    private Vector3 from;
    private Vector3 to;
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
        if (!prepared)
        {
            prepared = true;
            Prepare();
        }
        StopAllRoutines();
        StartRoutine(Legs());
    }

    private void Prepare()
    {
        if (goToTarget)
        {
            from = transform.position;
            to = target?.position ?? from;
            return;
        }
        var rt = GetComponent<RectTransform>();
        if (rt != null)
        {
            rt.anchoredPosition = Vector2.Zero;
            from = Vector3.Zero;
            to = new Vector3(rt.rect.width * percent, 0, 0);
        }
    }

    private void Place(Vector3 p)
    {
        if (goToTarget)
        {
            transform.position = p;
            return;
        }
        var rt = GetComponent<RectTransform>();
        if (rt != null)
        {
            rt.anchoredPosition = new Vector2(p.X, p.Y);
        }
    }

    private IEnumerator Legs()
    {
        yield return Wait.Seconds(delay);
        while (true)
        {
            yield return Leg(from, to);
            yield return Wait.Seconds(moveWaitTime);
            yield return Leg(to, from);
            yield return Wait.Seconds(moveBackWaitTime);
        }
    }

    private IEnumerator Leg(Vector3 a, Vector3 b)
    {
        double start = Time.time;
        while (true)
        {
            float f = frequency > 0 ? Math.Clamp((float)((Time.time - start) / frequency), 0f, 1f) : 1f;
            Place(Vector3.Lerp(a, b, f));
            if (f >= 1f)
            {
                yield break;
            }
            yield return Wait.Frame;
        }
    }
}
