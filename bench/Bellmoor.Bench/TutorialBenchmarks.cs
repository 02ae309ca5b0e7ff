/*
 * Measures the tutorial's own step, and the game screen's draw list with and without a tutorial
 * step showing, all on one scene built in Setup.
 */
using BenchmarkDotNet.Attributes;
using Bellmoor.Engine;

namespace Bellmoor.Bench;

/// <summary>What the first run's tutorial adds to a frame: its own step, and its screen in the interface's draw list.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class TutorialBenchmarks
{
    private Scene game = null!;
    private Tutorial tutorial = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        DataFolder.Path = BenchData.TempFolder();
        // Loaded after the data folder is set, so that the preferences don't come from a player's
        // own folder.
        PlayerPrefs.Load();
        var parts = GameApp.StartInGame();
        game = parts.Scene;
        tutorial = parts.Tutorial!;
        Screen.SetSize(1280, 720);
    }

    [Benchmark]
    public void StepWaitingForALook()
    {
        // Set again on each call, so that a step that moves the tutorial on can't change what the
        // next call measures.
        tutorial.tutorialState = Tutorial.TutorialStates.Camera;
        tutorial.Step(1f / 60f);
    }

    [Benchmark(Baseline = true)]
    public int GameScreenWithoutTutorial()
    {
        tutorial.StateStart(Tutorial.TutorialStates.None);
        return UIDrawList.Build(game).Count;
    }

    [Benchmark]
    public int GameScreenWithTheMovementStep()
    {
        tutorial.StartTutorial(Tutorial.TutorialStates.Movement);
        return UIDrawList.Build(game).Count;
    }
}
