using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// Base of scene components of which one live instance is wanted and which any code can reach.
/// A second copy destroys its own object when it is created.
/// </summary>
public abstract class Singleton<T> : Component where T : Singleton<T>, new()
{
    protected static T? _instance;

    static Singleton() => EngineState.Register($"Singleton<{typeof(T).Name}>", () => _instance = null);

    /// <summary>The live instance: found in the scene, or made on a new object named after the type.</summary>
    public static T Instance
    {
        get
        {
            if (_instance != null && !_instance.gameObject.IsDestroyed)
            {
                return _instance;
            }
            _instance = SceneManager.ActiveScene.FindObjectOfType<T>();
            if (_instance == null)
            {
                var go = new GameObject(typeof(T).Name);
                _instance = go.AddComponent<T>();
            }
            return _instance;
        }
    }

    /// <summary>True while a live instance exists (reading it does not make one).</summary>
    public static bool HasInstance => _instance != null && !_instance.gameObject.IsDestroyed;

    protected override void Awake()
    {
        if (_instance != null && _instance != this && !_instance.gameObject.IsDestroyed)
        {
            GameObject.Destroy(gameObject);
            return;
        }
        _instance = (T)this;
    }

    protected override void OnDestroy()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }
}
