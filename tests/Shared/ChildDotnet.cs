using System.Diagnostics;

namespace Rotorstrike.TestSupport;

/// <summary>
/// Starts a program of the build as a child process through the same dotnet host as this one.
/// Linked into each test project that needs it (they share no library).
/// </summary>
internal static class ChildDotnet
{
    /// <summary>Runs <paramref name="dll"/> with <paramref name="args"/>; standard output and error are redirected.</summary>
    public static ProcessStartInfo StartInfo(string dll, params string[] args)
    {
        var start = new ProcessStartInfo(Host()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(dll);
        foreach (string a in args) start.ArgumentList.Add(a);
        return start;
    }

    /// <summary>The dotnet host running this process, else the one the SDK names, else "dotnet" on PATH.</summary>
    public static string Host()
    {
        string? self = Environment.ProcessPath;
        if (self is not null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet";
    }
}
