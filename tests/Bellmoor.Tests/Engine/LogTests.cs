/*
 * Drives the static Log against a device that refuses writes and against a subscriber that throws,
 * and reads the outcome from Log.Captured. These settings are shared by the whole process, so each
 * test silences the console and installs a fresh list, and Dispose, which xunit calls after each
 * test case, restores them.
 */
using Bellmoor.Engine;
using Bellmoor.Tests.Support;

namespace Bellmoor.Tests.EngineCore;

/// <summary>Logging never throws: not for a full disk, not for a handler that fails.</summary>
public class LogTests : IDisposable
{
    public void Dispose()
    {
        Log.CloseFile();
        Log.Captured = null;
        Log.ToConsole = true;
    }

    [LinuxTheory]
    [InlineData("/dev/full")]
    public void A_log_file_on_a_full_disk_loses_lines_but_never_throws(string device)
    {
        Log.ToConsole = false;
        Log.Captured = [];
        Log.OpenFile(device);
        Log.Info("LogTests: one");
        Log.Warning("LogTests: " + new string('x', 10_000));
        Log.CloseFile();
        Log.OpenFile(device);
        Log.Error("LogTests: three");
        Log.OpenFile(device); // reopening closes the failing file first
        Log.CloseFile();
        // The captured list is filled independently of the file, so all three lines are here
        // although the device took none.
        Assert.Equal(3, Log.Captured.Count);
    }

    [Fact]
    public void A_failing_handler_does_not_stop_the_line_nor_the_other_handlers()
    {
        Log.ToConsole = false;
        Log.Captured = [];
        var heard = new List<string>();
        void Fails(Log.Level level, string message) => throw new InvalidOperationException("handler broke");
        void Hears(Log.Level level, string message) => heard.Add(message);
        // The failing handler is subscribed first. Raising the event as one plain call would stop
        // at its exception and never reach the second handler.
        Log.Logged += Fails;
        Log.Logged += Hears;
        try
        {
            Log.Info("LogTests: heard");
        }
        finally
        {
            Log.Logged -= Fails;
            Log.Logged -= Hears;
        }
        Assert.Equal(["LogTests: heard"], heard);
        Assert.Equal(["LogTests: heard"], Log.Captured);
    }
}
