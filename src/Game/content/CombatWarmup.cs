using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Kit;

namespace Rotorstrike.Game;

/// <summary>
/// Runs the combat's first-use paths once — shells and a missile striking a target and a turret,
/// kills with their blasts and wrecks falling onto ground, a fighter flying, rockets and rounds —
/// through the real code, in a game of its own that is thrown away afterwards. What the runtime
/// compiles on first use (the physics' contact code, the copies of the spawned templates, the
/// damage and death paths, the touch controls) is then compiled before a mission needs it, instead
/// of in the frame of the first hit. Nothing reaches the game that is played: its own instance,
/// memory store and silent log; the shared mission flags are only read.
/// </summary>
public static class CombatWarmup
{
    /// <summary>Frames of 1/60 s the warm-up plays: long enough for shots to land and wrecks to hit the ground.</summary>
    public const int Frames = 90;

    public static void Run()
    {
        using var game = Play();
    }

    /// <summary>The warm-up's game after its frames (tests look at what happened in it).</summary>
    internal static GameInstance Play()
    {
        var game = new GameInstance(new GameOptions { Store = new MemoryStore(), Log = new Log(capture: true), Seed = 1 });
        game.Scenes.Add("warm-up", Build);
        game.LoadSceneNow("warm-up");
        for (int i = 0; i < Frames; i++) game.RunFrame(1.0 / 60.0);
        return game;
    }

    private static void Build(GameInstance game)
    {
        SceneTerrain.Build(game, "Ground", 400f, 16, static (x, z) => 0.5f * MathF.Sin(x / 20f) * MathF.Cos(z / 30f), static (_, _) => Color.Gray);
        var fx = CombatTemplates.Create(game);
        // Made ahead, as a carrier makes its fighters and their wrecks: taking them runs the pool's reset.
        foreach (var template in new[] { fx.Fighter, fx.Wreck }) game.Pools.For(template).Prewarm(1);
        var tent = CombatTargets.ByName(game, "Tents", fx, new Vector3(0f, 0f, 40f), 0f);
        var turret = CombatTargets.ByName(game, "turretsmisile", fx, new Vector3(30f, 0f, 60f), 0f);
        // A supply crate dropping onto the ground: a box's first landing builds its contact manifold.
        var crate = game.CreateObject("Crate");
        crate.Transform.Position = new Vector3(-40f, 3f, 20f);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>().Mass = 200f;
        // The touch controls every mission has: a key held as a finger on the forward area.
        TouchDispatcher.Get(game).SetKeyFinger(TouchDispatcher.ForwardKey, new Vector2(40f, 300f));
        var driver = game.CreateObject("Warm-up").AddComponent<Driver>();
        (driver.Fx, driver.Tent, driver.Turret) = (fx, tent, turret);
    }

    /// <summary>Fires at the targets and releases what a battle spawns, a few frames apart.</summary>
    private sealed class Driver : Behaviour
    {
        public CombatTemplates? Fx;
        public GameObject? Tent, Turret;
        private int _frame;

        protected override void Update()
        {
            if (Fx is not { } fx) return;
            _frame++;
            switch (_frame)
            {
                case 1: Game.Input.SetKey(TouchDispatcher.ForwardKey, true); break;
                case 8: Game.Input.SetKey(TouchDispatcher.ForwardKey, false); break;
                case 2:
                    // Apart, so that the shells do not strike each other.
                    Fire(fx.Shell, new Vector3(0f, 6f, 0f), Tent);
                    Fire(fx.Shell, new Vector3(8f, 6f, 0f), Turret);
                    break;
                case 4:
                    Fire(fx.PlayerMissile, new Vector3(16f, 6f, 0f), Turret);
                    Instantiate(fx.Fighter, new Vector3(0f, 120f, -200f), Quaternion.Identity);
                    break;
                case 6:
                    Instantiate(fx.Rocket, new Vector3(-20f, 10f, 0f), Quaternion.Identity);
                    Instantiate(fx.FlakRound, new Vector3(-25f, 10f, 0f), Quaternion.Identity);
                    Instantiate(fx.FighterRound, new Vector3(-30f, 10f, 0f), Quaternion.Identity);
                    Instantiate(fx.Wreck, new Vector3(10f, 4f, 10f), Quaternion.Identity);
                    Instantiate(fx.Splash, new Vector3(-10f, 1f, 10f), Quaternion.Identity);
                    break;
            }
        }

        private void Fire(GameObject template, Vector3 from, GameObject? at)
        {
            if (at is null || !at.IsAlive) return;
            var aim = at.Transform.Position + new Vector3(0f, 1.5f, 0f) - from;
            var shot = Instantiate(template, from, MathUtil.LookRotation(aim));
            if (shot.GetComponent<Rigidbody>() is { } body) body.Velocity = Vector3.Normalize(aim) * 300f;
        }
    }
}
