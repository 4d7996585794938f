using System.Globalization;
using System.Numerics;
using System.Text;
using Rotorstrike.Engine;
using Rotorstrike.Kit;
using static Rotorstrike.Game.Tests.Combat.CombatFixture;

namespace Rotorstrike.Game.Tests.Combat;

/// <summary>
/// A shot or flash taken from its pool after a whole life elsewhere (another place, heading,
/// speed and target, its own puffs struck and faded) must live its next life as a copy that never
/// flew: the same path, the same target, the same swelling and fading colour, the same puffs, and
/// nothing left of the old life in the scene (no leftover at its old spot or at the origin).
/// Two games play the same frames; only one of them used every copy of the pool first.
/// </summary>
public class ReusedShotLifeTests
{
    private sealed class Range
    {
        public CombatTemplates Fx = null!;
        public GameObject Goal = null!, OldGoal = null!;
    }

    private static GameInstance Build(Range r) => Start(g =>
    {
        SceneTerrain.Build(g, "Ground", 400f, 16, static (x, z) => 0.5f * MathF.Sin(x / 20f) * MathF.Cos(z / 30f), static (_, _) => Color.Gray);
        r.Fx = CombatTemplates.Create(g);
        // Something to home on and strike that does not die of it (no kill, so no remains are left).
        r.Goal = g.Object("Goal", new Vector3(60f, 8f, 140f));
        r.Goal.AddComponent<BoxCollider>().Size = new Vector3(6f, 6f, 6f);
        r.OldGoal = g.Object("Old goal", new Vector3(-120f, 30f, -60f));
        r.OldGoal.AddComponent<BoxCollider>().Size = new Vector3(6f, 6f, 6f);
    });

    private static GameObject Template(CombatTemplates fx, string kind) => kind switch
    {
        "shell" => fx.Shell,
        "missile" => fx.PlayerMissile,
        "rocket" => fx.Rocket,
        "flak round" => fx.FlakRound,
        "fighter round" => fx.FighterRound,
        "blast" => fx.Blast,
        "puff" => fx.Puff,
        "splash" => fx.Splash,
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    /// <summary>Launches a copy as the game's shooters do: a pushed shell, or a mover given its target.</summary>
    private static GameObject Launch(GameInstance game, GameObject template, Vector3 from, Vector3 toward, float speed, GameObject? target)
    {
        var aim = Vector3.Normalize(toward - from);
        var shot = game.Instantiate(template, from, MathUtil.LookRotation(aim));
        if (shot.GetComponent<MissileMover>() is { } mover) mover.Target = target;
        else if (shot.GetComponent<Rigidbody>() is { } body) body.Velocity = aim * speed;
        return shot;
    }

    /// <summary>Every spawned copy in the scene with what shows of it, in a stable order.</summary>
    private static string Frame(GameInstance game)
    {
        var lines = new List<string>();
        game.ForEachActive(lines, static (list, go) =>
        {
            if (!go.Name.EndsWith("(Clone)", StringComparison.Ordinal)) return true;
            var t = go.Transform;
            var sb = new StringBuilder(go.Name).Append(' ').Append(V(t.Position)).Append(" s").Append(V(t.LocalScale));
            if (go.GetComponent<MeshRenderer>() is { Material: { } m }) sb.Append(" c").Append(m.Color);
            if (go.GetComponent<MissileMover>() is { } mover) sb.Append(" -> ").Append(mover.Target?.Name ?? "none");
            list.Add(sb.ToString());
            return true;
        });
        lines.Sort(StringComparer.Ordinal);
        return string.Join(" | ", lines);
    }

    private static string V(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:F3},{v.Y:F3},{v.Z:F3})");

    private const int FirstLifeFrames = 600; // 10 s: longer than any of these lives, their puffs and their removal
    private const int TracedFrames = 480;

    [Theory]
    [InlineData("shell")]
    [InlineData("missile")]
    [InlineData("rocket")]
    [InlineData("flak round")]
    [InlineData("fighter round")]
    [InlineData("blast")]
    [InlineData("puff")]
    [InlineData("splash")]
    public void A_reused_copy_lives_its_next_life_as_a_copy_that_never_flew(string kind)
    {
        var used = new Range();
        var fresh = new Range();
        using var a = Build(used);
        using var b = Build(fresh);
        a.Run(1);
        b.Run(1);

        // Every waiting copy lives a first life in one game: fanned out from elsewhere, faster, at the old goal.
        var pool = a.Pools.For(Template(used.Fx, kind));
        int waiting = pool.FreeCount;
        Assert.True(waiting > 0, "the combat templates make copies ahead");
        var firstLives = new HashSet<GameObject>();
        for (int i = 0; i < waiting; i++)
            firstLives.Add(Launch(a, Template(used.Fx, kind), new Vector3(-100f + 3f * i, 40f, -100f), new Vector3(-60f + 5f * i, 0f, -20f), 420f, used.OldGoal));
        // The old goal flies off, so what a homing copy learnt of its motion is not nothing.
        for (int f = 0; f < FirstLifeFrames; f++)
        {
            foreach (var r in (ReadOnlySpan<Range>)[used, fresh])
                r.OldGoal.Transform.Position += new Vector3(0.6f, 0.1f, -0.4f);
            a.Run(1);
            b.Run(1);
        }
        Assert.Equal(waiting, pool.FreeCount);
        Assert.Equal("", Frame(a)); // the first lives left nothing behind

        var inA = Launch(a, Template(used.Fx, kind), new Vector3(0f, 30f, 0f), used.Goal.Transform.Position, 300f, used.Goal);
        var inB = Launch(b, Template(fresh.Fx, kind), new Vector3(0f, 30f, 0f), fresh.Goal.Transform.Position, 300f, fresh.Goal);
        Assert.Contains(inA, firstLives);
        Assert.Equal(inB.Name, inA.Name);

        for (int f = 0; f <= TracedFrames; f++)
        {
            Assert.True(Frame(b) == Frame(a), $"{kind}, frame {f} of its next life:\nfresh:  {Frame(b)}\nreused: {Frame(a)}");
            a.Run(1);
            b.Run(1);
        }
        Assert.Empty(a.Errors);
        Assert.Empty(b.Errors);
    }
}
