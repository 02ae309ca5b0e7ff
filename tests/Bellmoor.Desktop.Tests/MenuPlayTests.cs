using System.Diagnostics;

namespace Bellmoor.Desktop.Tests;

/// <summary>
/// A player's start: the game opens at the menu, a click on PLAY (held as a hand would) takes it
/// into the game scene, and closing it ends cleanly. The click comes from xdotool in the same
/// Xvfb display.
/// </summary>
public sealed class MenuPlayTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("bellmoor-menu-").FullName;

    private const string Script = """
        exe="$1"; data="$2"; log="$3"
        dotnet "$exe" --data-dir "$data" >"$log" 2>&1 &
        pid=$!
        for i in $(seq 1 600); do grep -q 'warmed up' "$log" && break; sleep 0.1; done
        sleep 1.5
        xdotool mousemove 640 450; sleep 0.2; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1
        for i in $(seq 1 600); do grep -q "'Game Scene' is active" "$log" && break; sleep 0.1; done
        sleep 0.5
        kill -TERM $pid
        wait $pid
        echo "exit=$?" >>"$log"
        """;

    [SkippableFact]
    public void Clicking_play_on_the_menu_starts_the_game()
    {
        string? xvfb = WindowRun.FindOnPath("xvfb-run");
        Skip.If(xvfb == null, "no xvfb-run (Debian package xvfb)");
        Skip.If(WindowRun.FindOnPath("xdotool") == null, "no xdotool (Debian package xdotool) to click with");
        string script = Path.Combine(folder, "play.sh");
        File.WriteAllText(script, Script);
        string log = Path.Combine(folder, "run.log");
        var psi = new ProcessStartInfo(xvfb!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "bash", script, WindowRun.DesktopDll(), Path.Combine(folder, "data"), log })
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["LP_NUM_THREADS"] = "4";
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(150)))
        {
            p.Kill(entireProcessTree: true);
        }
        string text = File.Exists(log) ? File.ReadAllText(log) : output.Result + errors.Result;
        Assert.Contains("'Game Scene' is active", text);
        Assert.Contains("exit=0", text);
        Assert.True(File.Exists(Path.Combine(folder, "data", "preferences.json")), "nothing was saved at quit:\n" + text);
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
