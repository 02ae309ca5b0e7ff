using System.Text.RegularExpressions;
using Bellmoor.Desktop;
using Bellmoor.Engine;

namespace Bellmoor.Tests.Desktop;

public class CommandLineTests : IDisposable
{
    private readonly string dataDir = Directory.CreateTempSubdirectory("bellmoor-cli-").FullName;

    public void Dispose()
    {
        SceneManager.Reset();
        Directory.Delete(dataDir, recursive: true);
    }

    [Theory]
    [InlineData(new[] { "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "--frames" }, "--frames needs a value")]
    [InlineData(new[] { "--frames", "0" }, "--frames needs a whole number from 1")]
    [InlineData(new[] { "--frames", "ten" }, "--frames needs a whole number from 1")]
    [InlineData(new[] { "--frames", "99999999999" }, "--frames needs a whole number from 1")]
    [InlineData(new[] { "--data-dir", "--headless" }, "--data-dir needs a value")]
    public void A_wrong_option_is_named(string[] args, string message)
    {
        Assert.Null(Options.Parse(args, out string? error));
        Assert.StartsWith(message, error);
    }

    [Fact]
    public void A_wrong_option_exits_with_2_and_the_usage()
    {
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try
        {
            Assert.Equal(2, Program.Main(["--headless", "--nope"]));
        }
        finally
        {
            Console.SetError(old);
        }
        Assert.Contains("usage: Bellmoor.Desktop", err.ToString());
    }

    [Fact]
    public void A_headless_run_prints_one_summary_line()
    {
        Log.ToConsole = false;
        DataFolder.Path = dataDir;
        var output = new StringWriter();
        int code = HeadlessRunner.Run(80, CancellationToken.None, output);
        Log.ToConsole = true;

        Assert.Equal(0, code);
        string line = Assert.Single(output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        var m = Regex.Match(line, @"^frames=80 chunks=(\d+) positions=(\d+) frame_ms_p50=[\d.]+ frame_ms_p99=[\d.]+ rss_mb=[\d.]+$");
        Assert.True(m.Success, line);
        // 80 frames are enough for the streamer to reach the whole ring around the player.
        Assert.Equal(LoadChunks.chunkPositions.Length, int.Parse(m.Groups[2].Value));
        Assert.True(int.Parse(m.Groups[1].Value) >= 193);
    }
}
