namespace Bellmoor;

/// <summary>Game-wide constants.</summary>
public static class GameConstants
{
    /// <summary>The game's version, shown in the settings and named in the contact mail.</summary>
    public const string Version = "1.0.0";

    public const string EggVideoId = "Egg";
    public const string VoxelVideoId = "Voxel";
    public const string LoveVideoId = "Love";
    public const string FlyVideoId = "Fly";
    public const float FlyTime = 600.0f;
    public const int DrawDistanceHigh = 90;
    public const int DrawDistanceMedium = 60;
    public const int DrawDistanceLow = 30;
    public const int TimeTillRate = 300;
    public const int TimeBetweenInterstitials = 300;
    public const int TimeBetweenNews = 300;
}
