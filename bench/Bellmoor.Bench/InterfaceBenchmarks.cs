using BenchmarkDotNet.Attributes;
using Bellmoor.Engine;

namespace Bellmoor.Bench;

/// <summary>What the interface costs each frame before anything is drawn: layout, pointer routing and the draw list.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class InterfaceBenchmarks
{
    private Scene loadingGame = null!;
    private Scene menu = null!;
    private EventSystem menuEvents = null!;

    // As the window draws: into the same buffer every frame.
    private readonly UIDrawBuffer loadingBuffer = new();
    private readonly UIDrawBuffer menuBuffer = new();

    [GlobalSetup]
    public void Setup()
    {
        Log.ToConsole = false;
        DebugOverlay.showFrameTimes = true;
        menu = GameApp.StartAtMenu().Scene;
        menuEvents = menu.FindObjectOfType<EventSystem>()!;
        loadingGame = GameApp.StartInGame().Scene;
    }

    [Benchmark]
    public int GameScreenWhileLoading()
    {
        Screen.SetSize(1280, 720);
        return UIDrawList.Build(loadingGame, loadingBuffer).Count;
    }

    [Benchmark]
    public int MenuScreen()
    {
        Screen.SetSize(1920, 1080);
        return UIDrawList.Build(menu, menuBuffer).Count;
    }

    [Benchmark]
    public void MenuPointerRouting() => menuEvents.Process();
}
