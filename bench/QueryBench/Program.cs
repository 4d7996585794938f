// Object queries and list upkeep in a large scene: finding by tag and by type, and frames that
// spawn and remove objects at the top of the scene. Reports microseconds per call and per frame.
using System.Diagnostics;
using Rotorstrike.Engine;

int objects = 10_000, tagged = 50, calls = 2_000, frames = 600;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    int v = int.Parse(args[i + 1]);
    switch (args[i])
    {
        case "--objects": objects = v; break;
        case "--tagged": tagged = v; break;
        case "--calls": calls = v; break;
        case "--frames": frames = v; break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}

using var game = new GameInstance(new GameOptions { Log = Log.Captured() });
GameObject template = null!;
game.Scenes.Add("bench", g =>
{
    template = g.CreateTemplate("shot");
    template.AddComponent<Mover>();
    for (int i = 0; i < objects; i++)
    {
        var go = g.CreateObject("prop" + i);
        if (i % (objects / Math.Max(1, tagged)) == 0) { go.Tag = "Enemy"; go.AddComponent<Target>(); }
        g.CreateObject("part", go.Transform);
    }
});
game.LoadSceneNow("bench");
game.RunFrame(1.0 / 60);
Console.WriteLine($"{objects} objects (each with a child), {game.CountWithTag("Enemy")} tagged with a component");

var results = new List<GameObject>();
var targets = new List<Target>();
Measure("FindWithTag", () => game.FindWithTag("Enemy"));
Measure("FindGameObjectsWithTag (list)", () => game.FindGameObjectsWithTag("Enemy", results));
Measure("FindObjectOfType", () => game.FindObjectOfType<Target>());
Measure("FindObjectsOfType (list)", () => game.FindObjectsOfType(targets));

// Frames that spawn ten objects and remove the ten oldest, as a gun battle does.
var live = new Queue<GameObject>();
var sw = Stopwatch.StartNew();
for (int f = 0; f < frames; f++)
{
    for (int k = 0; k < 10; k++) live.Enqueue(game.Instantiate(template));
    while (live.Count > 100) game.Destroy(live.Dequeue());
    game.RunFrame(1.0 / 60);
}
Console.WriteLine($"{"frame with 10 spawns and 10 removals",-34} {sw.Elapsed.TotalMilliseconds * 1000 / frames,10:F1} µs");
return 0;

void Measure(string what, Action call)
{
    for (int i = 0; i < 50; i++) call();
    var sw = Stopwatch.StartNew();
    for (int i = 0; i < calls; i++) call();
    Console.WriteLine($"{what,-34} {sw.Elapsed.TotalMilliseconds * 1000 / calls,10:F2} µs");
}

sealed class Target : Behaviour { }

sealed class Mover : Behaviour
{
    protected override void Update() => Transform.Position += new System.Numerics.Vector3(0, 0, 1);
}
