using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// A creature's own camera for the chat screen: while its object is shown it films the creature
/// into its texture once a frame, after the pose has been set.
/// </summary>
public class PortraitCamera : Component
{
    public const int Size = 256;

    public Camera? cam;

    /// <summary>Width and height of the texture, in pixels.</summary>
    public int size = Size;

    public RenderTexture Texture
    {
        get
        {
            cam ??= GetComponent<Camera>();
            if (cam!.targetTexture == null)
            {
                var rt = new RenderTexture(size, size, 16);
                rt.Create();
                cam.targetTexture = rt;
            }
            return cam.targetTexture;
        }
    }

    protected override void LateUpdate()
    {
        _ = Texture;
        cam?.Render();
    }
}
