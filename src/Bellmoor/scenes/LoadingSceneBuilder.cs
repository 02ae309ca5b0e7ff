/*
 * Sets up the short-lived screen shown between menu and game. Build makes the new scene active
 * first, because the objects that follow are created without naming a scene, then adds a camera, a
 * canvas with spinner and caption, and an object carrying MainGameLoader. It does not itself put
 * the previously active scene back.
 */
using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>The small "Loading" scene: a quiet screen with a spinner while the game scene loads.</summary>
public static class LoadingSceneBuilder
{
    public const string SceneName = "Loading";
    public const string Caption = "LOADING";

    public static Scene Build()
    {
        UIArt.RegisterAll();
        var scene = new Scene(SceneName);
        SceneManager.ActiveScene = scene;
        using var building = SceneManager.Building(scene);

        var view = new GameObject("Loading Camera") { tag = "MainCamera" };
        var camera = view.AddComponent<Camera>();
        camera.backgroundColor = UITheme.Night;
        // A mask of zero selects no layer, so this camera contributes only its background colour.
        camera.cullingMask = 0;

        var canvas = UITheme.ScreenCanvas("Loading Canvas", 0);
        var back = UIBuild.Panel("Background", canvas.transform, UITheme.Night);
        back.rectTransform.Stretch();

        var spinner = UIBuild.Panel("Spinner", canvas.transform, UITheme.Mist, new Vector2(84, 84));
        spinner.sprite = UIArt.Spinner;
        spinner.raycastTarget = false;
        spinner.rectTransform.anchoredPosition = new Vector2(0, 40);
        var spin = spinner.gameObject.AddComponent<Spin>();
        spin.rotateZspeed = -270f;

        var label = UIBuild.Label("Caption", canvas.transform, Caption, 40, UITheme.White, TextAnchor.MiddleCenter, new Vector2(600, 60));
        label.fontStyle = FontStyle.Bold;
        // The spinner's 84 units around 40 end at -2 and the caption's 60 around -50 start at -20,
        // leaving 18 between.
        label.rectTransform.anchoredPosition = new Vector2(0, -50);

        new GameObject("Game Loader").AddComponent<MainGameLoader>();
        return scene;
    }
}
