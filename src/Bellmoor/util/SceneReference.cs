using System.Collections;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>Scene-wide service that destroys objects once the current frame has been drawn.</summary>
public class SceneReference : Singleton<SceneReference>
{
    /// <summary>Destroys the object at the end of this frame, after drawing.</summary>
    public void DestroyObject(GameObject? obj)
    {
        if (obj != null)
        {
            StartRoutine(DestroyAtEndOfFrame(obj));
        }
    }

    private static IEnumerator DestroyAtEndOfFrame(GameObject obj)
    {
        yield return Wait.EndOfFrame;
        GameObject.DestroyImmediate(obj);
    }
}
