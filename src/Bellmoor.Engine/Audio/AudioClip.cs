namespace Bellmoor.Engine;

/// <summary>
/// A sound held in memory: samples from −1 to 1, channels interleaved, made by code. Most clips
/// keep 32-bit floats; a long one (the music) can keep 16-bit samples, half the memory, which is
/// what a sound device plays anyway. A clip never changes once made, so any number of voices can
/// play it at once.
/// </summary>
public sealed class AudioClip
{
    /// <summary>Full scale of a 16-bit sample: −32767 to 32767 stand for −1 to 1.</summary>
    public const float Pcm16Scale = 32767f;

    private readonly float[]? data;
    private readonly short[]? pcm16;

    private AudioClip(string name, float[]? data, short[]? pcm16, int channels, int frequency)
    {
        this.name = name;
        this.data = data;
        this.pcm16 = pcm16;
        this.channels = channels;
        this.frequency = frequency;
    }

    public string name { get; }

    /// <summary>Sample frames a second.</summary>
    public int frequency { get; }

    /// <summary>1 (mono) or 2 (stereo, left first).</summary>
    public int channels { get; }

    /// <summary>Length in sample frames (one sample per channel each).</summary>
    public int samples => SampleCount / channels;

    private int SampleCount => data?.Length ?? pcm16!.Length;

    /// <summary>True when the clip keeps 16-bit samples.</summary>
    public bool IsPcm16 => pcm16 != null;

    /// <summary>Length in seconds.</summary>
    public float length => (float)samples / frequency;

    /// <summary>
    /// The samples, channels interleaved. Read only. A 16-bit clip makes a float copy on each call:
    /// players read through <see cref="Read"/>.
    /// </summary>
    public ReadOnlySpan<float> Data
    {
        get
        {
            if (data != null)
            {
                return data;
            }
            var copy = new float[pcm16!.Length];
            Read(0, copy);
            return copy;
        }
    }

    /// <summary>Copies <paramref name="into"/>'s length of samples (channels interleaved) from sample <paramref name="offset"/> on.</summary>
    public void Read(int offset, Span<float> into)
    {
        if (data != null)
        {
            data.AsSpan(offset, into.Length).CopyTo(into);
            return;
        }
        var from = pcm16.AsSpan(offset, into.Length);
        for (int i = 0; i < from.Length; i++)
        {
            into[i] = from[i] / Pcm16Scale;
        }
    }

    /// <summary>
    /// Makes a clip of <paramref name="data"/> (interleaved; its length a whole number of frames).
    /// The array is copied.
    /// </summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> data, int channels, int frequency)
    {
        Check(name, data.Length, channels, frequency);
        return new AudioClip(name, data.ToArray(), null, channels, frequency);
    }

    /// <summary>
    /// Makes a clip that keeps 16-bit samples (interleaved; <see cref="Pcm16Scale"/> is full scale).
    /// The clip takes the array over: the caller must not change it afterwards.
    /// </summary>
    public static AudioClip CreatePcm16(string name, short[] samples, int channels, int frequency)
    {
        Check(name, samples.Length, channels, frequency);
        return new AudioClip(name, null, samples, channels, frequency);
    }

    private static void Check(string name, int length, int channels, int frequency)
    {
        if (channels is < 1 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "AudioClip: 1 or 2 channels");
        }
        if (frequency is < 1000 or > 192000)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "AudioClip: frequency from 1000 to 192000");
        }
        if (length == 0 || length % channels != 0)
        {
            throw new ArgumentException($"AudioClip: {name} needs a whole, non-zero number of {channels}-channel frames", "data");
        }
    }

    public override string ToString() => $"{name} ({length:0.00} s, {channels} ch, {frequency} Hz{(IsPcm16 ? ", 16-bit" : "")})";
}
