using System.Diagnostics;
using Rotorstrike.Engine;

namespace Rotorstrike.App;

/// <summary>
/// Hands checked http(s) addresses to the desktop's opener, without a shell. A start that fails
/// throws (the game reports it); an opener that exits with an error later — no browser to start —
/// is reported from <see cref="Poll"/>, which the main loop calls once a frame.
/// </summary>
internal sealed class BrowserOpener
{
    internal const string Opener = "xdg-open";

    private readonly List<(Process Process, Uri Uri)> _running = new();

    /// <summary>
    /// The absolute path of the executable <paramref name="name"/> in the absolute directories of
    /// <paramref name="pathVariable"/>; relative and empty entries (the working directory) are skipped.
    /// </summary>
    internal static string? FindOnPath(string name, string? pathVariable)
    {
        if (string.IsNullOrEmpty(pathVariable)) return null;
        foreach (string dir in pathVariable.Split(Path.PathSeparator))
        {
            if (!Path.IsPathFullyQualified(dir)) continue;
            string candidate = Path.Combine(dir, name);
            if (!File.Exists(candidate)) continue;
            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(candidate) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) == 0)
                continue;
            return candidate;
        }
        return null;
    }

    public void Open(Uri uri)
    {
        // By bare name .NET would look in the working directory before PATH.
        string opener = FindOnPath(Opener, Environment.GetEnvironmentVariable("PATH"))
            ?? throw new InvalidOperationException($"no {Opener} on PATH");
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        var process = Process.Start(psi) ?? throw new InvalidOperationException($"{Opener} did not start");
        _running.Add((process, uri));
    }

    public void Poll(Application application)
    {
        for (int i = _running.Count - 1; i >= 0; i--)
        {
            var (process, uri) = _running[i];
            if (!process.HasExited) continue;
            _running.RemoveAt(i);
            int code = process.ExitCode;
            process.Dispose();
            if (code != 0) application.ReportOpenFailure(uri, $"{Opener} exited with code {code}");
        }
    }
}
