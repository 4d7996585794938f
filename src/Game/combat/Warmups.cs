using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Kit;

namespace Rotorstrike.Game;

/// <summary>
/// Every warm-up the game plays off the game thread before a mission needs it: the combat's
/// (<see cref="CombatWarmup"/>), then a pile of crates dropped onto a platform, onto each other and
/// onto flat and bumpy ground, a few removed where they lie against others (as a target killed),
/// in a throwaway game of its own, and the enemy rounds' puff check. The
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
    /// <summary>Crates removed from the settled pile at the end.</summary>
    public const int RemovedCrates = 4;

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
        // A body removed while it lies against others, as a target killed where it stands.
        foreach (var crate in game.FindObjectsOfType<Touches>().Where(c => c.Now > 1).Take(RemovedCrates)) game.Destroy(crate.GameObject);
        for (int i = 0; i < 5; i++) game.RunFrame(1.0 / 60.0);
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
        // One thrown fast at the platform: swept along its flight against another body each step.
        var thrown = game.CreateObject("Thrown Crate");
        thrown.Transform.Position = new Vector3(-30f, 1.6f, 8f);
        thrown.AddComponent<BoxCollider>();
        thrown.AddComponent<Rigidbody>().Mass = 200f;
        thrown.AddComponent<Throw>().Velocity = new Vector3(150f, 0f, 0f);
        // And one diving fast into the bumpy ground, swept against its cells.
        var diving = game.CreateObject("Diving Crate");
        diving.Transform.Position = new Vector3(10f, 12f, 10f);
        diving.AddComponent<BoxCollider>();
        diving.AddComponent<Rigidbody>().Mass = 200f;
        diving.AddComponent<Throw>().Velocity = new Vector3(40f, -150f, 0f);
        // The enemy rounds' check for a puff already lit where they strike (a second set of combat
        // templates for real rounds would cost the peak working set 4 MB; the check is the part to compile).
        var puffs = CombatTemplates.EnemyHitFlashes();
        if (!puffs.Covers(platform, Vector3.Zero, 0f)) puffs.Add(platform, platform, Vector3.Zero, 0f);
        platform.AddComponent<PuffCheck>().Covered = puffs.Covers(platform, Vector3.Zero, 0.1f);
    }

    /// <summary>Whether the puff check saw the puff it noted (tests: the check ran for real).</summary>
    internal sealed class PuffCheck : Behaviour
    {
        public bool Covered;
    }

    /// <summary>Gives its body a velocity once it has one.</summary>
    internal sealed class Throw : Behaviour
    {
        public Vector3 Velocity;
        protected override void Start() => GetComponent<Rigidbody>()!.Velocity = Velocity;
    }

    /// <summary>How many others a crate lies on or against now.</summary>
    internal sealed class Touches : Behaviour
    {
        public int Now;
        protected override void OnCollisionEnter(Collision collision) => Now++;
        protected override void OnCollisionExit(Collision collision) => Now--;
    }
}
