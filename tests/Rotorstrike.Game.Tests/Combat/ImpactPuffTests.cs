using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Kit;
using static Rotorstrike.Game.Tests.Combat.CombatFixture;

namespace Rotorstrike.Game.Tests.Combat;

/// <summary>How many puffs the enemies' rounds light on what they strike.</summary>
public class ImpactPuffTests
{
    /// <summary>
    /// Hits in order: "h2" = a round strikes the helicopter 2 m along x from its centre, "t0" = the
    /// tank at its centre, "r0" = a rocket (not a round) on the helicopter, "w6" = 6 frames pass.
    /// </summary>
    [Theory]
    [InlineData("h0", 1)]
    [InlineData("h0 h0 h0 h0 h0", 1)]                  // a burst into one spot
    [InlineData("h0 h1 h0.5 h-1", 1)]                  // within the young puff
    [InlineData("h0 h3 h6 h-3 h-6", 5)]                // spread along the body
    [InlineData("h0 h1.5", 2)]                         // just past the first one's reach
    [InlineData("h0 t0 h0 t0", 2)]                     // one spot, two objects
    [InlineData("h0 r0", 1)]                           // rounds and rockets share their puffs
    [InlineData("h0 w6 h0", 1)]                        // 0.1 s later the first still shows it
    [InlineData("h0 w18 h0", 2)]                       // 0.3 s later the first is fading: a fresh one
    [InlineData("h0 w18 h0 w6 h0", 2)]                 // the fresh one covers in its turn
    [InlineData("h0 w60 h0", 1)]                       // the first is gone by then; one new
    public void A_hit_that_a_young_puff_on_the_same_object_covers_lights_none(string hits, int puffs)
    {
        CombatTemplates? fx = null;
        GameObject? heli = null, tank = null;
        using var game = Start(g =>
        {
            fx = CombatTemplates.Create(g);
            heli = g.Object("Heli", new Vector3(0, 40, 0), tag: "Player");
            tank = g.Object("Tank", new Vector3(0, 40, 0), tag: "Player");
        });
        game.Run(1);
        foreach (var hit in hits.Split(' '))
        {
            if (hit[0] == 'w')
            {
                game.Run(int.Parse(hit[1..]));
                continue;
            }
            var struck = hit[0] == 't' ? tank! : heli!;
            var round = game.Instantiate(hit[0] == 'r' ? fx!.Rocket : fx!.FighterRound, new Vector3(0, 50, 0), Quaternion.Identity);
            var at = struck.Transform.Position + new Vector3(float.Parse(hit[1..], System.Globalization.CultureInfo.InvariantCulture), 0, 0);
            Assert.True(round.GetComponent<ProjectileDamage>()!.Strike(struck, at));
        }
        Assert.Equal(puffs, game.FindObjectsOfType<ExplosionFlash>().Count(f => f.GameObject.Name == "Puff(Clone)"));
        Assert.Empty(game.Errors);
    }

    [Fact]
    public void A_puff_removed_early_covers_nothing()
    {
        CombatTemplates? fx = null;
        GameObject? heli = null;
        using var game = Start(g =>
        {
            fx = CombatTemplates.Create(g);
            heli = g.Object("Heli", new Vector3(0, 40, 0), tag: "Player");
        });
        game.Run(1);
        void Hit() => Assert.True(game.Instantiate(fx!.FighterRound, Vector3.Zero, Quaternion.Identity)
            .GetComponent<ProjectileDamage>()!.Strike(heli!, heli!.Transform.Position));
        Hit();
        var first = game.FindObjectsOfType<ExplosionFlash>().Single(f => f.GameObject.Name == "Puff(Clone)").GameObject;
        game.Destroy(first);
        game.Run(1);
        Hit();
        Assert.Single(game.FindObjectsOfType<ExplosionFlash>(), f => f.GameObject.Name == "Puff(Clone)");
    }
}
