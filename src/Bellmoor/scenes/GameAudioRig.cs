using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>The sound of the game scene: the sound player with its cues, and the music on the main camera.</summary>
public static class GameAudioRig
{
    public const string ObjectName = "Audio";

    /// <summary>How loud the music plays under the effects.</summary>
    public const float MusicVolume = 0.45f;

    /// <summary>Builds the sound player and its cues, and starts the music on the camera under <paramref name="player"/> (if any) when the scene runs.</summary>
    public static GameAudioController Build(GameObject player)
    {
        var go = new GameObject(ObjectName);
        // The one-shot voice and the pitch voice come first; the pool joins them when the player starts.
        go.AddComponent<AudioSource>();
        go.AddComponent<AudioSource>();
        go.AddComponent<AudioManager>();
        var cues = go.AddComponent<GameAudioController>();
        cues.Walks = [.. GameSounds.Walks];
        cues.Place = GameSounds.Place;
        cues.Remove = GameSounds.Remove;
        cues.Hatch = GameSounds.Hatch;
        cues.EnterWater = GameSounds.EnterWater;
        cues.LeaveWater = GameSounds.LeaveWater;
        cues.BirdSong = GameSounds.BirdSong;
        cues.Land = GameSounds.Land;

        if (player.GetComponentInChildren<Camera>(includeInactive: true) is Camera camera)
        {
            var music = camera.gameObject.AddComponent<AudioSource>();
            music.clip = GameSounds.Music;
            music.loop = true;
            music.volume = MusicVolume;
            music.playOnAwake = true;
        }
        return cues;
    }
}
