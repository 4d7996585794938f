using Rotorstrike.Engine;
using Rotorstrike.Engine.Raylib;
using Rotorstrike.Game;
using Rotorstrike.Services;

namespace Rotorstrike.App;

/// <summary>Starts a game from the command line: store, scenes, host, loop.</summary>
internal static class AppMain
{
    public const int ExitOk = 0;
    public const int ExitFailure = 1;
    public const int ExitUsage = 2;

    public static int Run(string[] args, TextWriter stdout, TextWriter stderr)
    {
        var startup = new StartupTimes();
        // Output that cannot be written (stdout on a full disk) is dropped, never fatal.
        stderr = new DroppingWriter(stderr, null, "standard error");
        stdout = new DroppingWriter(stdout, stderr, "standard output");
        AppOptions options;
        try { options = CommandLine.Parse(args); }
        catch (CommandLineException ex)
        {
            stderr.WriteLine($"rotorstrike: {ex.Message} (see --help)");
            return ExitUsage;
        }
        if (options.Help)
        {
            stdout.WriteLine(CommandLine.HelpText);
            return ExitOk;
        }

        InputScript? script = null;
        if (options.InputFile is not null)
        {
            try { script = InputScript.Load(options.InputFile); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FormatException)
            {
                stderr.WriteLine($"rotorstrike: --input: {ex.Message}");
                return ExitUsage;
            }
        }

        using var recorder = OpenRecorder(options, stderr, out bool recordFailed);
        if (recordFailed) return ExitUsage;

        using var log = new Log(stdout);
        if (options.LogFile is not null)
        {
            try { log.OpenFile(options.LogFile); }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                stderr.WriteLine($"rotorstrike: --log: {ex.Message}");
                return ExitUsage;
            }
        }

        if (options.Screenshot is not null && ScreenshotProblem(options.Screenshot) is { } shotProblem)
        {
            stderr.WriteLine($"rotorstrike: --screenshot: {shotProblem}");
            return ExitUsage;
        }

        string dataDir;
        try { dataDir = StoreLocation.Resolve(options.DataDir); }
        catch (InvalidOperationException ex)
        {
            stderr.WriteLine($"rotorstrike: {ex.Message}");
            return ExitUsage;
        }

        FileStore store;
        try { store = new FileStore(dataDir, log); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"rotorstrike: cannot open the progress store in {dataDir}: {ex.Message}");
            return ExitFailure;
        }

        startup.Mark("store");
        using (store)
        {
            var browser = new BrowserOpener();
            using var game = new GameInstance(new GameOptions
            {
                Store = store,
                Seed = options.Seed,
                Log = log,
                ScreenWidth = options.Width,
                ScreenHeight = options.Height,
                UrlOpener = options.Headless ? null : browser.Open,
            });
            GameScenes.Register(game);
            if (options.Mute) game.Audio.ListenerVolume = 0f;
            var settings = ServiceSettings.Load(dataDir, log);
            ApplyCommandLine(settings, options);
            var services = GameServices.Install(game, settings);
            startup.Mark("game");

            int startIndex = 0;
            if (options.Scene is not null)
            {
                startIndex = game.Scenes.IndexOf(options.Scene);
                if (startIndex < 0)
                {
                    stderr.WriteLine($"rotorstrike: --scene: no scene named \"{CommandLine.Echo(options.Scene)}\" (scenes: {string.Join(", ", game.Scenes.BuildList.Select(s => s.Name))})");
                    return ExitUsage;
                }
            }

            IPlatformHost host;
            RaylibAudioOutput? audio = null;
            if (options.Headless)
            {
                host = new HeadlessHost(options.FixedDt ?? 1.0 / 60.0);
                game.LoadSceneNow(startIndex);
                startup.Mark("scene");
            }
            else if (NoDisplay())
            {
                // Without a display server the native window layer aborts the process.
                stderr.WriteLine("rotorstrike: no display to open a window on (DISPLAY and WAYLAND_DISPLAY are unset); use --headless or start it in a desktop session");
                return ExitFailure;
            }
            else
            {
                host = OpenWindowWhileLoading(game, options, startIndex, startup, log);
                if (!options.Mute) audio = new RaylibAudioOutput(game);
                services.Device.ClipboardWriter = Raylib_cs.Raylib.SetClipboardText;
            }

            using (host)
            using (audio)
            {
                RunStats stats;
                try
                {
                    stats = RunLoop(game, host, options, script, recorder, audio, browser, log);
                }
                catch (Exception ex) when (options.Screenshot is not null && ex is IOException or UnauthorizedAccessException)
                {
                    // The picture is written after the last frame; nothing else in the loop writes files.
                    stderr.WriteLine($"rotorstrike: --screenshot: {Log.OneLine(ex.Message, 160)}");
                    return ExitUsage;
                }
                if (options.Screenshot is not null) log.Write($"screenshot {options.Screenshot}");
                if (options.Stats)
                {
                    stdout.WriteLine($"stats: {stats}");
                    stdout.WriteLine(startup.Line(stats.FirstFrameMs));
                    stdout.WriteLine(MemoryReport.Line((host as RaylibHost)?.Renderer));
                }
                if (game.Errors.Count > 0) stderr.WriteLine($"rotorstrike: {game.Errors.Count} error(s) in game code; see the log");
            }
        }
        return ExitOk;
    }

    /// <summary>
    /// Plays the combat's first-use paths in a throwaway game on a worker, so that the first hit
    /// of a mission does not wait for the JIT. Started once the first frame is up (a mission opens
    /// on its briefing, with the clock stopped), so it takes nothing from the start-up. Nobody
    /// waits for it; a failure is only logged.
    /// </summary>
    private static void WarmUpInBackground(Log log) => Task.Run(() =>
    {
        try { Warmups.Run(); }
        catch (Exception ex) { log.Write($"combat warm-up failed: {ex.GetType().Name}: {Log.OneLine(ex.Message, 160)}"); }
    });

    /// <summary>
    /// Opens the window on this thread while the first scene builds on another: both take a good
    /// part of the start-up, and neither needs the other (a scene build touches no GPU state; the
    /// game is used by one thread at a time, the worker until it is joined here).
    /// </summary>
    private static RaylibHost OpenWindowWhileLoading(GameInstance game, AppOptions options, int startIndex, StartupTimes startup, Log log)
    {
        string title = game.Application.ProductName;
        var load = Task.Run(() => game.LoadSceneNow(startIndex));
        // Code every first frame runs and the JIT would compile in it; nobody waits for it.
        _ = Task.Run(() =>
        {
            try { RaylibRenderer.WarmUpCode(); }
            catch (Exception ex) { log.Write($"code warm-up failed: {ex.GetType().Name}: {Log.OneLine(ex.Message, 160)}"); }
        });
        RaylibHost window;
        try
        {
            window = new RaylibHost(title, options.Width, options.Height, options.Fullscreen, resizable: true);
        }
        catch
        {
            // The game is disposed on the way out: the build must be over first, whatever its outcome.
            try { load.Wait(); } catch (AggregateException) { }
            throw;
        }
        startup.Mark("window");
        try
        {
            // Meanwhile the software GPU compiles what the first frame would have waited for; only
            // a head start, so a failure there is noted and the game goes on.
            try { window.Renderer.WarmUp(Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight(), () => !load.IsCompleted); }
            catch (Exception ex) { log.Write($"renderer warm-up failed: {ex.GetType().Name}: {Log.OneLine(ex.Message, 160)}"); }
            startup.Mark("renderer warm-up");
            load.GetAwaiter().GetResult(); // the build's own exception, as a load on this thread would throw it
            startup.Mark("scene wait");
            // Uploads, text sizes and shader variants of this scene, so its first frame is like the next.
            try { window.Renderer.PrepareScene(game); }
            catch (Exception ex) { log.Write($"scene preparation failed: {ex.GetType().Name}: {Log.OneLine(ex.Message, 160)}"); }
            startup.Mark("scene preparation");
        }
        catch
        {
            window.Dispose();
            throw;
        }
        return window;
    }

    private static bool NoDisplay() =>
        OperatingSystem.IsLinux()
        && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    private static RunStats RunLoop(GameInstance game, IPlatformHost host, AppOptions options, InputScript? script, InputRecorder? recorder, RaylibAudioOutput? audio, BrowserOpener browser, Log log)
    {
        bool warmed = host is not RaylibHost; // headless runs (tests, replays) have no hitches to save
        return HostLoop.Run(game, host, new HostLoopOptions
        {
            Frames = options.Frames,
            FixedFrameSeconds = options.FixedDt,
            Script = script,
            Recorder = recorder,
            ScreenshotPath = options.Screenshot,
            AfterFrame = g =>
            {
                // Not while in the flight simulator, which has no combat: there the warm-up's
                // few megabytes would only add to the working set until the player leaves it.
                if (!warmed && g.Scenes.CurrentName != GameScenes.Simulator)
                {
                    warmed = true;
                    WarmUpInBackground(log);
                }
                audio?.Update();
                browser.Poll(g.Application);
                // F3 shows the frames per second and the scene name in any scene.
                if (host is RaylibHost w && g.Input.GetKeyDown(Key.F3)) w.ShowFrameInfo = !w.ShowFrameInfo;
            },
        });
    }

    /// <summary>Values from services.json hold unless the command line names the option.</summary>
    internal static void ApplyCommandLine(ServiceSettings settings, AppOptions options)
    {
        if (options.NoAds) settings.NoAds = true;
    }

    /// <summary>Why the screenshot could not be written, found before the game starts; null when it can.</summary>
    internal static string? ScreenshotProblem(string path)
    {
        string full;
        try { full = Path.GetFullPath(path); }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"\"{CommandLine.Echo(path)}\" is not a usable path";
        }
        if (Directory.Exists(full)) return $"{CommandLine.Echo(full)} is a directory; name a .png file";
        bool existed = File.Exists(full);
        try
        {
            string? dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            using (new FileStream(full, FileMode.OpenOrCreate, FileAccess.Write, FileShare.ReadWrite)) { }
            if (!existed) File.Delete(full);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"cannot write {CommandLine.Echo(full)}: {Log.OneLine(ex.Message, 120)}";
        }
    }

    /// <summary>The --record file, headed with what a replay needs to start the same way.</summary>
    private static InputRecorder? OpenRecorder(AppOptions options, TextWriter stderr, out bool failed)
    {
        failed = false;
        if (options.RecordFile is null) return null;
        string replay = $"--input {options.RecordFile} --seed {options.Seed}" + (options.Scene is null ? "" : $" --scene {options.Scene}");
        try
        {
            return InputRecorder.Create(options.RecordFile,
            [
                "Rotorstrike session recording: input events and each frame's time step.",
                $"seed {options.Seed}; scene {options.Scene ?? "(splash)"}; window {options.Width}x{options.Height}",
                $"replay with: {replay} and a copy of the progress store the session started from",
            ]);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"rotorstrike: --record: {ex.Message}");
            failed = true;
            return null;
        }
    }

    /// <summary>A writer that drops what its target cannot take and says so once on <c>note</c>.</summary>
    private sealed class DroppingWriter(TextWriter target, TextWriter? note, string name) : TextWriter
    {
        private bool _failed;

        public override System.Text.Encoding Encoding => target.Encoding;
        public override void Write(char value) => Guard(() => target.Write(value));
        public override void Write(string? value) => Guard(() => target.Write(value));
        public override void WriteLine(string? value) => Guard(() => target.WriteLine(value));
        public override void Flush() => Guard(target.Flush);

        private void Guard(Action write)
        {
            try
            {
                write();
            }
            catch (Exception ex) when (ex is IOException or ObjectDisposedException)
            {
                if (_failed) return;
                _failed = true;
                note?.WriteLine($"rotorstrike: output to {name} is being dropped: {ex.Message}");
            }
        }
    }
}
