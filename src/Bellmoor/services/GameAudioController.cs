using Bellmoor.Engine;

namespace Bellmoor;

/// <summary>The game's sound cues, one per game event. Placeholder surface until the sounds land.</summary>
public partial class GameAudioController : Component
{
    static GameAudioController() => EngineState.Register(nameof(GameAudioController), () => Instance = null);

    public static GameAudioController? Instance { get; protected set; }

    public static void PlayWalk() { }
    public static void StopWalk() { }
    public static void PlayPlace() { }
    public static void PlayRemove() { }
    public static void PlayWaterEnter() { }
    public static void PlayWaterExit() { }
    public static void PlayLand() { }
    public static void PlayHatchEgg() { }
    public static void PlayBirds() { }
    public static void PauseMusic() { }
    public static void ResumeMusic() { }

    public void OnUpdate(float deltaTime) { }
}
