/*
 * Reads a camera position and facing from comma-separated text, rejecting bad input with a
 * message, and derives the rotation that FixedViewpoint applies at each LateUpdate.
 */
using System.Globalization;
using System.Numerics;
using Bellmoor.Engine;

namespace Bellmoor.Desktop;

/// <summary>A fixed view: position and facing (yaw about the vertical, pitch down positive, in degrees).</summary>
public sealed record CameraPlacement(Vector3 Position, float Yaw, float Pitch)
{
    /// <summary>
    /// Worked out on each read, in radians as the call expects; zero roll keeps the horizon level.
    /// </summary>
    public Quaternion Rotation => Quaternion.CreateFromYawPitchRoll(Yaw * MathUtil.Deg2Rad, Pitch * MathUtil.Deg2Rad, 0);

    /// <summary>"x,y,z,yaw,pitch", or null with <paramref name="error"/> saying what is wrong.</summary>
    public static CameraPlacement? Parse(string text, out string? error)
    {
        string[] parts = text.Split(',');
        if (parts.Length != 5)
        {
            error = $"needs five numbers x,y,z,yaw,pitch, not '{text}'";
            return null;
        }
        var v = new float[5];
        for (int i = 0; i < 5; i++)
        {
            // NaN compares false with the 1e7 limit, so only the IsFinite test stops it; an empty
            // part, as in "1,2,3,4,", fails the parse.
            if (!float.TryParse(parts[i].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out v[i]) || !float.IsFinite(v[i]) || Math.Abs(v[i]) > 1e7f)
            {
                error = $"needs five numbers x,y,z,yaw,pitch, not '{text}'";
                return null;
            }
        }
        // Exactly 90 or -90 passes: "0,10,0,45,90" looks straight down.
        if (Math.Abs(v[4]) > 90)
        {
            error = $"pitch must lie between -90 and 90, not {parts[4].Trim()}";
            return null;
        }
        error = null;
        return new CameraPlacement(new Vector3(v[0], v[1], v[2]), v[3], v[4]);
    }
}
