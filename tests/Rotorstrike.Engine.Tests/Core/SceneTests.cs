/*
 * Exercises scene registration, immediate and async loads, survivors and the unloading of objects
 * that keep spawning others. Most tests register builders under names, load the first with
 * `LoadSceneNow`, then ask for another and run frames, since `Load` and `LoadAsync` switch at the
 * end of a frame. What happened is read from a trace list shared by the Tracers of the old and new
 * scene, from fields that a behaviour fills in its own callbacks, or from the returned
 * AsyncOperation.
 */
using System.Collections;
using Rotorstrike.Engine;

namespace Rotorstrike.Engine.Tests;

public class SceneTests
{
    /// <summary>
    /// Asks for a scene from within its own Update, so the request arrives in the middle of a
    /// frame.
    /// </summary>
    private sealed class Loader : Behaviour
    {
        public string? LoadOnUpdate;
        public bool Async;
        public AsyncOperation? Op;
        public List<string> Seen = new();
        protected override void Update()
        {
            // Noted before the request, so Seen gets one entry per Update and its length tells how
            // many frames the old scene went on running.
            Seen.Add(Scenes.CurrentName);
            if (LoadOnUpdate is null) return;
            if (Async) Op = Scenes.LoadAsync(LoadOnUpdate); else Scenes.Load(LoadOnUpdate);
            // Cleared so that one request goes out; otherwise the following Updates would ask
            // again.
            LoadOnUpdate = null;
        }
    }

    /// <summary>
    /// Builds both scenes and loads "first"; the caller disposes the game. A lambda cannot capture
    /// out parameters, so the builder fills locals, which are set by the time `LoadSceneNow`
    /// returns.
    /// </summary>
    private static GameInstance TwoScenes(List<string> trace, out Loader loader, out GameObject survivor)
    {
        var game = new GameInstance(new GameOptions { Log = Log.Captured() });
        Loader? l = null;
        GameObject? s = null;
        game.Scenes.Add("first", g =>
        {
            l = g.CreateObject("loader").AddComponent<Loader>();
            var t = g.CreateObject("old").AddComponent<Tracer>();
            t.Trace = trace;
            s = g.CreateObject("keeper");
            g.DontDestroyOnLoad(s);
        });
        game.Scenes.Add("mainmenu", g => g.CreateObject("new").AddComponent<Tracer>().Trace = trace);
        game.LoadSceneNow("first");
        loader = l!;
        survivor = s!;
        return game;
    }

    [Fact]
    public void Names_are_found_ignoring_letter_case()
    {
        using var game = new GameInstance();
        game.Scenes.Add("splash", _ => { });
        game.Scenes.Add("mainmenu", _ => { });
        // Indexes count from zero in the order of the Add calls, so the second scene is 1 in
        // whatever case its name is written.
        Assert.Equal(1, game.Scenes.IndexOf("MAINMENU"));
        Assert.Equal(1, game.Scenes.IndexOf("Mainmenu"));
        Assert.Throws<ArgumentException>(() => game.Scenes.Load("nowhere"));
    }

    [Fact]
    public void Immediate_load_switches_at_the_end_of_the_frame_keeping_survivors()
    {
        var trace = new List<string>();
        using var game = TwoScenes(trace, out var loader, out var survivor);
        // Gets the first scene's Start out of the way before the trace is cleared. The two frames
        // of 0.001 s together stay below the 0.02 s fixed step, so the expected trace has no
        // FixedUpdate.
        game.RunFrame(0.001);
        trace.Clear();
        loader.LoadOnUpdate = "MAINMENU";
        game.RunFrame(0.001);
        // The rest of the frame ran in the old scene, then it was removed.
        Assert.Equal(["old.Update", "old.LateUpdate", "old.OnGui", "old.OnDisable", "old.OnDestroy", "new.Awake", "new.OnEnable"], trace);
        Assert.Equal("mainmenu", game.Scenes.CurrentName);
        Assert.Equal(1, game.Scenes.CurrentIndex);
        Assert.True(survivor.IsAlive());
        Assert.Same(survivor, game.Find("keeper"));
        // The loader's object was not passed to `DontDestroyOnLoad`, so it goes with the old
        // scene.
        Assert.False(loader.IsAlive());
    }

    [Fact]
    public void Async_load_reports_rising_progress_while_the_old_scene_runs()
    {
        var trace = new List<string>();
        using var game = TwoScenes(trace, out var loader, out _);
        game.Scenes.AsyncLoadFrames = 10;
        loader.Async = true;
        loader.LoadOnUpdate = "mainmenu";
        // Op stays null until the loader's Update has run, so this frame must come before it is
        // read.
        game.RunFrame(0.001);
        var op = loader.Op!;
        var progress = new List<float> { op.Progress };
        while (!op.IsDone) { game.RunFrame(0.001); progress.Add(op.Progress); }
        Assert.True(progress.Count >= 9);
        // Sorting leaves a rising sequence unchanged, so equality means that progress never fell;
        // repeated values pass.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal(1f, progress[^1]);
        Assert.True(loader.Seen.Count >= 9, "old scene kept updating");
        Assert.Equal("mainmenu", game.Scenes.CurrentName);
    }

    [Fact]
    public void Survivor_kept_by_a_builder_wakes_and_its_body_falls()
    {
        var trace = new List<string>();
        Rigidbody? ball = null;
        using var game = TestScenes.Start(g =>
        {
            var keep = g.CreateObject("keep");
            keep.AddComponent<Tracer>().Trace = trace;
            keep.Transform.Position = new System.Numerics.Vector3(0, 10, 0);
            keep.AddComponent<SphereCollider>();
            ball = keep.AddComponent<Rigidbody>();
            g.DontDestroyOnLoad(keep);
        });
        // Awake and OnEnable run within the load, while Start waits for the first frame.
        Assert.Equal(["keep.Awake", "keep.OnEnable"], trace);
        game.Run(50);
        // 50 frames are about 0.83 s, in which the ball must drop more than 1 from its height of
        // 10.
        Assert.True(ball!.Transform.Position.Y < 9f, "the kept body is simulated");
        Assert.Equal(1, trace.Count(t => t == "keep.Start"));
    }

    /// <summary>
    /// Spawns a successor from its own OnDestroy, so unloading keeps producing new objects.
    /// Generations counts the spawns still to come: starting at 3 gives children with 2, 1 and 0,
    /// and the last spawns none.
    /// </summary>
    private sealed class Respawner : Behaviour
    {
        public GameObject? Template;
        public int Ticks;
        public int Generations = 1;
        public Respawner? Child;
        /// <summary>
        /// Ticks goes on rising while the repeating call lives, which lets the test notice a
        /// respawner that was left running.
        /// </summary>
        protected override void Awake() => InvokeRepeating(() => Ticks++, 0f, 0.01f);
        protected override void OnDestroy()
        {
            if (Template is null || Generations == 0) return;
            Child = Instantiate(Template).GetComponent<Respawner>()!;
            // The template's own Template field is null, so the copy must be handed it here or the
            // chain would end after one.
            Child.Template = Template;
            Child.Generations = Generations - 1;
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(1000)] // never stops spawning: cut off, logged
    public void Objects_spawned_while_a_scene_unloads_go_with_it(int generations)
    {
        var log = Log.Captured();
        using var game = new GameInstance(new GameOptions { Log = log });
        Respawner first = null!;
        game.Scenes.Add("first", g =>
        {
            var template = g.CreateTemplate("spawn");
            template.AddComponent<Respawner>();
            first = g.CreateObject("spawner").AddComponent<Respawner>();
            first.Template = template;
            first.Generations = generations;
        });
        game.Scenes.Add("second", _ => { });
        game.LoadSceneNow("first");
        game.Run(3);
        game.Scenes.Load("second");
        // Load is deferred to the end of a frame, so one frame is needed for the switch and the
        // unloading.
        game.Run(1);

        Assert.Empty(game.RootObjects);
        Assert.Null(game.FindObjectOfType<Respawner>());
        // The log line must appear exactly when the chain is longer than the number of unload
        // passes allowed.
        Assert.Equal(generations > GameInstance.MaxUnloadPasses, log.Lines.Any(l => l.StartsWith("scene unload:")));
        var spawned = new List<Respawner>();
        // The pattern tests the plain reference, so destroyed respawners stay in the walk along
        // the Child links.
        for (var r = first.Child; r is not null; r = r.Child) spawned.Add(r);
        Assert.Equal(Math.Min(generations, GameInstance.MaxUnloadPasses), spawned.Count);
        Assert.All(spawned, r => Assert.False(r.IsAlive()));
        var ticks = spawned.Select(r => r.Ticks).ToList();
        game.Run(10); // nothing left behind ticks on
        Assert.Equal(ticks, spawned.Select(r => r.Ticks));
        Assert.Empty(game.Errors);
    }

    private sealed class AsyncWaiter : Behaviour
    {
        public bool Resumed;
        public IEnumerator WaitFor(AsyncOperation op) { yield return op; Resumed = true; }
    }

    [Theory]
    [InlineData("load")]
    [InlineData("async")]
    [InlineData("now")]
    public void A_load_that_supersedes_a_pending_async_load_cancels_it_and_its_waiter_goes_on(string how)
    {
        using var game = new GameInstance();
        AsyncWaiter waiter = null!;
        // The waiter has to outlive scene "a", or its coroutine would stop with it and Resumed
        // could not become true.
        game.Scenes.Add("a", g => { waiter = g.CreateObject("w").AddComponent<AsyncWaiter>(); g.DontDestroyOnLoad(waiter.GameObject); });
        game.Scenes.Add("b", _ => { });
        game.Scenes.Add("c", _ => { });
        game.LoadSceneNow("a");
        var first = game.Scenes.LoadAsync("b");
        waiter.StartCoroutine(waiter.WaitFor(first));
        game.Run(2);
        AsyncOperation? second = null;
        switch (how)
        {
            case "load": game.Scenes.Load("c"); break;
            case "async": second = game.Scenes.LoadAsync("c"); break;
            case "now": game.LoadSceneNow("c"); break;
        }
        // Read before another frame runs: the superseding call itself must mark the old operation
        // done and canceled, and done is what lets the waiter go on.
        Assert.True(first.IsDone && first.IsCanceled);
        game.Run(2);
        Assert.True(waiter.Resumed);
        while (second is { IsDone: false }) game.RunFrame(TestScenes.Frame);
        Assert.Equal("c", game.Scenes.CurrentName);
        // second is null unless the case is "async", and then the fallback makes this pass.
        Assert.False(second?.IsCanceled ?? false);
    }

    [Fact]
    public void Built_is_raised_once_per_load_after_the_build_and_before_the_first_frame()
    {
        var trace = new List<string>();
        using var game = TwoScenes(trace, out var loader, out _);
        // Subscribed after "first" was loaded, so that load leaves no line. The counts are taken
        // at the moment the event is raised.
        game.Scenes.Built += g => trace.Add($"built {g.Scenes.CurrentName} ({g.Scenes.Templates.Count} templates, {g.RootObjects.Count(o => o.Name == "new")} new)");
        game.Scenes.Add("with template", g =>
        {
            var shot = g.CreateTemplate("shot");
            g.CreateObject("gun").AddComponent<Holder>().Template = shot;
        });
        loader.LoadOnUpdate = "mainmenu";
        game.RunFrame(1 / 60.0);
        // The switch comes at the end of the frame before; this one runs new.Start, which the
        // final ordering check needs in the trace.
        game.RunFrame(1 / 60.0);
        game.LoadSceneNow("with template");
        Assert.Equal(["built mainmenu (0 templates, 1 new)", "built with template (1 templates, 0 new)"], trace.Where(t => t.StartsWith("built")));
        // After the new scene's Awake, before its first Start.
        int built = trace.IndexOf("built mainmenu (0 templates, 1 new)");
        Assert.True(trace.IndexOf("new.Awake") < built && built < trace.IndexOf("new.Start"), string.Join(", ", trace));
    }

    /// <summary>
    /// Gives a template a field to be found through; a template that no field holds would not be
    /// counted.
    /// </summary>
    private sealed class Holder : Behaviour
    {
        public GameObject? Template;
    }
}

