using System.Collections;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// The menu's play button. As soon as the menu starts it loads the game scene in the background,
/// holding it back; pressing play lets it in, or goes through the small loading scene when the
/// background load is not far enough along yet.
/// </summary>
public class PlayButton : Component
{
    /// <summary>True until the player presses play.</summary>
    public bool menu = true;

    /// <summary>The background load of the game scene (null before the menu starts or when it could not start).</summary>
    public AsyncOperation? GameLoad { get; private set; }

    /// <summary>True when pressing play went through the loading scene.</summary>
    public bool WentThroughLoadingScene { get; private set; }

    protected override void Start() => StartRoutine(LoadGame());

    /// <summary>Bound to the button: the player wants to play.</summary>
    public void Click() => menu = false;

    protected override void Update()
    {
        // The keyboard's way of pressing the button.
        if (menu && (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space)))
        {
            Click();
        }
    }

    private IEnumerator LoadGame()
    {
        GameLoad = SceneManager.LoadSceneAsync(GameSceneBuilder.SceneName, allowSceneActivation: false);
        while (menu)
        {
            yield return Wait.Frame;
        }
        if (GameLoad == null)
        {
            // No background load to let in: the loading scene does the whole load.
            WentThroughLoadingScene = true;
            SceneManager.LoadScene(LoadingSceneBuilder.SceneName);
            yield break;
        }
        GameLoad.allowSceneActivation = true;
        if (GameLoad.progress < SceneManager.HeldBackProgress)
        {
            WentThroughLoadingScene = true;
            SceneManager.LoadScene(LoadingSceneBuilder.SceneName);
            yield break;
        }
        while (!GameLoad.isDone)
        {
            yield return Wait.Frame;
        }
    }
}
