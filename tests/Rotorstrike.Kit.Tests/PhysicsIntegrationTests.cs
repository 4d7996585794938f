using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Kit.Tests;

/// <summary>The kit against the engine's real collisions and ray casts.</summary>
public class PhysicsIntegrationTests
{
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
            fighter.AddComponent<ConstantMotion>().Velocity = new Vector3(-15, 0, 0);
        });
        game.Run(1);
        Assert.True(shooter!.GetComponent<WeaponLauncher>()!.Shoot());
        game.RunSeconds(3.0);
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
            ground = g.Place("ground", new Vector3(0, -5, 0), "Terrain");
            ground.AddComponent<BoxCollider>().Size = new Vector3(2000, 10, 2000);

            fighter = g.Place("fighter", new Vector3(0, 40, 0));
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
        Assert.Equal((900, (GameObject?)ground), hit);
    }

    [Fact]
    public void Chasing_a_target_on_the_ground_the_pilot_keeps_clear_of_the_terrain()
    {
        AiPilot? pilot = null;
        using var game = KitWorld.Start(g =>
        {
            var plateau = g.Place("plateau", new Vector3(0, 75, 1000), "Terrain");
            plateau.AddComponent<BoxCollider>().Size = new Vector3(3000, 150, 3000);

            g.Place("tank", new Vector3(0, 152, 1600), "Player");

            var fighter = g.Place("fighter", new Vector3(0, 175, 0));
            fighter.AddComponent<BoxCollider>().Size = new Vector3(10, 2, 12);
            fighter.AddComponent<Rigidbody>().IsKinematic = true;
            fighter.AddComponent<DamageRecorder>();
            fighter.AddComponent<FlightController>();
            fighter.AddComponent<CollisionDamage>().Tags.Add("Terrain");
            pilot = fighter.AddComponent<AiPilot>();
            pilot.MinAltitude = 0f;
            pilot.GroundClearance = 40f;
        });
        float lowest = float.MaxValue;
        for (int i = 0; i < 20 * 60; i++)
        {
            game.RunFrame(KitWorld.Frame);
            lowest = MathF.Min(lowest, pilot!.Transform.Position.Y);
        }
        Assert.True(lowest > 155f, $"down to {lowest:F1} over ground at 150");
        Assert.Empty(pilot!.GetComponent<DamageRecorder>()!.Hits);
        Assert.True(pilot.Pursuing);
    }
}
