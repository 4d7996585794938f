using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>
/// Every warm-up the game plays off the game thread before a mission needs it: the combat's
/// (<see cref="CombatWarmup"/>), then a pile of crates dropped onto a platform, onto each other and
/// onto flat and bumpy ground, in a throwaway game of its own, with enemy rounds striking it. The
/// pile forms more contacts at once than a small fight does, which is what makes the physics world
/// first top up its pools and reserve room in its own bookkeeping, and its boxes meet the ground's
/// every kind of contact (a flat patch, one cell, a cell's edge): in the test range the first crate
/// landing compiled 5 methods in 10 ms on the game thread, one ground manifold alone 8 ms.
/// </summary>
public static class Warmups
{
    /// <summary>Frames the pile falls and settles for.</summary>
    public const int PileFrames = 90;
    /// <summary>Crates in the pile: a few dozen contacts once they lie on and beside each other.</summary>
    public const int PileCrates = 36;

    public static void Run()
    {
        CombatWarmup.Run();
        using var game = PlayPile();
    }

    /// <summary>The pile's game after its frames (tests look at what happened in it).</summary>
    internal static GameInstance PlayPile()
    {
        var game = new GameInstance(new GameOptions { Store = new MemoryStore(), Log = new Log(capture: true), Seed = 1 });
        game.Scenes.Add("pile warm-up", BuildPile);
        game.LoadSceneNow("pile warm-up");
        for (int i = 0; i < PileFrames; i++) game.RunFrame(1.0 / 60.0);
        return game;
    }

    private static void BuildPile(GameInstance game)
    {
        // Flat where x < 0, bumpy beyond: a box meets a flat patch, single cells and the cells' edges.
        SceneTerrain.Build(game, "Ground", 60f, 60, static (x, z) => x < 0f ? 0f : 0.5f * MathF.Sin(x * 1.3f) * MathF.Cos(z * 0.9f), static (_, _) => Color.Gray);
        var platform = game.CreateObject("Platform");
        platform.Transform.Position = new Vector3(-12f, 1f, 8f);
        platform.AddComponent<BoxCollider>().Size = new Vector3(6f, 1f, 6f);
        for (int i = 0; i < PileCrates; i++)
        {
            // A dozen each over the flat ground, the bumpy ground and the platform (two layers there).
            int group = i / 12, cell = i % 12;
            var at = group switch
            {
                0 => new Vector3(-20f + (cell % 4) * 2.2f, 2f, -4f + (cell / 4) * 2.2f),
                1 => new Vector3(4f + (cell % 4) * 2.2f, 2.5f, -4f + (cell / 4) * 2.2f),
                _ => new Vector3(-14f + (cell % 3) * 1.6f, 3f + (cell / 6) * 1.5f, 6.5f + (cell / 3 % 2) * 1.8f),
            };
            var crate = game.CreateObject("Crate");
            crate.Transform.Position = at;
            crate.Transform.Rotation = MathUtil.Euler(25f * (i % 3), 7f * i, 15f * (i % 2));
            crate.AddComponent<BoxCollider>();
            crate.AddComponent<Rigidbody>().Mass = 200f;
            crate.AddComponent<Touches>();
        }
        // Enemy rounds striking (their puffs are checked against the puffs they lit before).
        var fx = CombatTemplates.Create(game);
        game.CreateObject("Warm-up").AddComponent<Gunner>().Rounds = [fx.FlakRound, fx.FighterRound];
    }

    /// <summary>Fires each round at the platform, twice, a few frames apart.</summary>
    private sealed class Gunner : Behaviour
    {
        public GameObject[] Rounds = [];
        private int _frame;

        protected override void Update()
        {
            if (++_frame is not (20 or 24)) return;
            for (int i = 0; i < Rounds.Length; i++)
            {
                var from = new Vector3(-12f + i, 12f, -10f);
                var aim = new Vector3(-12f + i, 1.5f, 8f) - from;
                var round = Instantiate(Rounds[i], from, MathUtil.LookRotation(aim));
                if (round.GetComponent<Rigidbody>() is { } body) body.Velocity = Vector3.Normalize(aim) * 200f;
            }
        }
    }

    /// <summary>How many others a crate lies on or against now.</summary>
    internal sealed class Touches : Behaviour
    {
        public int Now;
        protected override void OnCollisionEnter(Collision collision) => Now++;
        protected override void OnCollisionExit(Collision collision) => Now--;
    }
}
