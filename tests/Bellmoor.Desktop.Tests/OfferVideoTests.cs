/*
 * Plays the game on a virtual X display through a bash script and judges the run from the log it
 * leaves. The test writes the script into a temporary folder, starts it under xvfb-run and waits
 * for it to end. The script reads the button positions out of the game's log, clicks there, stops
 * the game and appends its exit status. Only then are the assertions made on the log text, and
 * Dispose removes the folder with script, data and log.
 */
using System.Diagnostics;

namespace Bellmoor.Desktop.Tests;

/// <summary>
/// The rewarded video by hand: with --offer-video the game asks through the message box; a click
/// on the video button shows the video screen, and a click on its close button before the end
/// closes it without the reward. The clicks go where the game says its buttons are.
/// </summary>
public sealed class OfferVideoTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("bellmoor-offer-").FullName;

    /// <summary>
    /// click splits its one argument at the comma, so "640,360" moves to x 640, y 360. waitfor
    /// polls 900 times, 0.1 s apart, and returns 1 after about 90 s, so the &amp;&amp; chain skips
    /// the click but the script still goes on to stop the game.
    /// </summary>
    private const string Script = """
        runner="$1"; exe="$2"; data="$3"; log="$4"
        click() { xdotool mousemove "${1%,*}" "${1#*,}"; sleep 0.2; xdotool mousedown 1; sleep 0.1; xdotool mouseup 1; }
        waitfor() { for i in $(seq 1 900); do grep -q "$1" "$log" && return 0; sleep 0.1; done; return 1; }
        "$runner" "$exe" --data-dir "$data" --offer-video >"$log" 2>&1 &
        pid=$!
        waitfor 'its video button at' && sleep 0.5 && click "$(grep -o 'its video button at [0-9]*,[0-9]*' "$log" | head -1 | grep -o '[0-9]*,[0-9]*$')"
        waitfor 'its close button at' && sleep 1 && click "$(grep -o 'its close button at [0-9]*,[0-9]*' "$log" | head -1 | grep -o '[0-9]*,[0-9]*$')"
        waitfor 'no reward given'
        sleep 1
        kill -TERM $pid
        wait $pid
        echo "exit=$?" >>"$log"
        """;

    [SkippableFact]
    public void Closing_the_video_early_shows_it_and_gives_no_reward()
    {
        string? xvfb = WindowRun.FindOnPath("xvfb-run");
        Skip.If(xvfb == null, "no xvfb-run (Debian package xvfb)");
        Skip.If(WindowRun.FindOnPath("xdotool") == null, "no xdotool (Debian package xdotool) to click with");
        string script = Path.Combine(folder, "offer.sh");
        File.WriteAllText(script, Script);
        string log = Path.Combine(folder, "run.log");
        var psi = new ProcessStartInfo(xvfb!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        var (runner, program) = WindowRun.GameRunner();
        // The last four arguments become $1 to $4 in the script, so their order must match its
        // first line.
        foreach (var a in new[] { "-a", "-s", "-screen 0 1280x720x24", "bash", script, runner, program, Path.Combine(folder, "data"), log })
        {
            psi.ArgumentList.Add(a);
        }
        psi.Environment["LP_NUM_THREADS"] = "4";
        string run = WindowRun.MarkRun(psi);
        using var p = Process.Start(psi)!;
        // Both pipes are drained while the process runs; a full one would block it before it could
        // exit.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(240)))
        {
            p.Kill(entireProcessTree: true);
        }
        WindowRun.EndLeftoverDisplays(run);
        string text = File.Exists(log) ? File.ReadAllText(log) : output.Result + errors.Result;
        Assert.Contains("OfferVideo: answered ADVERT", text);
        Assert.Contains("LocalAdNetwork: showing the REWARDED advert for 'Offer Video'", text);
        Assert.Contains("OfferVideo: the video was closed early, no reward given", text);
        Assert.DoesNotContain("OfferVideo: reward given", text);
        Assert.DoesNotContain("Rewarded ad received reward", text);
        // Needs the game to handle SIGTERM and exit by itself: death by the signal would log
        // exit=143 (128 + 15).
        Assert.Contains("exit=0", text);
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
