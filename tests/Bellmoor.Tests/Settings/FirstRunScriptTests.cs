using Bellmoor.Desktop;
using Bellmoor.Engine;
using Bellmoor.Tests.Persistence;

namespace Bellmoor.Tests.Settings;

/// <summary>A first start played from a script, headless: the whole controls tutorial, then the settings.</summary>
public sealed class FirstRunScriptTests : IDisposable
{
    // The run rebinds a key in the process's table and sets the machine's memory: both go back.
    public void Dispose()
    {
        InputBindings.Current = InputBindings.Defaults();
        EngineState.ResetAll();
    }

    private const string Script = """
        wait loaded
        hold W 0.5s
        wait 0.3s
        look 30 0
        wait 0.3s
        press Jump
        wait 0.3s
        press E
        wait 0.3s
        press 1
        wait shown Block Sand
        click Block Sand
        wait 1s
        press Place
        wait 0.3s
        press Dig
        wait 3.5s
        click Settings Button
        wait 0.5s
        click Medium Button
        wait 0.3s
        slide 5 Sensitivity Slider
        click Rebind Jump
        wait 0.3s
        press J
        wait 0.3s
        quit
        """;

    [Fact]
    public void The_tutorial_runs_through_and_the_changed_settings_are_saved()
    {
        using var tmp = new TempDataFolder();
        SystemInfo.systemMemorySize = 2500;
        var script = AutoplayScript.Parse(Script, "first-run.txt", out string? error)!;
        Assert.Null(error);
        int code = HeadlessRunner.Run(frames: 20_000, CancellationToken.None, new StringWriter(), script: script);
        Assert.Equal(0, code);

        var steps = tmp.Logged.Where(l => l.StartsWith("Tutorial: ", StringComparison.Ordinal) && !l.Contains("first start")).ToList();
        Assert.Equal(["Movement", "Camera", "Jump", "Menu", "SelectMenuBlock", "SelectInventoryBlock", "PlaceBlock", "RemoveBlock", "Complete", "None"],
            steps.Select(l => l["Tutorial: ".Length..]));
        Assert.False(tmp.Logged.Any(l => l.Contains("no shown") || l.Contains("is shown") || l.Contains("was not shown")),
            string.Join("\n", tmp.Logged.Where(l => l.Contains("Settings") || l.Contains("Autoplay"))));
        // The block chosen in the real inventory is the one placed, and then removed.
        Assert.True(tmp.Logged.Any(l => l.StartsWith("KyInputController: placed BlockSand at ", StringComparison.Ordinal)), string.Join("\n", tmp.Logged));
        Assert.True(tmp.Logged.Any(l => l.StartsWith("KyInputController: dug BlockSand at ", StringComparison.Ordinal)), string.Join("\n", tmp.Logged.Where(l => l.Contains("KyInput") || l.Contains("Tutorial"))));

        // What the run saved at quit, read back from the files.
        PlayerPrefs.Load();
        Assert.True(Serialization.GetBool(Serialization.KeyControlsTutorialComplete, false));
        Assert.Equal(SettingsValues.High, Serialization.GetQuality());
        Assert.Equal(1f, PlayerPrefs.GetFloat(Serialization.KeyChunkDistanceDivider, 0));
        Assert.Equal(5f, Serialization.GetSensitivity());
        Assert.Contains("Jump = J, PadA", File.ReadAllText(Path.Combine(tmp.Root, InputBindings.FileName)));
    }
}
