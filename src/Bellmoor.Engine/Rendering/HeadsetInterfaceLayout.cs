using System.Numerics;

namespace Bellmoor.Engine;

/// <summary>
/// Where the interface sits inside each eye's picture in the headset view. The interface, laid out
/// for the window as always, is shown whole in the middle of each eye's picture (well inside the
/// lens, where the picture is sharp and undistorted enough to read), shifted a little towards the
/// nose in each eye so that both eyes agree on it at <see cref="Depth"/> straight ahead.
/// Sizes are in eye-picture units: 0 … 1 across and down each eye's picture.
/// </summary>
public readonly record struct HeadsetInterfaceLayout(float Width, float Height, float Shift, float LabelFieldOfView)
{
    /// <summary>Share of each eye's picture width the interface covers.</summary>
    public const float WidthShare = 0.78f;

    /// <summary>World units ahead at which the interface appears (a step away, nearer than most of the view).</summary>
    public const float Depth = 1.4f;

    /// <param name="eyeWidth">width of one eye's picture</param>
    /// <param name="eyeHeight">its height</param>
    /// <param name="screenWidth">width of the interface as laid out (the window)</param>
    /// <param name="screenHeight">its height</param>
    /// <param name="eyeFieldOfView">each eye's vertical field of view, degrees</param>
    /// <param name="eyeSeparation">distance between the eyes, world units</param>
    public static HeadsetInterfaceLayout For(int eyeWidth, int eyeHeight, int screenWidth, int screenHeight, float eyeFieldOfView, float eyeSeparation)
    {
        float eyeAspect = Math.Max(1, eyeWidth) / (float)Math.Max(1, eyeHeight);
        float screenAspect = Math.Max(1, screenWidth) / (float)Math.Max(1, screenHeight);
        float width = WidthShare;
        float height = width * eyeAspect / screenAspect;
        if (height > WidthShare)
        {
            // A tall window: the height is what fits.
            height = WidthShare;
            width = height * screenAspect / eyeAspect;
        }
        float tanHalf = MathF.Tan(eyeFieldOfView * 0.5f * MathF.PI / 180f);
        // A point Depth straight ahead lies half the eye separation to the side of each eye.
        float shift = 0.5f * (eyeSeparation * 0.5f) / (Depth * tanHalf * eyeAspect);
        // Labels over world objects: the view whose picture, laid over the interface's frame,
        // lands where the eye's own picture shows the object.
        float labelFov = 2f * MathF.Atan(height * tanHalf) * 180f / MathF.PI;
        return new HeadsetInterfaceLayout(width, height, shift, labelFov);
    }

    /// <summary>The interface's rectangle in the left or right eye's picture (x, y from the top left).</summary>
    public (Vector2 min, Vector2 size) InEye(bool leftEye)
    {
        float shift = leftEye ? Shift : -Shift;
        return (new Vector2(0.5f - Width * 0.5f + shift, 0.5f - Height * 0.5f), new Vector2(Width, Height));
    }

    /// <summary>An interface point (0 … 1 across and down the window) in an eye's picture.</summary>
    public Vector2 ToEye(Vector2 interfacePoint, bool leftEye)
    {
        var (min, size) = InEye(leftEye);
        return min + interfacePoint * size;
    }
}
