/*
 * Runs armed, flying and steered objects against real colliders and checks the outcome through
 * DamageRecorder, which lists each hit as an amount and a source. Each test places its own world,
 * steps it at a fixed frame length and then reads the recorded hits. The two pilot tests also
 * measure the height over the ground after every frame, because a dip between start and end would
 * not show in the final position. Expected ground heights are worked out from the sizes and
 * centres of the boxes, so moving a box means changing those figures too.
 */
using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Kit.Tests;

/// <summary>The kit against the engine's real collisions and ray casts.</summary>
public class PhysicsIntegrationTests
{
    /// <summary>
    /// Runs with both kinds of missile body, since the hit has to be reported once whether or not
    /// the missile is kinematic.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_missile_that_strikes_a_fighter_deals_its_damage_once_for_the_shooter(bool kinematicMissile)
    {
        GameObject? shooter = null, fighter = null;
        using var game = KitWorld.Start(g =>
        {
            var missile = g.CreateTemplate("missile");
            missile.AddComponent<SphereCollider>().Radius = 0.5f;
            missile.AddComponent<Rigidbody>().IsKinematic = kinematicMissile;
            missile.AddComponent<MissileMover>().Speed = 120f;
            missile.AddComponent<ProjectileDamage>().Damage = 45;

            shooter = g.Place("shooter", Vector3.Zero);
            // The shooter has a collider and a recorder of its own, so a missile that struck its
            // launcher on the way out would show up in the check at the end.
            shooter.AddComponent<DamageRecorder>();
            shooter.AddComponent<BoxCollider>().Size = new Vector3(4, 2, 8);
            shooter.AddComponent<Rigidbody>().IsKinematic = true;
            var launcher = shooter.AddComponent<WeaponLauncher>();
            launcher.Projectile = missile;
            launcher.LockTargets = true;

            fighter = g.Place("fighter", new Vector3(20, 5, 150), "cub");
            fighter.AddComponent<DamageRecorder>();
            fighter.AddComponent<BoxCollider>().Size = new Vector3(10, 2, 12);
            fighter.AddComponent<Rigidbody>().IsKinematic = true;
            // The sideways motion makes homing necessary. At 120 m/s the missile needs about 1.2
            // s, in which the fighter drifts some 18 m, more than the 5 m half width of its box,
            // so a straight shot at the starting point would miss.
            fighter.AddComponent<ConstantMotion>().Velocity = new Vector3(-15, 0, 0);
        });
        // Gives the launcher a frame to find its lock before Shoot is called.
        game.Run(1);
        Assert.True(shooter!.GetComponent<WeaponLauncher>()!.Shoot());
        game.RunSeconds(3.0);
        // Comparing the whole list catches a second contact as well as a wrong amount or source.
        // The source has to be the shooter, not the missile object.
        Assert.Equal(new (int, GameObject?)[] { (45, shooter) }, fighter!.GetComponent<DamageRecorder>()!.Hits);
        Assert.Empty(shooter.GetComponent<DamageRecorder>()!.Hits);
        Assert.Equal(0, game.CountNamed("missile(Clone)"));
    }

    [Fact]
    public void A_fighter_flying_into_the_ground_is_damaged_by_its_collision_handler()
    {
        GameObject? fighter = null, ground = null;
        using var game = KitWorld.Start(g =>
        {
            // The box is 10 m high and centred at -5, which puts its top face at height 0.
            ground = g.Place("ground", new Vector3(0, -5, 0), "Terrain");
            ground.AddComponent<BoxCollider>().Size = new Vector3(2000, 10, 2000);

            fighter = g.Place("fighter", new Vector3(0, 40, 0));
            // A positive pitch points the nose down. From 40 m up, the path along the nose to the
            // ground is about 62 m (40 / sin 40°), which has to be covered within the two seconds
            // run below.
            fighter.Transform.Rotation = MathUtil.Euler(40, 0, 0);
            fighter.AddComponent<DamageRecorder>();
            fighter.AddComponent<BoxCollider>().Size = new Vector3(10, 2, 12);
            fighter.AddComponent<Rigidbody>().IsKinematic = true;
            fighter.AddComponent<FlightController>();
            var crash = fighter.AddComponent<CollisionDamage>();
            crash.Damage = 900;
            crash.Tags.Add("Terrain");
        });
        game.RunSeconds(2.0);
        var hit = Assert.Single(fighter!.GetComponent<DamageRecorder>()!.Hits);
        // The source recorded for a crash is the object that was struck.
        Assert.Equal((900, (GameObject?)ground), hit);
    }

    /// <summary>
    /// Tempts the pilot downward with a target 2 m above the terrain and checks that pursuit does
    /// not override ground clearance.
    /// </summary>
    [Fact]
    public void Chasing_a_target_on_the_ground_the_pilot_keeps_clear_of_the_terrain()
    {
        AiPilot? pilot = null;
        using var game = KitWorld.Start(g =>
        {
            // Centre 75 and height 150 put the top at 150. In z the plateau runs from -500 to
            // 2500, so there is ground under both the fighter and the tank.
            var plateau = g.Place("plateau", new Vector3(0, 75, 1000), "Terrain");
            plateau.AddComponent<BoxCollider>().Size = new Vector3(3000, 150, 3000);

            g.Place("tank", new Vector3(0, 152, 1600), "Player");

            // Starts 25 m above the plateau, which is already less than the 40 m clearance set
            // below.
            var fighter = g.Place("fighter", new Vector3(0, 175, 0));
            fighter.AddComponent<BoxCollider>().Size = new Vector3(10, 2, 12);
            fighter.AddComponent<Rigidbody>().IsKinematic = true;
            fighter.AddComponent<DamageRecorder>();
            fighter.AddComponent<FlightController>();
            fighter.AddComponent<CollisionDamage>().Tags.Add("Terrain");
            pilot = fighter.AddComponent<AiPilot>();
            // A minimum altitude of 0 is no help over ground at 150, so the height kept has to
            // come from GroundClearance.
            pilot.MinAltitude = 0f;
            pilot.GroundClearance = 40f;
        });
        float lowest = float.MaxValue;
        // Twenty seconds at 60 frames each, sampled every frame to catch the lowest point of the
        // flight.
        for (int i = 0; i < 20 * 60; i++)
        {
            game.RunFrame(KitWorld.Frame);
            lowest = MathF.Min(lowest, pilot!.Transform.Position.Y);
        }
        Assert.True(lowest > 155f, $"down to {lowest:F1} over ground at 150");
        Assert.Empty(pilot!.GetComponent<DamageRecorder>()!.Hits);
        // Guards against a hollow pass: a pilot that ignored the tank would stay clear of the
        // ground without being tested.
        Assert.True(pilot.Pursuing);
    }
    /// <summary>
    /// Covers gentle and steep slopes with kinematic and dynamic bodies. The slope is in degrees.
    /// </summary>
    [Theory]
    [InlineData(12f, true)]
    [InlineData(25f, true)]
    [InlineData(25f, false)]
    [InlineData(35f, false)]
    public void A_pilot_flying_at_a_hillside_climbs_with_it_and_never_touches_it(float slope, bool kinematic)
    {
        const float foot = 500f, length = 1500f;
        float a = slope * MathUtil.Deg2Rad;
        // Unit vector at right angles to the uphill direction (0, sin a, cos a).
        Vector3 normal = new(0f, MathF.Cos(a), -MathF.Sin(a));
        // Height of the ground at z: flat up to the foot, then rising, then held at crest height.
        // For 25° the rise covers 1500 * cos 25° = 1359 m of z and reaches about 634 m.
        float SurfaceY(float z) => z <= foot ? 0f : MathF.Min(z - foot, length * MathF.Cos(a)) * MathF.Tan(a);
        AiPilot? pilot = null;
        using var game = KitWorld.Start(g =>
        {
            var ground = g.Place("ground", new Vector3(0, -5, 0), "Terrain");
            ground.AddComponent<BoxCollider>().Size = new Vector3(4000, 10, 4000);
            // Midpoint of the sloping surface, half the length up from the foot. The box is 20 m
            // thick, so its centre is placed 10 m below this along the normal to bring the top
            // face onto SurfaceY.
            var mid = new Vector3(0f, length / 2f * MathF.Sin(a), foot + length / 2f * MathF.Cos(a));
            var hill = g.Place("hill", mid - normal * 10f, "Terrain");
            // A negative pitch lifts the +Z end, so the hill rises in the direction of flight.
            hill.Transform.Rotation = MathUtil.Euler(-slope, 0f, 0f);
            hill.AddComponent<BoxCollider>().Size = new Vector3(3000, 20, length);

            // Far beyond the crest and above it: the pilot heads up the hill the whole way.
            g.Place("target", new Vector3(0, SurfaceY(foot + length) + 150f, foot + length + 2500f), "Player");

            var fighter = g.Place("fighter", new Vector3(0, 60, 0));
            fighter.AddComponent<BoxCollider>().Size = new Vector3(10, 2, 12);
            // Gravity is off and rotation is frozen in both cases, so a dynamic body neither falls
            // nor is spun by the physics while the pilot steers.
            var body = fighter.AddComponent<Rigidbody>();
            (body.IsKinematic, body.UseGravity, body.FreezeRotation) = (kinematic, false, true);
            fighter.AddComponent<DamageRecorder>();
            fighter.AddComponent<FlightController>();
            fighter.AddComponent<CollisionDamage>().Tags.Add("Terrain");
            // The target is roughly 4.5 km away at the start, so DetectRange is set to 6000 to
            // have it in reach from the first frame.
            pilot = fighter.AddComponent<AiPilot>();
            (pilot.MinAltitude, pilot.GroundClearance, pilot.DetectRange) = (0f, 30f, 6000f);
        });
        float lowest = float.MaxValue;
        for (int i = 0; i < 20 * 60; i++)
        {
            game.RunFrame(KitWorld.Frame);
            var p = pilot!.Transform.Position;
            lowest = MathF.Min(lowest, p.Y - SurfaceY(p.Z));
        }
        Assert.Empty(pilot!.GetComponent<DamageRecorder>()!.Hits);
        Assert.True(lowest > 5f, $"down to {lowest:F1} m over the hillside");
        // The hill's length is measured along the slope, so foot + length lies a little beyond the
        // crest for each angle tested. Getting there shows that the pilot climbed over and did not
        // just circle at the foot.
        Assert.True(pilot.Transform.Position.Z > foot + length, "still short of the crest");
    }
}
