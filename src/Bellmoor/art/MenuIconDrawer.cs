using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// Draws the menu icons of block kinds. The first icon of a kind draws its model (the authored
/// one, or the block's own faces), standing at <see cref="CameraRig.IconStage"/>, once through the
/// camera it is given into a 256 × 256 texture kept on the kind; later icons reuse that texture,
/// from whatever camera. <see cref="Show"/> draws it the first frame it is in sight
/// (<see cref="IconDrawQueue"/>), <see cref="DrawNow"/> at once.
/// </summary>
public static class MenuIconDrawer
{
    /// <summary>Shows the kind's icon in <paramref name="rawImage"/>, drawn through <paramref name="renderCam"/> when the image is first in sight.</summary>
    public static RawImage Show(BlockObj kind, Camera renderCam, RawImage rawImage)
    {
        var rt = Picture(kind);
        rawImage.texture = rt;
        rawImage.uvRect = new Rect(0, 0, 1, 1);
        // Lit as it would have been drawn now, whenever it is drawn (the day turns meanwhile).
        var light = FrameLight.Of(renderCam.gameObject.scene);
        IconDrawQueue.Ask(rt, rawImage, () => Draw(kind, renderCam, light));
        return rawImage;
    }

    /// <summary>Shows the kind's icon in <paramref name="rawImage"/>, drawn at once if it has not been.</summary>
    public static RawImage DrawNow(BlockObj kind, Camera renderCam, RawImage rawImage)
    {
        var rt = Picture(kind);
        IconDrawQueue.DrawNow(rt, () => Draw(kind, renderCam, null));
        rawImage.texture = rt;
        rawImage.uvRect = new Rect(0, 0, 1, 1);
        return rawImage;
    }

    private static RenderTexture Picture(BlockObj kind)
    {
        if (kind.rt == null)
        {
            kind.rt = new RenderTexture(BlockObj.IconSize, BlockObj.IconSize, 16);
            kind.rt.Create();
        }
        return kind.rt;
    }

    private static void Draw(BlockObj kind, Camera renderCam, FrameLight? light)
    {
        if (renderCam.gameObject.IsDestroyed)
        {
            return;
        }
        GameObject instance;
        // The model stands in the camera's scene, which draws it.
        using (SceneManager.Building(renderCam.gameObject.scene))
        {
            instance = kind.model != null ? kind.model.Instantiate() : BlockIconModel.Build(kind.type);
        }
        bool wasActive = renderCam.gameObject.activeSelf;
        renderCam.gameObject.SetActive(true);
        renderCam.targetTexture = kind.rt;
        renderCam.light = light;
        instance.transform.position = CameraRig.IconStage;
        renderCam.Render();
        renderCam.light = null;
        renderCam.gameObject.SetActive(wasActive);
        // Out of sight at once: another icon drawn in this frame must not find it on the stage.
        instance.SetActive(false);
        SceneReference.Instance.DestroyObject(instance);
    }
}
