namespace Bellmoor.Engine;

/// <summary>
/// A sound held in memory: 32-bit float samples from −1 to 1, channels interleaved, made by code.
/// A clip never changes once made, so any number of voices can play it at once.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] data;

    private AudioClip(string name, float[] data, int channels, int frequency)
    {
        this.name = name;
        this.data = data;
        this.channels = channels;
        this.frequency = frequency;
    }

    public string name { get; }

    /// <summary>Sample frames a second.</summary>
    public int frequency { get; }

    /// <summary>1 (mono) or 2 (stereo, left first).</summary>
    public int channels { get; }

    /// <summary>Length in sample frames (one sample per channel each).</summary>
    public int samples => data.Length / channels;

    /// <summary>Length in seconds.</summary>
    public float length => (float)samples / frequency;

    /// <summary>The samples, channels interleaved. Read only.</summary>
    public ReadOnlySpan<float> Data => data;

    /// <summary>
    /// Makes a clip of <paramref name="data"/> (interleaved; its length a whole number of frames).
    /// The array is copied.
    /// </summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> data, int channels, int frequency)
    {
        if (channels is < 1 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "AudioClip: 1 or 2 channels");
        }
        if (frequency is < 1000 or > 192000)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "AudioClip: frequency from 1000 to 192000");
        }
        if (data.Length == 0 || data.Length % channels != 0)
        {
            throw new ArgumentException($"AudioClip: {name} needs a whole, non-zero number of {channels}-channel frames", nameof(data));
        }
        return new AudioClip(name, data.ToArray(), channels, frequency);
    }

    public override string ToString() => $"{name} ({length:0.00} s, {channels} ch, {frequency} Hz)";
}
