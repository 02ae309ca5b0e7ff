namespace Bellmoor.Engine;

/// <summary>
/// The game's ears: one global volume and pause switch over every sound voice. Adverts mute the
/// game through it and the sound setting restores it.
/// </summary>
public static class AudioListener
{
    private static float volumeValue = 1f;

    static AudioListener() => EngineState.Register(nameof(AudioListener), Reset);

    /// <summary>Global volume, 0 (silent) to 1 (full); values outside are clamped, NaN reads as 0.</summary>
    public static float volume
    {
        get => volumeValue;
        set => volumeValue = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>While true every voice holds its place and is silent.</summary>
    public static bool pause { get; set; }

    internal static void Reset()
    {
        volumeValue = 1f;
        pause = false;
    }
}
