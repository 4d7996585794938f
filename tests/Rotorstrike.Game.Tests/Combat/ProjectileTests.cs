/*
 * Exercises the Bullet and missile components in small scenes built with CombatFixture, where
 * Collide delivers a contact directly and no flight has to end in a hit. Shell and Missile each
 * return a game that has run one step with the projectile in it. Explosions are tagged fx and
 * targets cub, so tests can count either by tag. After a contact the tests run another step before
 * asking whether an object is gone, and they bracket lifetimes with RunUntil just before and just
 * after the limit.
 */
using System.Numerics;
using Rotorstrike.Engine;
using static Rotorstrike.Game.Tests.Combat.CombatFixture;

namespace Rotorstrike.Game.Tests.Combat;

public class ProjectileTests
{
    private static GameInstance Shell(out Bullet shell)
    {
        Bullet? bullet = null;
        var game = Start(g => bullet = g.Object("Shell", new Vector3(0, 10, 0)).AddComponent<Bullet>());
        bullet!.miniExplosion = game.Template("Puff", "fx");
        game.Run(1);
        shell = bullet;
        return game;
    }

    [Fact]
    public void A_shell_that_strikes_a_target_removes_it_and_leaves_a_short_explosion_at_the_contact()
    {
        using var game = Shell(out var bullet);
        var tent = game.Object("Tents", tag: "cub");
        Collide(bullet, tent, new Vector3(1, 2, 3));
        // The explosion is looked up before another step runs, so the contact itself must have
        // made it.
        Assert.Equal(new Vector3(1, 2, 3), game.FindWithTag("fx")!.Transform.Position);
        Assert.Contains("collision", game.Log.Lines);
        game.Run(1);
        Assert.False(tent.IsAlive());
        Assert.False(bullet.GameObject.IsAlive());
        Assert.Equal(1, game.Count("fx"));
        game.RunUntil(game.Time.Time + 1.05f);
        Assert.Equal(0, game.Count("fx"));
    }

    /// <summary>
    /// The struck object survives in each row, unlike the cub target of the test above; what varies
    /// is whether the shell ends and leaves an explosion.
    /// </summary>
    [Theory]
    [InlineData("arms", true, 0)]
    [InlineData("Untagged", false, 1)]
    [InlineData("Player", false, 1)]
    public void A_shell_flies_through_arms_and_ends_on_anything_else(string tag, bool survives, int explosions)
    {
        using var game = Shell(out var bullet);
        var other = game.Object("Thing", tag: tag);
        Collide(bullet, other, Vector3.Zero);
        game.Run(1);
        Assert.Equal(survives, bullet.GameObject.IsAlive());
        Assert.True(other.IsAlive());
        Assert.Equal(explosions, game.Count("fx"));
    }

    [Fact]
    public void A_shell_lives_five_seconds()
    {
        using var game = Shell(out var bullet);
        game.RunUntil(4.9f);
        Assert.True(bullet.GameObject.IsAlive());
        game.RunUntil(5.05f);
        Assert.False(bullet.GameObject.IsAlive());
    }

    private static GameInstance Missile(out missile shot, params (string Name, Vector3 Position)[] targets)
    {
        missile? m = null;
        var game = Start(g =>
        {
            // Targets are created before the missile, which matters because ones that appear after
            // its launch are spared by the blast.
            foreach (var (name, pos) in targets) g.Object(name, pos, "cub");
            m = g.Object("Missile", new Vector3(0, 30, 0)).AddComponent<missile>();
        });
        m!.maxExplosion = game.Template("Blast", "fx");
        game.Run(1);
        shot = m;
        return game;
    }

    /// <summary>
    /// The contact at the origin puts the tent exactly the given distance away, while the missile
    /// starts 30 units up. At 19.9 the tent is removed and at 20 it stays, so the limit itself lies
    /// outside the blast.
    /// </summary>
    [Theory]
    [InlineData(19.9f, false)]
    [InlineData(20f, true)]
    public void A_ground_impact_removes_targets_strictly_within_twenty_units_after_0_45_s(float distance, bool stays)
    {
        using var game = Missile(out var m, ("Tents", new Vector3(distance, 0, 0)));
        var tent = game.FindWithTag("cub")!;
        var ground = game.Object("Ground");
        Collide(m, ground, Vector3.Zero);
        float t0 = game.Time.Time;
        // The missile is gone after this step while the tent still stands, so the delayed removal
        // must not depend on the missile staying alive.
        game.Run(1);
        Assert.False(m.GameObject.IsAlive());
        Assert.True(tent.IsAlive());
        game.RunUntil(t0 + 0.4f);
        Assert.True(tent.IsAlive());
        game.RunUntil(t0 + 0.5f);
        Assert.Equal(stays, tent.IsAlive());
        Assert.True(ground.IsAlive());
    }

    [Fact]
    public void Targets_created_after_the_launch_are_immune_to_the_area_and_a_direct_hit_removes_its_target()
    {
        using var game = Missile(out var m, ("Tents", new Vector3(5, 0, 0)));
        // The fighter is nearer than the tent, 3 units against 5, so distance cannot be what
        // spares it.
        var fighter = game.Object("FighterAI(Clone)", new Vector3(3, 0, 0), "cub");
        game.Run(1);
        Collide(m, game.Object("Ground"), Vector3.Zero);
        game.RunUntil(game.Time.Time + 1f);
        Assert.True(fighter.IsAlive());
        Assert.Equal(1, game.Count("cub"));

        using var game2 = Missile(out var m2);
        // The jeep also comes after the launch, so the area would spare it and its removal is down
        // to the direct hit.
        var jeep = game2.Object("minijeep", Vector3.Zero, "cub");
        Collide(m2, jeep, Vector3.One);
        Collide(m2, game2.Object("Ground"), Vector3.One); // the same step: no second blast
        game2.Run(1);
        Assert.False(jeep.IsAlive());
        Assert.Equal(1, game2.Count("fx"));
    }

    [Fact]
    public void A_missile_that_hits_nothing_bursts_once_in_the_air_at_three_seconds()
    {
        using var game = Missile(out var m);
        game.RunUntil(2.95f);
        Assert.Equal(0, game.Count("fx"));
        Assert.True(m.GameObject.IsAlive());
        game.RunUntil(3.05f);
        Assert.False(m.GameObject.IsAlive());
        Assert.Equal(1, game.Count("fx"));
        game.RunUntil(5f);
        Assert.Equal(0, game.Count("fx"));
    }

    [Fact]
    public void A_missile_that_struck_does_not_burst_again()
    {
        using var game = Missile(out var m);
        Collide(m, game.Object("Ground"), Vector3.Zero);
        // This is past the three-second air burst, and the impact's own explosion has to have
        // expired by then, so none may be left.
        game.RunUntil(3.5f);
        Assert.Equal(0, game.Count("fx"));
    }
}
