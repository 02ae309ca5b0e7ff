using System.Numerics;

namespace Bellmoor.Engine;

/// <summary>
/// Looks into the scene from its object's placement (forward is the object's +z). A camera with no
/// <see cref="targetTexture"/> draws into the window each frame; one with a target draws only when
/// <see cref="Render"/> is called.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView { get; set; } = 60f;

    public float nearClipPlane { get; set; } = 0.1f;

    public float farClipPlane { get; set; } = 1000f;

    /// <summary>Colour the frame is cleared to (the sky).</summary>
    public Vector4 backgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f, 1f);

    /// <summary>Where the camera draws; none draws into the window.</summary>
    public RenderTexture? targetTexture { get; set; }

    /// <summary>
    /// The light to draw with instead of the scene's at the time of drawing: a picture drawn
    /// later than it was asked for (a menu icon) keeps the light of the moment it was asked for.
    /// </summary>
    public FrameLight? light { get; set; }

    /// <summary>Layers drawn: bit n set draws objects on layer n.</summary>
    public int cullingMask { get; set; } = -1;

    /// <summary>Window cameras draw in rising order of depth.</summary>
    public float depth { get; set; }

    /// <summary>The active scene's main camera (<see cref="MainOf"/>).</summary>
    public static Camera? main => MainOf(SceneManager.ActiveScene);

    /// <summary>The first live camera of <paramref name="scene"/> tagged "MainCamera", else its first live window camera.</summary>
    public static Camera? MainOf(Scene scene)
    {
        Camera? fallback = null;
        // Indexed: asked many times a frame, and an enumerator of the list would be made each time.
        var cameras = scene.Cameras;
        for (int i = 0; i < cameras.Count; i++)
        {
            var c = cameras[i];
            if (c.gameObject.tag == "MainCamera")
            {
                return c;
            }
            if (fallback == null && c.targetTexture == null)
            {
                fallback = c;
            }
        }
        return fallback;
    }

    /// <summary>The active scene's live cameras (<see cref="Scene.Cameras"/>), in the order they came alive.</summary>
    public static IReadOnlyList<Camera> allCameras => SceneManager.ActiveScene.Cameras;

    protected override void OnEnable() => gameObject.scene.CameraList.Add(this);

    protected override void OnDisable() => gameObject.scene.CameraList.Remove(this);

    /// <summary>Draws the scene once into <see cref="targetTexture"/> (nothing on a platform that draws nothing).</summary>
    public void Render()
    {
        if (targetTexture == null)
        {
            Log.Warning($"Camera: {name} has no target texture to render into");
            return;
        }
        Game.Current?.Platform.RenderCamera(this);
    }

    /// <summary>World-to-view matrix in the game's own frame (x right, y up, z forward).</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            var t = transform;
            Matrix4x4 camToWorld = Matrix4x4.CreateFromQuaternion(t.rotation) * Matrix4x4.CreateTranslation(t.position);
            return Matrix4x4.Invert(camToWorld, out var inv) ? inv : Matrix4x4.Identity;
        }
    }

    /// <summary>
    /// The OpenGL-style view-projection for an aspect ratio (row vectors). The game's frame is
    /// left-handed; the view flips z so that the result is an ordinary right-handed GL frame
    /// looking down −z. The picture is not mirrored, so the game's front faces stay clockwise on
    /// screen: a backend culls the counter-clockwise ones.
    /// </summary>
    public Matrix4x4 ViewProjection(float aspect)
        => CameraMath.ViewProjection(worldToCameraMatrix, fieldOfView, aspect, nearClipPlane, farClipPlane);
}

/// <summary>The projection maths shared by the renderer and its tests.</summary>
public static class CameraMath
{
    public static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1, 1, -1);

    /// <summary>OpenGL perspective (depth −1 at the near plane, +1 at the far plane), row vectors, looking down −z.</summary>
    public static Matrix4x4 Projection(float fieldOfView, float aspect, float near, float far)
    {
        float f = 1f / MathF.Tan(Math.Clamp(fieldOfView, 1f, 179f) * MathUtil.Deg2Rad * 0.5f);
        aspect = Math.Max(aspect, 1e-4f);
        near = Math.Max(near, 1e-4f);
        far = Math.Max(far, near * 1.001f);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2 * far * near / (near - far), 0);
    }

    public static Matrix4x4 ViewProjection(Matrix4x4 worldToCamera, float fieldOfView, float aspect, float near, float far)
        => worldToCamera * FlipZ * Projection(fieldOfView, aspect, near, far);

    /// <summary>Where a world point lands on the screen: x, y in 0..1 from the bottom left, z the view depth (negative behind).</summary>
    public static Vector3 WorldToViewport(Matrix4x4 viewProjection, Vector3 world)
    {
        Vector4 clip = Vector4.Transform(new Vector4(world, 1), viewProjection);
        if (Math.Abs(clip.W) < 1e-9f)
        {
            return new Vector3(0.5f, 0.5f, 0);
        }
        return new Vector3(clip.X / clip.W * 0.5f + 0.5f, clip.Y / clip.W * 0.5f + 0.5f, clip.W);
    }
}

/// <summary>The sun's direction and light and the ambient light a frame is drawn with, as the world shader takes them.</summary>
public readonly record struct FrameLight(Vector3 Direction, Vector3 Sun, Vector3 Ambient)
{
    /// <summary>The light of <paramref name="scene"/> now: its sun (straight down from the side when it has none) and the ambient light.</summary>
    public static FrameLight Of(Scene scene)
    {
        var sun = RenderSettings.ActiveSun(scene);
        Vector3 dir = sun != null ? sun.direction : new Vector3(-0.35f, -0.8f, 0.45f);
        if (dir.LengthSquared() < 1e-8f)
        {
            dir = -Vector3.UnitY;
        }
        Vector3 sunLight = (sun != null ? sun.color * sun.intensity : Vector3.One) * 0.5f;
        Vector3 ambient = RenderSettings.ambientLight * RenderSettings.ambientIntensity * 0.75f;
        return new FrameLight(Vector3.Normalize(dir), sunLight, ambient);
    }
}
