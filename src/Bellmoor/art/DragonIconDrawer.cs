using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// Draws the menu icon of a dragon kind: the kind's model standing at <see cref="CameraRig.IconStage"/>,
/// turned to show its side and face, drawn once through the camera it is given into a 256 × 256
/// texture kept for the kind; later icons reuse that texture.
/// </summary>
public static class DragonIconDrawer
{
    /// <summary>Scale that fits a whole dragon, tail included, in the icon camera's view.</summary>
    public const float FitScale = 0.42f;

    private static readonly Dictionary<Creature.CreatureType, RenderTexture> drawn = new();

    static DragonIconDrawer() => EngineState.Register("DragonIconDrawer.drawn", drawn.Clear, EngineState.Scope.Process);

    public static bool IsDrawn(Creature.CreatureType type) => drawn.ContainsKey(type);

    public static RawImage Show(Creature.CreatureType type, Camera? renderCam, RawImage rawImage)
    {
        if (!drawn.TryGetValue(type, out var rt))
        {
            if (renderCam == null)
            {
                return rawImage;
            }
            GameObject instance;
            using (SceneManager.Building(renderCam.gameObject.scene))
            {
                instance = DragonModels.Build(type);
            }
            rt = new RenderTexture(BlockObj.IconSize, BlockObj.IconSize, 16);
            rt.Create();
            drawn[type] = rt;
            renderCam.targetTexture = rt;
            instance.transform.localScale = Vector3.One * FitScale;
            instance.transform.position = CameraRig.IconStage + new Vector3(0, -0.45f, 0);
            instance.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI * 1.3f);
            renderCam.Render();
            // Out of sight at once: another icon drawn in this frame must not find it on the stage.
            instance.SetActive(false);
            SceneReference.Instance.DestroyObject(instance);
        }
        rawImage.texture = rt;
        rawImage.uvRect = new Rect(0, 0, 1, 1);
        return rawImage;
    }
}
