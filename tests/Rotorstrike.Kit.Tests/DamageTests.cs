/*
 * Checks who is damaged, how often and in whose name by projectile strikes, blasts and crashes,
 * and what a death then does to the score. Each test builds a small scene and runs it at least one
 * frame; apart from the launched missile, which is flown for four seconds, the tests then call the
 * method under test directly. DamageRecorder keeps each hit as a pair of damage and killer, and
 * Counters keeps score, kills and game overs, so the asserts read those. Tests that start their
 * own game dispose it with using, while DeathHandlerTests gets its game from a helper and leaves
 * that to KitTest.
 */
using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Kit.Tests;

public class ProjectileDamageTests
{
    /// <summary>
    /// Neither object has a collider, so the outcome rests on the two Strike calls alone. The first
    /// returns true and records (35, owner) on a; the second returns false although b could take
    /// damage too, so a spent round must refuse further impacts even before it is removed.
    /// </summary>
    [Fact]
    public void Only_the_first_impact_deals_damage_credited_to_the_owner_and_ends_the_projectile()
    {
        ProjectileDamage? shot = null;
        GameObject? owner = null, a = null, b = null;
        using var game = KitWorld.Start(g =>
        {
            owner = g.Place("owner", Vector3.Zero);
            a = g.Place("a", new Vector3(0, 0, 10));
            a.AddComponent<DamageRecorder>();
            b = g.Place("b", new Vector3(0, 0, 12));
            b.AddComponent<DamageRecorder>();
            shot = g.Place("shot", new Vector3(0, 0, 9)).AddComponent<ProjectileDamage>();
            shot.Damage = 35;
            shot.Owner = owner;
        });
        game.Run(1);
        Assert.True(shot!.Strike(a!, a!.Transform.Position));
        Assert.False(shot.Strike(b!, b!.Transform.Position));
        Assert.Equal(new[] { (35, owner) }, a.GetComponent<DamageRecorder>()!.Hits);
        Assert.Empty(b.GetComponent<DamageRecorder>()!.Hits);
        // The projectile's end is checked only after one more frame, which gives the removal time
        // to take effect.
        game.Run(1);
        Assert.False(shot.IsAlive);
    }

    /// <summary>
    /// A refused strike must not use up the round: three calls return false, and the fourth, on the
    /// target, still returns true and deals the damage.
    /// </summary>
    [Fact]
    public void The_shooter_and_ignored_tags_are_flown_through()
    {
        ProjectileDamage? shot = null;
        GameObject? owner = null, wing = null, other = null, target = null;
        using var game = KitWorld.Start(g =>
        {
            owner = g.Place("owner", Vector3.Zero);
            owner.AddComponent<DamageRecorder>();
            // The wing has neither a recorder nor an ignored tag; only its place under the owner
            // can make the round pass through it, so the check has to cover the owner's children.
            wing = g.CreateObject("wing", owner.Transform);
            other = g.Place("rocket", Vector3.One, "arms");
            other.AddComponent<DamageRecorder>();
            target = g.Place("target", Vector3.UnitZ * 5);
            target.AddComponent<DamageRecorder>();
            shot = g.Place("shot", Vector3.Zero).AddComponent<ProjectileDamage>();
            shot.Owner = owner;
            shot.IgnoreTags.Add("arms");
        });
        game.Run(1);
        Assert.False(shot!.Strike(owner!, Vector3.Zero));
        Assert.False(shot.Strike(wing!, Vector3.Zero));
        Assert.False(shot.Strike(other!, Vector3.Zero));
        Assert.True(shot.Strike(target!, Vector3.Zero));
        Assert.Empty(owner!.GetComponent<DamageRecorder>()!.Hits);
        Assert.Single(target!.GetComponent<DamageRecorder>()!.Hits);
    }

    /// <summary>
    /// Covers the whole chain from launcher to damage. The target starts about 303 units away, so
    /// at 200 units a second the missile needs roughly a second and a half, well within the four
    /// seconds flown. The target has no collider, which leaves the 4 unit proximity radius to bring
    /// about the hit.
    /// </summary>
    [Fact]
    public void A_launched_missile_with_a_proximity_fuse_hits_its_target_for_the_launcher_s_aircraft()
    {
        GameObject? plane = null, target = null;
        using var game = KitWorld.Start(g =>
        {
            var missile = g.CreateTemplate("missile");
            missile.AddComponent<MissileMover>().Speed = 200f;
            var dmg = missile.AddComponent<ProjectileDamage>();
            dmg.Damage = 50;
            dmg.ProximityRadius = 4f;

            plane = g.Place("plane", Vector3.Zero);
            plane.AddComponent<DamageRecorder>();
            // The launcher sits on a child of the plane, yet the killer expected below is the
            // plane itself, so the credit must go to the aircraft and not to the pylon.
            var pylon = g.CreateObject("pylon", plane.Transform);
            var l = pylon.AddComponent<WeaponLauncher>();
            l.Projectile = missile;
            // Nothing in the test hands the missile a target, so it depends on the launcher's own
            // lock.
            l.LockTargets = true;

            target = g.Place("target", new Vector3(40, 0, 300), "cub");
            target.AddComponent<DamageRecorder>();
            target.AddComponent<ConstantMotion>().Velocity = new Vector3(30, 0, 0);
        });
        game.Run(1);
        Assert.True(game.Find("pylon")!.GetComponent<WeaponLauncher>()!.Shoot());
        game.RunSeconds(4.0);
        Assert.Equal(new[] { (50, plane) }, target!.GetComponent<DamageRecorder>()!.Hits);
        // Instantiated copies carry the suffix "(Clone)", so zero means that the fired missile is
        // gone while the template does not enter the count.
        Assert.Equal(0, game.CountNamed("missile(Clone)"));
    }
}

public class ExplosionDamageTests
{
    /// <summary>
    /// Five colliders lead to three objects: big is behind three of them, one being on its child,
    /// small behind one and rock behind one. ApplyTo returns 2 because it counts damaged objects,
    /// not colliders, and rock has nothing that receives damage. With no Owner set, the killer is
    /// recorded as null.
    /// </summary>
    [Fact]
    public void Each_object_behind_the_colliders_is_damaged_once()
    {
        ExplosionDamage? blast = null;
        var colliders = new List<Collider>();
        GameObject? big = null, small = null, rock = null;
        using var game = KitWorld.Start(g =>
        {
            big = g.Place("big", Vector3.Zero);
            big.AddComponent<DamageRecorder>();
            colliders.Add(big.AddComponent<BoxCollider>());
            colliders.Add(g.CreateObject("turret", big.Transform).AddComponent<SphereCollider>());
            colliders.Add(big.AddComponent<SphereCollider>());
            small = g.Place("small", Vector3.One);
            small.AddComponent<DamageRecorder>();
            colliders.Add(small.AddComponent<BoxCollider>());
            rock = g.Place("rock", Vector3.UnitX);
            colliders.Add(rock.AddComponent<BoxCollider>());
            blast = g.Place("blast", Vector3.Zero).AddComponent<ExplosionDamage>();
            blast.Damage = 25;
        });
        game.Run(1);
        Assert.Equal(2, blast!.ApplyTo(colliders));
        Assert.Single(big!.GetComponent<DamageRecorder>()!.Hits);
        Assert.Equal((25, (GameObject?)null), small!.GetComponent<DamageRecorder>()!.Hits.Single());
    }

    /// <summary>
    /// The near box is 2 wide and centred at x = 8, so it begins at 7, inside the radius of 10; the
    /// far one begins at 29. Near has two colliders but must be hit once. The second Explode
    /// returns 0 and adds no hit. Damage is not set here, so the 40 is the component's default, and
    /// changing that default breaks this test.
    /// </summary>
    [Fact]
    public void An_explosion_reaches_colliders_within_its_radius_once_and_only_goes_off_once()
    {
        ExplosionDamage? blast = null;
        GameObject? near = null, far = null, owner = null;
        using var game = KitWorld.Start(g =>
        {
            owner = g.Place("owner", new Vector3(0, 0, -100));
            near = g.Place("near", new Vector3(8, 0, 0));
            near.AddComponent<DamageRecorder>();
            near.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
            near.AddComponent<SphereCollider>().Radius = 1f;
            far = g.Place("far", new Vector3(30, 0, 0));
            far.AddComponent<DamageRecorder>();
            far.AddComponent<BoxCollider>().Size = new Vector3(2, 2, 2);
            blast = g.Place("blast", Vector3.Zero).AddComponent<ExplosionDamage>();
            blast.Radius = 10f;
            blast.Owner = owner;
        });
        game.Run(2);
        Assert.Equal(1, blast!.Explode());
        Assert.Equal(0, blast.Explode());
        Assert.Equal(new[] { (40, owner) }, near!.GetComponent<DamageRecorder>()!.Hits);
        Assert.Empty(far!.GetComponent<DamageRecorder>()!.Hits);
    }

    /// <summary>
    /// Both colliders are handed over, but the owner is left out of the damage and of the returned
    /// count, which is therefore 1.
    /// </summary>
    [Fact]
    public void Sparing_the_owner_leaves_the_shooter_out()
    {
        ExplosionDamage? blast = null;
        var colliders = new List<Collider>();
        GameObject? owner = null, enemy = null;
        using var game = KitWorld.Start(g =>
        {
            owner = g.Place("owner", Vector3.Zero);
            owner.AddComponent<DamageRecorder>();
            colliders.Add(owner.AddComponent<BoxCollider>());
            enemy = g.Place("enemy", Vector3.One);
            enemy.AddComponent<DamageRecorder>();
            colliders.Add(enemy.AddComponent<BoxCollider>());
            blast = g.Place("blast", Vector3.Zero).AddComponent<ExplosionDamage>();
            blast.Owner = owner;
            blast.SpareOwner = true;
        });
        game.Run(1);
        Assert.Equal(1, blast!.ApplyTo(colliders));
        Assert.Empty(owner!.GetComponent<DamageRecorder>()!.Hits);
    }
}

public class CollisionDamageTests
{
    /// <summary>
    /// The rows cover a listed tag twice, an unlisted tag, and a listed tag on an object that is
    /// itself a projectile. The last must give 0 although "Terrain" is in the list, since a shot
    /// deals its own damage and would otherwise also count as a 500 point crash.
    /// </summary>
    [Theory]
    [InlineData("Terrain", false, 1)]
    [InlineData("Player", false, 1)]
    [InlineData("cub", false, 0)]
    [InlineData("Terrain", true, 0)]
    public void Hitting_a_listed_tag_damages_the_own_object_with_the_other_as_killer_but_a_shot_is_no_crash(string otherTag, bool shot, int hits)
    {
        CollisionDamage? crash = null;
        GameObject? other = null;
        using var game = KitWorld.Start(g =>
        {
            var plane = g.Place("plane", Vector3.Zero);
            plane.AddComponent<DamageRecorder>();
            crash = plane.AddComponent<CollisionDamage>();
            crash.Damage = 500;
            crash.Tags.AddRange(["Terrain", "Player"]);
            other = g.Place("other", Vector3.One, otherTag);
            if (shot) other.AddComponent<ProjectileDamage>().Damage = 5;
        });
        game.Run(1);
        // The return value must agree with the damage: true exactly when a hit was recorded.
        Assert.Equal(hits > 0, crash!.Collided(other!));
        var recorded = crash.GetComponent<DamageRecorder>()!.Hits;
        Assert.Equal(hits, recorded.Count);
        if (hits > 0) Assert.Equal((500, other), recorded[0]);
    }
}

public class DeathHandlerTests : KitTest
{
    /// <summary>
    /// Builds a manager holding the counters, a marked player with one child, and an unmarked
    /// bystander. No test passes the counters to a death handler, so the handlers have to find them
    /// in the scene by themselves.
    /// </summary>
    private (GameInstance Game, Counters Counters, GameObject Player, GameObject Bystander) Scene()
    {
        Counters? counters = null;
        GameObject? player = null, bystander = null;
        var game = Start(g =>
        {
            counters = g.CreateObject("GameManager").AddComponent<Counters>();
            player = g.CreateObject("player");
            player.AddComponent<PlayerMark>();
            g.CreateObject("missile pylon", player.Transform);
            bystander = g.CreateObject("turret");
        });
        game.Run(1);
        return (game, counters!, player!, bystander!);
    }

    [Theory]
    [InlineData("player", 250, 1)]
    [InlineData("pylon", 250, 1)]
    [InlineData("turret", 0, 0)]
    [InlineData("none", 0, 0)]
    public void An_enemy_kill_scores_only_when_the_killer_carries_the_player_marker(string killerName, int score, int killed)
    {
        var (game, counters, player, bystander) = Scene();
        var enemy = game.CreateObject("enemy").AddComponent<EnemyDeathHandler>();
        enemy.ScoreValue = 250;
        // The pylon has no marker of its own; it is the player's only child, hence GetChild(0).
        // Its row expects the full 250, so the marker must also be found on a parent of the
        // killer.
        GameObject? killer = killerName switch
        {
            "player" => player,
            "pylon" => player.Transform.GetChild(0).GameObject,
            "turret" => bystander,
            _ => null,
        };
        enemy.OnDead(killer);
        Assert.Equal(score, counters.Score);
        Assert.Equal(killed, counters.Killed);
    }

    /// <summary>
    /// ScoreValue is left at its default, so 100 is the worth of one kill; a repeated call that
    /// counted would give 200 and 2.
    /// </summary>
    [Fact]
    public void A_second_death_call_of_the_same_enemy_counts_nothing_more()
    {
        var (game, counters, player, _) = Scene();
        var enemy = game.CreateObject("enemy").AddComponent<EnemyDeathHandler>();
        enemy.OnDead(player);
        enemy.OnDead(player);
        Assert.Equal(100, counters.Score);
        Assert.Equal(1, counters.Killed);
    }

    [Fact]
    public void The_player_death_ends_the_game_once()
    {
        var (game, counters, player, _) = Scene();
        var handler = player.AddComponent<PlayerDeathHandler>();
        // Calling through the base type shows that the player's own handling is reached by callers
        // that know only FlightOnDead. The null killer shows that the game ends no matter who
        // caused the death.
        FlightOnDead asBase = handler;
        asBase.OnDead(null);
        asBase.OnDead(null);
        Assert.Equal(1, counters.GameOvers);
        Assert.Equal(0, counters.Killed);
    }

    /// <summary>
    /// One sum covers all three counters, and the killer is the marked player, so a scoring handler
    /// would have shown up here.
    /// </summary>
    [Fact]
    public void The_base_handler_does_nothing()
    {
        var (game, counters, player, _) = Scene();
        game.CreateObject("x").AddComponent<FlightOnDead>().OnDead(player);
        Assert.Equal(0, counters.Score + counters.Killed + counters.GameOvers);
    }
}
