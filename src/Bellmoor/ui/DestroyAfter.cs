using System.Collections;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>Destroys its own object <see cref="time"/> seconds after it first starts.</summary>
public class DestroyAfter : Component
{
    public float time = 1f;

    // The wait runs on the scene-wide service rather than here: switching this object or
    // component off would stop its own routines and leave the object alive for good.
    protected override void Start() => SceneReference.Instance.StartRoutine(Later(gameObject, time));

    private static IEnumerator Later(GameObject target, float seconds)
    {
        yield return Wait.Seconds(seconds);
        GameObject.Destroy(target);
    }
}
