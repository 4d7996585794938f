namespace Rotorstrike.Engine;

public enum RuntimePlatform { Desktop, Android }

/// <summary>Facts about the running application and the two requests it makes of the system.</summary>
public sealed class Application
{
    private readonly Log _log;
    private readonly Action<Uri>? _opener;

    internal Application(Log log, Action<Uri>? opener)
    {
        _log = log;
        _opener = opener;
    }

    public RuntimePlatform Platform { get; internal set; }
    public string ProductName => "Rotorstrike";
    public string Identifier => "com.rotorstrike.game";
    public string Version => "0.1.0";

    public bool QuitRequested { get; private set; }

    /// <summary>Addresses handed to the system so far (headless runs only record them).</summary>
    public IReadOnlyList<Uri> OpenedUrls => _opened;
    private readonly List<Uri> _opened = new();

    /// <summary>
    /// Opens an absolute http or https address in the system browser. Anything else is refused
    /// with a log line; the address is never passed through a shell.
    /// </summary>
    public bool OpenUrl(string address)
    {
        if (!IsSafeWebAddress(address, out var uri))
        {
            _log.Write($"refused to open \"{address}\": only http and https addresses are opened");
            OpenFailed?.Invoke(address);
            return false;
        }
        _opened.Add(uri);
        try { _opener?.Invoke(uri); }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            ReportOpenFailure(uri, ex.Message);
            return false;
        }
        _log.Write($"open {uri.AbsoluteUri}");
        return true;
    }

    /// <summary>Raised on the main thread with the address when a link could not be opened.</summary>
    public event Action<string>? OpenFailed;

    /// <summary>
    /// A host tells that the system could not open an address after all (its opener failed later,
    /// on the main thread): one log line, and <see cref="OpenFailed"/>.
    /// </summary>
    public void ReportOpenFailure(Uri uri, string reason)
    {
        _log.Write($"could not open {uri.AbsoluteUri}: {reason}");
        OpenFailed?.Invoke(uri.AbsoluteUri);
    }

    public static bool IsSafeWebAddress(string? address, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(address) || address.Any(char.IsControl)) return false;
        if (!Uri.TryCreate(address, UriKind.Absolute, out var parsed)) return false;
        if (parsed.Scheme != Uri.UriSchemeHttp && parsed.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(parsed.Host)) return false;
        uri = parsed;
        return true;
    }

    /// <summary>
    /// Captures and hides the mouse pointer (mouse motion still reads through the "Mouse X" and
    /// "Mouse Y" axes). A window host applies it at the start of each frame; headless it is only state.
    /// </summary>
    public bool CursorLocked { get; set; }

    /// <summary>Asks the host to close after this frame.</summary>
    public void Quit() => QuitRequested = true;
}
