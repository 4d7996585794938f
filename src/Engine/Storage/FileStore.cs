using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;

namespace Rotorstrike.Engine;

/// <summary>
/// The store on disk: one snapshot file in a data directory, rewritten whole on every change and
/// swapped in by an atomic rename, so the file on disk is always either the previous or the new
/// complete snapshot. The snapshot it replaces is kept as the previous generation, which is
/// loaded when the current file is damaged. Reads come from memory; writes are handed to a
/// writer thread that writes the newest state (coalescing writes that come faster than the
/// disk) so the game's frame never waits for the disk, except at <see cref="Flush"/>, at the end
/// of a batch and at <see cref="Dispose"/>. A lock file keeps a second process out for the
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
    public const string PreviousFileName = "store.dat.prev";
    public const string LockFileName = "store.lock";

    internal const string Header = "rotorstrike-store 1";
    internal const string ChecksumPrefix = "sha256 ";
    private const string TempSuffix = ".tmp";

    /// <summary>Keys a store has room for from the start: a first write of a new key (a first kill's reward) then grows nothing.</summary>
    internal const int KeyRoom = 64;

    // Game thread only.
    private readonly Dictionary<string, int> _values = new(KeyRoom, StringComparer.Ordinal);
    private readonly BatchJournal _batch = new();
    private readonly Log _log;
    private readonly TimeProvider _clock;
    private readonly string _tempPath;
    private readonly string _previousPath;
    private FileStream? _lock;
    private bool _disposed;
    private bool _syncDirectory = OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD();

    // Handed from the game thread to the writer without a lock the game thread could wait on:
    // a writer thread descheduled while holding one would stall the frame.
    private readonly ConcurrentQueue<Change> _queue = new();
    private readonly AutoResetEvent _wake = new(false);
    private long _requested;            // game thread: generation of the newest change handed over
    private volatile bool _closing;
    private volatile string? _problem;  // why the last attempt failed; null after a success
    private readonly Thread? _writer;

    // Writer to waiters, under _done (only a waiting game thread takes it).
    private readonly object _done = new();
    private long _attempted;   // newest generation the writer has finished trying (written or failed)
    private long _written;     // newest generation on the disk

    /// <summary>One key's new value (or its removal); a generation above 0 ends a unit (a write or a batch).</summary>
    private readonly record struct Change(string Key, int Value, bool Remove, long Generation);

    /// <summary>
    /// Runs the change queue's code once on a queue of its own (any thread): the queue is generic
    /// over a struct the ahead-of-time image lacks, and the game's first write (a kill's reward)
    /// would compile it on the game thread.
    /// </summary>
    internal static void WarmUpQueue()
    {
        var queue = new ConcurrentQueue<Change>();
        queue.Enqueue(new Change("warm-up", 0, false, 1));
        queue.TryDequeue(out _);
    }

    // Writer thread only.
    private readonly SnapshotText _snapshot = new();
    private readonly Dictionary<string, int> _writerCopy = new(KeyRoom, StringComparer.Ordinal);
    private long _drained;     // generation of the last whole unit applied to _writerCopy
    private string? _reportedProblem;
    private bool _previousProblemReported;

    /// <summary>The data directory this store lives in (absolute).</summary>
    public string DirectoryPath { get; }

    /// <summary>The snapshot file.</summary>
    public string FilePath { get; }

    /// <summary>Which file the values were loaded from: "current", "previous" or "none".</summary>
    public string LoadedGeneration { get; private set; } = "none";

    /// <summary>
    /// Opens (creating if needed) the store in <paramref name="directory"/>. A damaged snapshot is
    /// reported in one line on <paramref name="log"/>, kept aside under a name stamped with
    /// <paramref name="clock"/>'s time, and the previous generation is loaded (or, without a good
    /// one, the store starts empty). A directory that cannot be written opens the store from what
    /// is there, without saving: <see cref="SaveProblem"/> says so.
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
        _previousPath = Path.Combine(DirectoryPath, PreviousFileName);

        string? readOnly = null;
        try
        {
            Directory.CreateDirectory(DirectoryPath);
            _lock = AcquireLock(DirectoryPath);
        }
        catch (Exception ex) when (ex is UnauthorizedAccessException or IOException and not StoreInUseException)
        {
            readOnly = $"the data directory {DirectoryPath} cannot be written ({Log.OneLine(ex.Message, 160)})";
        }

        try
        {
            // A temp file is a write that never got renamed in: nobody was told it was saved.
            if (readOnly is null && File.Exists(_tempPath)) File.Delete(_tempPath);
            if (readOnly is null && File.Exists(_previousPath + TempSuffix)) File.Delete(_previousPath + TempSuffix);
            Load(canSetAside: readOnly is null);
        }
        catch
        {
            _lock?.Dispose();
            _lock = null;
            throw;
        }

        foreach (var pair in _values) _writerCopy[pair.Key] = pair.Value;
        if (readOnly is not null)
        {
            _problem = readOnly;
            _log.Write("Progress is not being saved: " + readOnly);
            return;
        }
        // The first snapshot goes out at once: it finds a directory that takes no writes before
        // the player has earned anything, and puts back a current file that was set aside.
        _requested = 1;
        _drained = 1;
        _writer = new Thread(WriterLoop) { IsBackground = true, Name = "store writer" };
        _writer.Start();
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
    /// Stores the value; the writer thread puts it on the disk shortly after (see
    /// <see cref="Flush"/>). Writing the value already stored does nothing (components write some
    /// keys every frame). Inside a batch the value waits for the batch's end.
    /// </summary>
    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ObjectDisposedException.ThrowIf(_disposed, this);
        bool had = _values.TryGetValue(key, out int old);
        if (had && old == value) return;

        if (_batch.Active)
        {
            _batch.Note(key, _values);
            _values[key] = value;
            return;
        }
        _values[key] = value;
        if (_writer is null) return;
        _queue.Enqueue(new Change(key, value, false, ++_requested));
        _wake.Set();
    }

    public void BeginBatch()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        _batch.Begin();
    }

    public void EndBatch(bool commit)
    {
        if (!_batch.End(commit)) return;
        try
        {
            if (_batch.Aborted)
            {
                _batch.PutBack(_values);
                return;
            }
            if (_batch.Count == 0) return;
            if (_writer is null)
            {
                _batch.PutBack(_values);
                throw new StoreWriteException(SaveProblem ?? "the store is read-only");
            }
            long generation = Publish();
            if (WaitFor(generation, out string? problem)) return;
            _batch.PutBack(_values);
            Publish();
            throw new StoreWriteException(problem ?? "unknown failure");
        }
        finally
        {
            _batch.Clear();
        }
    }

    /// <summary>Hands the batch's keys, as they are now, to the writer; returns their generation.</summary>
    private long Publish()
    {
        long generation = ++_requested;
        for (int i = 0; i < _batch.Count; i++)
        {
            string key = _batch.KeyAt(i);
            bool present = _values.TryGetValue(key, out int v);
            _queue.Enqueue(new Change(key, v, !present, i == _batch.Count - 1 ? generation : 0));
        }
        _wake.Set();
        return generation;
    }

    /// <summary>Waits until every write handed over so far has been tried; true when it is on the disk.</summary>
    public bool Flush()
    {
        if (_writer is null) return _problem is null;
        return WaitFor(_requested, out _);
    }

    private bool WaitFor(long generation, out string? problem)
    {
        lock (_done)
        {
            while (_attempted < generation && _writer!.IsAlive) Monitor.Wait(_done, 1000);
            problem = _problem;
            return _written >= generation;
        }
    }

    /// <summary>Why writes are not reaching the disk, or null while they are.</summary>
    public string? SaveProblem => _problem;

    /// <summary>Waits for the last write, stops the writer and releases the lock.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        if (_batch.Active)
        {
            // An unfinished batch is abandoned, as if the process had ended inside it.
            _batch.PutBack(_values);
            _batch.Clear();
        }
        _disposed = true;
        if (_writer is not null)
        {
            Flush();
            _closing = true;
            _wake.Set();
            _writer.Join();
        }
        _wake.Dispose();
        // The lock file itself stays: deleting it would let two processes lock different inodes.
        _lock?.Dispose();
        _lock = null;
    }

    // ---- writer thread ----

    private void WriterLoop()
    {
        while (true)
        {
            Drain();
            long generation = _drained;
            long attempted;
            lock (_done) attempted = _attempted;
            if (generation <= attempted)
            {
                if (_closing && _queue.IsEmpty) return;
                _wake.WaitOne();
                continue;
            }

            string? problem = null;
            try
            {
                Commit(_snapshot.Build(_writerCopy));
            }
            catch (Exception ex)
            {
                // Nothing may end this thread: the game goes on, the player is told.
                problem = Log.OneLine(ex.Message, 200);
            }

            // Reported before waiters are released, so a Flush that returns sees its log line.
            try
            {
                if (problem is not null && problem != _reportedProblem)
                    _log.Write("Progress is not being saved: " + problem);
                else if (problem is null && _reportedProblem is not null)
                    _log.Write("Progress is being saved again.");
            }
            catch (Exception)
            {
                // A listener of the log failed; the writer must outlive it.
            }
            _reportedProblem = problem;
            _problem = problem;
            lock (_done)
            {
                _attempted = generation;
                if (problem is null) _written = generation;
                Monitor.PulseAll(_done);
            }
        }
    }

    /// <summary>
    /// Writer thread: applies the queued changes up to the end of the last whole unit. A batch
    /// still being handed over is waited for, so no snapshot ever holds part of one.
    /// </summary>
    private void Drain()
    {
        bool insideUnit = false;
        while (true)
        {
            if (!_queue.TryDequeue(out Change c))
            {
                if (!insideUnit) return;
                Thread.Yield(); // the game thread is between two changes of one batch
                continue;
            }
            if (c.Remove) _writerCopy.Remove(c.Key);
            else _writerCopy[c.Key] = c.Value;
            insideUnit = c.Generation == 0;
            if (!insideUnit) _drained = c.Generation;
        }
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
        catch (IOException ex) when (IsLockConflict(ex))
        {
            throw new StoreInUseException(directory, ex);
        }
    }

    /// <summary>
    /// True when the lock is held by someone else; every other failure (a read-only file system,
    /// a full disk) is about the directory, not another game.
    /// </summary>
    internal static bool IsLockConflict(IOException ex) => ex.HResult is
        11 /* EWOULDBLOCK, Linux */ or 35 /* EWOULDBLOCK, macOS and BSD */
        or unchecked((int)0x80070020) /* sharing violation */ or unchecked((int)0x80070021) /* lock violation */;

    // ---- load ----

    private void Load(bool canSetAside)
    {
        string? currentProblem = TryLoad(FilePath, canSetAside, out string? currentAside, out bool currentPresent);
        if (currentPresent && currentProblem is null)
        {
            LoadedGeneration = "current";
            return;
        }
        string? previousProblem = TryLoad(_previousPath, canSetAside, out string? previousAside, out bool previousPresent);
        bool previousLoaded = previousPresent && previousProblem is null;
        if (!currentPresent && !previousPresent) return;

        string what = currentPresent
            ? $"Store file {FilePath} {currentProblem}; " + (currentAside is null ? "left it in place" : $"kept it as {currentAside}")
            : $"Store file {FilePath} is missing (a write was cut short)";
        if (previousLoaded)
        {
            LoadedGeneration = "previous";
            _log.Write($"{what} and loaded the previous generation {_previousPath}.");
            return;
        }
        string previous = !previousPresent ? "" :
            $"; the previous generation {_previousPath} {previousProblem}" + (previousAside is null ? "" : $" (kept it as {previousAside})");
        _log.Write($"{what}{previous}; started from an empty store.");
    }

    /// <summary>Loads <paramref name="path"/> into the values; returns what is wrong with it, or null.</summary>
    private string? TryLoad(string path, bool canSetAside, out string? aside, out bool present)
    {
        aside = null;
        var status = SmallFile.TryRead(path, SmallFile.DefaultLimit, out byte[] data, out string problem, out bool movable);
        present = status != SmallFileStatus.Missing;
        if (status == SmallFileStatus.Missing) return null;
        if (status == SmallFileStatus.Read)
        {
            string? damage = TryParse(data, _values);
            if (damage is null) return null;
            _values.Clear();
            problem = $"is damaged ({damage})";
        }
        else if (status == SmallFileStatus.Unreadable)
        {
            // Unreadable is not damaged: setting it aside would not help and might lose it.
            return problem;
        }
        if (canSetAside && movable) aside = MoveAside(path);
        return problem;
    }

    private string MoveAside(string path)
    {
        string stamp = _clock.GetUtcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string basePath = $"{path}.damaged-{stamp}";
        string target = basePath;
        for (int n = 1; ; n++)
        {
            // A rename moves links and special files themselves, never what they point at.
            if (!File.Exists(target) && !Directory.Exists(target) && new FileInfo(target).LinkTarget is null)
            {
                File.Move(path, target, overwrite: false);
                break;
            }
            target = $"{basePath}-{n}";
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

        string expected = ChecksumPrefix + Convert.ToHexStringLower(Sha256.HashData(body));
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

    /// <summary>Writer thread: puts one snapshot on the disk.</summary>
    private void Commit(ReadOnlySpan<byte> bytes)
    {
        // Write the new snapshot beside the old one and get it onto the disk; then the current
        // file is kept as the previous generation too and the new one is swapped in. A crash at
        // any point leaves the old or the new snapshot, never a mix.
        using (var fs = new FileStream(_tempPath, FileMode.Create, FileAccess.Write, FileShare.None, bufferSize: 0))
        {
            fs.Write(bytes);
            fs.Flush(flushToDisk: true);
        }
        if (File.Exists(FilePath)) KeepAsPrevious();
        File.Move(_tempPath, FilePath, overwrite: true);
        SyncDirectory();
    }

    /// <summary>
    /// Writer thread: the current file becomes the previous generation as well, by a second name
    /// (a hard link, else a copy) swapped in by rename, so the current file never goes missing.
    /// When that cannot be done (say a directory sits at its name) the write goes on without it:
    /// saving matters more.
    /// </summary>
    private void KeepAsPrevious()
    {
        string staging = _previousPath + TempSuffix;
        try
        {
            if (File.Exists(staging)) File.Delete(staging);
            if (!TryHardLink(FilePath, staging)) File.Copy(FilePath, staging, overwrite: true);
            File.Move(staging, _previousPath, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            if (_previousProblemReported) return;
            _previousProblemReported = true;
            try { _log.Write($"Store: cannot keep the previous generation as {_previousPath} ({Log.OneLine(ex.Message, 160)}); saving without it."); }
            catch (Exception) { /* a failing log listener must not stop the write */ }
        }
    }

    private bool TryHardLink(string existing, string newPath)
    {
        if (!_syncDirectory) return false;
        try
        {
            return SysLink(existing, newPath) == 0;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
    }

    // ---- key encoding ----

    private static bool IsPlain(char c) =>
        c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '_' or '-' or '.';

    internal static void EncodeKey(StringBuilder sb, string key)
    {
        foreach (char c in key)
        {
            if (IsPlain(c)) sb.Append(c);
            else sb.Append('%').Append(CultureInfo.InvariantCulture, $"{(int)c:X4}");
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

    [LibraryImport("libc", EntryPoint = "link", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SysLink(string existing, string newPath);

    [LibraryImport("libc", EntryPoint = "fsync")]
    private static partial int SysFsync(int fd);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int SysClose(int fd);
}
