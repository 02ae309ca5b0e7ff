using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>The cameras of the game scene: the player's eyes and the off-screen camera that draws menu icons.</summary>
public static class CameraRig
{
    /// <summary>Height of the eyes above the player's body position.</summary>
    public const float EyeHeight = 0.8f;

    /// <summary>How far the view reaches at High quality; the fog ends there.</summary>
    public const float HighFarPlane = 90f;

    /// <summary>Where menu-icon models stand, far above the landscape.</summary>
    public static readonly Vector3 IconStage = new(0, 1000, 0);

    /// <summary>Puts the main camera at the player's eyes, looking along the player. Also registers the plants' effects.</summary>
    public static Camera AddMainCamera(GameObject player)
    {
        PlantEffects.Register();
        var go = new GameObject("Main Camera") { tag = "MainCamera" };
        go.transform.SetParent(player.transform, false);
        go.transform.localPosition = new Vector3(0, EyeHeight, 0);
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.nearClipPlane = 0.05f;
        camera.farClipPlane = HighFarPlane;
        camera.backgroundColor = RenderSettings.fogColor;
        return camera;
    }

    /// <summary>
    /// The off-screen camera that frames a model standing at <see cref="IconStage"/>, from above
    /// the front-right corner so three faces show. Its object is inactive except while drawing.
    /// </summary>
    public static Camera CreateIconCamera()
    {
        var go = new GameObject("Icon Camera");
        var camera = go.AddComponent<Camera>();
        camera.fieldOfView = 30f;
        camera.nearClipPlane = 0.1f;
        camera.farClipPlane = 20f;
        camera.backgroundColor = Vector4.Zero;
        go.transform.position = IconStage + new Vector3(-2.2f, 1.9f, -2.2f);
        go.transform.LookAt(IconStage);
        go.SetActive(false);
        return camera;
    }
}
