namespace Rotorstrike.Engine.Raylib.Tests;

/// <summary>
/// A display for window tests: the one in DISPLAY, or a private virtual screen started for the
/// test run when an X virtual framebuffer server is installed. Tests skip without either.
/// </summary>
internal static partial class VirtualDisplay
{
    [System.Runtime.InteropServices.LibraryImport("libc", StringMarshalling = System.Runtime.InteropServices.StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);

    [System.Runtime.InteropServices.LibraryImport("libc")]
    private static partial int kill(int pid, int signal);

    private static readonly Lazy<string?> s_display = new(Find);
    private static System.Diagnostics.Process? s_server;

    public static string? Display => s_display.Value;

    private static string? Find()
    {
        var current = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(current)) return current;
        string? xvfb = new[] { "/usr/bin/Xvfb", "/usr/local/bin/Xvfb" }.FirstOrDefault(File.Exists);
        if (xvfb is null || !OperatingSystem.IsLinux()) return null;
        for (int n = 90 + Environment.ProcessId % 50, tries = 0; tries < 20; n++, tries++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock")) continue;
            var psi = new System.Diagnostics.ProcessStartInfo(xvfb) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1280x720x24", "-nolisten", "tcp" }) psi.ArgumentList.Add(a);
            var p = System.Diagnostics.Process.Start(psi);
            if (p is null) return null;
            // A loaded machine (every test project runs at once) can take a while to bring it up.
            for (int i = 0; i < 600 && !File.Exists($"/tmp/.X11-unix/X{n}") && !p.HasExited; i++) Thread.Sleep(50);
            if (p.HasExited) continue;
            if (!File.Exists($"/tmp/.X11-unix/X{n}")) { kill(p.Id, 15); continue; }
            s_server = p;
            // A polite stop lets the server remove its socket and lock file.
            AppDomain.CurrentDomain.ProcessExit += (_, _) => { if (s_server is { HasExited: false } s) kill(s.Id, 15); };
            // The window library reads the native environment, which Environment.SetEnvironmentVariable does not touch.
            Environment.SetEnvironmentVariable("DISPLAY", $":{n}");
            if (setenv("DISPLAY", $":{n}", 1) != 0) return null;
            return $":{n}";
        }
        return null;
    }
}

/// <summary>A test that opens a window: skipped when no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (VirtualDisplay.Display is null) Skip = "needs a display (DISPLAY, or Xvfb installed)";
    }
}

/// <summary>A table of window tests: skipped when no display can be had.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (VirtualDisplay.Display is null) Skip = "needs a display (DISPLAY, or Xvfb installed)";
    }
}
