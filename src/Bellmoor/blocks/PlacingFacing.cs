using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// The way the player looks when a block is built for placing. Oriented kinds read it in their
/// constructors: the yaw (degrees, normalised to [0, 360)) snapped to a quarter turn, halves
/// going to the even quarter, so 45° gives 0 and 135° gives 180.
/// </summary>
public static class PlacingFacing
{
    /// <summary>Where the player's yaw comes from instead of the first-person controller (tests, tools).</summary>
    public static Func<float>? YawSource { get; set; }

    static PlacingFacing() => EngineState.Register(nameof(PlacingFacing), () => YawSource = null);

    /// <summary>The player's yaw now, in [0, 360): the first-person controller's turn about the vertical; 0 without a player.</summary>
    public static float Yaw => Normalise(YawSource?.Invoke() ?? PlayerYaw());

    private static float PlayerYaw()
    {
        var player = KyFirstPersonController.Instance;
        return player != null ? player.transform.localEulerAngles.Y : 0f;
    }

    /// <summary>The player's yaw snapped to a quarter turn: 0, 90, 180, 270 or 360.</summary>
    public static int Snapped() => Snap(Yaw);

    /// <summary><paramref name="yaw"/> (any degrees) snapped to a quarter turn: 0, 90, 180, 270 or 360.</summary>
    public static int Snap(float yaw) => 90 * (int)Math.Round(Normalise(yaw) / 90f, MidpointRounding.ToEven);

    private static float Normalise(float yaw)
    {
        if (!float.IsFinite(yaw))
        {
            return 0f;
        }
        float d = yaw % 360f;
        if (d < 0f)
        {
            d += 360f;
        }
        return d >= 360f ? 0f : d;
    }
}
