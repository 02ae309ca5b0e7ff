using Bellmoor.Engine;

namespace Bellmoor.Bench;

/// <summary>
/// A data folder of its own for a benchmark's process (never the player's saves), removed when
/// that process ends.
/// </summary>
internal static class BenchData
{
    public static string TempFolder()
    {
        string folder = Directory.CreateTempSubdirectory("bellmoor-bench-").FullName;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            SaveQueue.Flush();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        };
        return folder;
    }
}
