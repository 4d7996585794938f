// Object queries and list upkeep in a large scene: finding by tag and by type, and frames that
// spawn and remove objects at the top of the scene, and sorting many children of one parent.
// Reports microseconds per call and per frame.
using System.Diagnostics;
using Rotorstrike.Engine;

int objects = 10_000, tagged = 50, calls = 2_000, frames = 600, children = 2_000;
for (int i = 0; i + 1 < args.Length; i += 2)
{
    int v = int.Parse(args[i + 1]);
    switch (args[i])
    {
        case "--objects": objects = v; break;
        case "--tagged": tagged = v; break;
        case "--calls": calls = v; break;
        case "--frames": frames = v; break;
        case "--children": children = v; break;
        default: Console.Error.WriteLine($"unknown option {args[i]}"); return 2;
    }
}

using var game = new GameInstance(new GameOptions { Log = Log.Captured() });
GameObject template = null!;
Transform rack = null!, spare = null!;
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
    rack = g.CreateObject("rack").Transform;
    spare = g.CreateObject("spare").Transform;
    for (int i = 0; i < children; i++) g.CreateObject("slot" + i, rack).AddComponent<Slot>();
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
// Children of one parent: a middle one leaves and comes back last, so the next search re-sorts them.
var slots = new List<Slot>();
Measure($"{children} children, one moved, then all", () =>
{
    var moved = rack.GetChild(rack.ChildCount / 2);
    moved.SetParent(spare);
    moved.SetParent(rack);
    game.FindObjectsOfType(slots);
}, Math.Max(1, calls / 20));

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

void Measure(string what, Action call, int count = 0)
{
    if (count == 0) count = calls;
    for (int i = 0; i < Math.Min(50, count); i++) call();
    var sw = Stopwatch.StartNew();
    for (int i = 0; i < count; i++) call();
    Console.WriteLine($"{what,-34} {sw.Elapsed.TotalMilliseconds * 1000 / count,10:F2} µs");
}

sealed class Target : Behaviour { }

sealed class Slot : Behaviour { }

sealed class Mover : Behaviour
{
    protected override void Update() => Transform.Position += new System.Numerics.Vector3(0, 0, 1);
}
