using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;

namespace Polyfit.Formats;

/// <summary>What a whole-file read found.</summary>
public enum ReadStatus
{
    /// <summary>The file was read whole.</summary>
    Read,

    /// <summary>Nothing is at the path.</summary>
    Missing,

    /// <summary>Something is at the path but it was not read: not a regular file, over the bound, or an I/O or permission fault.</summary>
    Unreadable,
}

/// <summary>The outcome of a whole-file read: the content when <see cref="Status"/> is Read, else why not.</summary>
public readonly record struct FileRead(ReadStatus Status, byte[]? Bytes, string? Error)
{
    public bool IsRead => Status == ReadStatus.Read;

    /// <summary>The content as UTF-8 text with a byte-order mark dropped (invalid bytes become U+FFFD); null unless read.</summary>
    public string? Text => Bytes == null ? null : Utf8.GetString(Bytes.AsSpan(Bytes.Length >= 3 && Bytes[0] == 0xEF && Bytes[1] == 0xBB && Bytes[2] == 0xBF ? 3 : 0));

    private static readonly UTF8Encoding Utf8 = new(false);
}

/// <summary>The kind of thing at a path, links followed.</summary>
public enum PathKind { Missing, Regular, Directory, Other }

/// <summary>
/// The one rule for the files the game reads and writes whole. A read takes only a regular file of at most its
/// bound, opened without blocking (a FIFO or a device at the path is refused, never waited on or read without
/// end), and says plainly why it did not read. A write goes to a temporary file beside the target and replaces
/// it in one step; it refuses a path that holds a device, a FIFO or a folder, and writes through a link to the
/// file the link names, so the link stays a link.
/// </summary>
public static class SafeFile
{
    /// <summary>Reads <paramref name="path"/> whole, refusing anything that is not a regular file of at most <paramref name="maxBytes"/>.</summary>
    public static FileRead ReadAllBytes(string path, long maxBytes)
    {
        ArgumentNullException.ThrowIfNull(path);
        try
        {
            using var handle = OpenForRead(path, out var missing, out var error);
            if (handle == null)
            {
                return missing ? new FileRead(ReadStatus.Missing, null, null) : new FileRead(ReadStatus.Unreadable, null, error);
            }

            if (KindOf(handle, path, out var size) is var kind and not PathKind.Regular)
            {
                return new FileRead(ReadStatus.Unreadable, null, kind == PathKind.Directory ? "it is a folder" : "it is not a regular file (a FIFO, socket or device)");
            }

            if (size > maxBytes)
            {
                return new FileRead(ReadStatus.Unreadable, null, TooLarge(maxBytes));
            }

            using var stream = new FileStream(handle, FileAccess.Read, 1);
            var buffer = new MemoryStream(size > 0 ? (int)Math.Min(size, maxBytes) : 0);
            var chunk = new byte[64 * 1024];
            int read;
            while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                if (buffer.Length + read > maxBytes)
                {
                    return new FileRead(ReadStatus.Unreadable, null, TooLarge(maxBytes)); // it grew while being read
                }

                buffer.Write(chunk, 0, read);
            }

            return new FileRead(ReadStatus.Read, buffer.ToArray(), null);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return new FileRead(e is FileNotFoundException or DirectoryNotFoundException ? ReadStatus.Missing : ReadStatus.Unreadable, null, e.Message);
        }
    }

    /// <summary>As <see cref="ReadAllBytes"/>; the text is in <see cref="FileRead.Text"/>.</summary>
    public static FileRead ReadAllText(string path, long maxBytes) => ReadAllBytes(path, maxBytes);

    private static string TooLarge(long maxBytes) => "it is larger than " + FormatBytes(maxBytes);

    private static string FormatBytes(long bytes) =>
        bytes % (1 << 20) == 0 ? (bytes >> 20) + " MiB" : bytes % 1024 == 0 ? (bytes >> 10) + " KiB" : bytes + " bytes";

    /// <summary>What is at <paramref name="path"/>, links followed.</summary>
    public static PathKind KindOf(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (OperatingSystem.IsLinux() && Native.Stat(Native.AtCwd, path, 0, out var mode, out _) is var rc)
        {
            if (rc == 0)
            {
                return Kind(mode);
            }

            if (rc != Native.Unsupported)
            {
                return PathKind.Missing;
            }
        }

        if (Directory.Exists(path))
        {
            return PathKind.Directory;
        }

        if (!File.Exists(path))
        {
            return PathKind.Missing;
        }

        return OperatingSystem.IsWindows() && File.GetAttributes(path).HasFlag(FileAttributes.Device) ? PathKind.Other : PathKind.Regular;
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to a temporary file beside the target and moves it into place, so a reader
    /// never sees half a file and a stop mid-write leaves the previous one. The target is the file a link at
    /// <paramref name="path"/> names; a device, FIFO or folder there is refused. False with <paramref name="error"/>
    /// saying why; the temporary file is removed whatever happens.
    /// </summary>
    public static bool TryReplace(string path, ReadOnlySpan<byte> bytes, out string? error)
    {
        ArgumentNullException.ThrowIfNull(path);
        error = null;
        string? temp = null;
        try
        {
            var target = WriteTarget(path, out error);
            if (target == null)
            {
                return false;
            }

            var dir = Path.GetDirectoryName(target);
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            temp = Path.Combine(dir ?? ".", "." + Path.GetFileName(target) + "." + Guid.NewGuid().ToString("N") + ".tmp");
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, target, overwrite: true);
            temp = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = e.Message;
            return false;
        }
        finally
        {
            if (temp != null)
            {
                try
                { File.Delete(temp); }
                catch (IOException) { }
                catch (UnauthorizedAccessException) { }
            }
        }
    }

    /// <summary>The file a replacing write of <paramref name="path"/> should replace, or null (with the reason) when it must not be written.</summary>
    public static string? WriteTarget(string path, out string? error)
    {
        ArgumentNullException.ThrowIfNull(path);
        error = null;
        var full = Path.GetFullPath(path);
        var info = new FileInfo(full);
        if (info.LinkTarget != null)
        {
            var final = info.ResolveLinkTarget(returnFinalTarget: true);
            if (final == null)
            {
                error = "it is a link that leads nowhere";
                return null;
            }

            full = final.FullName;
        }

        switch (KindOf(full))
        {
            case PathKind.Directory:
                error = "it is a folder";
                return null;
            case PathKind.Other:
                error = "it is not a regular file (a FIFO, socket or device)";
                return null;
            default:
                return full;
        }
    }

    private static PathKind Kind(uint mode) => (mode & 0xF000) switch
    {
        0x8000 => PathKind.Regular,
        0x4000 => PathKind.Directory,
        _ => PathKind.Other,
    };

    // Linux: open(2) with O_NONBLOCK, so a FIFO without a writer does not hold the caller; the type and size then
    // come from the open descriptor itself. Elsewhere an ordinary open.
    private static SafeFileHandle? OpenForRead(string path, out bool missing, out string? error)
    {
        missing = false;
        error = null;
        if (OperatingSystem.IsLinux())
        {
            var fd = Native.Open(path, out var errno);
            if (fd >= 0)
            {
                return new SafeFileHandle(fd, ownsHandle: true);
            }

            if (errno != Native.Unsupported)
            {
                missing = errno is Native.NoEntry or Native.NotDirectory;
                error = Marshal.GetPInvokeErrorMessage(errno);
                return null;
            }
        }

        if (!File.Exists(path))
        {
            missing = !Directory.Exists(path);
            error = missing ? null : "it is a folder";
            return null;
        }

        return File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
    }

    private static PathKind KindOf(SafeFileHandle handle, string path, out long size)
    {
        if (OperatingSystem.IsLinux() && Native.Stat((int)handle.DangerousGetHandle(), "", Native.AtEmptyPath, out var mode, out size) == 0)
        {
            return Kind(mode);
        }

        size = RandomAccess.GetLength(handle);
        return KindOf(path);
    }

    private static class Native
    {
        public const int Unsupported = -1000;
        public const int NoEntry = 2;
        public const int NotDirectory = 20;
        public const int AtCwd = -100;
        public const int AtEmptyPath = 0x1000;
        private const int ReadOnlyNonBlocking = 0x800 | 0x80000; // O_RDONLY | O_NONBLOCK | O_CLOEXEC
        private const uint TypeAndSize = 0x1 | 0x200; // STATX_TYPE | STATX_SIZE

        public static nint Open(string path, out int errno)
        {
            errno = 0;
            try
            {
                var fd = open(path, ReadOnlyNonBlocking);
                if (fd < 0)
                {
                    errno = Marshal.GetLastPInvokeError();
                }

                return fd;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                errno = Unsupported;
                return -1;
            }
        }

        // statx(2): its buffer has one layout on every Linux architecture, unlike stat(2).
        public static int Stat(int dirFd, string path, int flags, out uint mode, out long size)
        {
            mode = 0;
            size = 0;
            var buffer = new byte[256];
            try
            {
                if (statx(dirFd, path, flags, TypeAndSize, buffer) != 0)
                {
                    return Marshal.GetLastPInvokeError();
                }
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
            {
                return Unsupported;
            }

            mode = BitConverter.ToUInt16(buffer, 28);
            size = BitConverter.ToInt64(buffer, 40);
            return 0;
        }

#pragma warning disable SYSLIB1054, CA5392 // plain blittable calls into libc; no generated marshalling is needed
        [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
        private static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
        private static extern int statx(int dirFd, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte[] buffer);
#pragma warning restore SYSLIB1054, CA5392
    }
}
