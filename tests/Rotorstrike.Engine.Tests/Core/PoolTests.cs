/*
 * Exercises object pooling through whole game runs: a template is built while a scene starts,
 * copies are taken with Instantiate and given back with Destroy, and frames are run in between. A
 * pooled copy has to behave like a newly made one in its calls, fields, handles and search
 * results, and has to do so without allocating. Pools.For is what makes a template pooled, and
 * Prewarm makes copies ahead of their first use. Removal and return to the pool take effect while
 * a frame runs, so the tests call Run after Destroy before they look at the pool or take the copy
 * again.
 */
using System.Collections;
using System.Numerics;

namespace Rotorstrike.Engine.Tests;

public class PoolTests
{
    /// <summary>A template called <paramref name="name"/> with a tracer on it and on a child; pooled when asked.</summary>
    private static GameObject TracedTemplate(GameInstance g, string name, List<string> trace, bool pooled)
    {
        var t = g.CreateTemplate(name);
        t.AddComponent<Tracer>().Trace = trace;
        g.CreateObject("Child", t.Transform).AddComponent<Tracer>().Trace = trace;
        // This call is the one difference between the two variants; from then on Instantiate takes
        // copies of the template from the pool.
        if (pooled) g.Pools.For(t);
        return t;
    }

    /// <summary>Two lives of a copy: spawned in an Update, removed, spawned again; the calls each life gets.</summary>
    private static List<string> TwoLives(bool pooled, out ObjectPool? pool, out GameObject first, out GameObject second)
    {
        var trace = new List<string>();
        GameObject template = null!;
        using var game = TestScenes.Start(g => template = TracedTemplate(g, "Shot", trace, pooled));
        var spawner = game.CreateObject("Spawner").AddComponent<Tracer>();
        GameObject? spawned = null;
        // Spawning inside an Update puts the copy's Start in the next frame. The hook is cleared
        // after one frame, or another copy would come out in each further one.
        spawner.OnUpdate = s => spawned = s.Instantiate(template, Vector3.One, Quaternion.Identity);
        game.Run(1);
        spawner.OnUpdate = null;
        first = spawned!;
        game.Run(1);
        game.Destroy(first);
        // The removal completes in this frame; without it the pooled copy would not be back in
        // time for the second spawn.
        game.Run(1);
        spawner.OnUpdate = s => spawned = s.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        game.Run(1);
        spawner.OnUpdate = null;
        second = spawned!;
        game.Run(1);
        pool = template.Pool;
        return trace.Where(l => !l.StartsWith("Spawner", StringComparison.Ordinal)).ToList();
    }

    [Fact]
    public void A_reused_copy_gets_the_calls_of_a_fresh_one_in_the_same_frame_order()
    {
        var plain = TwoLives(pooled: false, out _, out var plainFirst, out var plainSecond);
        var pooled = TwoLives(pooled: true, out var pool, out var first, out var second);

        Assert.NotSame(plainFirst, plainSecond);
        Assert.Same(first, second);
        // The first spawn found no waiting copy and made one; the second took it back.
        Assert.Equal((1, 1), (pool!.Created, pool.Reused));
        Assert.Equal(plain, pooled);
        // The calls themselves: awake at the spawn, start in the next frame, removal calls at the end of its frame.
        string[] life = ["Shot(Clone).Awake", "Shot(Clone).OnEnable", "Child.Awake", "Child.OnEnable", "Shot(Clone).Start", "Child.Start"];
        Assert.Equal(life, pooled.Take(life.Length));
        Assert.Contains("Shot(Clone).OnDisable", pooled);
        int destroyAt = pooled.IndexOf("Shot(Clone).OnDestroy");
        Assert.True(destroyAt > pooled.IndexOf("Shot(Clone).OnDisable") && pooled.IndexOf("Child.OnDestroy") > destroyAt);
        // The second life begins right after the first one's last removal call and must open with
        // the same six calls.
        Assert.Equal(life, pooled.Skip(pooled.LastIndexOf("Child.OnDestroy") + 1).Take(life.Length));
    }

    /// <summary>
    /// The fields cover the ways a reuse can treat them: restored from the template, remapped onto
    /// the copy, refilled in place, set back to the initial value, or left alone through
    /// KeptOnReuse.
    /// </summary>
    private sealed class Gun : Behaviour
    {
        public int Rounds = 5;
        public GameObject? Barrel;          // inside the template: remapped onto the copy
        public GameObject? Base;            // outside: shared
        public List<int> History = [1];
        public int[] Table = [1, 2];
        public List<string> Tags = ["a"];
        [NonSerialized] public bool Fired;
        [NonSerialized] public float Heat = 0.5f;
        [NonSerialized] public GameObject? Seen;
        [NonSerialized] public readonly List<int> Shots = new();
        [NonSerialized, KeptOnReuse] public object? Cache;
        /// <summary>
        /// Records Rounds as Awake saw it: 5 if the fields were restored first, 0 if the last
        /// life's value was still there.
        /// </summary>
        public int AwakeRounds = -1;

        protected override void Awake() => AwakeRounds = Rounds;
    }

    [Fact]
    public void A_reused_copy_is_the_template_again_with_its_own_parts_and_collections()
    {
        GameObject template = null!, outside = null!;
        using var game = TestScenes.Start(g =>
        {
            outside = g.CreateObject("Base");
            template = g.CreateTemplate("Gun");
            template.Tag = "Enemy";
            template.Layer = 3;
            var barrel = g.CreateObject("Barrel", template.Transform);
            barrel.Transform.LocalPosition = new Vector3(0, 0, 2);
            var gun = template.AddComponent<Gun>();
            (gun.Barrel, gun.Base) = (barrel, outside);
            g.Pools.For(template);
        });
        var copy = game.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var gun = copy.GetComponent<Gun>()!;
        // Held from the first life to show later that the same lists and array were refilled, not
        // replaced.
        var (log, table, tags, shots) = (gun.History, gun.Table, gun.Tags, gun.Shots);
        var barrel = copy.Transform.GetChild(0).GameObject;

        // A life that changes everything it can without changing the make-up.
        gun.Rounds = 0; gun.Barrel = null; gun.Base = copy; gun.History.Add(9); gun.Table[0] = 7; gun.Tags.Clear();
        gun.Fired = true; gun.Heat = 9f; gun.Seen = outside; gun.Shots.Add(3); gun.Cache = "kept"; gun.Enabled = false;
        copy.Name = "renamed"; copy.Tag = "Untagged"; copy.Layer = 5;
        barrel.SetActive(false);
        barrel.Transform.LocalScale = new Vector3(4);
        game.Run(1);
        game.Destroy(copy);
        game.Run(2);

        Assert.Same(copy, game.Instantiate(template, new Vector3(5, 0, 0), Quaternion.Identity));
        Assert.Equal(("Gun(Clone)", "Enemy", 3), (copy.Name, copy.Tag, copy.Layer));
        Assert.Same(copy, game.FindWithTag("Enemy"));
        Assert.True(barrel.ActiveSelf);
        Assert.Equal((Vector3.One, new Vector3(5, 0, 2)), (barrel.Transform.LocalScale, barrel.Transform.Position));
        Assert.True(gun.Enabled);
        Assert.Equal(5, gun.AwakeRounds); // fields are in place before Awake, as on a fresh copy
        Assert.Same(barrel, gun.Barrel);
        Assert.Same(outside, gun.Base);
        Assert.Equal([1], gun.History);
        Assert.Equal([1, 2], gun.Table);
        Assert.Equal(["a"], gun.Tags);
        Assert.Same(log, gun.History); Assert.Same(table, gun.Table); Assert.Same(tags, gun.Tags); Assert.Same(shots, gun.Shots);
        // Fields marked NonSerialized go back to what their initialisers set, so Heat is 0.5 and
        // not 0.
        Assert.Equal((false, 0.5f, null), (gun.Fired, gun.Heat, gun.Seen));
        Assert.Empty(gun.Shots);
        Assert.Equal("kept", gun.Cache);
        var tg = template.GetComponent<Gun>()!;
        Assert.Equal((5, 0, 1), (tg.Rounds, tg.Shots.Count, tg.History.Count)); // the template is untouched
    }

    [Fact]
    public void Taking_and_returning_a_warm_copy_allocates_nothing()
    {
        GameObject template = null!;
        using var game = TestScenes.Start(g =>
        {
            template = g.CreateTemplate("Flash");
            template.AddComponent<Gun>();
            g.CreateObject("Child", template.Transform).AddComponent<Worker>();
            g.Pools.For(template);
        });
        void Cycle()
        {
            // Four frames have to cover the delay of 0.05 and the return, so that the next cycle
            // finds the copy waiting. If they did not, Created would pass 1.
            game.Destroy(game.Instantiate(template, Vector3.Zero, Quaternion.Identity), 0.05f);
            game.Run(4);
        }
        // One-time costs, such as lists growing to size, are paid before the measuring starts.
        for (int i = 0; i < 20; i++) Cycle();

        long allocated = long.MaxValue;
        // Takes the least of up to three windows and stops at the first zero. A stray allocation
        // spoils one window; a cost in every cycle would show in all three.
        for (int window = 0; window < 3 && allocated != 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 50; i++) Cycle();
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0L, allocated);
        Assert.Equal(1, template.Pool!.Created); // one copy served every spawn
    }

    [Fact]
    public void Copies_made_ahead_allocate_nothing_in_their_first_lives()
    {
        // Each attempt a behaviour type and template name of its own: what the engine learns about a
        // type or a name once must be learnt at load, not at the first spawn or reuse.
        long fewest = Math.Min(FirstLives<byte>(), Math.Min(FirstLives<short>(), FirstLives<int>()));
        // The least of the three is enough: a cost that comes with a new type or name would appear
        // in each of them.
        Assert.Equal(0L, fewest);
    }

    /// <summary>
    /// Eight copies made at load come out together, each with a delayed call pending, are removed,
    /// and come out again: the bytes all of it allocated.
    /// </summary>
    private static long FirstLives<T>()
    {
        const int Copies = 8;
        GameObject template = null!;
        using var game = TestScenes.Start(g =>
        {
            template = g.CreateTemplate("Fuse of " + typeof(T).Name);
            template.AddComponent<Fuse<T>>();
            g.Pools.For(template).Prewarm(Copies);
        });
        game.Run(2);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int life = 0; life < 2; life++)
        {
            // The whole batch comes out before any of it is due back, so a life uses all eight
            // waiting copies. The removal delay of 0.1 leaves time for the 0.05 fuse to burn.
            for (int i = 0; i < Copies; i++) game.Destroy(game.Instantiate(template, Vector3.Zero, Quaternion.Identity), 0.1f);
            game.Run(10);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Copies made ahead count as reused from their first take: 2 lives * 8 copies = 16, with
        // Created still at 8.
        Assert.Equal((Copies, 2 * Copies), (template.Pool!.Created, template.Pool.Reused)); // every take a waiting copy
        Assert.All(game.FindObjectsOfType<Fuse<T>>(), _ => Assert.Fail("a copy outlived its removal"));
        Assert.Equal(0, Fuse<T>.Pending);
        return allocated;
    }

    /// <summary>Burns down a short delay after its start, every life.</summary>
    private sealed class Fuse<T> : Behaviour
    {
        /// <summary>
        /// A static of a generic class is separate for each T, so the attempts do not share this
        /// count. It returns to 0 when every started fuse has burnt.
        /// </summary>
        public static int Pending;
        /// <summary>
        /// The delegate is built once per object and kept over reuse; passing the method to Invoke
        /// directly would allocate a new one in each life.
        /// </summary>
        [NonSerialized, KeptOnReuse] private readonly Action _burn;
        public Fuse() => _burn = Burn;
        protected override void Start() { Pending++; Invoke(_burn, 0.05f); }
        protected override void Update() { }
        private void Burn() => Pending--;
    }

    private sealed class Worker : Behaviour
    {
        /// <summary>A plain class: each copy keeps its own through all its lives.</summary>
        public sealed class Counts { public int Calls, Steps; }
        /// <summary>
        /// The counts carry over into the next life, so a call or step left over from an earlier
        /// one would show.
        /// </summary>
        public Counts Seen = new();
        /// <summary>
        /// Has no end of its own: it counts one step each time it is resumed, until the engine
        /// stops it.
        /// </summary>
        private IEnumerator Loop() { while (true) { Seen.Steps++; yield return null; } }
        public void Begin() { Invoke(Called, 0.5f); StartCoroutine(Loop()); }
        private void Called() => Seen.Calls++;
    }

    [Fact]
    public void References_delayed_removals_calls_and_routines_of_an_ended_life_do_not_reach_the_next()
    {
        GameObject template = null!;
        using var game = TestScenes.Start(g =>
        {
            template = g.CreateTemplate("Shell");
            template.AddComponent<Worker>();
            g.Pools.For(template);
        });
        var copy = game.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        // A handle belongs to the life in which it was made, unlike the plain reference, which
        // follows the object into its next life.
        var handle = new ObjectHandle<GameObject>(copy);
        var worker = copy.GetComponent<Worker>()!;
        var workerHandle = new ObjectHandle<Worker>(worker);
        game.Run(1);
        worker.Begin();
        game.Destroy(copy, 0.4f); // asked in the first life, due during the second
        game.Run(2);
        // Ends the first life early, while the removal due at 0.4 and the call due at 0.5 are both
        // still pending.
        game.Destroy(copy);
        game.Run(2);
        int stepsFirstLife = worker.Seen.Steps;
        Assert.False(copy.IsAlive());
        Assert.False(handle.IsAlive);

        Assert.Same(copy, game.Instantiate(template, Vector3.Zero, Quaternion.Identity));
        var next = new ObjectHandle<GameObject>(copy);
        // Long enough for both old timers to run out; neither may remove the copy or raise Calls.
        game.Run(60);
        Assert.True(copy.IsAlive());   // a plain reference sees the copy's current life
        Assert.True(next.IsAlive);
        Assert.False(handle.IsAlive);  // the old life stays ended
        Assert.Null(handle.Target);
        Assert.False(workerHandle.IsAlive);
        Assert.Equal(0, worker.Seen.Calls);
        // Shows that the routine did run, so the equality below is not just 0 against 0.
        Assert.True(stepsFirstLife > 0);
        Assert.Equal(stepsFirstLife, worker.Seen.Steps);

        game.Destroy(copy);
        game.Run(1);
        Assert.False(next.IsAlive);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.25f)]
    public void Destroy_with_or_without_a_delay_puts_the_copy_back_after_its_removal_calls(float delay)
    {
        var trace = new List<string>();
        GameObject template = null!;
        using var game = TestScenes.Start(g => template = TracedTemplate(g, "Puff", trace, pooled: true));
        var copy = game.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        game.Run(1);
        game.Destroy(copy, delay);
        game.Run(1);
        // Without a delay the copy is gone after one frame; with 0.25 it is still alive then and
        // goes during the next twenty.
        Assert.Equal(delay > 0f, copy.IsAlive());
        game.Run(20);
        Assert.False(copy.IsAlive());
        Assert.Equal(1, template.Pool!.FreeCount);
        Assert.Equal(1, trace.Count(l => l == "Puff(Clone).OnDestroy"));
        // A waiting copy must not turn up in searches by name or type.
        Assert.Null(game.Find("Puff(Clone)"));
        Assert.Empty(game.FindObjectsOfType<Tracer>());
    }

    /// <summary>
    /// Three changes of make-up keep a copy out of the pool: a component added, a child removed,
    /// and a child moved out of the tree.
    /// </summary>
    [Fact]
    public void A_copy_whose_make_up_changed_is_removed_for_good()
    {
        GameObject template = null!;
        using var game = TestScenes.Start(g =>
        {
            template = g.CreateTemplate("Shot");
            g.CreateObject("Part", template.Transform);
            g.Pools.For(template);
        });
        var grown = game.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        grown.AddComponent<Worker>();
        var shrunk = game.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        game.Destroy(shrunk.Transform.GetChild(0).GameObject);
        var moved = game.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        moved.Transform.GetChild(0).SetParent(null);
        // Lets the child's removal take effect before the roots are removed.
        game.Run(1);
        game.Destroy(grown); game.Destroy(shrunk); game.Destroy(moved);
        game.Run(2);
        Assert.Equal(0, template.Pool!.FreeCount);
        Assert.NotSame(grown, game.Instantiate(template, Vector3.Zero, Quaternion.Identity));
    }

    [Fact]
    public void A_scene_load_empties_the_pools_and_frees_the_copies_it_removes()
    {
        var trace = new List<string>();
        GameObject template = null!;
        var game = new GameInstance(new GameOptions { Log = Log.Captured() });
        using var _ = game;
        game.Scenes.Add("a", g => template = TracedTemplate(g, "Shot", trace, pooled: true));
        game.Scenes.Add("b", _ => { });
        game.LoadSceneNow("a");
        var waiting = game.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var live = game.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        game.Run(1);
        // One copy waits in the pool and the other is live, so the load meets both kinds.
        game.Destroy(waiting);
        game.Run(2);
        Assert.Equal(1, template.Pool!.FreeCount);

        game.LoadSceneNow("b");
        Assert.Equal((0, 0, 0), (template.Pool.FreeCount, template.Pool.Created, game.Pools.InUse.Count));
        Assert.False(live.IsAlive());
        // One call came when waiting was removed and one when the load removed live. Freeing the
        // copy in the pool adds none.
        Assert.Equal(2, trace.Count(l => l == "Shot(Clone).OnDestroy"));
        // The template outlived the load: it is still pooled, with fresh copies.
        var after = game.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.NotSame(waiting, after);
        Assert.NotSame(live, after);
        Assert.Single(game.Pools.InUse);

        // A copy kept over a load goes back like any other; its next life starts as a scene object.
        var pool = template.Pool;
        game.DontDestroyOnLoad(after);
        game.LoadSceneNow("b");
        Assert.True(after.IsAlive());
        game.Destroy(after);
        game.Run(2);
        Assert.Equal(1, pool.FreeCount);
        Assert.Same(after, pool.Take(Vector3.Zero, Quaternion.Identity));
        // Being kept over loads belongs to the life that asked for it, so the reused copy is not
        // on the persistent list.
        Assert.DoesNotContain(after, game.PersistentRootList);
        game.DontDestroyOnLoad(after); // asked anew in this life, it is kept anew
        game.LoadSceneNow("b");
        Assert.True(after.IsAlive());
    }

    [Fact]
    public void Copies_made_ahead_wait_out_of_the_finds_and_live_like_fresh_ones()
    {
        var trace = new List<string>();
        GameObject template = null!;
        using var game = TestScenes.Start(g =>
        {
            template = TracedTemplate(g, "Remains", trace, pooled: true);
            template.Transform.GetChild(0).GameObject.Tag = "Smoke";
            g.Pools.For(template).Prewarm(3);
        });
        Assert.Equal((3, 3), (template.Pool!.FreeCount, template.Pool.Created));
        Assert.Null(game.FindWithTag("Smoke"));
        Assert.Empty(game.FindObjectsOfType<Tracer>());
        // No Awake or OnEnable runs when copies are made ahead; the calls begin with the first
        // take.
        Assert.Empty(trace);

        var copy = game.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        game.Run(1);
        Assert.Equal(3, template.Pool.Created);
        Assert.Same(copy.Transform.GetChild(0).GameObject, game.FindWithTag("Smoke"));
        // Two tracers are on the copy that is out, one on its root and one on its child; the four
        // on the waiting copies stay hidden.
        Assert.Equal(2, game.FindObjectsOfType<Tracer>().Length);
        Assert.Equal(["Remains(Clone).Awake", "Remains(Clone).OnEnable", "Child.Awake", "Child.OnEnable", "Remains(Clone).Start", "Child.Start"], trace.Take(6));
    }

    [Fact]
    public void A_pool_that_does_not_reuse_hands_out_copies_made_ahead_once_and_removes_them_for_good()
    {
        var trace = new List<string>();
        GameObject template = null!;
        using var game = TestScenes.Start(g =>
        {
            template = TracedTemplate(g, "Target", trace, pooled: true);
            template.AddComponent<SphereCollider>();
            template.AddComponent<Rigidbody>().UseGravity = false;
            var pool = g.Pools.For(template);
            // Prewarmed copies are still handed out, but a removed one does not go back, so
            // FreeCount ends at 0.
            pool.ReusesReturned = false;
            pool.Prewarm(2);
        });
        var pool = template.Pool!;
        var first = game.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        var handle = new ObjectHandle<GameObject>(first);
        var body = first.GetComponent<Rigidbody>()!;
        game.Run(1);
        game.Destroy(first);
        game.Run(1);
        // What holds a plain reference to the ended life (a missile's target, a lock) sees it gone, and it stays gone.
        var second = game.Instantiate(template, new Vector3(50, 0, 0), Quaternion.Identity);
        var third = game.Instantiate(template, new Vector3(90, 0, 0), Quaternion.Identity);
        game.Run(1);
        // With reuse on, this plain reference would come alive again at the next take; here the
        // object is not handed out a second time.
        Assert.False(first.IsAlive());
        Assert.False(handle.IsAlive);
        Assert.NotSame(first, second);
        Assert.NotSame(first, third);
        Assert.Equal((0, 3, 2), (pool.FreeCount, pool.Created, pool.Reused)); // two made ahead, one made when they ran out
        Assert.Contains("Target(Clone).OnDestroy", trace);
        Assert.Equal((null, null), (body.ParkedBody, body.Body)); // its body left the physics world, as an unpooled copy's does
        Assert.Equal(2, game.FindObjectsOfType<Rigidbody>().Length);
        Assert.Empty(game.Errors);
    }

    /// <summary>A game with <paramref name="count"/> copies of a one-gun template made at load, then whatever <paramref name="more"/> builds.</summary>
    private static GameInstance GunsMadeAhead(int count, out GameObject template, Action<GameInstance>? more = null)
    {
        // A lambda cannot capture an out parameter, so the template passes through this local. The
        // caller owns the returned game and disposes it.
        GameObject made = null!;
        var game = TestScenes.Start(g =>
        {
            made = g.CreateTemplate("Shot");
            made.AddComponent<Gun>();
            g.Pools.For(made).Prewarm(count);
            // Runs after Prewarm, so whatever it builds is made later than the copies.
            more?.Invoke(g);
        });
        template = made;
        return game;
    }

    [Fact]
    public void Copies_coming_and_going_keep_the_index_to_the_room_the_copies_made_ahead_took()
    {
        using var game = GunsMadeAhead(8, out var template);
        var live = new Queue<GameObject>();
        for (int frame = 0; frame < 300; frame++)
        {
            // Two a frame, each lives four frames: eight out at a time, removed oldest first, nobody searching.
            for (int k = 0; k < 2; k++) live.Enqueue(game.Instantiate(template, Vector3.Zero, Quaternion.Identity));
            while (live.Count > 6) game.Destroy(live.Dequeue());
            // Completes the frame's removals, so the next two spawns find copies waiting: 6 live +
            // 2 new = 8 at most.
            game.Run(1);
        }
        Assert.Equal(8, template.Pool!.Created);
        // Made ahead, the eight took room for eight; the holes of removals are reused, the list never grows.
        Assert.Equal(8, game.Index.RoomHeld(typeof(Gun)));
    }

    [Fact]
    public void After_a_load_the_index_has_room_for_every_copy_made_ahead_out_at_once()
    {
        // The scene's own guns are made after the copies.
        using var game = GunsMadeAhead(10, out var template, g => { for (int i = 0; i < 30; i++) g.CreateObject("Turret").AddComponent<Gun>(); });
        // Measured with ten copies still waiting; it must already cover 30 turrets + 10 copies =
        // 40 guns.
        int room = game.Index.RoomHeld(typeof(Gun));
        for (int i = 0; i < 10; i++) game.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(40, game.FindObjectsOfType<Gun>().Length);
        Assert.Equal(room, game.Index.RoomHeld(typeof(Gun)));
    }

    /// <summary>
    /// A live object and a template of another game are both refused with ArgumentException, and
    /// asking twice for one template gives the same pool.
    /// </summary>
    [Fact]
    public void Only_templates_of_this_game_get_a_pool()
    {
        using var game = TestScenes.Start(_ => { });
        using var other = TestScenes.Start(_ => { });
        Assert.Throws<ArgumentException>(() => game.Pools.For(game.CreateObject("live")));
        Assert.Throws<ArgumentException>(() => game.Pools.For(other.CreateTemplate("theirs")));
        var t = game.CreateTemplate("mine");
        Assert.Same(game.Pools.For(t), game.Pools.For(t));
    }
}
