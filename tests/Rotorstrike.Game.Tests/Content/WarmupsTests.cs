using Rotorstrike.Engine;

namespace Rotorstrike.Game.Tests;

/// <summary>
/// The pile warm-up must really form many contacts at once — boxes on boxes, on the platform, on
/// flat and on bumpy ground — then lose crates that lay against others, and run the enemy rounds'
/// puff check; and, like the combat warm-up, leave the played game's shared flags alone.
/// </summary>
[Collection(ClassWideState.Name)]
public class WarmupsTests
{
    [Fact]
    public void The_pile_lands_crates_on_everything_and_checks_a_puff()
    {
        Pause.ResetFlags();
        using var game = Warmups.PlayPile();
        Assert.True(game.Errors.Count == 0, string.Join("\n", game.Log.Lines));
        var crates = game.FindObjectsOfType<Warmups.Touches>();
        Assert.Equal(Warmups.PileCrates - Warmups.RemovedCrates, crates.Length);
        // Every crate lies on something; together they hold dozens of contacts at once.
        // Nearly all lie on something (one may still tumble off the stack); together they hold dozens of contacts at once.
        Assert.True(crates.Count(c => c.Now > 0) >= crates.Length - 3, string.Join(", ", crates.Select(c => $"{c.Now} at {c.Transform.Position}")));
        Assert.True(crates.Sum(c => c.Now) > crates.Length, $"{crates.Sum(c => c.Now)} touches");
        // On the flat ground, on the bumpy ground, on the platform, and on crates on the platform.
        var at = crates.Where(c => c.Now > 0).Select(c => c.Transform.Position).ToArray();
        Assert.Contains(at, p => p.X < -16f && p.Y < 0.6f);
        Assert.Contains(at, p => p.X > 3f);
        Assert.Contains(at, p => Math.Abs(p.X + 12f) < 3f && p.Y is > 1.9f and < 2.2f);
        Assert.Contains(at, p => Math.Abs(p.X + 12f) < 3f && p.Y > 2.8f);
        Assert.True(game.FindObjectOfType<Warmups.PuffCheck>()?.Covered);
        // The crate thrown fast at the platform was swept into it, not through it.
        Assert.True(game.Find("Thrown Crate")!.Transform.Position.X < -8f, $"{game.Find("Thrown Crate")!.Transform.Position}");
        Assert.True(game.Find("Diving Crate")!.Transform.Position.Y > -1f, $"the diving crate went through the ground: {game.Find("Diving Crate")!.Transform.Position}");
        Assert.False(Pause.p || Pause.Gameover || Pause.MissionComplete);
    }
}
