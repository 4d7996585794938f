using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Kit.Tests;

/// <summary>
/// A straight round without a body (<see cref="ProjectileDamage.TouchRadius"/>) against the same
/// round flown as a dynamic sphere body: fired the same way at the same things, each must strike
/// the same object in the same frame, or pass by in both.
/// </summary>
public class BodilessRoundTests : KitTest
{
    private const int ShotLayer = 10;
    private const float Radius = 0.4f, Speed = 280f;

    public enum Scene { MovingTarget, KinematicTarget, Terrain, TriggerAndIgnoredLayer }

    [Theory]
    [InlineData(Scene.MovingTarget)]
    [InlineData(Scene.KinematicTarget)]
    [InlineData(Scene.Terrain)]
    [InlineData(Scene.TriggerAndIgnoredLayer)]
    public void A_round_without_a_body_strikes_what_a_body_round_strikes_in_the_same_frame(Scene scene)
    {
        var withBody = Fire(scene, bodiless: false, out int puffsWithBody);
        var without = Fire(scene, bodiless: true, out int puffsWithout);
        Assert.Equal(withBody, without);
        Assert.Equal(puffsWithBody, puffsWithout);
        // The fan is wide enough that some rounds strike and some miss (a sample every step passes through thin gaps).
        int struck = without.Count(s => s.Target is not null);
        if (scene == Scene.TriggerAndIgnoredLayer) Assert.Equal(0, struck);
        else Assert.InRange(struck, 3, without.Count - 3);
    }

    [Fact]
    public void A_round_without_a_body_flies_straight_through_its_own_side_unseen_by_rays_and_strikes_the_target_behind()
    {
        GameObject? round = null, shooter = null;
        var game = Start(g =>
        {
            g.Physics.IgnoreLayerCollision(ShotLayer, ShotLayer);
            round = RoundTemplate(g, bodiless: true, g.CreateTemplate("puff"));
            shooter = g.Place("shooter 0", new Vector3(0, 500, -500));
            var wingman = Target(g, "wingman", new Vector3(0f, 40f, 60f), new Vector3(10f, 2.4f, 15f));
            wingman.Tag = "cub";
            Target(g, "heli", new Vector3(0f, 40f, 150f), new Vector3(3f, 3f, 9f));
        });
        var log = new List<Shot>();
        foreach (var r in game.FindObjectsOfType<HitLog>()) r.Shots = log;
        var copy = game.Instantiate(round!, new Vector3(0f, 40.3f, 0f), Quaternion.Identity);
        copy.GetComponent<ProjectileDamage>()!.Owner = shooter;
        game.Run(3);
        Assert.InRange(copy.Transform.Position.Z, 10f, 40f);
        // A ray down the round's path from behind it meets the wingman, not the round.
        Assert.True(game.Physics.Raycast(new Vector3(0f, 40.3f, 0f), Vector3.UnitZ, out var seen));
        Assert.Equal("wingman", seen.GameObject.Name);
        for (int i = 0; i < 40 && copy.IsAlive(); i++)
        {
            game.Run(1);
            if (copy.IsAlive()) Assert.Equal(new Vector2(0f, 40.3f), new Vector2(copy.Transform.Position.X, copy.Transform.Position.Y));
        }
        Assert.False(copy.IsAlive());
        Assert.Equal("heli", Assert.Single(log).Target);
        Assert.Equal(1, game.CountNamed("puff(Clone)"));
    }

    private readonly record struct Shot(int Round, string? Target, int Frame);

    private List<Shot> Fire(Scene scene, bool bodiless, out int puffs)
    {
        const int rounds = 48;
        GameObject? round = null;
        var shooters = new GameObject[rounds];
        var game = Start(g =>
        {
            g.Physics.IgnoreLayerCollision(ShotLayer, ShotLayer);
            g.Physics.IgnoreLayerCollision(ShotLayer, 2);
            var puff = g.CreateTemplate("puff");
            round = RoundTemplate(g, bodiless, puff);
            for (int i = 0; i < rounds; i++) shooters[i] = g.Place($"shooter {i}", new Vector3(0, 500, -500));
            Build(g, scene);
        });
        var log = new List<Shot>();
        foreach (var r in game.FindObjectsOfType<HitLog>()) r.Shots = log;
        var aim = new Vector3(0f, 40f, 200f);
        for (int i = 0; i < rounds; i++)
        {
            // A fan sweeping across the target, one round a frame, from a point that moves a little.
            var from = new Vector3(-30f + 1.25f * i, 42f + 0.37f * (i % 5), 0f);
            var to = aim + new Vector3(-12f + 0.5f * i, -6f + 0.31f * i, 0f);
            var copy = game.Instantiate(round!, from, MathUtil.LookRotation(to - from, MathUtil.Up));
            copy.GetComponent<ProjectileDamage>()!.Owner = shooters[i];
            game.Run(1);
        }
        game.RunSeconds(2.0);
        puffs = game.CountNamed("puff(Clone)");
        var result = new List<Shot>();
        for (int i = 0; i < rounds; i++)
        {
            var hit = log.Where(h => h.Round == i).ToList();
            Assert.True(hit.Count <= 1, $"round {i} struck {hit.Count} times");
            result.Add(hit.Count == 1 ? hit[0] : new Shot(i, null, -1));
        }
        return result;
    }

    // As the enemies' rounds are made: flown straight by the missile mover, its damage ignoring the
    // enemies' tags; with a body it is a dynamic sphere whose velocity the mover keeps at zero.
    private static GameObject RoundTemplate(GameInstance g, bool bodiless, GameObject puff)
    {
        var t = g.CreateTemplate("round");
        t.Layer = ShotLayer;
        if (!bodiless)
        {
            t.AddComponent<SphereCollider>().Radius = Radius;
            var body = t.AddComponent<Rigidbody>();
            body.UseGravity = false;
            body.CollisionDetection = CollisionDetectionMode.Continuous;
        }
        var mover = t.AddComponent<MissileMover>();
        (mover.Speed, mover.TurnRate, mover.Lifetime, mover.LeadTarget) = (Speed, 0f, 2.5f, false);
        var pd = t.AddComponent<ProjectileDamage>();
        if (bodiless) pd.TouchRadius = Radius;
        pd.Damage = 5;
        pd.IgnoreTags.Add("cub");
        pd.HitEffect = puff;
        pd.EffectLifetime = 5f;
        return t;
    }

    private static void Build(GameInstance g, Scene scene)
    {
        switch (scene)
        {
            case Scene.MovingTarget:
            {
                // Flown by its transform like the helicopter: a dynamic body teleported every frame.
                var heli = Target(g, "heli", new Vector3(-1f, 40f, 203f), new Vector3(9f, 6f, 5f));
                heli.AddComponent<Rigidbody>().UseGravity = false;
                heli.AddComponent<ConstantMotion>().Velocity = new Vector3(3f, 0.5f, -4f);
                heli.AddComponent<NoDrift>();
                break;
            }
            case Scene.KinematicTarget:
            {
                var turret = Target(g, "turret", new Vector3(4f, 41f, 200f), new Vector3(4f, 4f, 4f));
                turret.AddComponent<Rigidbody>().IsKinematic = true;
                turret.AddComponent<ConstantMotion>().Velocity = new Vector3(-3f, 0f, 0f);
                break;
            }
            case Scene.Terrain:
            {
                var ground = Target(g, "ground", new Vector3(-200f, 0f, 0f), null);
                var heights = new float[64, 64];
                for (int z = 0; z < 64; z++)
                    for (int x = 0; x < 64; x++) heights[z, x] = 30f + 8f * MathF.Sin(x * 0.7f) * MathF.Cos(z * 0.45f);
                var terrain = ground.AddComponent<TerrainCollider>();
                (terrain.CellSize, terrain.Heights) = (8f, heights);
                break;
            }
            case Scene.TriggerAndIgnoredLayer:
            {
                var zone = Target(g, "zone", new Vector3(0f, 40f, 200f), new Vector3(40f, 20f, 6f));
                zone.GetComponent<BoxCollider>()!.IsTrigger = true;
                var shell = Target(g, "player shell", new Vector3(0f, 40f, 230f), new Vector3(40f, 20f, 6f));
                shell.Layer = 2;
                break;
            }
        }
    }

    private static GameObject Target(GameInstance g, string name, Vector3 at, Vector3? box)
    {
        var go = g.Place(name, at);
        if (box is { } size) go.AddComponent<BoxCollider>().Size = size;
        go.AddComponent<HitLog>();
        return go;
    }

    /// <summary>Keeps a body flown by its transform still, as the helicopter's controller does (which also keeps it awake).</summary>
    private sealed class NoDrift : Behaviour
    {
        protected override void Update()
        {
            if (GetComponent<Rigidbody>() is { } body) body.Velocity = Vector3.Zero;
        }
    }

    /// <summary>Notes who struck its object (each round has its own shooter) and in which frame.</summary>
    private sealed class HitLog : Behaviour, IDamageReceiver
    {
        [NonSerialized] public List<Shot>? Shots;

        public void ApplyDamage(int damage, GameObject? killer)
        {
            int round = killer is null ? -1 : int.Parse(killer.Name["shooter ".Length..]);
            Shots?.Add(new Shot(round, GameObject.Name, Time.FrameCount));
        }
    }
}
