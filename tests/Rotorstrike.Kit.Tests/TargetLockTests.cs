/*
 * Checks how a launcher picks its target, passes it to a missile and marks it on screen. Scene
 * builds a launcher among objects written as short strings, and MarkerScene adds a camera and a
 * pause flag that the test can flip. The lock is renewed as frames run, so each change to the
 * world is followed by game.Run before the lock or the draw list is read. Both helpers run one
 * frame themselves, so a lock is already in place when they return.
 */
using System.Globalization;
using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Kit.Tests;

public class TargetLockTests : KitTest
{
    /// <summary>
    /// A locking launcher at the origin looking along +Z (range 500, cone 20°) among objects
    /// given as "name:x,y,z:tag".
    /// </summary>
    private (GameInstance Game, WeaponLauncher Launcher) Scene(params string[] objects)
    {
        WeaponLauncher? launcher = null;
        var game = Start(g =>
        {
            // The shooter carries the very tag it hunts for and is nearer than anything else, so
            // each lock test also requires it to pass over itself.
            var shooter = g.Place("shooter", Vector3.Zero, "cub");
            shooter.AddComponent<DamageRecorder>();
            launcher = shooter.AddComponent<WeaponLauncher>();
            launcher.Projectile = g.CreateTemplate("shell");
            launcher.LockTargets = true;
            launcher.TargetTag = "cub";
            launcher.LockRange = 500f;
            launcher.LockAngle = 20f;
            foreach (var entry in objects)
            {
                var parts = entry.Split(':');
                // Parsing with the invariant culture keeps the numbers in the test data
                // independent of the machine's regional settings.
                var p = parts[1].Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
                g.Place(parts[0], new Vector3(p[0], p[1], p[2]), parts[2]);
            }
        });
        game.Run(1);
        return (game, launcher!);
    }

    /// <summary>
    /// LockAngle is measured from the forward axis to one side: at z 100, x 34 is 18.8° and inside,
    /// while x 38 is 20.8° and outside. "wide" is nearer than "far" but 31° off, so the cone is
    /// applied before distance decides. The range includes its end: 500 locks and 501 does not. A
    /// null name means no lock.
    /// </summary>
    [Theory]
    [InlineData("near", "far:0,0,300:cub", "near:0,0,100:cub")]
    [InlineData("far", "far:0,0,300:cub", "wide:60,0,100:cub")]
    [InlineData("far", "far:0,0,300:cub", "other:0,0,50:Enemy")]
    [InlineData("edge", "edge:0,0,500:cub")]
    [InlineData("cone", "cone:34,0,100:cub", "out:38,0,100:cub")]
    [InlineData(null, "beyond:0,0,501:cub")]
    [InlineData(null, "behind:0,0,-50:cub", "up:0,100,10:cub")]
    public void The_lock_takes_the_nearest_tagged_object_inside_the_cone_and_range(string? expected, params string[] objects)
    {
        var (_, launcher) = Scene(objects);
        Assert.Equal(expected, launcher.LockedTarget?.Name);
    }

    [Fact]
    public void Targets_that_arrive_lose_their_tag_or_are_destroyed_are_seen_from_the_next_frame()
    {
        // With no other objects, the only thing tagged "cub" is the shooter, so the lock starts
        // out empty.
        var (game, launcher) = Scene();
        Assert.Null(launcher.LockedTarget);
        var b = game.Place("b", new Vector3(0, 0, 200), "cub");
        game.Run(1);
        Assert.Equal("b", launcher.LockedTarget?.Name);
        // The nearer newcomer takes the lock from b although b is still valid, so a held target is
        // not kept once something closer appears.
        var a = game.Place("a", new Vector3(0, 0, 100), "cub");
        game.Run(1);
        Assert.Equal("a", launcher.LockedTarget?.Name);
        // The object stays in place and loses only its tag, which has to be enough to drop it and
        // fall back to b.
        a.Tag = "Untagged";
        game.Run(1);
        Assert.Equal("b", launcher.LockedTarget?.Name);
        game.Destroy(b);
        game.Run(1);
        Assert.Null(launcher.LockedTarget);
    }

    [Fact]
    public void The_lock_never_takes_the_shooter_itself_and_follows_a_target_that_leaves()
    {
        var (game, launcher) = Scene("a:0,0,100:cub");
        Assert.Equal("a", launcher.LockedTarget?.Name);
        // Moves the target behind the launcher at the same distance, so it is the cone and not the
        // range that drops it.
        game.Find("a")!.Transform.Position = new Vector3(0, 0, -100);
        game.Run(1);
        Assert.Null(launcher.LockedTarget);
    }

    [Fact]
    public void A_locked_shot_flies_toward_the_target_and_hands_it_to_the_missile()
    {
        WeaponLauncher? launcher = null;
        using var game = KitWorld.Start(g =>
        {
            var missile = g.CreateTemplate("missile");
            missile.AddComponent<MissileMover>();
            // Tag, range and angle are left at their defaults, which have to admit a "cub" about
            // 104 m away and 16.7° off the axis.
            launcher = g.Place("shooter", Vector3.Zero).AddComponent<WeaponLauncher>();
            launcher.Projectile = missile;
            launcher.LockTargets = true;
            g.Place("target", new Vector3(30, 0, 100), "cub");
        });
        game.Run(1);
        Assert.True(launcher!.Shoot());
        // No frame has run since Shoot, so the missile's target and heading must have been set by
        // that call and not by later steering.
        var shot = game.Find("missile(Clone)")!;
        Assert.Same(game.Find("target"), shot.GetComponent<MissileMover>()!.Target);
        // For unit vectors a dot product above 0.9999 means less than about 0.82° between them.
        Assert.True(Vector3.Dot(shot.Transform.Forward, Vector3.Normalize(new Vector3(30, 0, 100))) > 0.9999f);
    }

    private (GameInstance Game, WeaponLauncher Launcher, PauseFlag Pause) MarkerScene()
    {
        var pause = new PauseFlag();
        WeaponLauncher? launcher = null;
        var game = Start(g =>
        {
            // The test keeps this same flag object, so changing IsPaused later is seen by the
            // running game.
            g.Services.Set<IPauseState>(pause);
            var cam = g.Place("camera", Vector3.Zero, "MainCamera");
            cam.AddComponent<Camera>();
            launcher = g.Place("shooter", Vector3.Zero).AddComponent<WeaponLauncher>();
            launcher.LockTargets = true;
            launcher.MarkerSize = 40f;
            // Straight ahead of the camera, so the target projects to the middle of the screen.
            g.Place("target", new Vector3(0, 0, 200), "cub");
        });
        game.Run(1);
        return (game, launcher!, pause);
    }

    [Fact]
    public void The_lock_marker_sits_over_the_target_on_screen_only_while_the_game_runs()
    {
        var (game, launcher, pause) = MarkerScene();
        var marker = KitTextures.Of(game).LockMarker;
        var drawn = Assert.Single(game.Gui.DrawList, c => c.Texture == marker);
        // A 40 px marker centred on (640, 360) has its corner at (620, 340).
        Assert.Equal(new Rect(620, 340, 40, 40), drawn.Rect);

        pause.IsPaused = true;
        game.Run(1);
        Assert.DoesNotContain(game.Gui.DrawList, c => c.Texture == marker);

        // Each cause is undone before the next is tried, so the marker is hidden by one thing at a
        // time: the pause flag, a time scale of 0, and finally the launcher's own switch.
        pause.IsPaused = false;
        game.Time.TimeScale = 0f;
        game.Run(1);
        Assert.DoesNotContain(game.Gui.DrawList, c => c.Texture == marker);

        game.Time.TimeScale = 1f;
        launcher.ShowLockMarker = false;
        game.Run(1);
        Assert.DoesNotContain(game.Gui.DrawList, c => c.Texture == marker);
    }
}
