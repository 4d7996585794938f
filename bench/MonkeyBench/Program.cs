// Long runs of the monkey.
//   monkey [FRAMES] [SCENE...]   random input through every scene (or the named ones), FRAMES each (default 100000)
//   soak [MINUTES] [SCENE]       the heaviest mission (default Level10) for MINUTES of game time (default 30), RSS over time
using System.Diagnostics;
using System.Globalization;
using Rotorstrike.Engine;
using Rotorstrike.Game;
using Rotorstrike.Game.Tests.Monkey;

string mode = args.Length > 0 ? args[0] : "monkey";
return mode switch
{
    "monkey" => RunMonkey(args.Skip(1).ToArray()),
    "soak" => Soak(args.Skip(1).ToArray()),
    _ => Usage(),
};

static int Usage()
{
    Console.Error.WriteLine("usage: MonkeyBench monkey [FRAMES] [SCENE...] | soak [MINUTES] [SCENE]");
    return 2;
}

static int RunMonkey(string[] args)
{
    int frames = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 100_000;
    var scenes = args.Length > 1 ? args[1..].ToList() : AllScenes();
    int failed = 0;
    foreach (string scene in scenes)
    {
        var watch = Stopwatch.StartNew();
        var report = new Monkey(Monkey.SeedFor(scene)).Run(scene, frames);
        string verdict = report.Errors.Count == 0 ? "ok" : $"{report.Errors.Count} error(s), first: {report.Errors[0]}";
        Console.WriteLine($"{scene}: {frames} frames in {watch.Elapsed.TotalSeconds:0.0} s, {report.ScenesVisited.Count - 1} scene changes: {verdict}");
        if (report.Errors.Count > 0) failed++;
    }
    Console.WriteLine($"monkey: {scenes.Count - failed}/{scenes.Count} scenes without errors");
    return failed == 0 ? 0 : 1;
}

static List<string> AllScenes()
{
    using var game = new GameInstance(new GameOptions { Log = Log.Captured() });
    GameScenes.Register(game);
    return game.Scenes.BuildList.Select(s => s.Name).ToList();
}

/// <summary>
/// Flies the mission with random input but no Escape (no pause), held on its own scene (a
/// mission end's buttons reload it), printing the process's resident memory every game-minute.
/// </summary>
static int Soak(string[] args)
{
    double minutes = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 30;
    string scene = args.Length > 1 ? args[1] : "Level10";
    int frames = (int)(minutes * 60 * 60);
    const int FramesPerMinute = 3600;
    long firstRss = 0;
    var watch = Stopwatch.StartNew();
    var report = new Monkey(Monkey.SeedFor(scene), escape: false).Run(scene, frames, afterFrame: (game, frame) =>
    {
        if (game.Scenes.CurrentName != scene) game.LoadSceneNow(scene);
        if (frame % FramesPerMinute != 0 && frame != 1) return;
        using var self = Process.GetCurrentProcess();
        long rss = self.WorkingSet64;
        if (firstRss == 0) firstRss = rss;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"game minute {frame / (double)FramesPerMinute,5:0.0}: RSS {rss / 1048576.0,7:0.0} MB, managed {GC.GetTotalMemory(false) / 1048576.0,6:0.0} MB, root objects {game.RootObjects.Count()}, wall {watch.Elapsed.TotalSeconds:0} s"));
    });
    Console.WriteLine(report.Errors.Count == 0 ? "soak: no errors" : $"soak: {report.Errors.Count} error(s), first: {report.Errors[0]}");
    return report.Errors.Count == 0 ? 0 : 1;
}
