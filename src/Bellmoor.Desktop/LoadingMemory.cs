using System.Diagnostics;
using Bellmoor.Engine;

namespace Bellmoor.Desktop;

/// <summary>
/// Loading leaves the managed heap holding far more memory than the game then uses (the
/// generator's and the sound synthesis's work, much of it large buffers), and a game that makes
/// little garbage afterwards may not collect it for a long time. One full collection in the frame
/// the loading overlay closes, told to hand the free memory back to the system, takes that out of
/// the resident size for the rest of the session; its pause falls in the last loading frame rather
/// than, some half a minute later, in the middle of play. A game that opens at the menu builds its
/// landscape and the game scene behind it there: the same collection runs once both are built.
/// </summary>
public static class LoadingMemory
{
    public static void GiveBack(string runner, string when = "the loading overlay closed")
    {
        var pause = Stopwatch.StartNew();
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Aggressive, blocking: true, compacting: true);
        Log.Info($"{runner}: {when}; one full collection gave back the loading's memory in {pause.Elapsed.TotalMilliseconds:0} ms");
    }

    /// <summary>
    /// True once the menu's landscape has filled its ring (<paramref name="menuStreamer"/>) and every
    /// background load has built its scene: the menu's loading is over, though no overlay closes.
    /// </summary>
    public static bool MenuSettled(LoadChunks menuStreamer)
    {
        if (!menuStreamer.LoadingDone)
        {
            return false;
        }
        var pending = SceneManager.PendingLoads;
        for (int i = 0; i < pending.Count; i++)
        {
            if (pending[i].scene == null)
            {
                return false;
            }
        }
        return true;
    }
}
