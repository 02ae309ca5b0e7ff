using System.Runtime.CompilerServices;
using Bellmoor.Engine;

namespace Bellmoor.Tests.Persistence;

/// <summary>
/// Before any test runs, the data folder points at a temporary folder, so a test that saves
/// without setting up a folder of its own can never write into the player's real saves. The
/// folder goes when the test run ends.
/// </summary>
internal static class TestDataFolderGuard
{
    public static readonly string Idle = Path.Combine(Path.GetTempPath(), "bellmoor-test-idle-" + Environment.ProcessId);

    [ModuleInitializer]
    internal static void PointAwayFromRealSaves()
    {
        DataFolder.Path = Idle;
        AppDomain.CurrentDomain.ProcessExit += (_, _) =>
        {
            try
            {
                Directory.Delete(Idle, recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        };
    }
}
