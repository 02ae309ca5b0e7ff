/*
 * Exercises the queue that saves files either at once or through a background writer. Each test
 * opens a TempDataFolder, which turns background writing off and captures the log, and switches
 * SaveQueue.Background on where it wants the writer. To look at a file that is still waiting, a
 * test first queues one whose content callback blocks on a gate, then opens the gate and flushes.
 * The switch, the Completed event and the flush limits are static, so handlers are removed and
 * limits put back in finally blocks.
 */
using Bellmoor.Engine;

namespace Bellmoor.Tests.Persistence;

public class SaveQueueTests
{
    [Fact]
    public void Background_writes_land_in_order_with_the_newest_content_and_flush_waits_for_them()
    {
        using var tmp = new TempDataFolder();
        var order = new List<string>();
        void OnDone(string path, AtomicFile.Outcome _)
        {
            // The handler may run on the writer while the test thread reads the list further down,
            // so both sides take the same lock.
            lock (order)
            {
                order.Add(Path.GetFileName(path));
            }
        }
        SaveQueue.Completed += OnDone;
        try
        {
            SaveQueue.Background = true;
            for (int round = 0; round < 20; round++)
            {
                for (int f = 0; f < 5; f++)
                {
                    // The rounds reuse the same five paths, so a newer write can meet an older one
                    // for the same file that has not landed yet.
                    SaveQueue.Write(Path.Combine(tmp.Root, $"f{f}.bin"), [(byte)round, (byte)f]);
                }
                // The writer may finish at any moment, so a file that is no longer pending is
                // accepted as long as it exists on disk.
                Assert.True(SaveQueue.TryGetPending(Path.Combine(tmp.Root, "f4.bin"), out var pending) || File.Exists(Path.Combine(tmp.Root, "f4.bin")));
                // The length is read even when TryGetPending returned false, so this relies on an
                // empty array rather than null in that case. When there is content it must be this
                // round's: in round 3, f4.bin has to show {3, 4}, not {2, 4}.
                if (pending.Length > 0)
                {
                    Assert.Equal(new byte[] { (byte)round, 4 }, pending);
                }
            }
            SaveQueue.Flush();
            Assert.Equal(0, SaveQueue.PendingCount);
            for (int f = 0; f < 5; f++)
            {
                // The last round is 19, so f2.bin, for example, must end as {19, 2}.
                Assert.Equal(new byte[] { 19, (byte)f }, File.ReadAllBytes(Path.Combine(tmp.Root, $"f{f}.bin")));
                Assert.False(SaveQueue.TryGetPending(Path.Combine(tmp.Root, $"f{f}.bin"), out _));
            }
            lock (order)
            {
                // Within each pass of the writer the files keep the order they were handed in.
                var firstSeen = order.Distinct().ToList();
                // Distinct drops repeated completions of a path, so the check holds however many
                // of the twenty rounds reached the disk separately.
                Assert.Equal(["f0.bin", "f1.bin", "f2.bin", "f3.bin", "f4.bin"], firstSeen);
            }
        }
        finally
        {
            SaveQueue.Completed -= OnDone;
        }
    }

    [Fact]
    public void Flush_returns_only_after_the_completion_handlers_of_every_write()
    {
        using var tmp = new TempDataFolder();
        int told = 0;
        void OnDone(string path, AtomicFile.Outcome _)
        {
            // The pause widens the gap between the disk write and the end of the handler. A Flush
            // that waited for the write alone would return while told is still 0.
            Thread.Sleep(50);
            Interlocked.Increment(ref told);
        }
        SaveQueue.Completed += OnDone;
        try
        {
            SaveQueue.Background = true;
            SaveQueue.Write(Path.Combine(tmp.Root, "a.bin"), [1]);
            SaveQueue.Flush();
            Assert.Equal(1, Volatile.Read(ref told));
        }
        finally
        {
            SaveQueue.Completed -= OnDone;
        }
    }

    [Fact]
    public void Content_made_on_the_writer_is_made_once_and_readers_see_it_before_it_lands()
    {
        using var tmp = new TempDataFolder();
        string path = Path.Combine(tmp.Root, "late.bin");
        var gate = new ManualResetEventSlim();
        int made = 0;
        // No managed thread has the id -1, so the comparison below fails if the callback has not
        // run.
        int madeOn = -1;
        SaveQueue.Background = true;
        SaveQueue.Write(Path.Combine(tmp.Root, "first.bin"), () =>
        {
            gate.Wait(); // holds the writer so that the next file waits in the queue
            return [0];
        });
        SaveQueue.Write(path, () =>
        {
            Interlocked.Increment(ref made);
            madeOn = Environment.CurrentManagedThreadId;
            return [7, 7];
        });

        // The writer is stuck in the first callback, so asking for the pending content has to run
        // the second callback here and hand back its bytes.
        Assert.True(SaveQueue.TryGetPending(path, out var seen));
        Assert.Equal(new byte[] { 7, 7 }, seen);
        Assert.Equal(Environment.CurrentManagedThreadId, madeOn); // a reader that cannot wait makes it itself
        // The gate has to open before the flush, which would otherwise wait on the blocked writer
        // until its time limit.
        gate.Set();
        SaveQueue.Flush();
        // Still 1 after the file has landed: the writer used the bytes made for the reader instead
        // of running the callback again.
        Assert.Equal(1, made);
        Assert.Equal(new byte[] { 7, 7 }, File.ReadAllBytes(path));
    }

    [Fact]
    public void Content_that_cannot_be_made_keeps_the_old_file_and_is_logged()
    {
        using var tmp = new TempDataFolder();
        string path = Path.Combine(tmp.Root, "kept.bin");
        File.WriteAllBytes(path, [1]);
        // Background is still off, so the caller gets the failure as a return value; the exception
        // does not escape from Write.
        Assert.Equal(AtomicFile.Outcome.Failed, SaveQueue.Write(path, () => throw new InvalidOperationException("no snapshot")));
        SaveQueue.Background = true;
        SaveQueue.Write(path, () => throw new InvalidOperationException("no snapshot"));
        SaveQueue.Flush();
        Assert.Equal(new byte[] { 1 }, File.ReadAllBytes(path));
        // One line comes from the direct write and one from the queued write, whose failure is
        // looked for in the log because its content is made after queuing.
        Assert.Equal(2, tmp.Logged.Count(l => l.StartsWith("SaveQueue:", StringComparison.Ordinal) && l.Contains("no snapshot")));
    }

    [Fact]
    public void A_write_handed_to_the_background_writer_is_reported_as_queued_not_written()
    {
        using var tmp = new TempDataFolder();
        string path = Path.Combine(tmp.Root, "a.bin");
        // This write runs with the background off, so its content is on disk when Write returns
        // and serves as the old version below.
        Assert.Equal(AtomicFile.Outcome.Written, SaveQueue.Write(path, [1]));
        SaveQueue.Background = true;
        var gate = new ManualResetEventSlim();
        SaveQueue.Write(Path.Combine(tmp.Root, "hold.bin"), () =>
        {
            gate.Wait();
            return [0];
        });
        Assert.Equal(AtomicFile.Outcome.Queued, SaveQueue.Write(path, [2]));
        // The writer is held by hold.bin, so the queued {2} cannot have replaced the old content
        // yet.
        Assert.Equal(new byte[] { 1 }, File.ReadAllBytes(path));
        gate.Set();
        Assert.True(SaveQueue.Flush());
        Assert.Equal(new byte[] { 2 }, File.ReadAllBytes(path));
    }

    [Fact]
    public void Flush_says_it_is_waiting_then_gives_up_on_a_writer_that_does_not_come_back()
    {
        using var tmp = new TempDataFolder();
        var (warnAfter, giveUpAfter) = (SaveQueue.FlushWarnAfter, SaveQueue.FlushGiveUpAfter);
        var gate = new ManualResetEventSlim();
        string stuck = Path.Combine(tmp.Root, "stuck.bin");
        try
        {
            // Short limits keep the test quick: the warning is due after 20 ms and the flush gives
            // up after 60 ms.
            SaveQueue.FlushWarnAfter = TimeSpan.FromMilliseconds(20);
            SaveQueue.FlushGiveUpAfter = TimeSpan.FromMilliseconds(60);
            SaveQueue.Background = true;
            SaveQueue.Write(stuck, () =>
            {
                gate.Wait();
                return [1];
            });
            SaveQueue.Write(Path.Combine(tmp.Root, "next.bin"), [2]);

            Assert.False(SaveQueue.Flush());

            // One warning and one giving-up line. The count of 2 in the warning covers stuck.bin,
            // which is already being made, as well as next.bin behind it.
            Assert.Equal(2, tmp.Logged.Count);
            Assert.StartsWith("SaveQueue: still waiting for 2 file(s) to reach the disk", tmp.Logged[0]);
            Assert.Contains(stuck, tmp.Logged[0]);
            Assert.StartsWith("SaveQueue: gave up waiting after", tmp.Logged[1]);

            // Quitting flushes more than once; a write already given up on is not waited for again.
            Assert.False(SaveQueue.Flush());
            Assert.Equal($"SaveQueue: the writer is still held up by {stuck}; not waiting for it again", tmp.Logged[2]);
        }
        finally
        {
            (SaveQueue.FlushWarnAfter, SaveQueue.FlushGiveUpAfter) = (warnAfter, giveUpAfter);
            // Opened in the finally block so that a failed assertion does not leave the writer
            // blocked for the tests that follow.
            gate.Set();
        }
        // The writer was only slow: once it comes back, everything lands.
        SpinWait.SpinUntil(() => SaveQueue.PendingCount == 0);
        Assert.True(SaveQueue.Flush());
        Assert.Equal(new byte[] { 2 }, File.ReadAllBytes(Path.Combine(tmp.Root, "next.bin")));
        tmp.Logged.Clear();
    }
}
