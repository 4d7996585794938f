using System.Text;

namespace Rotorstrike.Engine;

/// <summary>
/// The engine log: plain lines, no levels or timestamps. Writes to standard output (unless
/// switched off) and to an optional file; keeps the lines when asked to, for tests. Safe to call
/// from any thread (the store's writer reports from its own).
/// </summary>
/// <remarks>
/// A failing destination (full disk, closed or unwritable output) never ends the process: the
/// line is dropped there and the failure is noted once on standard error.
/// </remarks>
public sealed class Log : IDisposable
{
    private readonly object _gate = new();
    private readonly List<string>? _captured;
    private readonly TextWriter? _console;
    private readonly TextWriter _failures;
    private StreamWriter? _file;
    private string? _filePath;
    private bool _consoleFailed, _fileFailed;

    /// <param name="console">Where lines go besides the file; null for none.</param>
    /// <param name="capture">Keep every line in <see cref="Lines"/>.</param>
    /// <param name="failures">Where a failing destination is noted (standard error by default).</param>
    public Log(TextWriter? console = null, bool capture = false, TextWriter? failures = null)
    {
        _console = console;
        _failures = failures ?? Console.Error;
        if (capture) _captured = new List<string>();
    }

    /// <summary>A log that writes to standard output.</summary>
    public static Log ToConsole() => new(Console.Out);

    /// <summary>A log that only keeps its lines (tests).</summary>
    public static Log Captured() => new(null, capture: true);

    /// <summary>A copy of the captured lines (empty unless capturing).</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            if (_captured is null) return Array.Empty<string>();
            lock (_gate) return _captured.ToArray();
        }
    }

    /// <summary>Raised for every line, on the thread that wrote it.</summary>
    public event Action<string>? LineWritten;

    public void OpenFile(string path)
    {
        lock (_gate)
        {
            _file?.Dispose();
            _file = null;
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            _file = new StreamWriter(path, append: true) { AutoFlush = true };
            _filePath = path;
            _fileFailed = false;
        }
    }

    public void Write(string line)
    {
        lock (_gate)
        {
            _captured?.Add(line);
            if (_console is not null) Emit(_console, line, "standard output", ref _consoleFailed);
            if (_file is not null) Emit(_file, line, _filePath ?? "the log file", ref _fileFailed);
        }
        LineWritten?.Invoke(line);
    }

    private void Emit(TextWriter to, string line, string name, ref bool failedBefore)
    {
        try
        {
            to.WriteLine(line);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException or NotSupportedException)
        {
            if (failedBefore) return;
            failedBefore = true;
            try { _failures.WriteLine($"rotorstrike: log lines to {name} are being dropped: {OneLine(ex.Message, 160)}"); }
            catch (Exception) { /* nowhere left to say it */ }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            try { _file?.Dispose(); }
            catch (IOException) { }
            _file = null;
        }
    }

    /// <summary>
    /// <paramref name="value"/> made safe to echo inside one log or error line: control, format
    /// (bidirectional), separator and lone surrogate characters become '?', and anything past
    /// <paramref name="max"/> characters is cut and marked with "…".
    /// </summary>
    public static string OneLine(string value, int max = 80)
    {
        ArgumentNullException.ThrowIfNull(value);
        var sb = new StringBuilder(Math.Min(value.Length, max) + 1);
        int i = 0;
        while (i < value.Length && sb.Length < max)
        {
            char c = value[i];
            if (char.IsHighSurrogate(c) && i + 1 < value.Length && char.IsLowSurrogate(value[i + 1]))
            {
                if (sb.Length + 2 > max) break;
                sb.Append(c).Append(value[i + 1]);
                i += 2;
                continue;
            }
            sb.Append(IsUnsafeInLine(c) ? '?' : c);
            i++;
        }
        if (i < value.Length) sb.Append('…');
        return sb.ToString();
    }

    /// <summary>True for characters that break a line or reorder/hide text around them.</summary>
    public static bool IsUnsafeInLine(char c) =>
        char.IsSurrogate(c) || char.GetUnicodeCategory(c) is System.Globalization.UnicodeCategory.Control
            or System.Globalization.UnicodeCategory.Format
            or System.Globalization.UnicodeCategory.LineSeparator
            or System.Globalization.UnicodeCategory.ParagraphSeparator;
}
