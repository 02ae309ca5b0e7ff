/*
 * Plays the headless game twice over one data folder and checks that block edits, the player's
 * position and a preference from the first run are found by the second. RunUntilStopped drives
 * each run: after every frame it advances a manual clock and calls the test's callback, which
 * cancels the token once it has seen enough. Between the runs the scene is reset and the
 * preferences are loaded again.
 */
using System.Numerics;
using Bellmoor.Desktop;
using Bellmoor.Engine;
using KyVoxel;

namespace Bellmoor.Tests.Persistence;

/// <summary>The headless game run twice in one data folder: what the first run changed, the second finds.</summary>
public class TwoRunsTests
{
    private const double Frame = 1.0 / 60.0;
    private static readonly WorldPos SpawnChunk = new(0, 0, 10);

    [Fact]
    public void A_second_run_in_the_same_folder_shows_the_changes_of_the_first()
    {
        using var tmp = new TempDataFolder();
        SaveQueue.Background = true;
        int dugY = -1;
        var stop = new CancellationTokenSource();
        var clock = new ManualClock();
        bool autosaved = false;

        RunUntilStopped(clock, stop, (parts, frame) =>
        {
            // The callback works in steps, one per frame: edit once the spawn chunk has been
            // streamed in, make the autosave due, then check the file. A dugY of -1 means the edit
            // is still to come.
            if (dugY < 0 && parts.World.chunks.ContainsKey(SpawnChunk))
            {
                var chunk = parts.World.chunks[SpawnChunk];
                dugY = chunk.BlockHeights[4, 4];
                // World coordinates are used here and chunk cells in the checks at the end. The
                // chunk starts at z = 10, so world z 14 is cell 4 and world z 15 is cell 5.
                parts.World.SetBlockFromUser(4, dugY, 14, new BlockAir());
                parts.World.SetBlockFromUser(5, 66, 15, BlockObj.Build(BlockObj.BlockType.GemRed));
                parts.Player.transform.position = new Vector3(3.5f, 80f, 12.5f);
                Serialization.SetBool(Serialization.KeyRated, true);
            }
            else if (dugY >= 0 && !autosaved)
            {
                // A minute of play later the autosave puts the chunk on the disk, before any quit.
                Assert.False(File.Exists(Path.Combine(tmp.WorldFolder(), "0,0,10.bin")));
                // Setting the timer to its limit makes the autosave due in the next frame without
                // playing through the wait.
                parts.Manager.timeSinceLastSave = GameManager.timeTillSave;
                autosaved = true;
            }
            else if (autosaved)
            {
                // The autosave goes through the background writer, so the queue is flushed before
                // looking for the file.
                SaveQueue.Flush();
                Assert.True(File.Exists(Path.Combine(tmp.WorldFolder(), "0,0,10.bin")));
                stop.Cancel(); // as Ctrl+C or SIGTERM do
            }
        });
        Assert.True(dugY > 0);
        SceneManager.Reset();
        PlayerPrefs.Load(); // the next start reads the store from its file

        Chunk? again = null;
        Vector3 startedAt = default;
        RunUntilStopped(new ManualClock(), stop = new CancellationTokenSource(), (parts, frame) =>
        {
            // Only the first frame's position is kept, since the player may move in the frames
            // spent waiting for the chunk.
            startedAt = frame == 1 ? parts.Player.transform.position : startedAt;
            if (parts.World.chunks.TryGetValue(SpawnChunk, out again))
            {
                stop.Cancel();
            }
        });

        Assert.NotNull(again);
        Assert.IsType<BlockAir>(again.blocks[4, dugY, 4]);
        Assert.IsType<BlockGem>(again.blocks[5, 66, 5]);
        Assert.Equal(66, again.BlockHeights[5, 5]);
        Assert.Equal(new Vector3(3.5f, 80f, 12.5f), startedAt);
        Assert.True(Serialization.GetRated());
    }

    private static void RunUntilStopped(ManualClock clock, CancellationTokenSource stop, Action<GameSceneParts, int> afterFrame)
    {
        int code = HeadlessRunner.Run(null, stop.Token, TextWriter.Null, clock, (parts, frame) =>
        {
            clock.Advance(Frame);
            afterFrame(parts, frame);
            // Makes a run that does not reach its goal fail instead of going on for ever. At 60
            // frames a second, 5000 frames are about 83 seconds of game time.
            Assert.True(frame < 5000, "the run did not get to its point");
        });
        Assert.Equal(0, code);
        // A finished run must leave nothing in the queue, or the next run could start before the
        // saves are on disk.
        Assert.Equal(0, SaveQueue.PendingCount);
    }
}
