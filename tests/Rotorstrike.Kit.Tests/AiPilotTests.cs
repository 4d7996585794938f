/*
 * Flies computer-controlled aircraft in small simulated worlds and checks how they chase, aim,
 * fire, patrol and respond to being hit. The pilot tests build their world with Scene, which
 * places a fighter and a player, then either step the game themselves or hand it to Fly, which
 * also checks the geometry of shots as they happen. The hit reaction tests build their own worlds
 * and check that a damaged plane turns toward its attacker for a limited time.
 */
using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Kit.Tests;

public class AiPilotTests : KitTest
{
    /// <summary>A fighter at (0, 200, 0) looking along +Z with a gun, and the player somewhere.</summary>
    private (GameInstance Game, AiPilot Pilot, GameObject Player) Scene(Vector3 playerAt, Vector3 playerVelocity = default, Action<AiPilot>? configure = null)
    {
        // Both are filled in by the setup callback, so they can only be read once Start has run
        // it.
        AiPilot? pilot = null;
        GameObject? player = null;
        var game = Start(g =>
        {
            player = g.Place("player", playerAt, "Player");
            player.AddComponent<ConstantMotion>().Velocity = playerVelocity;

            var fighter = g.Place("fighter", new Vector3(0, 200, 0));
            fighter.AddComponent<FlightController>();
            fighter.AddComponent<WeaponController>();
            var gun = fighter.AddComponent<WeaponLauncher>();
            gun.Projectile = g.CreateTemplate("round");
            gun.FireInterval = 0.2f;
            gun.InfiniteAmmo = true;
            pilot = fighter.AddComponent<AiPilot>();
            pilot.FireRange = 700f;
            pilot.FireAngle = 12f;
            // Runs last, so a test can override the range and cone set above.
            configure?.Invoke(pilot);
        });
        return (game, pilot!, player!);
    }

    /// <summary>Runs the fight; every shot is checked against the cone it was fired in.</summary>
    private static (float Closest, int Shots) Fly(GameInstance game, AiPilot pilot, GameObject player, double seconds)
    {
        float closest = float.MaxValue;
        int shots = 0;
        for (int i = 0; i < seconds * 60; i++)
        {
            // The pose is read before the frame runs, because afterwards both aircraft have moved
            // and the shot would be judged from the wrong place. The 3° and 10 m of slack below
            // allow for movement within the frame.
            var t = pilot.Transform;
            Vector3 fwd = t.Forward, to = player.Transform.Position - t.Position;
            game.RunFrame(KitWorld.Frame);
            // ShotsFired is a running total, so a rise since the last look means this frame fired.
            if (pilot.ShotsFired > shots)
            {
                shots = pilot.ShotsFired;
                float angle = MathUtil.Angle(fwd, to);
                Assert.True(angle <= pilot.FireAngle + 3f, $"shot at {angle:F1}° off the nose");
                Assert.True(to.Length() <= pilot.FireRange + 10f, $"shot at {to.Length():F0} m");
            }
            // The transform is live, so this distance is the one after the frame, unlike the
            // vectors above.
            closest = MathF.Min(closest, Vector3.Distance(t.Position, player.Transform.Position));
        }
        return (closest, shots);
    }

    /// <summary>
    /// The cases start about 1131, 1246 and 900 m away, all beyond the 700 m fire range, so a shot
    /// proves the fighter closed in. In the last one the player is directly behind and the fighter
    /// must turn round first.
    /// </summary>
    [Theory]
    [InlineData(800f, 200f, 800f)]
    [InlineData(-1200f, 350f, 300f)]
    [InlineData(0f, 200f, -900f)]
    public void It_closes_on_the_player(float x, float y, float z)
    {
        var (game, pilot, player) = Scene(new Vector3(x, y, z));
        float start = Vector3.Distance(new Vector3(0, 200, 0), player.Transform.Position);
        var (closest, shots) = Fly(game, pilot, player, 20.0);
        Assert.True(pilot.Pursuing);
        Assert.True(closest < 150f, $"closest {closest:F0} m of {start:F0} m");
        Assert.True(shots > 0);
    }

    [Fact]
    public void It_fires_at_once_on_a_player_ahead_and_not_at_one_behind()
    {
        var (game, pilot, player) = Scene(new Vector3(0, 200, 400));
        game.Run(2);
        Assert.True(pilot.ShotsFired > 0);

        // At 300 m the player is well within range, so only the angle can hold the fire during
        // these 45 frames.
        var (game2, pilot2, player2) = Scene(new Vector3(0, 200, -300));
        var (_, shotsWhileTurning) = Fly(game2, pilot2, player2, 0.75);
        Assert.Equal(0, shotsWhileTurning);
    }

    [Fact]
    public void A_crossing_player_is_only_fired_on_inside_the_cone()
    {
        // The player starts about 583 m away but 31° off the nose, in range and outside the 12°
        // cone. Fly checks the angle of the shots; requiring at least one keeps that check from
        // passing with nothing to test.
        var (game, pilot, player) = Scene(new Vector3(-300, 220, 500), new Vector3(60, 0, -10));
        var (_, shots) = Fly(game, pilot, player, 15.0);
        Assert.True(shots > 0);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(400f, true)]
    public void With_a_shot_speed_it_aims_ahead_of_a_crossing_player(float leadSpeed, bool ahead)
    {
        var velocity = new Vector3(50, 0, 0);
        var (game, pilot, player) = Scene(new Vector3(0, 200, 600), velocity, p => { p.LeadSpeed = leadSpeed; p.BreakOffDistance = 0f; });
        game.RunSeconds(2.0);
        var t = pilot.Transform;
        Vector3 to = Vector3.Normalize(player.Transform.Position - t.Position);
        // Removing the part of the nose direction that points at the player leaves only the
        // sideways offset. Its component along the player's velocity is positive when the nose is
        // ahead; for a player crossing at right angles, 0.05 is about 3°.
        Vector3 off = t.Forward - to * Vector3.Dot(t.Forward, to);
        float lead = Vector3.Dot(off, Vector3.Normalize(velocity));
        if (ahead) Assert.True(lead > 0.05f, $"nose {lead:F3} ahead of the player");
        else Assert.True(lead < 0.02f, $"nose {lead:F3} ahead of the player");
    }

    [Fact]
    public void Out_of_detection_range_it_patrols_without_firing()
    {
        // The player is 500 m away, beyond the 300 m detection range but inside the 700 m fire
        // range, so detection alone must prevent shooting.
        var (game, pilot, player) = Scene(new Vector3(0, 200, 500), configure: p => { p.DetectRange = 300f; p.PatrolRadius = 400f; });
        game.RunSeconds(2.0);
        Assert.False(pilot.Pursuing);
        Assert.Equal(0, pilot.ShotsFired);
        Assert.True(Vector3.Distance(pilot.Transform.Position, new Vector3(0, 200, 0)) < 700f);
    }

    [Fact]
    public void It_pulls_up_instead_of_diving_below_its_floor()
    {
        // The player sits far below the floor, so the chase itself draws the fighter down from 200
        // m. The lowest height is tracked on each frame, since the final one could hide a brief
        // dip.
        var (game, pilot, player) = Scene(new Vector3(0, -500, 600), configure: p => { p.MinAltitude = 100f; p.GroundClearance = 50f; });
        float lowest = float.MaxValue;
        for (int i = 0; i < 10 * 60; i++)
        {
            game.RunFrame(KitWorld.Frame);
            lowest = MathF.Min(lowest, pilot.Transform.Position.Y);
        }
        Assert.True(lowest > 100f, $"went down to {lowest:F0}");
    }

    [Fact]
    public void A_dormant_pilot_does_nothing_until_enabled()
    {
        var (game, pilot, player) = Scene(new Vector3(0, 200, 400), configure: p =>
        {
            // Both components are switched off so that neither steers nor moves the aircraft; the
            // exact position check below depends on it.
            p.Enabled = false;
            p.GetComponent<FlightController>()!.Enabled = false;
        });
        game.RunSeconds(1.0);
        Assert.Equal(new Vector3(0, 200, 0), pilot.Transform.Position);
        Assert.Equal(0, pilot.ShotsFired);

        pilot.Enabled = true;
        pilot.GetComponent<FlightController>()!.Enabled = true;
        game.Run(2);
        Assert.True(pilot.ShotsFired > 0);
    }
}

public class HitReactionTests
{
    [Fact]
    public void A_hit_aircraft_turns_toward_its_attacker_for_a_while()
    {
        HitReaction? reaction = null;
        GameObject? attacker = null;
        using var game = KitWorld.Start(g =>
        {
            // The attacker is off to the side, about 90° from the plane's starting heading along
            // +Z, so ending within 30° of it takes a real turn.
            attacker = g.Place("attacker", new Vector3(-800, 200, 0));
            var plane = g.Place("plane", new Vector3(0, 200, 0));
            plane.AddComponent<DamageRecorder>();
            plane.AddComponent<FlightController>();
            reaction = plane.AddComponent<HitReaction>();
            reaction.Duration = 5f;
        });
        game.Run(1);
        DamageRouting.Deal(reaction!.GameObject, 10, attacker);
        Assert.Same(attacker, reaction.Attacker);
        Assert.True(reaction.IsReacting);

        // Four seconds fall inside the 5 s duration; the further 1.5 s bring the total to 5.5 s,
        // past its end.
        game.RunSeconds(4.0);
        var t = reaction.Transform;
        Assert.True(MathUtil.Angle(t.Forward, attacker!.Transform.Position - t.Position) < 30f);
        game.RunSeconds(1.5);
        Assert.False(reaction.IsReacting);
    }

    [Fact]
    public void A_disabled_reaction_ignores_hits_while_dormant()
    {
        HitReaction? reaction = null;
        using var game = KitWorld.Start(g =>
        {
            var plane = g.Place("plane", Vector3.Zero);
            plane.AddComponent<FlightController>().Enabled = false;
            reaction = plane.AddComponent<HitReaction>();
            reaction.Enabled = false;
        });
        game.Run(1);
        // OnHit is called directly, so the hit reaches the reaction although it is disabled, and
        // the reaction itself has to ignore it.
        reaction!.OnHit(game.Place("attacker", Vector3.One));
        Assert.False(reaction.IsReacting);
    }
}
