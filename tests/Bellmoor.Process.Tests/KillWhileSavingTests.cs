using System.Diagnostics;
using Bellmoor.Engine;

namespace Bellmoor.Tests.ChildProcesses;

/// <summary>
/// A saving process killed at random instants, again and again: after every kill each file is
/// whole (one round's content, readable), nothing is moved aside, and the next run goes on.
/// </summary>
public class KillWhileSavingTests
{
    private const int Kills = 60;

    [Fact]
    public async Task Killing_the_process_while_it_saves_never_leaves_an_unreadable_file()
    {
        using var tmp = new ChildDataFolder();
        var random = new Random(20261222);
        string helper = Path.Combine(AppContext.BaseDirectory, "Bellmoor.SaveStress.dll");
        int lastRound = 0;
        for (int kill = 0; kill < Kills; kill++)
        {
            using (var child = Start(helper, tmp.Root))
            {
                string? started;
                try
                {
                    started = await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(30));
                }
                catch (TimeoutException)
                {
                    child.Kill(entireProcessTree: true);
                    throw;
                }
                Assert.Equal("saving", started);
                Thread.Sleep(random.Next(0, 60));
                child.Kill(entireProcessTree: true);
                child.WaitForExit();
            }

            int round = tmp.Preferences().TryGetValue("round", out var r) ? (int)r : -1;
            Assert.True(round >= lastRound, $"after kill {kill} the preferences went back from round {lastRound} to {round}");
            lastRound = round;
            CheckWorldFolder(tmp, kill);
        }
        // How many rounds land depends on the machine; that any does shows the saving really ran.
        Assert.True(lastRound >= 1, "no round reached the disk");
        // Each start clears what the killed runs before it left half-written.
        Assert.InRange(Directory.GetFiles(tmp.WorldFolder(), ".*.tmp-*").Length, 0, 5);
    }

    private static void CheckWorldFolder(ChildDataFolder tmp, int kill)
    {
        var bins = tmp.FilesIn(tmp.WorldFolder(), "*.bin");
        Assert.True(kill == 0 || bins.Length == 5, $"after kill {kill}: {string.Join(", ", bins)}");
        foreach (string name in bins)
        {
            byte[] bytes = File.ReadAllBytes(Path.Combine(tmp.WorldFolder(), name));
            var content = name == Serialization.CreatureFileName ? SaveFormat.Content.Creatures : SaveFormat.Content.Chunk;
            var save = Decode(bytes, content, $"after kill {kill}, {name}");
            // Every entry of a file comes from the same round.
            var rounds = save.blocks.Values.Select(b => b.halfVoxSizeY)
                .Concat(save.creatures.Values.Select(c => float.Parse(c.CreatureName[6..], System.Globalization.CultureInfo.InvariantCulture)));
            Assert.Single(rounds.Distinct());
        }
        Assert.Empty(tmp.FilesIn(tmp.WorldFolder(), "*.corrupt-*"));
    }

    private static Save Decode(byte[] bytes, SaveFormat.Content content, string what)
    {
        try
        {
            return SaveFormat.Decode(bytes, content);
        }
        catch (Exception e)
        {
            throw new Xunit.Sdk.XunitException($"{what}: {e.GetType().Name}: {e.Message}");
        }
    }

    private static Process Start(string helper, string dataFolder)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        info.ArgumentList.Add(helper);
        info.ArgumentList.Add(dataFolder);
        return Process.Start(info)!;
    }
}
