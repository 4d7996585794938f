using System.Globalization;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;

namespace Rotorstrike.Engine;

/// <summary>
/// The store on disk: one snapshot file in a data directory, rewritten whole on every change and
/// swapped in by an atomic rename, so the file on disk is always either the previous or the new
/// complete snapshot. Reads come from memory. A lock file keeps a second process out for the
/// lifetime of the store.
/// </summary>
/// <remarks>
/// File layout (ASCII, '\n' line ends):
/// <code>
/// rotorstrike-store 1
/// cash=500
/// line%000Abreak=-3
/// sha256 &lt;64 lower-case hex digits of SHA-256 over every byte before this line&gt;
/// </code>
/// One entry per line, sorted by key (ordinal). In keys, ASCII letters, digits, '_', '-' and '.'
/// stand for themselves; every other UTF-16 code unit is written as '%' and four upper-case hex
/// digits, so any string (newlines, '=', lone surrogates, the empty string) round-trips.
/// Values are decimal, invariant culture.
/// </remarks>
public sealed partial class FileStore : IKeyValueStore, IDisposable
{
    public const string DataFileName = "store.dat";
    public const string LockFileName = "store.lock";

    private const string Header = "rotorstrike-store 1";
    private const string ChecksumPrefix = "sha256 ";
    private const string TempSuffix = ".tmp";

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Log _log;
    private readonly TimeProvider _clock;
    private readonly string _tempPath;
    private FileStream? _lock;
    private bool _syncDirectory = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();

    /// <summary>The data directory this store lives in (absolute).</summary>
    public string DirectoryPath { get; }

    /// <summary>The snapshot file.</summary>
    public string FilePath { get; }

    /// <summary>
    /// Opens (creating if needed) the store in <paramref name="directory"/>. A damaged snapshot is
    /// reported in one line on <paramref name="log"/>, kept aside under a name stamped with
    /// <paramref name="clock"/>'s time, and the store starts empty.
    /// </summary>
    /// <exception cref="StoreInUseException">Another live process has the store open.</exception>
    public FileStore(string directory, Log log, TimeProvider? clock = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(directory);
        ArgumentNullException.ThrowIfNull(log);
        _log = log;
        _clock = clock ?? TimeProvider.System;
        DirectoryPath = Path.GetFullPath(directory);
        FilePath = Path.Combine(DirectoryPath, DataFileName);
        _tempPath = FilePath + TempSuffix;

        Directory.CreateDirectory(DirectoryPath);
        _lock = AcquireLock(DirectoryPath);
        try
        {
            // A temp file is a write that never got renamed in: its SetInt never returned.
            if (File.Exists(_tempPath)) File.Delete(_tempPath);
            Load();
        }
        catch
        {
            _lock.Dispose();
            _lock = null;
            throw;
        }
    }

    public int GetInt(string key, int defaultValue)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out int v) ? v : defaultValue;
    }

    public int GetInt(string key) => GetInt(key, 0);

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    /// <summary>
    /// Stores the value and returns once it is on disk. Writing the value already stored does
    /// nothing (components write some keys every frame). On an I/O failure the store keeps its
    /// previous value and the exception propagates.
    /// </summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_lock is null, this);
        bool had = _values.TryGetValue(key, out int old);
        if (had && old == value) return;

        _values[key] = value;
        try
        {
            Commit();
        }
        catch
        {
            if (had) _values[key] = old;
            else _values.Remove(key);
            throw;
        }
    }

    public void Dispose()
    {
        // The lock file itself stays: deleting it would let two processes lock different inodes.
        _lock?.Dispose();
        _lock = null;
    }

    // ---- lock ----

    private static FileStream AcquireLock(string directory)
    {
        string path = Path.Combine(directory, LockFileName);
        try
        {
            // FileShare.None is an exclusive OS lock (flock on Unix, a share mode on Windows);
            // the OS drops it when the holder dies, so a killed game never blocks the next one.
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException ex) when (ex is not FileNotFoundException and not DirectoryNotFoundException
                                     and not PathTooLongException)
        {
            throw new StoreInUseException(directory, ex);
        }
    }

    // ---- load ----

    private void Load()
    {
        if (!File.Exists(FilePath)) return;
        byte[] data = File.ReadAllBytes(FilePath);
        string? problem = TryParse(data, _values);
        if (problem is null) return;

        _values.Clear();
        string aside = MoveAside();
        _log.Write($"Store file {FilePath} is damaged ({problem}); kept it as {aside} and started from an empty store.");
    }

    private string MoveAside()
    {
        string stamp = _clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string basePath = $"{FilePath}.damaged-{stamp}";
        string target = basePath;
        for (int n = 1; ; n++)
        {
            try
            {
                File.Move(FilePath, target, overwrite: false);
                break;
            }
            catch (IOException) when (File.Exists(target))
            {
                target = $"{basePath}-{n}";
            }
        }
        SyncDirectory();
        return target;
    }

    /// <summary>Fills <paramref name="into"/> from a snapshot; returns what is wrong, or null.</summary>
    internal static string? TryParse(ReadOnlySpan<byte> data, Dictionary<string, int> into)
    {
        if (data.Length == 0) return "empty file";
        if (data[^1] != (byte)'\n') return "truncated";
        int lastLineStart = data[..^1].LastIndexOf((byte)'\n') + 1;
        ReadOnlySpan<byte> body = data[..lastLineStart];
        ReadOnlySpan<byte> sumLine = data[lastLineStart..^1];

        string expected = ChecksumPrefix + Convert.ToHexStringLower(SHA256.HashData(body));
        if (!sumLine.SequenceEqual(Encoding.ASCII.GetBytes(expected)))
            return sumLine.StartsWith(Encoding.ASCII.GetBytes(ChecksumPrefix)) ? "checksum mismatch" : "truncated";

        foreach (byte b in body)
            if (b != (byte)'\n' && (b < 0x20 || b > 0x7E)) return "unexpected byte";

        string[] lines = Encoding.ASCII.GetString(body).Split('\n');
        // The body ends with '\n', so the split's last element is empty.
        if (lines.Length < 2 || lines[0] != Header) return "unknown header";
        for (int i = 1; i < lines.Length - 1; i++)
        {
            string line = lines[i];
            int eq = line.IndexOf('=');
            if (eq < 0) return $"bad entry on line {i + 1}";
            string? key = DecodeKey(line.AsSpan(0, eq));
            if (key is null
                || !int.TryParse(line.AsSpan(eq + 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)
                || !into.TryAdd(key, value))
            {
                return $"bad entry on line {i + 1}";
            }
        }
        return null;
    }

    // ---- write ----

    private void Commit()
    {
        byte[] bytes = Serialize(_values);
        // Write the new snapshot beside the old one, get it onto the disk, then swap it in:
        // a crash at any point leaves either the old or the new file, never a mix.
        using (var fs = new FileStream(_tempPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        File.Move(_tempPath, FilePath, overwrite: true);
        SyncDirectory();
    }

    internal static byte[] Serialize(IReadOnlyDictionary<string, int> values)
    {
        var keys = new string[values.Count];
        int k = 0;
        foreach (string key in values.Keys) keys[k++] = key;
        Array.Sort(keys, StringComparer.Ordinal);

        var sb = new StringBuilder(Header.Length + 16 * keys.Length + 80);
        sb.Append(Header).Append('\n');
        foreach (string key in keys)
        {
            EncodeKey(sb, key);
            sb.Append('=').Append(values[key].ToString(CultureInfo.InvariantCulture)).Append('\n');
        }
        byte[] body = Encoding.ASCII.GetBytes(sb.ToString());
        string sumLine = ChecksumPrefix + Convert.ToHexStringLower(SHA256.HashData(body)) + "\n";
        var result = new byte[body.Length + sumLine.Length];
        body.CopyTo(result, 0);
        Encoding.ASCII.GetBytes(sumLine, result.AsSpan(body.Length));
        return result;
    }

    // ---- key encoding ----

    private static bool IsPlain(char c) =>
        c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '_' or '-' or '.';

    private static void EncodeKey(StringBuilder sb, string key)
    {
        foreach (char c in key)
        {
            if (IsPlain(c)) sb.Append(c);
            else sb.Append('%').Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
        }
    }

    private static string? DecodeKey(ReadOnlySpan<char> text)
    {
        var sb = new StringBuilder(text.Length);
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (IsPlain(c))
            {
                sb.Append(c);
            }
            else if (c == '%' && i + 4 < text.Length
                     && ushort.TryParse(text.Slice(i + 1, 4), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out ushort unit))
            {
                sb.Append((char)unit);
                i += 4;
            }
            else
            {
                return null;
            }
        }
        return sb.ToString();
    }

    // ---- directory sync ----

    /// <summary>
    /// Makes a rename in the data directory durable. Only Unix-like systems can fsync a directory
    /// (.NET cannot open one as a file), so this calls the C library there and does nothing
    /// elsewhere or when that library cannot be reached.
    /// </summary>
    private void SyncDirectory()
    {
        if (!_syncDirectory) return;
        try
        {
            int fd = SysOpen(DirectoryPath, 0 /* O_RDONLY */);
            if (fd < 0) return;
            SysFsync(fd);
            SysClose(fd);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            _syncDirectory = false;
        }
    }

    [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SysOpen(string path, int flags);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int SysFsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int SysClose(int fd);
}
