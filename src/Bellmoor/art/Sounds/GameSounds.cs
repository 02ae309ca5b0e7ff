using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>
/// Every sound of the game, made by code on first use and then shared (a clip never changes, and
/// the same clip is made every time, so the cache needs no reset between games).
/// </summary>
public static class GameSounds
{
    private static readonly Lazy<AudioClip[]> walks = new(() =>
    {
        var clips = new AudioClip[EffectSounds.WalkCount];
        for (int i = 0; i < clips.Length; i++)
        {
            clips[i] = EffectSounds.Walk(i);
        }
        return clips;
    });
    private static readonly Lazy<AudioClip> place = new(EffectSounds.Place);
    private static readonly Lazy<AudioClip> remove = new(EffectSounds.Remove);
    private static readonly Lazy<AudioClip> land = new(EffectSounds.Land);
    private static readonly Lazy<AudioClip> enterWater = new(WaterAndHatchSounds.EnterWater);
    private static readonly Lazy<AudioClip> leaveWater = new(WaterAndHatchSounds.LeaveWater);
    private static readonly Lazy<AudioClip> hatch = new(WaterAndHatchSounds.Hatch);
    private static readonly Lazy<AudioClip> birdSong = new(Bellmoor.BirdSong.Make);
    private static readonly Lazy<AudioClip> music = new(MusicLoop.Make);
    private static readonly Lazy<AudioClip> fireCrackle = new(FireSounds.Crackle);

    /// <summary>The footsteps, one picked at random for each step.</summary>
    public static IReadOnlyList<AudioClip> Walks => walks.Value;
    public static AudioClip Place => place.Value;
    public static AudioClip Remove => remove.Value;
    public static AudioClip Land => land.Value;
    public static AudioClip EnterWater => enterWater.Value;
    public static AudioClip LeaveWater => leaveWater.Value;
    public static AudioClip Hatch => hatch.Value;

    /// <summary>Loops seamlessly.</summary>
    public static AudioClip BirdSong => birdSong.Value;

    /// <summary>The main camera's tune; loops seamlessly.</summary>
    public static AudioClip Music => music.Value;

    /// <summary>A burning block's crackle; loops seamlessly.</summary>
    public static AudioClip FireCrackle => fireCrackle.Value;

    /// <summary>The clips that are made to loop.</summary>
    public static IEnumerable<AudioClip> Loops => [BirdSong, Music, FireCrackle];

    /// <summary>Every clip, each named as its file would be.</summary>
    public static IEnumerable<AudioClip> All => [.. Walks, Place, Remove, Land, EnterWater, LeaveWater, Hatch, BirdSong, Music, FireCrackle];

    /// <summary>
    /// Writes every clip into <paramref name="folder"/> (made if missing) as "name.wav" (16-bit);
    /// returns the files written. Throws <see cref="IOException"/> when the folder cannot be written.
    /// </summary>
    public static IReadOnlyList<string> WriteAll(string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        foreach (var clip in All)
        {
            string path = Path.Combine(folder, clip.name + ".wav");
            if (!WavFile.Write(path, clip))
            {
                throw new IOException($"cannot write {path}");
            }
            written.Add(path);
        }
        return written;
    }
}
