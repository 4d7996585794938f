using System.Runtime.InteropServices;

namespace Rotorstrike.Engine;

/// <summary>What <see cref="SmallFile.TryRead"/> found at a path.</summary>
public enum SmallFileStatus
{
    /// <summary>Nothing there.</summary>
    Missing,
    /// <summary>A regular file within the limit; its bytes are returned.</summary>
    Read,
    /// <summary>Something that must not be read: a link, FIFO, device, socket, directory, or a file over the limit.</summary>
    Refused,
    /// <summary>A regular file that could not be read (permissions, I/O error).</summary>
    Unreadable,
}

/// <summary>
/// Reads the game's own small files (store, settings) without following links or blocking on
/// special files: a FIFO would hang the start, <c>/dev/zero</c> would never end, and a
/// multi-gigabyte file would not fit in memory.
/// </summary>
public static partial class SmallFile
{
    /// <summary>Largest store or settings file read at all: far beyond any real one.</summary>
    public const long DefaultLimit = 16L * 1024 * 1024;

    /// <summary>
    /// Reads <paramref name="path"/> when it is a regular file (not a link) of at most
    /// <paramref name="limit"/> bytes. <paramref name="problem"/> says why not otherwise;
    /// <paramref name="movable"/> is true when the entry is something that can be renamed aside
    /// (anything but a directory).
    /// </summary>
    public static SmallFileStatus TryRead(string path, long limit, out byte[] data, out string problem, out bool movable)
    {
        data = [];
        problem = "";
        movable = false;
        EntryKind kind;
        long size;
        try { (kind, size) = Inspect(path); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = "cannot be read: " + Log.OneLine(ex.Message, 160);
            return SmallFileStatus.Unreadable;
        }
        switch (kind)
        {
            case EntryKind.Missing: return SmallFileStatus.Missing;
            case EntryKind.Directory:
                problem = "is a directory, not a file";
                return SmallFileStatus.Refused;
            case EntryKind.Link:
                problem = "is a symbolic link, not a file";
                movable = true;
                return SmallFileStatus.Refused;
            case EntryKind.Other:
                problem = "is not a regular file (a FIFO, device or socket)";
                movable = true;
                return SmallFileStatus.Refused;
        }
        movable = true;
        if (size > limit)
        {
            problem = $"is too large ({Describe(size)}; at most {Describe(limit)} is read)";
            return SmallFileStatus.Refused;
        }
        try
        {
            using var fs = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            var buffer = new byte[(int)Math.Min(size, limit) + 1];
            int total = 0;
            while (true)
            {
                if (total == buffer.Length)
                {
                    if (buffer.Length > limit)
                    {
                        problem = $"is too large (more than {Describe(limit)})";
                        return SmallFileStatus.Refused;
                    }
                    Array.Resize(ref buffer, (int)Math.Min((long)buffer.Length * 2, limit + 1));
                }
                int n = fs.Read(buffer, total, buffer.Length - total);
                if (n == 0) break;
                total += n;
            }
            data = total == buffer.Length ? buffer : buffer[..total];
            return SmallFileStatus.Read;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problem = "cannot be read: " + Log.OneLine(ex.Message, 160);
            return SmallFileStatus.Unreadable;
        }
    }

    private static string Describe(long bytes) =>
        bytes >= 1024 * 1024 ? $"{bytes / (1024.0 * 1024.0):0.#} MB" : $"{bytes} bytes";

    internal enum EntryKind { Missing, Regular, Directory, Link, Other }

    /// <summary>The entry itself (links are not followed) and, for a regular file, its size.</summary>
    internal static (EntryKind Kind, long Size) Inspect(string path)
    {
        if (OperatingSystem.IsLinux() && s_statx)
        {
            try { return InspectLinux(path); }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                s_statx = false;
            }
        }
        var info = new FileInfo(path);
        if (info.LinkTarget is not null) return (EntryKind.Link, 0);
        if (Directory.Exists(path)) return (EntryKind.Directory, 0);
        if (!info.Exists) return (EntryKind.Missing, 0);
        return (EntryKind.Regular, info.Length);
    }

    // Set once when the C library lacks statx; then the portable checks (which cannot tell a
    // FIFO from an empty file) are used.
    private static volatile bool s_statx = true;

    private const int AtFdCwd = -100;
    private const int AtSymlinkNoFollow = 0x100;
    private const uint StatxType = 0x1, StatxSize = 0x200;
    private const int ModeOffset = 0x1C, SizeOffset = 0x28;

    private static (EntryKind, long) InspectLinux(string path)
    {
        // struct statx has the same layout on every Linux architecture.
        var buf = new byte[256];
        if (SysStatx(AtFdCwd, path, AtSymlinkNoFollow, StatxType | StatxSize, ref buf[0]) != 0)
        {
            int errno = Marshal.GetLastPInvokeError();
            if (errno is 2 /* ENOENT */ or 20 /* ENOTDIR */) return (EntryKind.Missing, 0);
            throw new IOException($"cannot inspect {path} (error {errno})");
        }
        int mode = MemoryMarshal.Read<ushort>(buf.AsSpan(ModeOffset)) & 0xF000;
        long size = (long)MemoryMarshal.Read<ulong>(buf.AsSpan(SizeOffset));
        return mode switch
        {
            0x8000 => (EntryKind.Regular, size),
            0x4000 => (EntryKind.Directory, 0),
            0xA000 => (EntryKind.Link, 0),
            _ => (EntryKind.Other, 0),
        };
    }

    [LibraryImport("libc", EntryPoint = "statx", StringMarshalling = StringMarshalling.Utf8, SetLastError = true)]
    private static partial int SysStatx(int dirfd, string path, int flags, uint mask, ref byte statxBuffer);
}
