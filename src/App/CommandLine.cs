/*
 * Turns the argument array into one immutable AppOptions record, or stops at the first bad
 * argument with a CommandLineException. AppMain.Run calls Parse before it opens anything, prints
 * the exception's message as one line on standard error and returns the usage exit code. Parse
 * walks the arguments once, and the small helpers below it check each value as it is read. Checks
 * that need the rest of the program, such as whether a scene name exists or a file can be opened,
 * are left to AppMain.
 */
using System.Globalization;
using Rotorstrike.Engine;

namespace Rotorstrike.App;

/// <summary>What the command line asked for.</summary>
internal sealed record AppOptions
{
    /// <summary>
    /// Null means the option was not given, here and in the other nullable properties, and the
    /// caller picks the fallback: AppMain starts at scene index 0 without a name, and steps a
    /// headless host by 1/60 s without a FixedDt.
    /// </summary>
    public string? Scene { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public string? DataDir { get; init; }
    public bool Mute { get; init; }
    public bool NoAds { get; init; }
    /// <summary>
    /// Read from the clock once, when Parse creates its first record; the "with" copies carry the
    /// value along, so the seed stays the same however many options follow.
    /// </summary>
    public int Seed { get; init; } = Environment.TickCount;
    public bool SeedGiven { get; init; }
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public double? FixedDt { get; init; }
    public string? InputFile { get; init; }
    public string? RecordFile { get; init; }
    public string? Screenshot { get; init; }
    public bool Stats { get; init; }
    public string? LogFile { get; init; }
    public bool Help { get; init; }
}

/// <summary>Thrown for a bad option or value; the message is the one line the user sees.</summary>
internal sealed class CommandLineException(string message) : Exception(message);

internal static class CommandLine
{
    /// <summary>
    /// Option names and defaults are typed by hand here, so a change to the switch in Parse or to
    /// the initial values in AppOptions has to be repeated in this text.
    /// </summary>
    public const string HelpText = """
        Rotorstrike — attack-helicopter action.

        usage: Rotorstrike [options]

          --scene NAME        start in scene NAME instead of the splash screen
                              (e.g. mainmenu, storeScene2, Missions, GamePlay1, TestRange,
                              Gallery, KitDemo, Simulator)
          --width N           window width in pixels (default 1280)
          --height N          window height in pixels (default 720)
          --fullscreen        fill the screen
          --data-dir DIR      keep progress in DIR (default $XDG_DATA_HOME/rotorstrike,
                              else ~/.local/share/rotorstrike)
          --mute              no sound
          --no-ads            turn every ad placement into a no-op
          --seed N            seed of the game's random numbers
          --headless          run without a window (tests, benchmarks)
          --frames N          stop after N frames
          --fixed-dt S        every frame advances exactly S seconds (default 1/60 headless)
          --input FILE        timed input events, one a line (see README); a recording
                              also sets each frame's time step
          --record FILE       write this session's input and frame times to FILE, for
                              replaying it with --input (e.g. to report a bug)
          --screenshot FILE   write a PNG of the last frame (needs a window and --frames)
          --stats             print frame-time and allocation figures at exit
          --log FILE          also write the log to FILE
          --help              show this text
        """;

    public static AppOptions Parse(IReadOnlyList<string> args)
    {
        var o = new AppOptions();
        for (int i = 0; i < args.Count; i++)
        {
            string a = args[i];
            // Moves i past the value it returns, so the loop does not read that value as an
            // option. Only a leading "--" counts as a missing value: "--seed -5" gives -5, while
            // "--scene --mute" is an error.
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                    throw new CommandLineException($"{a} needs a value");
                return args[++i];
            }
            // Only the matching arm runs, so a plain flag never consumes the next argument. Each
            // arm copies the record so far, and a repeated option therefore keeps its last value:
            // "--width 800 --width 1024" gives 1024.
            o = a switch
            {
                "--scene" => o with { Scene = NonEmpty(a, Value()) },
                "--width" => o with { Width = Int(a, Value(), 160, 16384) },
                "--height" => o with { Height = Int(a, Value(), 120, 16384) },
                "--fullscreen" => o with { Fullscreen = true },
                "--data-dir" => o with { DataDir = NonEmpty(a, Value()) },
                "--mute" => o with { Mute = true },
                "--no-ads" => o with { NoAds = true },
                "--seed" => o with { Seed = Int(a, Value(), int.MinValue, int.MaxValue), SeedGiven = true },
                "--headless" => o with { Headless = true },
                "--frames" => o with { Frames = Int(a, Value(), 1, int.MaxValue) },
                "--fixed-dt" => o with { FixedDt = Seconds(a, Value()) },
                "--input" => o with { InputFile = NonEmpty(a, Value()) },
                "--record" => o with { RecordFile = NonEmpty(a, Value()) },
                "--screenshot" => o with { Screenshot = NonEmpty(a, Value()) },
                "--stats" => o with { Stats = true },
                "--log" => o with { LogFile = NonEmpty(a, Value()) },
                "--help" or "-h" => o with { Help = true },
                _ => throw new CommandLineException(a.StartsWith('-') ? $"unknown option {Echo(a)}" : $"unexpected argument \"{Echo(a)}\""),
            };
        }
        // Combinations are checked after the loop, so the order of the options does not matter.
        if (o.Screenshot is not null && o.Headless) throw new CommandLineException("--screenshot needs a window: drop --headless");
        if (o.Screenshot is not null && o.Frames is null) throw new CommandLineException("--screenshot needs --frames N (the picture is of the last frame)");
        return o;
    }

    /// <summary>A value from the command line as it may appear in an error: one short line.</summary>
    public static string Echo(string value) => Log.OneLine(value, 60);

    /// <summary>
    /// Catches what Value lets through, such as the empty argument a shell passes for a quoted
    /// variable that is unset.
    /// </summary>
    private static string NonEmpty(string option, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new CommandLineException($"{option} needs a value") : value;

    private static int Int(string option, string value, int min, int max)
    {
        // Accepts digits with an optional sign, in the same form under any system locale; "1e3",
        // "1,000" and a number too large for an int all fail here. Both bounds below are
        // inclusive, so a width of 160 passes and 159 does not.
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int v))
            throw new CommandLineException($"{option}: \"{Echo(value)}\" is not a whole number");
        if (v < min || v > max) throw new CommandLineException($"{option}: {v} is out of range {min}..{max}");
        return v;
    }

    private static double Seconds(string option, string value)
    {
        // Exponents are allowed, so "1e-2" is 0.01, but a fraction such as "1/60" is not. The
        // IsFinite test is what stops NaN, which would pass the range check below because both of
        // its comparisons are false.
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) || !double.IsFinite(v))
            throw new CommandLineException($"{option}: \"{Echo(value)}\" is not a number of seconds");
        if (v <= 0 || v > 1) throw new CommandLineException($"{option}: {Echo(value)} must be above 0 and at most 1 second");
        return v;
    }
}
