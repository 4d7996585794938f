/*
 * Checks how DamageManager, WaterCollision and FighterDetect react to hits and contacts, reading
 * the outcome from stored cash, counts of tagged copies, the log and whether objects are alive.
 * Most tests build their scene through One, which runs a frame before handing the component over.
 * Hits and contacts are then delivered by direct calls, so rewards, effects and return fire can be
 * asserted at once, while removal shows only after a further frame. Static Pause flags are shared
 * by the whole process, so they are reset around each test.
 */
using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Kit;
using static Rotorstrike.Game.Tests.Combat.CombatFixture;

namespace Rotorstrike.Game.Tests.Combat;

/// <summary>
/// The fire control tests carry the same collection name. xUnit does not run tests of one
/// collection in parallel, so the two classes cannot change each other's static Pause flags midway.
/// </summary>
[Collection(ClassWideState.Name)]
public class DamageManagerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so this reset runs before a case and the one
    /// in Dispose after it, even when an assertion fails.
    /// </summary>
    public DamageManagerTests() => Pause.ResetFlags();
    public void Dispose() => Pause.ResetFlags();

    /// <summary>
    /// Builds a scene with one damageable object. The optional callback runs during the build,
    /// after HP is set and before the first frame, so extra components are present when the object
    /// starts.
    /// </summary>
    private static GameInstance One(out DamageManager damage, string name, int hp, MemoryStore? store = null, Action<GameInstance, GameObject>? more = null)
    {
        // A lambda cannot capture an out parameter, so the component passes through this local and
        // is copied out at the end.
        DamageManager? dm = null;
        var game = Start(g =>
        {
            var go = g.Object(name);
            dm = go.AddComponent<DamageManager>();
            dm.HP = hp;
            more?.Invoke(g, go);
        }, store);
        // DamageManager has set its tag by the end of this frame; a hit dealt earlier would meet
        // an object still carrying its initial tag.
        game.Run(1);
        damage = dm!;
        return game;
    }

    /// <summary>
    /// The zero rows show how strict the name match is: a clone suffix, a trailing number or a
    /// lower-case first letter loses the reward. The fighter is the row whose paying name includes
    /// the suffix.
    /// </summary>
    [Theory]
    [InlineData("FighterAI(Clone)", 1000)]
    [InlineData("Mi24", 800)]
    [InlineData("turretsmisile", 500)]
    [InlineData("turretsrocket", 250)]
    [InlineData("AntiAircraftGun", 250)]
    [InlineData("Tents", 100)]
    [InlineData("WoodenWatchTower1", 100)]
    [InlineData("APC(Clone)", 0)]
    [InlineData("Tents 2", 0)]
    [InlineData("tents", 0)]
    public void A_kill_pays_the_reward_of_the_exact_name_at_once(string name, int reward)
    {
        // A non-zero starting balance shows that the reward is added rather than written over it:
        // for Mi24, 2500 + 800 = 3300.
        var store = new MemoryStore();
        store.SetInt("cash", 2500);
        using var game = One(out var dm, name, 30, store);
        dm.ApplyDamage(30, null); // 30 − 30 = 0, which is below 1
        Assert.Equal(2500 + reward, store.GetInt("cash"));
        Assert.True(dm.GameObject.IsAlive()); // removed at the end of the frame
        game.Run(1);
        Assert.False(dm.GameObject.IsAlive());
    }

    /// <summary>
    /// A dead object stays in the scene until the frame ends, so further hits can still reach it.
    /// HP staying at 0 instead of falling to -20 shows that they are dropped before the
    /// subtraction.
    /// </summary>
    [Fact]
    public void Two_fatal_hits_in_one_frame_die_once_with_one_effect_and_one_reward()
    {
        var store = new MemoryStore();
        GameObject? effect = null;
        using var game = One(out var dm, "OilTank", 10, store, (g, _) => { });
        effect = game.Template("Boom", "fx");
        dm.Effect = effect;
        dm.ApplyDamage(10, null); // HP 0: dead
        dm.ApplyDamage(10, null); // same frame, still in the scene
        dm.ApplyDamage(10, null);
        Assert.Equal(100, store.GetInt("cash"));
        Assert.Equal(1, game.Count("fx"));
        Assert.Equal(0, dm.HP);
    }

    /// <summary>
    /// Zero and negative hit points behave differently. From 0, a hit of 1 gives -1, which is below
    /// 1 and so kills. A negative start makes the object indestructible: HP stays at -5 after a hit
    /// of 50, yet the hit still provokes return fire.
    /// </summary>
    [Fact]
    public void Hit_points_set_to_zero_die_on_the_first_hit_and_negative_ones_ignore_hits()
    {
        var store = new MemoryStore();
        using var first = One(out var zero, "Tents", 0, store);
        zero.ApplyDamage(1, null);
        Assert.True(zero.IsDead);
        Assert.Equal(100, store.GetInt("cash"));

        using var game = One(out var negative, "Tents", -5, store, (g, go) => negative_setup(go));
        negative.HitSound.Add(Sounds.Click());
        negative.ApplyDamage(50, null);
        Assert.Equal(-5, negative.HP);
        Assert.False(negative.IsDead);
        Assert.Equal(0, game.Audio.OneShotCount);
        Assert.Equal(1, game.Count("shot")); // return fire still starts

        static void negative_setup(GameObject go) => AddLauncher(go);
    }

    /// <summary>
    /// Arms an object so that its shots can be counted by the tag "shot". The 0.1 s interval is
    /// shorter than the 0.25 s between the closest shots of two overlapping bursts, so the launcher
    /// does not hide any of them.
    /// </summary>
    private static WeaponLauncher AddLauncher(GameObject go)
    {
        var launcher = go.AddComponent<WeaponLauncher>();
        launcher.Projectile = go.Game.Template("Shell", "shot");
        launcher.InfiniteAmmo = true;
        launcher.FireInterval = 0.1f;
        return launcher;
    }

    /// <summary>
    /// The first hit gives shots at 0, 0.5, 1, 1.5, 2 and 2.5 s. The second, at 1.25 s, adds 1.25,
    /// 1.75, 2.25 and 2.75 s, so 6 + 4 = 10.
    /// </summary>
    [Fact]
    public void An_armed_enemy_fires_back_at_once_and_every_half_second_for_three_seconds_after_the_first_hit()
    {
        using var game = One(out var dm, "APC", 1000, null, (g, go) => AddLauncher(go));
        float hitAt = game.Time.Time;
        dm.ApplyDamage(1, null);
        Assert.Equal(1, game.Count("shot"));
        game.RunUntil(hitAt + 1.25f);
        Assert.Equal(3, game.Count("shot")); // at 0, 0.5 and 1
        dm.ApplyDamage(1, null); // a second hit adds its own shots but does not extend the burst
        game.RunUntil(hitAt + 2.9f);
        Assert.Equal(10, game.Count("shot")); // 0 … 2.5 from the first, 1.25 … 2.75 from the second
        game.RunUntil(hitAt + 3.2f);
        // The count is sampled rather than fixed, which leaves open whether a shot falls right on
        // the 3 s end. What matters is that none follows it.
        int after = game.Count("shot");
        game.RunUntil(hitAt + 6f);
        Assert.Equal(after, game.Count("shot"));
    }

    /// <summary>
    /// HP goes 50 - 20 = 30, then 30 - 40 = -10. The launcher is there so that a count of zero
    /// shots proves restraint and not a missing weapon.
    /// </summary>
    [Fact]
    public void The_players_helicopter_never_fires_back_and_its_death_shows_game_over_without_touching_cash()
    {
        var store = new MemoryStore();
        store.SetInt("cash", 1950);
        DamageManager? heli = null;
        Pause? pause = null;
        using var game = Start(g =>
        {
            pause = g.Object("Plane").AddComponent<Pause>();
            var go = g.Object("Gunship", tag: "Player");
            heli = go.AddComponent<DamageManager>();
            heli.HP = 50;
            AddLauncher(go);
        }, store);
        game.Run(2);
        Assert.Equal("Player", heli!.Tag);
        heli.ApplyDamage(20, null);
        Assert.Equal(0, game.Count("shot"));
        heli.ApplyDamage(40, null);
        Assert.True(Pause.Gameover);
        Assert.Equal(1950, store.GetInt("cash"));
        game.Run(1);
        Assert.False(heli.GameObject.IsAlive());
    }

    /// <summary>
    /// No Pause component exists in this scene, so the death has nowhere to show game over. It must
    /// still finish and remove the object.
    /// </summary>
    [Fact]
    public void A_player_death_without_a_plane_still_removes_the_helicopter()
    {
        using var game = One(out var heli, "mi17", 10);
        heli.ApplyDamage(10, null);
        game.Run(1);
        Assert.False(heli.GameObject.IsAlive());
        Assert.False(Pause.Gameover);
    }

    /// <summary>
    /// The match is case-sensitive and covers whole names: Gunship and havocGunship become the
    /// player, and the other rows fall to "cub". The frame run by One is enough for the tag to
    /// change.
    /// </summary>
    [Theory]
    [InlineData("Gunship", "Player")]
    [InlineData("havocGunship", "Player")]
    [InlineData("Mi17", "cub")]
    [InlineData("Tents", "cub")]
    public void The_tag_follows_the_name_from_the_first_frame(string name, string tag)
    {
        using var game = One(out var dm, name, 10);
        Assert.Equal(tag, dm.Tag);
    }

    /// <summary>
    /// The switch is read from the store under "sound". It affects only the audio: HP drops from
    /// 100 to 70 in both rows.
    /// </summary>
    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void Hit_sounds_play_only_with_the_sound_switch_on(int sound, int expectedSounds)
    {
        var store = new MemoryStore();
        store.SetInt("sound", sound);
        using var game = One(out var dm, "Tents", 100, store);
        dm.HitSound.Add(Sounds.Click());
        dm.ApplyDamage(30, null);
        Assert.Equal(70, dm.HP);
        Assert.Equal(expectedSounds, game.Audio.OneShotCount);
    }

    /// <summary>
    /// Replaces the death reaction with a record of its calls. The list accepts null because a hit
    /// may come without a killer.
    /// </summary>
    private sealed class RecordingDeath : FlightOnDead
    {
        public List<GameObject?> Killers = new();
        public override void OnDead(GameObject? killer) => Killers.Add(killer);
    }

    /// <summary>
    /// HP goes 20, 5, -10: the first hit leaves the handler silent, the second kills, and the third
    /// must not call it again.
    /// </summary>
    [Fact]
    public void The_death_handler_hears_the_killer_once_and_the_wreck_keeps_the_velocity()
    {
        RecordingDeath? handler = null;
        using var game = One(out var dm, "minijeep", 20, null, (g, go) =>
        {
            handler = go.AddComponent<RecordingDeath>();
            go.AddComponent<Rigidbody>().UseGravity = false;
            go.AddComponent<BoxCollider>();
        });
        var wreck = game.Template("Wreck", "fx");
        wreck.AddComponent<Rigidbody>();
        dm.Effect = wreck;
        // Set after the start-up frame, and no frame runs before the comparison, so physics cannot
        // alter it and exact equality holds.
        dm.GetComponent<Rigidbody>()!.Velocity = new Vector3(3, -4, 5);
        var killer = game.Object("Shooter");
        dm.ApplyDamage(15, killer);
        Assert.Empty(handler!.Killers);
        dm.ApplyDamage(15, killer);
        dm.ApplyDamage(15, killer);
        Assert.Equal([killer], handler.Killers);
        var copy = game.FindWithTag("fx")!;
        Assert.Equal(new Vector3(3, -4, 5), copy.GetComponent<Rigidbody>()!.Velocity);
        Assert.Equal(dm.Transform.Position, copy.Transform.Position);
    }

    /// <summary>
    /// Deal is given only the game object and has to find the component itself. Its true result
    /// means a receiver was found, and the reward shows that the full 40 arrived.
    /// </summary>
    [Fact]
    public void The_kit_projectile_damage_reaches_it_through_the_damage_interface()
    {
        var store = new MemoryStore();
        using var game = One(out var dm, "VEHICLE_SUV", 40, store);
        Assert.True(DamageRouting.Deal(dm.GameObject, 40, null));
        Assert.Equal(100, store.GetInt("cash"));
    }

    /// <summary>
    /// The contact is judged by the other object's tag. The splash appears at the contact point
    /// during the call, while the falling object goes at the end of the frame.
    /// </summary>
    [Fact]
    public void Water_turns_a_falling_object_into_a_splash_and_other_contacts_do_not()
    {
        WaterCollision? water = null;
        using var game = Start(g => water = g.Object("Wreck").AddComponent<WaterCollision>());
        water!.Effect = game.Template("Splash", "fx");
        game.Run(1);
        Collide(water, game.Object("Rock", tag: "Untagged"), new Vector3(1, 0, 1));
        game.Run(1);
        Assert.True(water.GameObject.IsAlive());
        Collide(water, game.Object("Lake", tag: "water"), new Vector3(4, 0, 2));
        Assert.Equal(new Vector3(4, 0, 2), game.FindWithTag("fx")!.Transform.Position);
        game.Run(1);
        Assert.False(water.GameObject.IsAlive());
    }

    /// <summary>
    /// A fighter's contact makes the collider a trigger, so the fighter can pass through. The
    /// checks at 0.9 s and 1.05 s bracket the one-second opening, and the log line "off"
    /// accompanies its end.
    /// </summary>
    [Fact]
    public void Fighter_detect_opens_the_obstacle_for_one_second_to_fighters_and_rockets()
    {
        FighterDetect? detect = null;
        using var game = Start(g =>
        {
            var go = g.Object("Hill");
            go.AddComponent<BoxCollider>();
            detect = go.AddComponent<FighterDetect>();
        });
        game.Run(1);
        var collider = detect!.GetComponent<BoxCollider>()!;
        Collide(detect, game.Object("Tents"), Vector3.Zero);
        Assert.False(collider.IsTrigger);
        float t0 = game.Time.Time;
        Collide(detect, game.Object("FighterAI(Clone)"), Vector3.Zero);
        Assert.True(collider.IsTrigger);
        game.RunUntil(t0 + 0.9f);
        Assert.True(collider.IsTrigger);
        game.RunUntil(t0 + 1.05f);
        Assert.False(collider.IsTrigger);
        Assert.Contains("off", game.Log.Lines);
    }
}
