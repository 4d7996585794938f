/*
 * Records a scripted play session and checks that replaying it reaches the same scenes, play time
 * and saved files. Player stands in for a window and works through a list of steps, each a
 * function asked once per frame until it returns true. Run plays one whole game from a data
 * directory, driven either by that player with a recorder or by a loaded script on a headless
 * host. Its results from the two runs are then compared. A second test covers the same recording
 * through the command line option.
 */
using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Game;
using Rotorstrike.Services;

namespace Rotorstrike.App.Tests;

/// <summary>Game runs share class-wide game state: one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WholeGame { public const string Name = "whole game"; }

/// <summary>A session played by a scripted player is recorded, then replayed from the same store and seed.</summary>
[Collection(WholeGame.Name)]
public sealed class RecordReplayTests : IDisposable
{
    /// <summary>
    /// Parent of the data directories and recordings of one test, since xUnit creates a new class
    /// instance for each.
    /// </summary>
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("rotorstrike-replay-");

    public void Dispose() => _dir.Delete(recursive: true);

    /// <summary>
    /// Plays like a person at a window: each frame it writes the devices (mouse on the buttons it
    /// means to press, keys held in the mission) from what is on the screen, at uneven frame times.
    /// </summary>
    private sealed class Player(params Func<GameInstance, bool>[] steps) : IPlatformHost
    {
        private int _step, _frame;
        /// <summary>
        /// Asks the loop to close once the last step is done.
        /// </summary>
        public bool CloseRequested => _step >= steps.Length;

        public double BeginFrame(GameInstance game)
        {
            _frame++;
            // At most one step completes per frame, even if the next condition already holds. A
            // step that returns false is asked again in the next frame.
            if (_step < steps.Length && steps[_step](game)) _step++;
            return _frame % 3 == 0 ? 0.021 : 0.0142; // a window's uneven frames
        }

        public void EndFrame(GameInstance game, string? screenshotPath) { }
        public void Dispose() { }
    }

    private static Func<GameInstance, bool> Scene(string name) => g => g.Scenes.CurrentName == name;

    private static Func<GameInstance, bool> Frames(int n)
    {
        // The counter belongs to the returned function, so a step can be used only once. Frames(3)
        // counts 2, 1, 0 and completes on its third call.
        int left = n;
        return _ => --left <= 0;
    }

    /// <summary>Waits out a full-screen ad (it takes every click), then points at the button, presses, releases: three frames.</summary>
    private static Func<GameInstance, bool> Click(string path)
    {
        int phase = 0;
        return g =>
        {
            // Checked only before the click begins; while an ad is up the phase stays at 0 and
            // nothing is pressed.
            if (phase == 0 && PlatformServices.Of(g).AdHost.Current is not null) return false;
            switch (phase++)
            {
                case 0:
                    // The position is looked up now rather than when the step list is built,
                    // because the button's scene does not exist at that point.
                    var c = CenterOf(g, path);
                    g.Input.SetMousePositionFromTop(c.X, c.Y);
                    return false;
                case 1: g.Input.SetMouseButton(MouseButton.Left, true); return false;
                default: g.Input.SetMouseButton(MouseButton.Left, false); return true;
            }
        };
    }

    /// <summary>
    /// Completes in one frame and leaves the keys as set, so they stay held through later steps
    /// until another Keys step releases them.
    /// </summary>
    private static Func<GameInstance, bool> Keys(bool down, params Key[] keys) => g =>
    {
        foreach (var k in keys) g.Input.SetKey(k, down);
        return true;
    };

    private static Vector2 CenterOf(GameInstance game, string path)
    {
        var parts = path.Split('/');
        var target = game.Find(parts[0]) ?? throw new InvalidOperationException($"no \"{parts[0]}\" in {game.Scenes.CurrentName}");
        // Each further name is searched among all descendants of the previous object, so a path
        // may skip levels; the first match wins.
        foreach (var part in parts.Skip(1))
            target = target.GetComponentsInChildren<Transform>().Select(t => t.GameObject).First(o => o.Name == part);
        // Laid out first so that the node sizes and transforms read below are up to date for the
        // current screen.
        game.Ui.Layout();
        var node = game.Ui.Nodes.First(n => n.Object == target);
        return Vector2.Transform(node.Size / 2f, node.ToScreen);
    }

    private static (List<string> Scenes, Dictionary<string, string> Store, float Time) Run(string dataDir, IPlatformHost host, InputScript? script, InputRecorder? recorder)
    {
        // These three lines clear state held in statics, which would otherwise carry over from the
        // live run into the replay.
        Pause.ResetFlags();
        MainMenuController.PreviousScene = null;
        AdsScript.ResetInstance();
        var log = Log.Captured();
        var scenes = new List<string>();
        float time;
        // The game is disposed first, then the store at the end of this block, and only after that
        // are the files read below.
        using (var store = new FileStore(dataDir, log))
        {
            // The seed is the same for both runs; a different one could change random outcomes and
            // break the comparison.
            using var game = new GameInstance(new GameOptions { Store = store, Seed = 11, Log = log });
            GameScenes.Register(game);
            game.Audio.ListenerVolume = 0f;
            GameServices.Install(game, ServiceSettings.Load(dataDir, log));
            game.LoadSceneNow(0);
            scenes.Add(game.Scenes.CurrentName);
            // The frame limit ends a run whose step never comes true. The scene list grows only
            // when the name changes, so reloading the current scene adds no entry.
            HostLoop.Run(game, host, new HostLoopOptions
            {
                Script = script,
                Recorder = recorder,
                Frames = 20_000,
                AfterFrame = g => { if (g.Scenes.CurrentName != scenes[^1]) scenes.Add(g.Scenes.CurrentName); },
            });
            Assert.Empty(game.Errors);
            time = game.Time.Time;
        }
        // Lock files are left out, and the rest are keyed by bare file name because the two runs
        // use different directories.
        var files = Directory.GetFiles(dataDir).Where(f => !f.EndsWith(".lock"))
            .ToDictionary(f => Path.GetFileName(f), File.ReadAllText);
        return (scenes, files, time);
    }

    [Fact]
    public void A_recorded_session_replays_to_the_same_scenes_cash_and_store()
    {
        // Separate directories let the replay start without the progress the live run has saved.
        string live = Path.Combine(_dir.FullName, "live"), again = Path.Combine(_dir.FullName, "again");
        string recording = Path.Combine(_dir.FullName, "session.txt");
        var player = new Player(
            Scene("mainmenu"), Frames(20),
            // Paid: the dialog closes by itself.
            Click("Menu Canvas/Menu/Free Cash Button"), Frames(3), Click("VideoDialog/Box/Watch Button"), Frames(100),
            Click("Menu Canvas/Menu/Play Button"), Scene("storeScene2"), Frames(3),
            Click("Hangar Canvas/Buy Play Button"), Scene("Missions"), Frames(3),
            Click("Missions Canvas/Mission 1"), Scene("GamePlay1"), Frames(10),
            // Turn on the spot with the guns and missiles going until something is hit, then fly on.
            Keys(true, Key.D, Key.LeftAlt, Key.M), Frames(900), Keys(false, Key.D), Keys(true, Key.E), Frames(600),
            Keys(false, Key.E, Key.LeftAlt, Key.M), Keys(true, Key.Escape), Frames(2), Keys(false, Key.Escape), Frames(5),
            Click("Pause/Box/Menu Button"), Scene("storeScene2"), Frames(30));
        List<string> liveScenes;
        Dictionary<string, string> liveStore;
        float liveTime;
        // The recorder is disposed before the script is loaded, so the recording is closed by
        // then.
        using (var recorder = InputRecorder.Create(recording, ["test session"]))
            (liveScenes, liveStore, liveTime) = Run(live, player, null, recorder);
        Assert.Equal(["splash", "mainmenu", "storeScene2", "Missions", "GamePlay1", "storeScene2"], liveScenes);
        Assert.Contains("cash=", liveStore["store.dat"]);
        // The line break is part of the search, so that a larger sum such as cash=15000 would not
        // match.
        Assert.DoesNotContain("cash=1500\n", liveStore["store.dat"]); // the mission paid for hits

        var script = InputScript.Load(recording);
        Assert.True(script.HasSteps);
        var (replayScenes, replayStore, replayTime) = Run(again, new HeadlessHost(1.0 / 60), script, null);

        Assert.Equal(liveTime, replayTime); // the recorded steps, not the host's
        Assert.Equal(liveScenes, replayScenes);
        Assert.Equal(liveStore, replayStore); // cash, purchases, unlocks: every saved value
    }

    [Fact]
    public void Record_option_writes_a_script_a_replay_can_read()
    {
        // The folder "rec" does not exist yet, so the run succeeds only if recording creates it.
        string data = Path.Combine(_dir.FullName, "data"), file = Path.Combine(_dir.FullName, "rec", "r.txt");
        var err = new StringWriter();
        int code = AppMain.Run(["--headless", "--frames", "30", "--seed", "4", "--data-dir", data, "--record", file], new StringWriter(), err);
        Assert.True(code == 0, err.ToString());
        var script = InputScript.Load(file);
        Assert.Equal(30, script.LastStepFrame);
        // The header must repeat the seed, since a replay needs the same one.
        Assert.Contains("--seed 4", File.ReadLines(file).First(l => l.StartsWith("# replay")));
        Assert.Equal(2, AppMain.Run(["--headless", "--record", _dir.FullName], new StringWriter(), new StringWriter())); // a directory is no file
    }
}
