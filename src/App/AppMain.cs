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

        FileStore store;
        string dataDir = StoreLocation.Resolve(options.DataDir);
        try { store = new FileStore(dataDir, log); }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            stderr.WriteLine($"rotorstrike: cannot open the progress store in {dataDir}: {ex.Message}");
            return ExitFailure;
        }

        using (store)
        {
            var browser = new BrowserOpener();
            var game = new GameInstance(new GameOptions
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
            settings.NoAds = options.NoAds;
            var services = GameServices.Install(game, settings);

            int startIndex = 0;
            if (options.Scene is not null)
            {
                startIndex = game.Scenes.IndexOf(options.Scene);
                if (startIndex < 0)
                {
                    stderr.WriteLine($"rotorstrike: --scene: no scene named \"{options.Scene}\" (scenes: {string.Join(", ", game.Scenes.BuildList.Select(s => s.Name))})");
                    return ExitUsage;
                }
            }

            IPlatformHost host;
            RaylibAudioOutput? audio = null;
            if (options.Headless) host = new HeadlessHost(options.FixedDt ?? 1.0 / 60.0);
            else
            {
                var window = new RaylibHost(game.Application.ProductName, options.Width, options.Height, options.Fullscreen, resizable: true);
                host = window;
                if (!options.Mute) audio = new RaylibAudioOutput(game);
                services.Device.ClipboardWriter = Raylib_cs.Raylib.SetClipboardText;
            }

            using (host)
            using (audio)
            {
                game.LoadSceneNow(startIndex);
                var stats = HostLoop.Run(game, host, new HostLoopOptions
                {
                    Frames = options.Frames,
                    FixedFrameSeconds = options.FixedDt,
                    Script = script,
                    ScreenshotPath = options.Screenshot,
                    AfterFrame = g =>
                    {
                        audio?.Update();
                        browser.Poll(g.Application);
                        // F3 shows the frames per second and the scene name in any scene.
                        if (host is RaylibHost w && g.Input.GetKeyDown(Key.F3)) w.ShowFrameInfo = !w.ShowFrameInfo;
                    },
                });
                if (options.Screenshot is not null) log.Write($"screenshot {options.Screenshot}");
                if (options.Stats) stdout.WriteLine($"stats: {stats}");
                if (game.Errors.Count > 0) stderr.WriteLine($"rotorstrike: {game.Errors.Count} error(s) in game code; see the log");
            }
        }
        return ExitOk;
    }
}
