using BenchmarkDotNet.Attributes;
using Bellmoor.Engine;

namespace Bellmoor.Bench;

/// <summary>
/// The streamed music: one second of it mixed from its score as the window's voice reads it (each
/// read somewhere new, so nothing comes from the clip's kept blocks), and making the clip (one pass
/// round the loop to find its loudest moment) beside making the loop whole.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SoundBenchmarks
{
    private readonly float[] second = new float[SoundBuffer.Rate * 2];
    private AudioClip music = null!;
    private int offset;

    [GlobalSetup]
    public void Setup() => music = MusicLoop.Make();

    [Benchmark]
    public float MusicSecond()
    {
        // Read by the window's chunks, each second 1.37 s on from the last so the kept blocks never serve it.
        int frames = music.samples, chunk = 4096;
        offset = (offset + SoundBuffer.Rate * 137 / 100) % (frames - SoundBuffer.Rate);
        for (int done = 0; done < SoundBuffer.Rate; done += chunk)
        {
            int n = Math.Min(chunk, SoundBuffer.Rate - done);
            music.Read((offset + done) * 2, second.AsSpan(done * 2, n * 2));
        }
        return second[^1];
    }

    [Benchmark]
    public AudioClip MakeStreamedMusic() => MusicLoop.Make();

    [Benchmark]
    public AudioClip MakeWholeMusic() => MusicLoop.MakeWhole();
}
