using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Rotorstrike.Engine;
using Rotorstrike.Kit;

namespace Rotorstrike.Game.Tests.Combat;

/// <summary>Fighters a carrier releases are made at load: each is a fresh aircraft, flown once.</summary>
public class CarrierFighterTests
{
    private static GameInstance Range(out CombatTemplates fx, out GameObject player, int fighters = 2)
    {
        CombatTemplates? templates = null;
        GameObject? heli = null;
        var game = CombatFixture.Start(g =>
        {
            SceneTerrain.Build(g, "Ground", 2000f, 16, static (_, _) => 0f, static (_, _) => Color.Gray);
            templates = CombatTemplates.Create(g);
            heli = g.Object("Heli", new Vector3(0, 40, 0), tag: "Player");
            CombatTargets.Carrier(g, templates, new Vector3(0, 0, 600), 0f, fighters);
        });
        (fx, player) = (templates!, heli!);
        return game;
    }

    private static ObjectPool Fighters(GameInstance game) => game.Pools.InUse.Single(p => p.Template.Name == "FighterAI");

    [Fact]
    public void A_fighter_made_at_load_starts_its_life_as_a_freshly_copied_one()
    {
        using var game = Range(out var fx, out _);
        var pool = Fighters(game);
        Assert.Equal((2, 2), (pool.FreeCount, pool.Created));
        // Waiting, they are nowhere: not on the radar's tag, not among the pilots.
        Assert.DoesNotContain(game.FindGameObjectsWithTag("cub"), g => g.Name == "FighterAI(Clone)");
        Assert.Empty(game.FindObjectsOfType<AiPilot>());

        var at = new Vector3(300, 200, 300);
        var early = game.Instantiate(fx.Fighter, at, Quaternion.Identity);
        var earlyState = State(early);
        early.Transform.Position = new Vector3(-300, 200, -300);
        game.Instantiate(fx.Fighter, new Vector3(-300, 200, 300), Quaternion.Identity);
        var fresh = game.Instantiate(fx.Fighter, at, Quaternion.Identity);
        Assert.Equal(3, pool.Created); // the third was copied now
        Assert.Equal(State(fresh), earlyState);

        // Flying and fighting as one: target, guns, health, radar.
        var jets = new[] { early, fresh };
        var from = jets.Select(j => j.Transform.Position).ToArray();
        game.Run(30);
        for (int i = 0; i < jets.Length; i++)
        {
            var jet = jets[i];
            Assert.True(Vector3.Distance(from[i], jet.Transform.Position) > 10f, "it flies");
            Assert.True(jet.GetComponent<AiPilot>()!.IsActiveAndEnabled);
            Assert.Equal(120, jet.GetComponent<DamageManager>()!.HP);
            Assert.Equal("cub", jet.Tag);
            Assert.Same(fx.FighterRound, jet.GetComponentInChildren<WeaponLauncher>()!.Projectile);
            Assert.Same(jet.GetComponentInChildren<WeaponLauncher>(), jet.GetComponent<WeaponController>()!.Current);
            Assert.Contains(jet, game.FindGameObjectsWithTag("cub"));
            Assert.True(new ObjectHandle<GameObject>(jet).IsAlive);
        }
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_shot_down_fighter_stays_dead_for_whatever_still_points_at_it_when_the_next_one_leaves()
    {
        using var game = Range(out _, out var player);
        var carrier = game.FindObjectOfType<jetsInstantiation>()!;
        game.RunUntil(2.5f);
        var first = game.FindObjectOfType<AiPilot>()!.GameObject;
        var handle = new ObjectHandle<GameObject>(first);
        first.GetComponent<DamageManager>()!.ApplyDamage(10_000, player);
        game.Run(1);
        carrier.instan();
        game.Run(1);

        // A missile's target, a lock or a pilot's choice is a plain reference: it must not come alive as the next fighter.
        Assert.False(first.IsAlive());
        Assert.False(handle.IsAlive);
        var next = game.FindObjectOfType<AiPilot>()!.GameObject;
        Assert.NotSame(first, next);
        Assert.Equal((0, 2), (Fighters(game).FreeCount, Fighters(game).Created));
        Assert.Single(game.FindObjectsOfType<AiPilot>());
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_carriers_crowd_fires_its_bursts_from_rounds_and_puffs_made_at_load()
    {
        const int Crowd = 12;
        using var game = Range(out _, out _, fighters: Crowd);
        ObjectPool Pool(string name) => game.Pools.InUse.Single(p => p.Template.Name == name);
        var (rounds, puffs) = (Pool("FighterRound"), Pool("Puff"));
        var (roundsMade, puffsMade) = (rounds.Created, puffs.Created);
        var carrier = game.FindObjectOfType<jetsInstantiation>()!;
        game.Run(1); // the carrier starts its releases: all leave at once instead
        carrier.CancelInvoke();
        for (int i = 0; i < Crowd; i++) carrier.instan();

        // The whole crowd closes in and fires; then windows of the same fight are measured. The
        // physics' first touches between fighters land in some of them: the best window counts.
        game.RunUntil(20f);
        int fired = rounds.Reused;
        long allocated = long.MaxValue;
        for (int window = 0; window < 5 && allocated != 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.Run(120);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        game.RunUntil(30f);

        Assert.Empty(game.Errors);
        Assert.Equal(Crowd, game.FindObjectsOfType<AiPilot>().Length);
        Assert.True(rounds.Reused - fired > 100, $"the crowd kept firing ({rounds.Reused - fired} rounds)");
        Assert.Equal((roundsMade, puffsMade), (rounds.Created, puffs.Created)); // no copy made in the fight
        Assert.Equal(0L, allocated);
    }

    // ---- a copy's state, field by field ----

    /// <summary>
    /// Every field of every component in tree order, references inside the copy by path, outside ones by identity;
    /// caches kept with a copy (a body waiting for it, a shape made ahead) aside.
    /// </summary>
    private static List<string> State(GameObject root)
    {
        var lines = new List<string>();
        var paths = new Dictionary<object, string>(ReferenceEqualityComparer.Instance);
        Collect(root, "", paths);
        foreach (var (obj, path) in paths.Where(p => p.Key is GameObject).ToList())
        {
            var go = (GameObject)obj;
            lines.Add($"{path}: {go.Name} {go.Tag} {go.Layer} {go.ActiveSelf}");
            foreach (var c in go.GetComponents<Component>())
            {
                if (c is Transform) continue;
                for (var t = c.GetType(); t is not null && t != typeof(object); t = t.BaseType)
                    foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                        if (!s_placeAndIds.Contains(f.Name) && !f.IsDefined(typeof(KeptOnReuseAttribute))) lines.Add($"{path}/{c.GetType().Name}.{f.Name} = {Show(f.GetValue(c), paths, 0)}");
            }
        }
        return lines;
    }

    // Where it is (set by the spawn), and the bookkeeping slots of lists it sits in.
    private static readonly HashSet<string> s_placeAndIds = ["<InstanceId>k__BackingField", "TypeSlot", "Index", "QueryStamp", "StaticIndex", "TriggerIndex"];

    private static void Collect(GameObject go, string path, Dictionary<object, string> paths)
    {
        paths[go] = path;
        foreach (var c in go.GetComponents<Component>()) paths[c] = path + "/" + c.GetType().Name;
        for (int i = 0; i < go.Transform.ChildCount; i++) Collect(go.Transform.GetChild(i).GameObject, path + "/" + i, paths);
    }

    private static string Show(object? value, Dictionary<object, string> paths, int depth) => value switch
    {
        null => "null",
        string s => s,
        Jitter2.Dynamics.RigidBody b => $"body {b.MotionType} active {b.IsActive} shapes {b.Shapes.Count} v {b.Velocity} w {b.AngularVelocity} gravity {b.AffectedByGravity} friction {b.Friction}",
        _ when value.GetType().Namespace?.StartsWith("Jitter2", StringComparison.Ordinal) == true => value.GetType().Name,
        float f => f.ToString("R", CultureInfo.InvariantCulture),
        IFormattable or bool => value.ToString()!,
        EngineObject e => paths.TryGetValue(e, out var p) ? "self" + p : "outside " + e.Name + "#" + e.InstanceId,
        Delegate d => d.Method.Name + " on " + (d.Target is null ? "static" : Show(d.Target, paths, depth + 1)),
        IEnumerable items when depth < 2 => "[" + string.Join(", ", items.Cast<object?>().Select(x => Show(x, paths, depth + 1))) + "]",
        _ => value.GetType().IsValueType ? value.ToString()! : value.GetType().Name,
    };
}
