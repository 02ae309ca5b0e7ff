using System.Globalization;
using System.Runtime.InteropServices;

namespace Bellmoor.Engine;

/// <summary>
/// What the machine says about itself: its memory, its model, its kind and its operating system.
/// Read once from the system (Linux's <c>/proc/meminfo</c> and DMI names); tests may set any of them.
/// </summary>
public static class SystemInfo
{
    private static long? memory;
    private static string? model;

    static SystemInfo() => EngineState.Register(nameof(SystemInfo), Reset, EngineState.Scope.Process);

    /// <summary>Total memory in megabytes.</summary>
    public static long systemMemorySize
    {
        get => memory ??= ReadMemoryMegabytes();
        set => memory = value;
    }

    /// <summary>The machine's model name, or "Desktop" when the system does not say.</summary>
    public static string deviceModel
    {
        get => model ??= ReadModel();
        set => model = value;
    }

    /// <summary>The kind of machine: always a desktop here.</summary>
    public static string deviceType { get; set; } = "Desktop";

    public static string operatingSystem { get; set; } = RuntimeInformation.OSDescription;

    private static long ReadMemoryMegabytes()
    {
        try
        {
            foreach (string line in File.ReadLines("/proc/meminfo"))
            {
                if (line.StartsWith("MemTotal:", StringComparison.Ordinal))
                {
                    string[] parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long kb))
                    {
                        return kb / 1024;
                    }
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Not Linux, or hidden: fall back to what the runtime may use.
        }
        return GC.GetGCMemoryInfo().TotalAvailableMemoryBytes / (1024 * 1024);
    }

    private static string ReadModel()
    {
        try
        {
            const string path = "/sys/devices/virtual/dmi/id/product_name";
            if (File.Exists(path))
            {
                string name = File.ReadAllText(path).Trim();
                if (name.Length is > 0 and <= 200)
                {
                    return name;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // No model name to be had.
        }
        return "Desktop";
    }

    private static void Reset()
    {
        memory = null;
        model = null;
        deviceType = "Desktop";
        operatingSystem = RuntimeInformation.OSDescription;
    }
}
