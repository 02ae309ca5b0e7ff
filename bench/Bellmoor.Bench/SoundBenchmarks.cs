using BenchmarkDotNet.Attributes;
using Bellmoor.Engine;

namespace Bellmoor.Bench;

/// <summary>
/// The streamed loops: one second of the music or the bird song mixed from its notes as the
/// window's voice reads it (each read somewhere new, so nothing comes from the clip's kept
/// pieces), and making the music's clip (one pass round the loop to find its loudest moment)
/// beside making the loop whole.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SoundBenchmarks
{
    private readonly float[] second = new float[SoundBuffer.Rate * 2];
    private AudioClip music = null!, birdSong = null!;
    private int offset;

    [GlobalSetup]
    public void Setup()
    {
        music = MusicLoop.Make();
        birdSong = BirdSong.Make();
    }

    [Benchmark]
    public float MusicSecond() => ReadSecond(music);

    [Benchmark]
    public float BirdSongSecond() => ReadSecond(birdSong);

    private float ReadSecond(AudioClip clip)
    {
        // Read by the window's chunks, each second 1.37 s on from the last so the kept pieces never serve it.
        int frames = clip.samples, chunk = 4096;
        offset = (offset + SoundBuffer.Rate * 137 / 100) % (frames - SoundBuffer.Rate);
        for (int done = 0; done < SoundBuffer.Rate; done += chunk)
        {
            int n = Math.Min(chunk, SoundBuffer.Rate - done);
            clip.Read((offset + done) * 2, second.AsSpan(done * 2, n * 2));
        }
        return second[^1];
    }

    [Benchmark]
    public AudioClip MakeStreamedMusic() => MusicLoop.Make();

    [Benchmark]
    public AudioClip MakeWholeMusic() => MusicLoop.MakeWhole();
}
