using System.Runtime.InteropServices;

namespace Bellmoor.Desktop;

/// <summary>
/// What the C library's allocator holds (the windowing library and the software GL draw from it),
/// for the memory line of the log. Only on glibc 2.33 and later; elsewhere there is no answer.
/// </summary>
internal static partial class NativeHeap
{
    private static readonly bool glibc = OperatingSystem.IsLinux() && Probe();

    [StructLayout(LayoutKind.Sequential)]
    private struct MallInfo2
    {
        public nuint arena, ordblks, smblks, hblks, hblkhd, usmblks, fsmblks, uordblks, fordblks, keepcost;
    }

    [LibraryImport("libc", EntryPoint = "mallinfo2")]
    private static partial MallInfo2 MallInfo();

    [LibraryImport("libc", EntryPoint = "gnu_get_libc_version")]
    private static partial IntPtr LibcVersion();

    private static bool Probe()
    {
        try
        {
            return Marshal.PtrToStringUTF8(LibcVersion()) is string v && Version.TryParse(v, out var version) && version >= new Version(2, 33);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    /// <summary>Bytes in use and bytes free in the allocator's heaps (large blocks mapped on their own count as in use); null off glibc.</summary>
    public static (long used, long free)? Usage()
    {
        if (!glibc)
        {
            return null;
        }
        var info = MallInfo();
        return ((long)(info.uordblks + info.hblkhd), (long)info.fordblks);
    }
}
