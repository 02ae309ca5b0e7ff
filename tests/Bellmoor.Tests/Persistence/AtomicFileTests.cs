/*
 * Checks that AtomicFile either replaces a file completely or leaves the old one as it was, and
 * reports failures through its result and the log instead of throwing. Each test works in its own
 * temporary folder, which also collects the log lines. Disk errors are simulated by a static hook
 * that is called with the path and the stage about to run. The last two tests cover setting
 * damaged files aside and clearing leftover temporary files.
 */
using Bellmoor.Engine;

namespace Bellmoor.Tests.Persistence;

public class AtomicFileTests
{
    [Fact]
    public void Writes_the_file_and_skips_identical_content()
    {
        using var tmp = new TempDataFolder();
        // The folder "sub" does not exist yet, so the first write has to create it.
        string path = Path.Combine(tmp.Root, "sub", "a.bin");
        Assert.Equal(AtomicFile.Outcome.Written, AtomicFile.Write(path, [1, 2, 3]));
        var stamp = File.GetLastWriteTimeUtc(path);
        Assert.Equal(AtomicFile.Outcome.Unchanged, AtomicFile.Write(path, [1, 2, 3]));
        Assert.Equal(AtomicFile.Outcome.Written, AtomicFile.Write(path, [1, 2, 4]));
        Assert.Equal(new byte[] { 1, 2, 4 }, File.ReadAllBytes(path));
        // Finding only a.bin shows that no temporary file was left behind.
        Assert.Equal(new[] { "a.bin" }, tmp.FilesIn(Path.Combine(tmp.Root, "sub"), "*"));
        Assert.True(stamp <= File.GetLastWriteTimeUtc(path));
    }

    [Theory]
    [InlineData(AtomicFile.Stage.CreateTemp)]
    [InlineData(AtomicFile.Stage.WriteTemp)]
    [InlineData(AtomicFile.Stage.Rename)]
    public void A_failing_disk_keeps_the_old_file_and_logs_once_until_it_works_again(AtomicFile.Stage failAt)
    {
        using var tmp = new TempDataFolder();
        string path = Path.Combine(tmp.Root, "c.bin");
        AtomicFile.Write(path, [9, 9]);
        // The hook throws at one chosen stage, so the same promises are checked for creating,
        // filling and renaming the temporary file.
        AtomicFile.FaultInjector = (_, stage) =>
        {
            if (stage == failAt)
            {
                throw new IOException("No space left on device");
            }
        };

        Assert.Equal(AtomicFile.Outcome.Failed, AtomicFile.Write(path, [1, 2, 3]));
        // The second failure has different content but the same path, so it must add no second log
        // line.
        Assert.Equal(AtomicFile.Outcome.Failed, AtomicFile.Write(path, [1, 2, 3, 4]));
        Assert.Equal(new byte[] { 9, 9 }, File.ReadAllBytes(path));
        Assert.Single(tmp.Logged, l => l.StartsWith("AtomicFile: cannot write", StringComparison.Ordinal) && l.Contains("No space left"));
        Assert.True(AtomicFile.IsFailing(path));
        // Files ending in .json are left out of the comparison, as they are not what this write
        // produced.
        Assert.Equal(new[] { "c.bin" }, tmp.FilesIn(tmp.Root, "*.*").Where(f => !f.EndsWith(".json", StringComparison.Ordinal)));
        Assert.Empty(Directory.GetFiles(tmp.Root, ".*tmp*"));

        // A write that succeeds clears the failing state of the path, so the next failure is
        // logged anew and the total becomes 2.
        AtomicFile.FaultInjector = null;
        Assert.Equal(AtomicFile.Outcome.Written, AtomicFile.Write(path, [1]));
        Assert.False(AtomicFile.IsFailing(path));
        AtomicFile.FaultInjector = (_, _) => throw new IOException("disk full again");
        AtomicFile.Write(path, [2]);
        Assert.Equal(2, tmp.Logged.Count(l => l.StartsWith("AtomicFile: cannot write", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_folder_that_cannot_be_made_fails_without_throwing()
    {
        using var tmp = new TempDataFolder();
        // An ordinary file stands where the folder would have to be, so creating the folder cannot
        // succeed.
        string blocker = Path.Combine(tmp.Root, "notafolder");
        File.WriteAllText(blocker, "x");
        Assert.Equal(AtomicFile.Outcome.Failed, AtomicFile.Write(Path.Combine(blocker, "f.bin"), [1]));
        Assert.Single(tmp.Logged, l => l.Contains("f.bin", StringComparison.Ordinal));
    }

    [Fact]
    public void MoveAside_keeps_the_file_under_a_corrupt_name_and_logs_one_line()
    {
        using var tmp = new TempDataFolder();
        string path = Path.Combine(tmp.Root, "0,0,0.bin");
        File.WriteAllBytes(path, [1]);
        string? first = AtomicFile.MoveAside(path, "truncated", "Test");
        File.WriteAllBytes(path, [2]);
        // Both moves can fall in the same second and so get the same time stamp. The names must
        // still differ, or the second file would replace the first; the optional number at the end
        // of the pattern allows for that.
        string? second = AtomicFile.MoveAside(path, "truncated", "Test");

        Assert.False(File.Exists(path));
        Assert.NotNull(first);
        Assert.NotNull(second);
        Assert.NotEqual(first, second);
        Assert.Matches(@"0,0,0\.bin\.corrupt-\d{8}T\d{6}Z(-\d+)?$", first);
        Assert.Equal(new byte[] { 1 }, File.ReadAllBytes(first!));
        Assert.Equal(new byte[] { 2 }, File.ReadAllBytes(second!));
        Assert.Equal(2, tmp.Logged.Count(l => l.StartsWith("Test: cannot read", StringComparison.Ordinal) && l.Contains("truncated")));
    }

    [Fact]
    public void Temporary_files_of_dead_processes_are_removed_and_live_ones_kept()
    {
        using var tmp = new TempDataFolder();
        // The name ends in a process number just below the largest int, which no running process
        // is expected to have.
        string dead = Path.Combine(tmp.Root, ".0,0,0.bin.tmp-2147483646");
        // This is the name the running test process itself would use, so it counts as live.
        string mine = AtomicFile.TempPathFor(Path.Combine(tmp.Root, "1,0,0.bin"));
        // It has a similar ending but no leading dot, so it does not have the form of a temporary
        // file and must stay.
        string other = Path.Combine(tmp.Root, "notes.tmp-1");
        foreach (string path in new[] { dead, mine, other })
        {
            File.WriteAllBytes(path, [1]);
        }

        Assert.Equal(1, AtomicFile.RemoveStaleTemporaries(tmp.Root));
        Assert.False(File.Exists(dead));
        Assert.True(File.Exists(mine));
        Assert.True(File.Exists(other));
    }
}
