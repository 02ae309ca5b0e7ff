using System.Collections;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>Runs in the small loading scene: loads the game scene and lets it in as soon as it is built.</summary>
public class MainGameLoader : Component
{
    /// <summary>The load in progress (null before the scene starts).</summary>
    public AsyncOperation? Load { get; private set; }

    protected override void Start() => StartRoutine(LoadGame());

    private IEnumerator LoadGame()
    {
        Load = SceneManager.LoadSceneAsync(GameSceneBuilder.SceneName, allowSceneActivation: true);
        while (Load != null && !Load.isDone && !Load.isCancelled)
        {
            yield return Wait.Frame;
        }
    }
}
