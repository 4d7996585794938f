namespace Rotorstrike.Engine;

/// <summary>
/// The engine log: plain lines, no levels or timestamps. Writes to standard output (unless
/// switched off) and to an optional file; keeps the lines when asked to, for tests.
/// </summary>
public sealed class Log : IDisposable
{
    private readonly List<string>? _captured;
    private readonly TextWriter? _console;
    private StreamWriter? _file;

    /// <param name="console">Where lines go besides the file; null for none.</param>
    /// <param name="capture">Keep every line in <see cref="Lines"/>.</param>
    public Log(TextWriter? console = null, bool capture = false)
    {
        _console = console;
        if (capture) _captured = new List<string>();
    }

    /// <summary>A log that writes to standard output.</summary>
    public static Log ToConsole() => new(Console.Out);

    /// <summary>A log that only keeps its lines (tests).</summary>
    public static Log Captured() => new(null, capture: true);

    public IReadOnlyList<string> Lines => _captured ?? (IReadOnlyList<string>)Array.Empty<string>();

    /// <summary>Raised for every line (the on-screen console listens).</summary>
    public event Action<string>? LineWritten;

    public void OpenFile(string path)
    {
        _file?.Dispose();
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _file = new StreamWriter(path, append: true) { AutoFlush = true };
    }

    public void Write(string line)
    {
        _captured?.Add(line);
        _console?.WriteLine(line);
        _file?.WriteLine(line);
        LineWritten?.Invoke(line);
    }

    public void Dispose()
    {
        _file?.Dispose();
        _file = null;
    }
}
