using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Bellmoor.Engine;

/// <summary>
/// Reads a saved file whole, safely whatever stands at its path: only a regular file is read
/// (a folder, a named pipe or a device such as /dev/zero, directly or through a link, is
/// reported as not a file), the file is opened without blocking, and at most a given number of
/// bytes are read, so a file that grows without end cannot use up memory.
/// </summary>
public static class SavedFile
{
    public enum Result
    {
        /// <summary>Nothing at the path.</summary>
        Missing,

        /// <summary>The whole file was read.</summary>
        Read,

        /// <summary>Something other than a regular file stands at the path.</summary>
        NotAFile,

        /// <summary>The file holds more than the limit.</summary>
        TooLarge,

        /// <summary>It could not be opened or read; the reason says why.</summary>
        Failed,
    }

    /// <summary>
    /// Reads <paramref name="path"/> when it is a regular file of at most <paramref name="maxBytes"/>
    /// bytes. <paramref name="reason"/> says what was found otherwise.
    /// </summary>
    private static bool nativeOpen = true;

    public static Result TryRead(string path, int maxBytes, out byte[] bytes, out string reason)
    {
        bytes = [];
        reason = "";
        SafeFileHandle handle;
        try
        {
            Result opened = Result.Failed;
            bool native = false;
            if (OperatingSystem.IsLinux() && nativeOpen)
            {
                try
                {
                    opened = OpenWithoutBlocking(path, out handle, out reason);
                    native = true;
                }
                catch (Exception e) when (e is EntryPointNotFoundException or DllNotFoundException)
                {
                    nativeOpen = false; // an older C library: the portable open below
                    handle = new SafeFileHandle();
                }
            }
            else
            {
                handle = new SafeFileHandle();
            }
            if (native)
            {
                if (opened != Result.Read)
                {
                    return opened;
                }
            }
            else
            {
                if (Directory.Exists(path))
                {
                    reason = "a folder stands where the file should be";
                    return Result.NotAFile;
                }
                if (!File.Exists(path))
                {
                    return Result.Missing;
                }
                handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (e is FileNotFoundException or DirectoryNotFoundException)
            {
                return Result.Missing;
            }
            reason = e.Message;
            return Result.Failed;
        }

        using (handle)
        {
            try
            {
                // One byte more than allowed tells a file at the limit from a larger one.
                var buffer = new byte[(int)Math.Min(maxBytes + 1L, Math.Max(RandomAccess.GetLength(handle) + 1, 4096))];
                int total = 0;
                while (true)
                {
                    if (total == buffer.Length)
                    {
                        if (buffer.Length > maxBytes)
                        {
                            reason = $"more than {maxBytes} bytes is more than such a file can hold";
                            return Result.TooLarge;
                        }
                        Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
                    }
                    int n = RandomAccess.Read(handle, buffer.AsSpan(total), total);
                    if (n <= 0)
                    {
                        break;
                    }
                    total += n;
                }
                bytes = total == buffer.Length ? buffer : buffer[..total];
                return Result.Read;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                reason = e.Message;
                return Result.Failed;
            }
        }
    }

    private const int ENOENT = 2;
    private const int ENOTDIR = 20;
    private const int O_RDONLY = 0;
    private const int O_NOCTTY = 0x100;
    private const int O_NONBLOCK = 0x800;
    private const int O_CLOEXEC = 0x80000;
    private const int F_GETFL = 3;
    private const int F_SETFL = 4;
    private const int AT_EMPTY_PATH = 0x1000;
    private const uint STATX_TYPE = 1;
    private const int S_IFMT = 0xF000;
    private const int S_IFREG = 0x8000;
    private const int S_IFDIR = 0x4000;
    private const int S_IFIFO = 0x1000;
    private const int S_IFCHR = 0x2000;
    private const int S_IFBLK = 0x6000;
    private const int S_IFSOCK = 0xC000;

    /// <summary>
    /// Opens the path (following links) without waiting for a writer, as a named pipe would make
    /// an ordinary open wait, then asks what it opened: only a regular file is kept open.
    /// </summary>
    private static Result OpenWithoutBlocking(string path, out SafeFileHandle handle, out string reason)
    {
        handle = new SafeFileHandle();
        reason = "";
        int fd = Native.open(path, O_RDONLY | O_NOCTTY | O_NONBLOCK | O_CLOEXEC);
        if (fd < 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is ENOENT or ENOTDIR)
            {
                return Result.Missing;
            }
            reason = Marshal.GetPInvokeErrorMessage(errno);
            return Result.Failed;
        }
        var opened = new SafeFileHandle((IntPtr)fd, ownsHandle: true);
        // Waiting is what the flag was for; reads of a regular file go on as usual.
        int flags = Native.fcntl(fd, F_GETFL, 0);
        if (flags >= 0)
        {
            Native.fcntl(fd, F_SETFL, flags & ~O_NONBLOCK);
        }
        // struct statx: stx_mode is the 16-bit field at byte 28, the same on every architecture.
        var status = new byte[256];
        if (Native.statx(fd, "", AT_EMPTY_PATH, STATX_TYPE, status) != 0)
        {
            reason = Marshal.GetPInvokeErrorMessage(Marshal.GetLastPInvokeError());
            opened.Dispose();
            return Result.Failed;
        }
        int type = BitConverter.ToUInt16(status, 28) & S_IFMT;
        if (type != S_IFREG)
        {
            opened.Dispose();
            reason = type switch
            {
                S_IFDIR => "a folder stands where the file should be",
                S_IFIFO => "a named pipe stands where the file should be",
                S_IFCHR or S_IFBLK => "a device stands where the file should be",
                S_IFSOCK => "a socket stands where the file should be",
                _ => "it is not a regular file",
            };
            return Result.NotAFile;
        }
        handle = opened;
        return Result.Read;
    }

    private static class Native
    {
        [DllImport("libc", SetLastError = true)]
        internal static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true)]
        internal static extern int fcntl(int fd, int command, int argument);

        [DllImport("libc", SetLastError = true)]
        internal static extern int statx(int dirfd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
    }
}
