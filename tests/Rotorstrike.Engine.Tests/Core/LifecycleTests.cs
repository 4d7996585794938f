/*
 * Pins down when the engine calls a behaviour's methods and when objects appear, sleep and die.
 * Tests build a scene through TestScenes.Start, let Tracer behaviours write "name.method" entries
 * to a shared list, run frames and compare the list. The list is often cleared between steps so
 * that each comparison covers one stretch of time. A tracer without a list can still act through
 * its hooks, which lets it drive a test without adding entries. The last class checks searches
 * below an object when part of the tree is inactive.
 */
using Rotorstrike.Engine;

namespace Rotorstrike.Engine.Tests;

public class LifecycleTests
{
    [Fact]
    public void First_frame_runs_every_awake_before_any_start_then_the_phases_in_hierarchy_order()
    {
        var trace = new List<string>();
        using var game = TestScenes.Start(g =>
        {
            // The list is assigned after AddComponent and still catches Awake, because waking
            // waits until the builder has returned.
            g.CreateObject("A").AddComponent<Tracer>().Trace = trace;
            g.CreateObject("B").AddComponent<Tracer>().Trace = trace;
        });
        // Already complete when Start returns, before any frame. Awake and OnEnable come as a pair
        // for each object, unlike the later phases, which pass over all objects in turn.
        Assert.Equal(["A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable"], trace);

        game.RunFrame(0.02); // exactly one physics step
        Assert.Equal(["A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable",
            "A.Start", "B.Start", "A.FixedUpdate", "B.FixedUpdate",
            "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate", "A.OnGui", "B.OnGui"], trace);
    }

    [Fact]
    public void Builder_fields_are_in_place_before_awake()
    {
        string? seen = null;
        using var game = TestScenes.Start(g =>
        {
            var t = g.CreateObject("A").AddComponent<Tracer>();
            // The hook reads a tag that is set only on the next line, so "Player" can be seen only
            // if Awake runs after the whole builder.
            t.OnAwake = x => seen = x.GameObject.Tag;
            t.GameObject.Tag = "Player";
        });
        Assert.Equal("Player", seen);
    }

    [Fact]
    public void Object_activated_from_awake_wakes_at_once_and_starts_before_its_first_update()
    {
        var trace = new List<string>();
        using var game = TestScenes.Start(g =>
        {
            var c = g.CreateObject("C");
            c.AddComponent<Tracer>().Trace = trace;
            // C comes first in the hierarchy, so were it active it would wake before A. Switched
            // off, it stays asleep until A's hook turns it on.
            c.SetActive(false);
            var a = g.CreateObject("A").AddComponent<Tracer>();
            a.Trace = trace;
            a.OnAwake = _ => c.SetActive(true);
        });
        // Too short for a physics step, so no FixedUpdate entry appears.
        game.RunFrame(0.001);

        int awakeC = trace.IndexOf("C.Awake");
        // C wakes inside A's hook, so its entry follows A.Awake directly instead of waiting for
        // its own turn.
        Assert.Equal(trace.IndexOf("A.Awake") + 1, awakeC);
        Assert.Equal("C.OnEnable", trace[awakeC + 1]);
        Assert.True(trace.IndexOf("C.Start") < trace.IndexOf("C.Update"));
        Assert.Contains("C.Update", trace);
    }

    [Fact]
    public void Copy_spawned_in_update_wakes_during_the_spawn_and_starts_next_frame_before_its_first_updates()
    {
        var trace = new List<string>();
        GameObject? template = null;
        int spawned = 0;
        using var game = TestScenes.Start(g =>
        {
            template = g.CreateTemplate("Shell");
            template.AddComponent<Tracer>().Trace = trace;
            var a = g.CreateObject("A").AddComponent<Tracer>();
            // A has no trace list, so the entries come only from the copy and from the two markers
            // around the spawn.
            a.OnUpdate = x =>
            {
                // Update runs again next frame; the counter limits the test to one copy.
                if (spawned++ > 0) return;
                trace.Add("spawn");
                x.Instantiate(template!, default, System.Numerics.Quaternion.Identity);
                trace.Add("spawned");
            };
        });
        game.RunFrame(0.001);
        // Awake and OnEnable lie between the markers, so they ran within the Instantiate call.
        // Nothing follows "spawned": the copy gets no Start, Update or OnGui in the frame that
        // made it.
        Assert.Equal(["spawn", "Shell(Clone).Awake", "Shell(Clone).OnEnable", "spawned"], trace);

        trace.Clear();
        // Long enough for one physics step, which shows that Start comes even before the first
        // FixedUpdate.
        game.RunFrame(0.02);
        Assert.Equal(["Shell(Clone).Start", "Shell(Clone).FixedUpdate", "Shell(Clone).Update", "Shell(Clone).LateUpdate", "Shell(Clone).OnGui"], trace);
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var trace = new List<string>();
        GameObject? victim = null;
        bool foundLater = false;
        using var game = TestScenes.Start(g =>
        {
            var a = g.CreateObject("A").AddComponent<Tracer>();
            victim = g.CreateObject("V");
            victim.Tag = "cub";
            victim.AddComponent<Tracer>().Trace = trace;
            var once = false;
            a.OnUpdate = x =>
            {
                if (once) return;
                once = true;
                x.Destroy(victim);
                // Searching straight after Destroy must still find the victim, since it is only
                // marked until the frame ends.
                foundLater = x.FindWithTag("cub") == victim;
            };
        });
        game.RunFrame(0.001);
        Assert.True(foundLater);
        // V comes after A, so it was already marked when its turn came, yet it still gets Update,
        // LateUpdate and OnGui. OnDisable and OnDestroy follow only then.
        Assert.Equal(["V.Awake", "V.OnEnable", "V.Start", "V.Update", "V.LateUpdate", "V.OnGui", "V.OnDisable", "V.OnDestroy"], trace);
        // The variable still refers to the object, so a null check in the test would not show that
        // it is gone; IsAlive does.
        Assert.False(victim.IsAlive());
        Assert.Null(game.FindWithTag("cub"));
        trace.Clear();
        game.RunFrame(0.02);
        Assert.Empty(trace);
    }

    [Fact]
    public void Delayed_destroy_happens_at_the_end_of_the_first_frame_at_or_after_its_time()
    {
        GameObject? obj = null;
        using var game = TestScenes.Start(g => { obj = g.CreateObject("X"); });
        // Called before any frame has run, so the delay counts from time zero.
        game.Destroy(obj, 0.5f);
        game.Run(29); // 29/60 s < 0.5
        Assert.True(obj.IsAlive());
        game.RunFrame(TestScenes.Frame); // 30/60 s = 0.5
        Assert.False(obj.IsAlive());
    }

    [Fact]
    public void Deactivating_calls_on_disable_and_skips_updates_until_reactivated()
    {
        var trace = new List<string>();
        Tracer? t = null;
        using var game = TestScenes.Start(g => { t = g.CreateObject("A").AddComponent<Tracer>(); t.Trace = trace; });
        game.RunFrame(0.001);
        trace.Clear();
        t!.GameObject.SetActive(false);
        game.RunFrame(0.001);
        Assert.Equal(["A.OnDisable"], trace);
        trace.Clear();
        t.GameObject.SetActive(true);
        game.RunFrame(0.001);
        // Coming back gives OnEnable again but no second Awake or Start.
        Assert.Equal(["A.OnEnable", "A.Update", "A.LateUpdate", "A.OnGui"], trace);
    }

    [Fact]
    public void Disabled_behaviour_gets_no_start_or_updates_but_awakes()
    {
        var trace = new List<string>();
        using var game = TestScenes.Start(g =>
        {
            var t = g.CreateObject("A").AddComponent<Tracer>();
            t.Trace = trace;
            // Set before waking, so OnEnable is left out as well as Start and the updates.
            t.Enabled = false;
        });
        game.Run(3);
        Assert.Equal(["A.Awake"], trace);
    }

    [Fact]
    public void Finds_skip_inactive_objects_and_follow_hierarchy_order()
    {
        using var game = TestScenes.Start(g =>
        {
            var a = g.CreateObject("a");
            a.Tag = "cub";
            var child = g.CreateObject("child", a.Transform);
            child.Tag = "cub";
            var hidden = g.CreateObject("hidden");
            hidden.Tag = "cub";
            hidden.SetActive(false);
            g.CreateObject("b").Tag = "cub";
        });
        // A child follows its parent before the next root does, hence "child" ahead of "b".
        Assert.Equal(["a", "child", "b"], game.FindGameObjectsWithTag("cub").Select(o => o.Name));
        Assert.Equal(3, game.CountWithTag("cub"));
        // Lookup by name skips inactive objects too, while it reaches "child" below the root
        // without a path.
        Assert.Null(game.Find("hidden"));
        Assert.Equal("child", game.Find("child")!.Name);
    }

    [Fact]
    public void Exceptions_in_behaviour_code_are_logged_and_the_frame_goes_on()
    {
        var log = Log.Captured();
        var trace = new List<string>();
        using var game = TestScenes.Start(g =>
        {
            // Stands before B in the hierarchy, so its exception is thrown before B's turn and
            // B.Update shows that the phase went on.
            g.CreateObject("bad").AddComponent<Tracer>().OnUpdate = _ => throw new InvalidOperationException("boom");
            g.CreateObject("B").AddComponent<Tracer>().Trace = trace;
        }, log);
        game.RunFrame(0.001);
        Assert.Contains("B.Update", trace);
        Assert.Single(game.Errors);
        // The log line must name the phase as well as the message, so a failure can be traced to
        // its method.
        Assert.Contains(log.Lines, l => l.Contains("boom") && l.Contains("Update"));
    }
}

public class ChildSearchTests
{
    private sealed class Marker : Behaviour { }

    /// <summary>
    /// Each row gives the object to start from, whether inactive objects count, and the names
    /// expected in tree order, the start itself included.
    /// </summary>
    [Theory]
    [InlineData("off", false, "")]             // an inactive object finds nothing below it
    [InlineData("off", true, "off,on-under-off,deep")]
    [InlineData("on-under-off", false, "")]   // active itself, but its parent is off
    [InlineData("on-under-off", true, "on-under-off,deep")]
    [InlineData("root", false, "root,lit")]   // inactive subtrees are skipped
    [InlineData("root", true, "root,off,on-under-off,deep,lit")]
    public void Single_and_many_searches_in_children_follow_one_rule(string start, bool includeInactive, string expected)
    {
        using var game = TestScenes.Start(g =>
        {
            var root = g.CreateObject("root");
            var off = g.CreateObject("off", root.Transform);
            var under = g.CreateObject("on-under-off", off.Transform);
            var deep = g.CreateObject("deep", under.Transform);
            var lit = g.CreateObject("lit", root.Transform);
            foreach (var go in new[] { root, off, under, deep, lit }) go.AddComponent<Marker>();
            // Only this object is switched off. Those below it keep their own active flag but
            // count as inactive through their parent.
            off.SetActive(false);
        });
        var from = game.RootObjects.Single().Transform;
        // Goes down by Transform.Find, which reaches inactive children; the game's own Find would
        // skip them.
        var at = start == "root" ? from.GameObject : start == "off" ? from.Find("off")!.GameObject : from.Find("off/on-under-off")!.GameObject;

        var many = at.GetComponentsInChildren<Marker>(includeInactive).Select(m => m.GameObject.Name).ToList();
        var list = new List<Marker>();
        at.GetComponentsInChildren(list, includeInactive);
        var first = at.GetComponentInChildren<Marker>(includeInactive)?.GameObject.Name;

        Assert.Equal(expected, string.Join(",", many));
        Assert.Equal(many, list.Select(m => m.GameObject.Name));
        // With nothing to find, FirstOrDefault gives null, and the single search must then give
        // null too.
        Assert.Equal(many.FirstOrDefault(), first);
    }
}

