using System.Diagnostics;

namespace Bellmoor.Desktop.Tests;

/// <summary>
/// A player's start: the game opens at the menu, a click on PLAY (held as a hand would) takes it
/// into the game scene, F2 saves a screenshot under the data folder, and closing it ends cleanly. The click comes from xdotool in the same
/// Xvfb display, at the centre of the rectangle the game reports for the button; every wait is
/// for a line the game logs.
/// </summary>
public sealed class MenuPlayTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("bellmoor-menu-").FullName;

    private const string Script = """
        runner="$1"; exe="$2"; data="$3"; log="$4"
        # Appending, so the script's own notes and the game's lines both reach the log.
        : >"$log"
        "$runner" "$exe" --data-dir "$data" >>"$log" 2>&1 &
        pid=$!
        waitfor() { for i in $(seq 1 900); do grep -q "$1" "$log" && return 0; sleep 0.1; done; echo "never logged: $1" >>"$log"; }
        waitfor 'PLAY at x='
        rect=$(grep -o 'PLAY at x=[0-9]* y=[0-9]* w=[0-9]* h=[0-9]*' "$log" | head -1 | tr -dc '0-9 ')
        set -- $rect
        cx=$(( $1 + $3 / 2 )); cy=$(( $2 + $4 / 2 ))
        echo "clicking at $cx,$cy" >>"$log"
        # A hand holds a click for a moment; the window reads the button on a frame of its own.
        xdotool mousemove $cx $cy; sleep 0.1; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1
        waitfor "'Game Scene' is active"
        waitfor 'the loading overlay closed'
        xdotool keydown F2; sleep 0.1; xdotool keyup F2
        waitfor 'Toast: Screenshot saved'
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
        // Started in a folder of its own: nothing may land in the working folder.
        string work = Directory.CreateDirectory(Path.Combine(folder, "work")).FullName;
        var psi = new ProcessStartInfo(xvfb!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = work };
        var (runner, program) = WindowRun.GameRunner();
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "bash", script, runner, program, Path.Combine(folder, "data"), log })
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["LP_NUM_THREADS"] = "4";
        string run = WindowRun.MarkRun(psi);
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(150)))
        {
            p.Kill(entireProcessTree: true);
        }
        WindowRun.EndLeftoverDisplays(run);
        string text = File.Exists(log) ? File.ReadAllText(log) : output.Result + errors.Result;
        Assert.Contains("'Game Scene' is active", text);
        Assert.Contains("exit=0", text);
        Assert.True(File.Exists(Path.Combine(folder, "data", "preferences.json")), "nothing was saved at quit:\n" + text);
        string shots = Path.Combine(folder, "data", "screenshots");
        Assert.True(Directory.Exists(shots) && Directory.GetFiles(shots, "bellmoor_*.png").Length == 1, "F2 saved no screenshot:\n" + text);
        Assert.Empty(Directory.GetFileSystemEntries(work));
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
