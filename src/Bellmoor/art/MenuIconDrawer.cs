using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// Draws the menu icons of block kinds. The first icon of a kind draws its model (the authored
/// one, or the block's own faces), standing at <see cref="CameraRig.IconStage"/>, once through the
/// camera it is given into a 256 × 256 texture kept on the kind; later icons reuse that texture,
/// from whatever camera.
/// </summary>
public static class MenuIconDrawer
{
    public static RawImage Show(BlockObj kind, Camera renderCam, RawImage rawImage)
    {
        if (kind.rt == null)
        {
            GameObject instance;
            // The model stands in the camera's scene, which draws it.
            using (SceneManager.Building(renderCam.gameObject.scene))
            {
                instance = kind.model != null ? kind.model.Instantiate() : BlockIconModel.Build(kind.type);
            }
            var rt = new RenderTexture(BlockObj.IconSize, BlockObj.IconSize, 16);
            rt.Create();
            kind.rt = rt;
            renderCam.targetTexture = rt;
            instance.transform.position = CameraRig.IconStage;
            renderCam.Render();
            // Out of sight at once: another icon drawn in this frame must not find it on the stage.
            instance.SetActive(false);
            SceneReference.Instance.DestroyObject(instance);
        }
        rawImage.texture = kind.rt;
        rawImage.uvRect = new Rect(0, 0, 1, 1);
        return rawImage;
    }
}
