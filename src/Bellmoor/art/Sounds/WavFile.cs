using System.Buffers.Binary;
using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>Writes a clip as a 16-bit PCM WAV file, the form every sound player and editor reads.</summary>
public static class WavFile
{
    public const int HeaderBytes = 44;

    /// <summary>The file's bytes: the RIFF header, then the samples rounded to 16 bits (clamped to full scale).</summary>
    public static byte[] Encode(AudioClip clip)
    {
        var samples = clip.Data;
        int dataBytes = samples.Length * 2;
        var bytes = new byte[HeaderBytes + dataBytes];
        var span = bytes.AsSpan();
        "RIFF"u8.CopyTo(span);
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        "WAVE"u8.CopyTo(span[8..]);
        "fmt "u8.CopyTo(span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1); // integer PCM
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)clip.channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.frequency);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.frequency * clip.channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(clip.channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        "data"u8.CopyTo(span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[(HeaderBytes + 2 * i)..], ToInt16(samples[i]));
        }
        return bytes;
    }

    /// <summary>Writes the file whole (a temporary file renamed over the old one); false when it could not be written.</summary>
    public static bool Write(string path, AudioClip clip) => AtomicFile.Write(path, Encode(clip)) != AtomicFile.Outcome.Failed;

    public static short ToInt16(float sample)
    {
        if (float.IsNaN(sample))
        {
            return 0;
        }
        return (short)Math.Clamp((int)MathF.Round(sample * 32767f), -32767, 32767);
    }
}
