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
                    SaveQueue.Write(Path.Combine(tmp.Root, $"f{f}.bin"), [(byte)round, (byte)f]);
                }
                Assert.True(SaveQueue.TryGetPending(Path.Combine(tmp.Root, "f4.bin"), out var pending) || File.Exists(Path.Combine(tmp.Root, "f4.bin")));
                if (pending.Length > 0)
                {
                    Assert.Equal(new byte[] { (byte)round, 4 }, pending);
                }
            }
            SaveQueue.Flush();
            Assert.Equal(0, SaveQueue.PendingCount);
            for (int f = 0; f < 5; f++)
            {
                Assert.Equal(new byte[] { 19, (byte)f }, File.ReadAllBytes(Path.Combine(tmp.Root, $"f{f}.bin")));
                Assert.False(SaveQueue.TryGetPending(Path.Combine(tmp.Root, $"f{f}.bin"), out _));
            }
            lock (order)
            {
                // Within each pass of the writer the files keep the order they were handed in.
                var firstSeen = order.Distinct().ToList();
                Assert.Equal(["f0.bin", "f1.bin", "f2.bin", "f3.bin", "f4.bin"], firstSeen);
            }
        }
        finally
        {
            SaveQueue.Completed -= OnDone;
        }
    }
}
