using System.Diagnostics;
using Rotorstrike.TestSupport;

namespace Rotorstrike.Engine.Tests.Storage;

/// <summary>A fresh directory under the temp folder, removed afterwards.</summary>
internal sealed class TempDirectory : IDisposable
{
    public string Path { get; } =
        System.IO.Path.Combine(System.IO.Path.GetTempPath(), "rotorstrike-tests", Guid.NewGuid().ToString("N"));

    public TempDirectory() => Directory.CreateDirectory(Path);

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); }
        catch (IOException) { }
    }
}

internal sealed class FixedClock(DateTimeOffset now) : TimeProvider
{
    public override DateTimeOffset GetUtcNow() => now;
}

/// <summary>The StoreKillProbe program running as a child process, killed on dispose.</summary>
internal sealed class Probe : IDisposable
{
    private static readonly TimeSpan LineTimeout = TimeSpan.FromSeconds(60);
    private readonly Process _process;

    public Probe(params string[] args)
    {
        string probe = System.IO.Path.Combine(AppContext.BaseDirectory, "StoreKillProbe.dll");
        _process = Process.Start(ChildDotnet.StartInfo(probe, args)) ?? throw new InvalidOperationException("probe did not start");
    }

    /// <summary>The next stdout line; fails the test if the probe exits or stalls instead.</summary>
    public string ReadLine()
    {
        string? line = _process.StandardOutput.ReadLineAsync().WaitAsync(LineTimeout).GetAwaiter().GetResult();
        if (line is null)
            Assert.Fail("probe exited early: " + _process.StandardError.ReadToEnd());
        return line;
    }

    public void ReadUntil(string expected)
    {
        while (ReadLine() != expected) { }
    }

    /// <summary>SIGKILL on Unix: no finalizers, no flushing, nothing of the process runs again.</summary>
    public void Kill()
    {
        _process.Kill();
        _process.WaitForExit();
    }

    public void Dispose()
    {
        if (!_process.HasExited) Kill();
        _process.Dispose();
    }
}
