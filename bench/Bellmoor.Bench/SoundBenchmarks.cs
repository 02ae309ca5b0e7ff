using BenchmarkDotNet.Attributes;
using Bellmoor.Engine;

namespace Bellmoor.Bench;

/// <summary>
/// The streamed loops: one second of the music or the bird song mixed from its notes as the
/// window's voice reads it (each read somewhere new, so nothing comes from the clip's kept
/// pieces or is made ahead); what the main thread pays for one chunk of the music when the voice
/// reads on and the clip's worker has made it ahead (a second is 10.8 chunks); and making the
/// music's clip (one pass round the loop to find its loudest moment) beside making the loop whole.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class SoundBenchmarks
{
    private readonly float[] second = new float[SoundBuffer.Rate * 2];
    private readonly float[] chunk = new float[ChunkFrames * 2];
    private AudioClip music = null!, birdSong = null!;
    private int offset, cursor;
    private bool reading;

    /// <summary>The window's chunk: what a voice reads each time its stream has played one.</summary>
    private const int ChunkFrames = 4096;

    [GlobalSetup]
    public void Setup()
    {
        music = MusicLoop.Make();
        birdSong = BirdSong.Make();
    }

    /// <summary>Between chunks the voice plays for 93 ms: the worker has long made the next one.</summary>
    [IterationSetup(Target = nameof(MusicChunkMadeAhead))]
    public void WaitForMadeAhead()
    {
        if (!reading)
        {
            // The voice's first chunk is made as it is read; the worker makes the ones after it.
            ReadOn(music);
            reading = true;
        }
        if (!music.WaitForReadAhead(10_000))
        {
            throw new InvalidOperationException("the music's worker did not finish");
        }
    }

    [Benchmark]
    public float MusicChunkMadeAhead() => ReadOn(music);

    /// <summary>The chunk from where the last ended, going round the loop's end as a looping voice does.</summary>
    private float ReadOn(AudioClip clip)
    {
        int frames = clip.samples;
        for (int done = 0; done < ChunkFrames;)
        {
            int n = Math.Min(ChunkFrames - done, frames - cursor);
            clip.Read(cursor * 2, chunk.AsSpan(done * 2, n * 2));
            done += n;
            cursor = (cursor + n) % frames;
        }
        return chunk[^1];
    }

    [Benchmark]
    public float MusicSecond() => ReadSecond(music);

    [Benchmark]
    public float BirdSongSecond() => ReadSecond(birdSong);

    private float ReadSecond(AudioClip clip)
    {
        // Read by the window's chunks, each second 1.37 s on from the last so the kept pieces never serve it.
        int frames = clip.samples, chunk = ChunkFrames;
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
