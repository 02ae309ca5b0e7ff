using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// Draws the menu icon of a dragon kind: the kind's model standing at <see cref="CameraRig.IconStage"/>,
/// turned to show its side and face, drawn once through the camera it is given into a 256 × 256
/// texture kept for the kind, the first frame an image showing it is in sight
/// (<see cref="IconDrawQueue"/>); later icons reuse that texture.
/// </summary>
public static class DragonIconDrawer
{
    /// <summary>Scale that fits a whole dragon, tail included, in the icon camera's view.</summary>
    public const float FitScale = 0.42f;

    private static readonly Dictionary<Creature.CreatureType, RenderTexture> pictures = new();

    static DragonIconDrawer() => EngineState.Register("DragonIconDrawer.drawn", pictures.Clear, EngineState.Scope.Process);

    public static bool IsDrawn(Creature.CreatureType type) => pictures.TryGetValue(type, out var rt) && IconDrawQueue.IsDrawn(rt);

    public static RawImage Show(Creature.CreatureType type, Camera? renderCam, RawImage rawImage)
    {
        if (!pictures.TryGetValue(type, out var rt))
        {
            if (renderCam == null)
            {
                return rawImage;
            }
            rt = new RenderTexture(BlockObj.IconSize, BlockObj.IconSize, 16);
            rt.Create();
            pictures[type] = rt;
        }
        rawImage.texture = rt;
        rawImage.uvRect = new Rect(0, 0, 1, 1);
        if (renderCam != null)
        {
            // Lit as it would have been drawn now, whenever it is drawn (the day turns meanwhile).
            var light = FrameLight.Of(renderCam.gameObject.scene);
            IconDrawQueue.Ask(rt, rawImage, () => Draw(type, renderCam, rt, light));
        }
        return rawImage;
    }

    private static void Draw(Creature.CreatureType type, Camera renderCam, RenderTexture rt, FrameLight light)
    {
        if (renderCam.gameObject.IsDestroyed)
        {
            return;
        }
        GameObject instance;
        using (SceneManager.Building(renderCam.gameObject.scene))
        {
            instance = DragonModels.Build(type);
        }
        bool wasActive = renderCam.gameObject.activeSelf;
        renderCam.gameObject.SetActive(true);
        renderCam.targetTexture = rt;
        renderCam.light = light;
        instance.transform.localScale = Vector3.One * FitScale;
        instance.transform.position = CameraRig.IconStage + new Vector3(0, -0.45f, 0);
        instance.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 1.3f);
        renderCam.Render();
        renderCam.light = null;
        renderCam.gameObject.SetActive(wasActive);
        // Out of sight at once: another icon drawn in this frame must not find it on the stage.
        instance.SetActive(false);
        SceneReference.Instance.DestroyObject(instance);
    }
}
