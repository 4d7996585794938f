/*
 * Checks when a launcher may fire, what a shot costs, how it reloads and what it sounds like.
 * Scene builds a gun with a bare shell as its projectile and lets the test adjust it before the
 * first frame. HoldFire then tries to shoot once per frame and counts the successes, and the tests
 * compare that count with the ammunition left or the shells in the world. Shoot returns whether a
 * shot was fired, and game time moves only when frames are run.
 */
using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Kit.Tests;

public class WeaponLauncherTests : KitTest
{
    private (GameInstance Game, WeaponLauncher Launcher) Scene(Action<WeaponLauncher> configure, Action<GameInstance>? more = null)
    {
        WeaponLauncher? launcher = null;
        var game = Start(g =>
        {
            var shell = g.CreateTemplate("shell");
            launcher = g.CreateObject("gun").AddComponent<WeaponLauncher>();
            launcher.Projectile = shell;
            // Runs after the projectile is assigned, so a test can take it away again, and before
            // the first frame, so the launcher starts with the test's settings.
            configure(launcher);
            more?.Invoke(g);
        });
        game.Run(1);
        return (game, launcher!);
    }

    /// <summary>Calls Shoot after every frame, as a held fire button does.</summary>
    private static int HoldFire(GameInstance game, WeaponLauncher launcher, double seconds)
    {
        int shots = 0;
        // Rounding keeps a duration such as 10 / 60.0 at ten frames even if the product comes out
        // just under a whole number, which a plain cast would cut to nine.
        for (int i = 0; i < (int)Math.Round(seconds * 60); i++)
        {
            // Time advances before each attempt, so successive attempts are one frame apart.
            game.RunFrame(KitWorld.Frame);
            if (launcher.Shoot()) shots++;
        }
        return shots;
    }

    /// <summary>
    /// The first attempt fires at once. With 0.5 s between shots, the 120 frames of two seconds
    /// give shots at about frames 1, 31, 61 and 91, so four. An interval of 0 allows one per frame,
    /// 30 in half a second.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2.0, 4)]
    [InlineData(0.25f, 1.0, 4)]
    [InlineData(0f, 0.5, 30)]
    public void Shots_are_at_least_the_fire_interval_apart(float interval, double seconds, int expected)
    {
        var (game, launcher) = Scene(l => { l.FireInterval = interval; l.InfiniteAmmo = true; });
        Assert.Equal(expected, HoldFire(game, launcher, seconds));
        // Counting the shells confirms that each true from Shoot stands for one object in the
        // world.
        Assert.Equal(expected, game.CountNamed("shell(Clone)"));
    }

    [Fact]
    public void Each_shot_takes_one_round_and_an_empty_launcher_does_nothing()
    {
        var (game, launcher) = Scene(l => { l.FireInterval = 0f; l.Ammo = 3; });
        // Half a second offers 30 attempts, of which only the three with a round left succeed.
        Assert.Equal(3, HoldFire(game, launcher, 0.5));
        Assert.Equal(0, launcher.Ammo);
        Assert.False(launcher.Shoot());
        Assert.Equal(3, game.CountNamed("shell(Clone)"));
        // No magazine has been set up here, so running dry must not start a reload.
        Assert.Equal(0f, launcher.ReloadProgress);

        // Ammunition written from outside (purchased capacity) is what the launcher fires.
        launcher.Ammo = 2;
        Assert.Equal(2, HoldFire(game, launcher, 0.5));
    }

    [Fact]
    public void Infinite_ammunition_fires_without_counting_down()
    {
        // Ammo is 0 from the start, so the infinite flag alone has to permit firing, and the count
        // must not drop below zero.
        var (game, launcher) = Scene(l => { l.FireInterval = 0f; l.Ammo = 0; l.InfiniteAmmo = true; });
        Assert.Equal(10, HoldFire(game, launcher, 10 / 60.0));
        Assert.Equal(0, launcher.Ammo);
    }

    [Fact]
    public void Without_a_projectile_nothing_is_fired_or_counted()
    {
        // Clears the projectile that Scene assigned. The 30 refused attempts must leave all five
        // rounds in place.
        var (game, launcher) = Scene(l => { l.Projectile = null; l.Ammo = 5; });
        Assert.Equal(0, HoldFire(game, launcher, 0.5));
        Assert.Equal(5, launcher.Ammo);
    }

    [Fact]
    public void An_empty_magazine_reloads_with_progress_falling_from_1_to_0()
    {
        var (game, launcher) = Scene(l => { l.FireInterval = 0f; l.Ammo = 2; l.MagazineSize = 4; l.ReloadTime = 1f; });
        // The second shot empties the launcher and no frame follows it, so the reload must begin
        // inside that same Shoot call, with progress still at 1.
        Assert.Equal(2, HoldFire(game, launcher, 2 / 60.0));
        Assert.True(launcher.IsReloading);
        Assert.Equal(1f, launcher.ReloadProgress, 3);

        // A quarter of the one second reload passes, leaving 0.75. The attempts made meanwhile are
        // refused and must not restart it.
        Assert.Equal(0, HoldFire(game, launcher, 0.25));
        Assert.Equal(0.75f, launcher.ReloadProgress, 2);

        // Brings the total to 1.05 s, just past the reload time.
        game.RunSeconds(0.8);
        Assert.False(launcher.IsReloading);
        Assert.Equal(0f, launcher.ReloadProgress);
        // The reload fills to the magazine size of 4, not to the 2 rounds the launcher started
        // with.
        Assert.Equal(4, launcher.Ammo);
        Assert.True(launcher.Shoot());
    }

    [Fact]
    public void Reloads_stop_when_the_spare_magazines_are_used_up()
    {
        // One loaded round and one spare magazine of one round make two shots. A second is long
        // enough for several more reloads of 0.1 s, so the count shows that the spares ran out and
        // not the time.
        var (game, launcher) = Scene(l => { l.FireInterval = 0f; l.Ammo = 1; l.MagazineSize = 1; l.ReloadTime = 0.1f; l.SpareMagazines = 1; });
        Assert.Equal(2, HoldFire(game, launcher, 1.0));
        Assert.False(launcher.IsReloading);
        Assert.Equal(0, launcher.Ammo);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(0, 0)]
    public void The_firing_sound_plays_only_while_the_sound_switch_reads_1(int sound, int expectedSounds)
    {
        var clip = new AudioClip("shot", new float[100], 1000);
        var (game, launcher) = Scene(l => { l.FireSound = clip; });
        // Written after the launcher has started, so the switch has to be read when the shot is
        // fired. The shot itself succeeds with either value.
        game.Store.SetInt("sound", sound);
        Assert.True(launcher.Shoot());
        Assert.Equal(expectedSounds, game.Audio.OneShotCount);
    }

    [Fact]
    public void The_sound_switch_defaults_to_on()
    {
        // Nothing is written to the store, so a missing entry has to count as on.
        var (game, launcher) = Scene(l => l.FireSound = new AudioClip("shot", new float[100], 1000));
        launcher.Shoot();
        Assert.Equal(1, game.Audio.OneShotCount);
    }

    [Fact]
    public void Copies_of_a_template_launcher_keep_their_own_ammunition()
    {
        GameObject? template = null;
        using var game = KitWorld.Start(g =>
        {
            template = g.CreateTemplate("fighter");
            var l = template.AddComponent<WeaponLauncher>();
            l.Projectile = g.CreateTemplate("shell");
            l.Ammo = 3;
            l.FireInterval = 0f;
        });
        // Both copies come from one template. Firing a must change neither b nor the template, or
        // later copies would start with fewer rounds.
        var a = game.Instantiate(template!).GetComponent<WeaponLauncher>()!;
        var b = game.Instantiate(template!).GetComponent<WeaponLauncher>()!;
        game.Run(1);
        a.Shoot();
        Assert.Equal(2, a.Ammo);
        Assert.Equal(3, b.Ammo);
        Assert.Equal(3, template!.GetComponent<WeaponLauncher>()!.Ammo);
    }

    [Fact]
    public void A_shot_leaves_the_muzzle_toward_the_aim_point()
    {
        GameObject? aim = null;
        var (game, launcher) = Scene(l => { }, g =>
        {
            aim = g.Place("aim", new Vector3(100, 0, 100));
        });
        // The gun stands at the origin, so the aim point at (100, 0, 100) asks for a shot 45° to
        // the side of its own forward axis.
        launcher.AimPoint = aim!.Transform;
        launcher.Shoot();
        var shot = game.Find("shell(Clone)")!;
        Assert.True(Vector3.Dot(shot.Transform.Forward, Vector3.Normalize(new Vector3(1, 0, 1))) > 0.9999f);
    }
}
