using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// How the game runs from start to play: the menu, then (when the background load was not ready)
/// the small loading scene, then the game scene. Registers how each scene is made.
/// </summary>
public static class GameApp
{
    private static Vector3? playerPosition;

    static GameApp() => EngineState.Register(nameof(GameApp), () =>
    {
        playerPosition = null;
        LastGame = null;
    });

    /// <summary>The game scene built last (in the background or directly), once there is one.</summary>
    public static GameSceneParts? LastGame { get; private set; }

    /// <summary>Runs whenever the game scene has been built (before it is active).</summary>
    public static event Action<GameSceneParts>? GameSceneBuilt;

    /// <summary>Registers the three scenes. <paramref name="startPosition"/> overrides where the player stands in the game scene.</summary>
    public static void RegisterScenes(Vector3? startPosition = null)
    {
        playerPosition = startPosition;
        UIArt.RegisterAll();
        SceneManager.RegisterBuilder(MenuSceneBuilder.SceneName, () => MenuSceneBuilder.Build().Scene);
        SceneManager.RegisterBuilder(LoadingSceneBuilder.SceneName, LoadingSceneBuilder.Build);
        SceneManager.RegisterBuilder(GameSceneBuilder.SceneName, () => BuildGame().Scene);
    }

    private static GameSceneParts BuildGame()
    {
        var parts = GameSceneBuilder.Build(playerPosition);
        LastGame = parts;
        GameSceneBuilt?.Invoke(parts);
        return parts;
    }

    /// <summary>Starts at the menu (a windowed game).</summary>
    public static MenuSceneParts StartAtMenu(Vector3? startPosition = null)
    {
        RegisterScenes(startPosition);
        return MenuSceneBuilder.Build();
    }

    /// <summary>Starts straight in the game scene (test views, measuring runs).</summary>
    public static GameSceneParts StartInGame(Vector3? startPosition = null)
    {
        RegisterScenes(startPosition);
        return BuildGame();
    }
}
