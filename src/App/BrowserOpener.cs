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
    private readonly List<(Process Process, Uri Uri)> _running = new();

    public void Open(Uri uri)
    {
        // By bare name .NET would look in the working directory before PATH.
        string opener = AppMain.FindOnPath(AppMain.Opener, Environment.GetEnvironmentVariable("PATH"))
            ?? throw new InvalidOperationException($"no {AppMain.Opener} on PATH");
        var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
        psi.ArgumentList.Add(uri.AbsoluteUri);
        var process = Process.Start(psi) ?? throw new InvalidOperationException($"{AppMain.Opener} did not start");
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
            if (code != 0) application.ReportOpenFailure(uri, $"{AppMain.Opener} exited with code {code}");
        }
    }
}
