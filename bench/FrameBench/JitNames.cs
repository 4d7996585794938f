using System.Diagnostics.Tracing;
using System.Runtime.InteropServices;

namespace Rotorstrike.Bench;

/// <summary>
/// Names of the methods the JIT compiles on the game thread, with the time each started: a spike
/// with JIT work in it can then say what was compiled (the runtime's own JIT events, read in process).
/// </summary>
internal sealed class JitNames : EventListener
{
    private const EventKeywords JitKeyword = (EventKeywords)0x10;
    private readonly int _gameThread = OperatingSystem.IsLinux() ? gettid() : -1;
    private readonly List<(DateTime At, string Name)> _compiled = new();
    private readonly object _gate = new();

    [DllImport("libc", SetLastError = false)]
    private static extern int gettid();

    protected override void OnEventSourceCreated(EventSource source)
    {
        if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, JitKeyword);
    }

    protected override void OnEventWritten(EventWrittenEventArgs e)
    {
        if (e.EventName != "MethodJittingStarted_V1" || e.Payload is null || e.PayloadNames is null) return;
        if (_gameThread >= 0 && e.OSThreadId != _gameThread) return;
        string ns = Field(e, "MethodNamespace"), name = Field(e, "MethodName");
        lock (_gate) _compiled.Add((e.TimeStamp.ToUniversalTime(), $"{Short(ns)}.{name}"));
    }

    private static string Field(EventWrittenEventArgs e, string field)
    {
        int i = e.PayloadNames!.IndexOf(field);
        return i >= 0 ? e.Payload![i]?.ToString() ?? "" : "";
    }

    /// <summary>"System.Collections.Generic.List`1[Foo]" → "List`1[Foo]": the type is what tells the cause.</summary>
    private static string Short(string ns)
    {
        int bracket = ns.IndexOf('[');
        int dot = ns.LastIndexOf('.', bracket < 0 ? ns.Length - 1 : bracket);
        return dot >= 0 ? ns[(dot + 1)..] : ns;
    }

    /// <summary>
    /// Waits until the JIT (background tiering included) has compiled nothing for half a second,
    /// at most ten seconds: what a warm-up made hot is then in its final tier.
    /// </summary>
    public static void WaitUntilQuiet()
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        long last = System.Runtime.JitInfo.GetCompiledMethodCount();
        int quiet = 0;
        while (quiet < 5 && clock.Elapsed.TotalSeconds < 10)
        {
            Thread.Sleep(100);
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            quiet = now == last ? quiet + 1 : 0;
            last = now;
        }
    }

    /// <summary>The methods compiled between the two times counted by their type, most first (what a warm-up or a code change has to cover).</summary>
    public string ByType(DateTime from, DateTime to)
    {
        lock (_gate)
            return string.Join(", ", _compiled.Where(c => c.At >= from && c.At <= to)
                .GroupBy(c => TypeOf(c.Name))
                .OrderByDescending(g => g.Count()).ThenBy(g => g.Key, StringComparer.Ordinal)
                .Select(g => $"{g.Key}×{g.Count()}"));
    }

    /// <summary>"List`1[Foo]..ctor" → "List`1[Foo]", "Foo.Bar" → "Foo" (type arguments may hold dots of their own).</summary>
    private static string TypeOf(string method)
    {
        int bracket = method.LastIndexOf(']');
        int dot = method.IndexOf('.', bracket + 1);
        return dot > 0 ? method[..dot] : method;
    }

    /// <summary>Up to <paramref name="max"/> methods compiled between the two times (events arrive late: call after the run).</summary>
    public string Between(DateTime from, DateTime to, int max = 6)
    {
        lock (_gate)
        {
            var names = _compiled.Where(c => c.At >= from && c.At <= to).Select(c => c.Name).ToList();
            if (names.Count == 0) return "";
            return string.Join(", ", names.Take(max)) + (names.Count > max ? $", … ({names.Count})" : "");
        }
    }
}
