using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// A sound being made: one or two channels of float samples at <see cref="Rate"/>. One-shots are
/// written from their start; loops are written around the end (a note that runs past the end
/// carries on at the start), so the seam is as smooth as any other moment of the loop.
/// </summary>
internal sealed class SoundBuffer
{
    public const int Rate = 44100;

    public readonly float[] Left;
    public readonly float[]? Right;
    public readonly bool Wraps;

    public SoundBuffer(double seconds, bool stereo = false, bool wraps = false)
        : this((int)Math.Round(seconds * Rate), stereo, wraps)
    {
    }

    public SoundBuffer(int frames, bool stereo, bool wraps)
    {
        Left = new float[frames];
        Right = stereo ? new float[frames] : null;
        Wraps = wraps;
    }

    public int Frames => Left.Length;

    public static int At(double seconds) => (int)Math.Round(seconds * Rate);

    /// <summary>Adds <paramref name="value"/> at frame <paramref name="i"/>; pan −1 is left, 1 right (mono ignores it).</summary>
    public void Add(int i, float value, float pan = 0f)
    {
        if (Wraps)
        {
            i %= Frames;
            if (i < 0)
            {
                i += Frames;
            }
        }
        else if ((uint)i >= (uint)Frames)
        {
            return;
        }
        if (Right == null)
        {
            Left[i] += value;
            return;
        }
        // Equal-power pan.
        double angle = (Math.Clamp(pan, -1f, 1f) + 1) * Math.PI / 4;
        Left[i] += value * (float)Math.Cos(angle) * 1.41421356f;
        Right[i] += value * (float)Math.Sin(angle) * 1.41421356f;
    }

    /// <summary>Adds a stereo pair at frame <paramref name="i"/> (mono takes their mean).</summary>
    public void AddPair(int i, float left, float right)
    {
        if (Wraps)
        {
            i %= Frames;
            if (i < 0)
            {
                i += Frames;
            }
        }
        else if ((uint)i >= (uint)Frames)
        {
            return;
        }
        if (Right == null)
        {
            Left[i] += (left + right) * 0.5f;
            return;
        }
        Left[i] += left;
        Right[i] += right;
    }

    public float Peak()
    {
        float p = 0;
        foreach (float s in Left)
        {
            p = Math.Max(p, Math.Abs(s));
        }
        if (Right != null)
        {
            foreach (float s in Right)
            {
                p = Math.Max(p, Math.Abs(s));
            }
        }
        return p;
    }

    /// <summary>Scales the sound so that its loudest sample is <paramref name="peak"/> (of full scale 1).</summary>
    public void Normalise(float peak)
    {
        float p = Peak();
        if (p <= 0)
        {
            return;
        }
        Scale(peak / p);
    }

    public void Scale(float factor)
    {
        for (int i = 0; i < Left.Length; i++)
        {
            Left[i] *= factor;
        }
        if (Right != null)
        {
            for (int i = 0; i < Right.Length; i++)
            {
                Right[i] *= factor;
            }
        }
    }

    /// <summary>Ramps the first and last moments of a one-shot to silence, so it starts and ends without a click.</summary>
    public void FadeEdges(double inSeconds = 0.002, double outSeconds = 0.03)
    {
        int fadeIn = Math.Max(1, At(inSeconds));
        int fadeOut = Math.Max(1, At(outSeconds));
        for (int i = 0; i < Frames; i++)
        {
            float g = 1f;
            if (i < fadeIn)
            {
                g = (float)i / fadeIn;
            }
            int fromEnd = Frames - 1 - i;
            if (fromEnd < fadeOut)
            {
                g = Math.Min(g, (float)fromEnd / fadeOut);
            }
            if (g < 1f)
            {
                Left[i] *= g;
                if (Right != null)
                {
                    Right[i] *= g;
                }
            }
        }
    }

    /// <summary>Removes any constant offset, so a clip rests at zero.</summary>
    public void RemoveOffset()
    {
        RemoveOffset(Left);
        if (Right != null)
        {
            RemoveOffset(Right);
        }
    }

    private static void RemoveOffset(float[] samples)
    {
        double sum = 0;
        foreach (float s in samples)
        {
            sum += s;
        }
        float mean = (float)(sum / samples.Length);
        for (int i = 0; i < samples.Length; i++)
        {
            samples[i] -= mean;
        }
    }

    /// <summary>
    /// The sound as a clip that keeps 16-bit samples (rounded as <see cref="WavFile.ToInt16"/> rounds
    /// them): half the memory of floats, and the form every kept sound of the game has.
    /// </summary>
    public AudioClip ToPcm16Clip(string name)
    {
        int ch = Right == null ? 1 : 2;
        var samples = new short[Frames * ch];
        for (int i = 0; i < Frames; i++)
        {
            samples[ch * i] = WavFile.ToInt16(Left[i]);
            if (Right != null)
            {
                samples[2 * i + 1] = WavFile.ToInt16(Right[i]);
            }
        }
        return AudioClip.CreatePcm16(name, samples, ch, Rate);
    }
}
