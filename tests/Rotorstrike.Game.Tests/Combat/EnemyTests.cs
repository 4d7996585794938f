/*
 * Checks turret fire control, the timed release of jets and the crate spawner by running frames
 * and counting tagged copies. Range and Spawn build their scenes without running a frame, so a
 * test sees the component from time zero and can still change the scene before it starts. For
 * turrets the fire flag holds the result of the last look at the player, and a shot also needs the
 * delay to have passed and the barrel to point at the target.
 */
using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Kit;
using static Rotorstrike.Game.Tests.Combat.CombatFixture;

namespace Rotorstrike.Game.Tests.Combat;

public class EnemyTests
{
    /// <summary>A turret at the origin facing +z, the player at <paramref name="player"/>, an optional wall.</summary>
    private static GameInstance Range(out Turretfire turretFire, out GameObject playerObject, Vector3 player, int range = 100, float delay = 1f,
        Vector3? wall = null, float turretYaw = 0f)
    {
        // Locals stand in for the out parameters, which the build lambda cannot capture. They are
        // already set when Start returns, because the scene is built during that call.
        Turretfire? turret = null;
        GameObject? heli = null;
        var game = Start(g =>
        {
            heli = g.Object("Gunship", player, "Player");
            // The line-of-sight ray needs a collider to hit; without one the turret would never
            // see the player.
            heli.AddComponent<BoxCollider>().Size = new Vector3(4, 2, 4);
            if (wall is { } w) g.Object("Bunker", w).AddComponent<BoxCollider>().Size = new Vector3(6, 6, 1);
            var t = g.Object("turretsrocket");
            t.Transform.Rotation = MathUtil.Euler(0, turretYaw, 0);
            t.AddComponent<BoxCollider>();
            turret = t.AddComponent<Turretfire>();
            turret.Range = range;
            turret.delay = delay;
            var launcher = t.AddComponent<WeaponLauncher>();
            launcher.Projectile = g.Template("Rocket", "shot");
            launcher.InfiniteAmmo = true;
            // Shorter than a 1/60 s frame, so the launcher does not limit the rate and the counts
            // measure the turret's own delay.
            launcher.FireInterval = 0.01f;
            turret.weapon = launcher;
        });
        (turretFire, playerObject) = (turret!, heli!);
        return game;
    }

    /// <summary>
    /// With a 1 s delay the shots come just after 1, 2 and 3 s, so three exist at 3.5 s. At 0.95 s
    /// the flag is already true without a shot: seeing the target does not shorten the first wait.
    /// </summary>
    [Fact]
    public void A_turret_in_range_and_sight_fires_at_most_once_per_delay_and_not_before_the_first_delay()
    {
        using var game = Range(out var turret, out _, new Vector3(0, 0, 40), delay: 1f);
        game.RunUntil(0.95f);
        Assert.True(turret.fire);
        Assert.Equal(0, game.Count("shot"));
        game.RunUntil(1.1f);
        Assert.Equal(1, game.Count("shot"));
        game.RunUntil(3.5f);
        Assert.Equal(3, game.Count("shot"));
    }

    /// <summary>
    /// The wall fills z from 2.5 to 3.5 and the player's box begins at z = 4, so the ray meets the
    /// wall first however near the player is.
    /// </summary>
    [Fact]
    public void A_blocked_line_of_sight_keeps_the_turret_silent_even_at_point_blank()
    {
        using var game = Range(out var turret, out _, new Vector3(0, 0, 6), wall: new Vector3(0, 0, 3));
        game.RunUntil(3f);
        Assert.False(turret.fire);
        Assert.Equal(0, game.Count("shot"));
    }

    /// <summary>
    /// At 1.03 s the flag is true from an earlier look, and the shot is due at 1.05 s. A wall added
    /// between the two must cancel it, so the turret has to look again when it is ready. Without
    /// the wall one shot falls before 1.5 s, since the next is due after 2.1 s.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_shot_waits_on_a_fresh_look_not_on_one_taken_while_reloading(bool wallWhenReady, int shots)
    {
        using var game = Range(out var turret, out _, new Vector3(0, 0, 40), delay: 1.05f);
        game.RunUntil(1.03f);
        Assert.True(turret.fire);
        // The player ducks behind cover a moment before the turret may fire.
        if (wallWhenReady) game.Object("Bunker", new Vector3(0, 0, 20)).AddComponent<BoxCollider>().Size = new Vector3(6, 6, 1);
        game.RunUntil(1.5f);
        Assert.Equal(shots, game.Count("shot"));
        Assert.Equal(!wallWhenReady, turret.fire);
    }

    /// <summary>
    /// Disabling the collider makes the ray hit nothing, which is not the same as hitting a wall: a
    /// wall clears the flag, a miss leaves it as it was.
    /// </summary>
    [Fact]
    public void A_ray_that_misses_everything_keeps_the_last_answer()
    {
        using var game = Range(out var turret, out var player, new Vector3(0, 0, 40));
        game.Run(5);
        Assert.True(turret.fire);
        player.GetComponent<BoxCollider>()!.Enabled = false;
        game.Run(5);
        Assert.True(turret.fire);
    }

    /// <summary>
    /// At 60 units with a range of 40 no look is taken and the flag keeps its initial false. Moving
    /// the player to 30 brings the answer within two frames.
    /// </summary>
    [Fact]
    public void A_target_out_of_range_is_not_looked_for_until_it_comes_in_range()
    {
        using var game = Range(out var turret, out var player, new Vector3(0, 0, 60), range: 40);
        game.Run(10);
        Assert.False(turret.fire);
        player.Transform.Position = new Vector3(0, 0, 30);
        game.Run(2);
        Assert.True(turret.fire);
    }

    /// <summary>
    /// The comparison is strict: 40 is not below 40, while 39.5 is. With a delay of 0.5 s, one shot
    /// at most fits before 0.9 s.
    /// </summary>
    [Theory]
    [InlineData(40f, 40, 0)]
    [InlineData(39.5f, 40, 1)]
    public void A_target_at_exactly_the_range_is_out_of_range(float distance, int range, int shots)
    {
        using var game = Range(out _, out _, new Vector3(0, 0, distance), range: range, delay: 0.5f);
        game.RunUntil(0.9f);
        Assert.Equal(shots, game.Count("shot"));
    }

    /// <summary>
    /// A zero delay leaves the aiming angle as the only thing that can hold back the first shot.
    /// </summary>
    [Fact]
    public void A_target_thirty_degrees_off_the_barrel_is_not_fired_at_until_the_turret_has_turned()
    {
        // Player straight ahead along +z, turret barrel turned 30° away.
        using var game = Range(out var turret, out var player, new Vector3(0, 0, 40), delay: 0f, turretYaw: 30f);
        game.RunFrame(0.02);
        Assert.Equal(0, game.Count("shot"));
        game.RunUntil(2f);
        Assert.True(game.Count("shot") > 0);
        Vector3 toPlayer = Vector3.Normalize(player.Transform.Position - turret.Transform.Position);
        // A dot product of 0.999 corresponds to about 2.6°, so the turret must have turned nearly
        // all of the 30°.
        Assert.True(Vector3.Dot(toPlayer, turret.Transform.Forward) > 0.999f);
    }

    /// <summary>
    /// The player stands 90° to the side, which gives the turret a turn to make. The single frame
    /// after Destroy lets the removal take effect before the rotation is sampled.
    /// </summary>
    [Fact]
    public void A_turret_without_a_target_stops_turning()
    {
        using var game = Range(out var turret, out var player, new Vector3(40, 0, 0));
        game.Run(5);
        game.Destroy(player);
        game.Run(1);
        var before = turret.Transform.Rotation;
        game.Run(20);
        Assert.Equal(before, turret.Transform.Rotation);
    }

    /// <summary>
    /// The first jet comes at 2 s and the others 40 s apart. Running on to 250 s passes 202 and 242
    /// s, where further jets would show if the quantity did not cap them.
    /// </summary>
    [Fact]
    public void Fighters_are_released_at_2_42_82_122_and_162_seconds_up_to_the_quantity()
    {
        jetsInstantiation? jets = null;
        using var game = Start(g =>
        {
            var carrier = g.Object("Carrier", new Vector3(100, 0, -50));
            jets = g.Object("Jets").AddComponent<jetsInstantiation>();
            jets.carrier = carrier.Transform;
            jets.Quantity = 5;
        });
        jets!.F16 = game.Template("FighterAI", "jet");
        var times = new List<float>();
        int seen = 0;
        while (game.Time.Time < 250f)
        {
            game.RunFrame(0.05);
            // Notes the time of the first frame in which the count has grown. The 0.05 s step
            // keeps these times close enough to round to one decimal.
            if (game.Count("jet") > seen) { seen = game.Count("jet"); times.Add(game.Time.Time); }
        }
        Assert.Equal(5, jets.i);
        Assert.Equal([2f, 42f, 82f, 122f, 162f], times.Select(t => MathF.Round(t, 1)));
        foreach (var jet in game.FindGameObjectsWithTag("jet"))
        {
            Vector3 off = jet.Transform.Position - new Vector3(100, 0, -50);
            // The offsets are whole numbers with an exclusive upper bound, hence 1999 and 599
            // rather than 2000 and 600.
            Assert.InRange(off.X, -2000, 1999);
            Assert.InRange(off.Y, 400, 599);
            Assert.InRange(off.Z, -2000, 1999);
            Assert.Equal(off, new Vector3(MathF.Round(off.X), MathF.Round(off.Y), MathF.Round(off.Z)));
            Assert.Equal("FighterAI(Clone)", jet.Name);
        }
    }

    /// <summary>
    /// The template's scale of (2, 1, 1) has a distinct x, so a test can tell which axis a copy's y
    /// and z come from. With damage, copies also carry a DamageManager, which changes their tag.
    /// </summary>
    private static GameInstance Spawn(out Spawner made, int timeSpawnMax, bool withDamage, float enemies = 3)
    {
        Spawner? spawner = null;
        var game = Start(g =>
        {
            var marker = g.Object("Spawn", new Vector3(10, 0, 10));
            marker.AddComponent<MeshRenderer>();
            spawner = marker.AddComponent<Spawner>();
            spawner.timeSpawnMax = timeSpawnMax;
            spawner.enemyCount = enemies;
            spawner.radiun = 30;
            var template = g.Template("Crate", "Enemy");
            template.Transform.LocalScale = new Vector3(2, 1, 1);
            if (withDamage) template.AddComponent<DamageManager>();
            spawner.Objectman = template.Transform;
        });
        made = spawner!;
        return game;
    }

    /// <summary>
    /// Copies come at frames 10, 20 and 30, so three exist by frame 40 and the next 50 frames add
    /// none. Names aside, the limit counts objects tagged "Enemy" that are in the scene now.
    /// </summary>
    [Fact]
    public void A_spawner_fills_up_to_the_count_every_ten_frames_when_its_limit_is_zero()
    {
        using var game = Spawn(out var spawner, 0, withDamage: false);
        game.Run(9);
        Assert.False(spawner.GetComponent<MeshRenderer>()!.Enabled);
        Assert.Equal(0, game.Count("Enemy"));
        game.Run(1);
        Assert.Equal(1, game.Count("Enemy"));
        game.Run(30);
        Assert.Equal(3, game.Count("Enemy"));
        game.Run(50);
        Assert.Equal(3, game.Count("Enemy"));
        foreach (var e in game.FindGameObjectsWithTag("Enemy"))
        {
            var s = e.Transform.LocalScale;
            Assert.InRange(s.X, 5, 19);
            Assert.Equal(new Vector3(s.X, 2, 2), s); // y and z take the template's x scale
            Assert.Equal(20f, e.Transform.Position.Y);
            Assert.InRange(e.Transform.Position.X - 10, -30, 29);
        }
        // One goes: the replacement comes on the next frame, the counter having kept growing.
        game.Destroy(game.FindWithTag("Enemy"));
        // Destroyed objects leave at the end of the frame, so the count first drops to 2. The
        // frame counter is long past ten by then, so the replacement does not wait another ten
        // frames.
        game.Run(1);
        Assert.Equal(2, game.Count("Enemy"));
        game.Run(1);
        Assert.Equal(3, game.Count("Enemy"));
    }

    /// <summary>
    /// DamageManager retags each crate from "Enemy" to "cub", so the spawner's own count stays
    /// below three. With a limit of 5 it makes 60 / 5 = 12 copies, the last of which may still
    /// await its new tag.
    /// </summary>
    [Fact]
    public void Spawned_objects_with_damage_turn_into_targets_so_the_spawner_never_stops()
    {
        using var game = Spawn(out _, 5, withDamage: true);
        game.Run(60);
        Assert.InRange(game.Count("Enemy"), 0, 1); // only a copy spawned this frame is not yet retagged
        Assert.InRange(game.Count("cub"), 11, 12);
    }
}
