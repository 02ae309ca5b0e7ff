namespace Bellmoor.Engine;

/// <summary>
/// Which scene a new scene object joins. The rule, in order:
/// <list type="number">
/// <item><c>new GameObject(name, scene)</c> joins <c>scene</c>.</item>
/// <item>Inside <c>using (SceneManager.Building(scene))</c> a new object joins that scene (the innermost
/// scope wins). Scene builders, templates made under a parent and the game's own factories use it.</item>
/// <item>While a <see cref="Game"/> runs a frame, a new object joins the scene whose frame it is.</item>
/// <item>Inside <c>using (SceneManager.BuildingInActiveScene())</c> it joins whichever scene is active
/// when it is made: for hand-built test fixtures that switch scenes themselves, never for game code.</item>
/// <item>Anywhere else it is a mistake: it is logged ("GameObject: …") and the object joins the active
/// scene so that nothing is lost.</item>
/// </list>
/// Setting <see cref="ActiveScene"/> alone no longer decides where objects go.
/// </summary>
public static partial class SceneManager
{
    private static readonly List<Scene> targets = new();

    /// <summary>Stands in the scope list for "the active scene".</summary>
    private static readonly Scene followActive = new("(the active scene)");

    /// <summary>The scene new objects join now, or null outside every scope and frame.</summary>
    public static Scene? BuildTarget => targets.Count == 0 ? null : targets[^1] == followActive ? ActiveScene : targets[^1];

    /// <summary>
    /// Opens a scope in which <c>new GameObject(name)</c> joins the scene active at that moment. Meant
    /// for test fixtures that build and switch scenes by hand; game code names its scene.
    /// </summary>
    public static BuildScope BuildingInActiveScene()
    {
        targets.Add(followActive);
        return new BuildScope(followActive);
    }

    /// <summary>Opens a scope in which <c>new GameObject(name)</c> joins <paramref name="scene"/>; dispose it to close.</summary>
    public static BuildScope Building(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        targets.Add(scene);
        return new BuildScope(scene);
    }

    internal static void EndBuilding(Scene scene)
    {
        int i = targets.LastIndexOf(scene);
        if (i >= 0)
        {
            targets.RemoveAt(i);
        }
    }

    internal static Scene SceneForNewObject(string objectName)
    {
        if (BuildTarget is Scene target)
        {
            return target;
        }
        var fallback = ActiveScene;
        Log.Error($"GameObject: '{objectName}' was made outside a scene build and outside a frame; it joins '{fallback.name}' (make it with new GameObject(name, scene) or inside SceneManager.Building(scene))");
        return fallback;
    }
}

/// <summary>An open <see cref="SceneManager.Building"/> scope.</summary>
public readonly struct BuildScope : IDisposable
{
    internal BuildScope(Scene scene) => Scene = scene;

    public Scene Scene { get; }

    public void Dispose()
    {
        if (Scene != null)
        {
            SceneManager.EndBuilding(Scene);
        }
    }
}
