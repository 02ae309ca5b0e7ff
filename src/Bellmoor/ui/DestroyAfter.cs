using System.Collections;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>Destroys its own object <see cref="time"/> seconds after it first starts.</summary>
public class DestroyAfter : Component
{
    public float time = 1f;

    protected override void Start() => StartRoutine(Later());

    private IEnumerator Later()
    {
        yield return Wait.Seconds(time);
        GameObject.Destroy(gameObject);
    }
}
