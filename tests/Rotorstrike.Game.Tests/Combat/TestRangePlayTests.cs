using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Kit;

namespace Rotorstrike.Game.Tests.Combat;

/// <summary>
/// The test range played through its input: fly, fire both guns and missiles, destroy every kind
/// of target with the cash rising by each reward, be shot by the turret and the fighters, and
/// lose the helicopter.
/// </summary>
[Collection(ClassWideState.Name)]
public class TestRangePlayTests : IDisposable
{
    /// <summary>The timeline of the play, for reading a failure.</summary>
    private readonly Xunit.Abstractions.ITestOutputHelper _timeline;
    private const double Dt = 1.0 / 60.0;

    public TestRangePlayTests(Xunit.Abstractions.ITestOutputHelper output)
    {
        _timeline = output;
        Pause.ResetFlags();
        AccelerometerCalibrator.ResetCalibration();
    }

    public void Dispose()
    {
        Pause.ResetFlags();
        TouchDispatcher.SimulateTouchesWithMouse = false;
    }

    /// <summary>Remembers who hit the helicopter.</summary>
    private sealed class HitLog : Behaviour, IHitListener
    {
        public readonly List<string> Attackers = new();
        public void OnHit(GameObject? attacker) => Attackers.Add(attacker?.Name ?? "?");
    }

    private sealed class Range : IDisposable
    {
        public GameInstance Game = null!;
        public MemoryStore Store = null!;
        public GameObject Heli = null!;
        public HeliController Control = null!;
        public DamageManager Damage = null!;
        public FireControllerASM Gun = null!;
        public HitLog Hits = null!;

        public void Dispose() => Game.Dispose();

        public int Cash => Store.GetInt("cash");

        public void Run(float seconds, Action? eachFrame = null)
        {
            float end = Game.Time.Time + seconds;
            while (Game.Time.Time < end)
            {
                eachFrame?.Invoke();
                Game.RunFrame(Dt);
            }
        }

        /// <summary>Runs until <paramref name="done"/> holds, at most <paramref name="seconds"/>; returns whether it did.</summary>
        public bool RunUntil(Func<bool> done, float seconds, Action? eachFrame = null)
        {
            float end = Game.Time.Time + seconds;
            while (Game.Time.Time < end)
            {
                if (done()) return true;
                eachFrame?.Invoke();
                Game.RunFrame(Dt);
            }
            return done();
        }

        /// <summary>Points the gun line (below the nose by the gun's depression) at a world point; the vertical axis holds the pitch there.</summary>
        public void Aim(Vector3 at)
        {
            Vector3 d = at - Heli.Transform.Position;
            float yaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
            float pitch = Math.Clamp(-MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * MathUtil.Rad2Deg - TestRangeScene.GunDepression, -30f, 30f);
            Control.rot = new Vector3(pitch, yaw, 0f);
            Game.Input.SetGamepadAxis("Vertical", pitch / 30f);
        }

        /// <summary>Puts the helicopter <paramref name="back"/> short of the point and <paramref name="up"/> above it, nose on it.</summary>
        public void Approach(Vector3 at, float back, float up)
        {
            Vector3 from = new Vector3(at.X, 0f, at.Z) - Vector3.Normalize(new Vector3(at.X, 0f, at.Z - 0.001f)) * back;
            Heli.Transform.Position = new Vector3(from.X, at.Y + up, from.Z);
            Aim(at);
        }
    }

    private static Range Start(int hp)
    {
        var store = new MemoryStore();
        store.SetInt("HeliNum", 1);
        store.SetInt("AppcheHP", hp);
        var game = new GameInstance(new GameOptions { Log = Log.Captured(), Store = store });
        GameScenes.Register(game);
        game.LoadSceneNow(GameScenes.TestRange);
        var heli = game.FindWithTag("Player")!;
        var r = new Range
        {
            Game = game, Store = store, Heli = heli,
            Control = heli.GetComponent<HeliController>()!,
            Damage = heli.GetComponent<DamageManager>()!,
            Gun = heli.GetComponentInChildren<FireControllerASM>()!,
            Hits = heli.AddComponent<HitLog>(),
        };
        game.RunFrame(Dt);
        return r;
    }

    private static Vector3 Centre(GameObject target) =>
        target.GetComponent<BoxCollider>() is { } box ? target.Transform.TransformPoint(box.Center) : target.Transform.Position;

    [Fact]
    public void Fly_fire_destroy_every_kind_of_target_be_shot_and_lose_the_helicopter()
    {
        using var r = Start(hp: 600);
        Assert.Equal("Gunship", r.Heli.Name);
        Assert.Equal(600, r.Damage.HP);
        Assert.Equal(300, r.Gun.leftBulets2); // 20 shells per build position of the range

        // Fly: the E key holds a finger on the forward area.
        Vector3 start = r.Heli.Transform.Position;
        r.Game.Input.SetKey(Key.E, true);
        r.Run(1.5f);
        r.Game.Input.SetKey(Key.E, false);
        Assert.True(r.Heli.Transform.Position.Z - start.Z > 25f, $"flew to {r.Heli.Transform.Position}");

        // Hover in front of the missile turret until its rockets strike.
        var turret = r.Game.Find("turretsmisile")!;
        r.Approach(Centre(turret), 200f, 40f);
        r.Game.Input.SetGamepadAxis("Vertical", 0f);
        Assert.True(r.RunUntil(() => r.Hits.Attackers.Contains("turretsmisile"), 15f), "the turret never hit the helicopter");
        Assert.True(r.Damage.HP < 600);

        // Every ground target with the guns, taking turns: desktop "Fire2", the gun button, the rapid-fire button with Space.
        int cash = r.Cash;
        var rapid = r.Heli.GetComponentInChildren<FireControllerBullet>()!;
        int turn = 0;
        foreach (var (name, _) in TestRangeScene.Targets)
        {
            var target = r.Game.Find(name)!;
            Vector3 c = Centre(target);
            r.Approach(c, 80f, 40f);
            switch (turn++ % 3)
            {
                case 0: r.Game.Input.SetGamepadButton("Fire2", true); break;
                case 1: r.Gun.fire2On(); break;
                default: rapid.fire1On(); r.Game.Input.SetKey(Key.Space, true); break;
            }
            bool gone = r.RunUntil(() => !target.IsAlive(), 6f, () => r.Aim(c));
            r.Game.Input.SetGamepadButton("Fire2", false);
            r.Gun.fire2OFF();
            rapid.fire1OFF();
            r.Game.Input.SetKey(Key.Space, false);
            Assert.True(gone, $"{name} survived");
            Assert.Equal(cash + DamageManager.KillReward(name), r.Cash);
            _timeline.WriteLine($"{r.Game.Time.Time:F1} killed {name} hp {r.Damage.HP} hits {string.Join(",", r.Hits.Attackers.Distinct())}");
            cash = r.Cash;
        }
        Assert.Equal(100 + 250 + 100 + 100 + 100 + 500, cash);
        Assert.True(r.Gun.leftBulets2 < 300);
        Assert.True(rapid.leftBulets2 < 4500);

        // A fighter from the carrier: let it shoot, then bring it down with guided missiles.
        r.Heli.Transform.Position = new Vector3(0f, 80f, 0f);
        Assert.True(r.RunUntil(() => r.Game.Find("FighterAI(Clone)") is not null, 5f), "no fighter was released");
        var fighter = r.Game.Find("FighterAI(Clone)")!;
        Assert.True(r.RunUntil(() => r.Hits.Attackers.Contains("FighterAI(Clone)"), 60f, () => r.Aim(fighter.Transform.Position)),
            "the fighter never hit the helicopter");
        int missiles = r.Gun.mesileLauncher!.Ammo;
        r.Gun.fire3On();
        Assert.True(r.RunUntil(() => !fighter.IsAlive(), 40f, () => { if (fighter.IsAlive()) r.Aim(fighter.Transform.Position); }), "the fighter survived");
        r.Gun.fire3OFF();
        Assert.True(r.Gun.mesileLauncher.Ammo < missiles);
        Assert.Equal(cash + 1000, r.Cash);
        _timeline.WriteLine($"{r.Game.Time.Time:F1} fighter down hp {r.Damage.HP}");
        cash = r.Cash;

        // Hover until the next fighters bring the helicopter down: game over, cash kept.
        var health = r.Game.FindObjectOfType<HealthController>()!;
        Assert.True(r.RunUntil(() => !r.Heli.IsAlive(), 240f, () =>
        {
            var next = r.Game.Find("FighterAI(Clone)");
            if (next is not null && r.Heli.IsAlive()) r.Aim(next.Transform.Position);
        }), $"the helicopter survived with {r.Damage.HP}");
        _timeline.WriteLine($"{r.Game.Time.Time:F1} lost; hits {r.Hits.Attackers.Count} {string.Join(",", r.Hits.Attackers.GroupBy(a => a).Select(g => g.Key + "=" + g.Count()))}");
        Assert.True(Pause.Gameover);
        Assert.True(r.Game.Find("GameOver")!.ActiveSelf);
        Assert.Equal(cash, r.Cash);
        r.Game.RunFrame(Dt);
        Assert.True(health.I1!.Sprite == health.Empty);
        Assert.Empty(r.Game.Errors);
    }
}
