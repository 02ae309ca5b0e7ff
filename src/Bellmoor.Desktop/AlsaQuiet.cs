using System.Runtime.InteropServices;

namespace Bellmoor.Desktop;

/// <summary>
/// Keeps the sound library of Linux (ALSA) quiet while the sound device is looked for: on a
/// machine with no sound card it writes a dozen lines of its own to the console, where one line
/// of ours says the same. Does nothing where that library is not installed.
/// </summary>
internal static unsafe class AlsaQuiet
{
    private delegate int SetHandler(IntPtr handler);

    /// <summary>Runs <paramref name="act"/> with the library's messages dropped, then puts its own printing back.</summary>
    public static void While(Action act)
    {
        SetHandler? set = null;
        if (OperatingSystem.IsLinux() && NativeLibrary.TryLoad("libasound.so.2", out IntPtr lib)
            && NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out IntPtr export))
        {
            set = Marshal.GetDelegateForFunctionPointer<SetHandler>(export);
        }
        delegate* unmanaged[Cdecl]<IntPtr, int, IntPtr, int, IntPtr, void> drop = &Drop;
        set?.Invoke((IntPtr)drop);
        try
        {
            act();
        }
        finally
        {
            set?.Invoke(IntPtr.Zero);
        }
    }

    /// <summary>Takes a message (file, line, function, error, format, …) and says nothing.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static void Drop(IntPtr file, int line, IntPtr function, int error, IntPtr format) { }
}
