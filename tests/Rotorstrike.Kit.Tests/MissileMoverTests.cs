/*
 * Tests how a missile steers: reaching moving targets, keeping to its turn rate, and flying on
 * straight once its target is gone. Scene puts a missile at the origin facing +Z at speed 150 and
 * turn rate 90, with or without a target that moves at constant velocity. Nothing here deals
 * damage, so a pass does not end the flight, and success is judged by distance or heading.
 */
using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Kit.Tests;

public class MissileMoverTests : KitTest
{
    /// <summary>
    /// The configure action runs after speed and turn rate are set, so it can override them. The
    /// target is assigned last and stays null when no position is given.
    /// </summary>
    private (GameInstance Game, MissileMover Missile, GameObject? Target) Scene(Vector3? targetAt, Vector3 targetVelocity, Action<MissileMover>? configure = null)
    {
        MissileMover? missile = null;
        GameObject? target = null;
        var game = Start(g =>
        {
            if (targetAt is { } at)
            {
                target = g.Place("target", at);
                target.AddComponent<ConstantMotion>().Velocity = targetVelocity;
            }
            missile = g.Place("missile", Vector3.Zero).AddComponent<MissileMover>();
            missile.Speed = 150f;
            missile.TurnRate = 90f;
            configure?.Invoke(missile);
            missile.Target = target;
        });
        return (game, missile!, target);
    }

    /// <summary>
    /// Distance is sampled once a frame, and at speed 150 the missile covers 2.5 units between
    /// samples. Even a direct pass of a still target can thus read up to 1.25, which is why callers
    /// ask for less than 2 and not for zero.
    /// </summary>
    private static float ClosestApproach(GameInstance game, GameObject missile, GameObject target, double seconds)
    {
        float best = float.MaxValue;
        for (int i = 0; i < seconds * 60; i++)
        {
            game.RunFrame(KitWorld.Frame);
            best = MathF.Min(best, Vector3.Distance(missile.Transform.Position, target.Transform.Position));
        }
        return best;
    }

    /// <summary>
    /// The third row puts the target behind the missile, which must first turn round.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 400f, 40f, 0f, 0f)]
    [InlineData(300f, 50f, 200f, 0f, 0f, -30f)]
    [InlineData(-200f, 0f, -100f, 20f, 10f, 0f)]
    [InlineData(0f, 0f, 600f, -60f, 0f, 0f)]
    public void A_missile_reaches_a_moving_target(float x, float y, float z, float vx, float vy, float vz)
    {
        var (game, missile, target) = Scene(new Vector3(x, y, z), new Vector3(vx, vy, vz));
        Assert.True(ClosestApproach(game, missile.GameObject, target!, 8.0) < 2f);
    }

    [Fact]
    public void Pure_pursuit_also_reaches_a_crossing_target()
    {
        var (game, missile, target) = Scene(new Vector3(0, 0, 400), new Vector3(40, 0, 0), m => m.LeadTarget = false);
        Assert.True(ClosestApproach(game, missile.GameObject, target!, 8.0) < 2f);
    }

    /// <summary>
    /// The target is directly behind, so the missile is still turning after one second and should
    /// have come round by about 90 degrees. Angle ignores the side, so turning either way passes.
    /// </summary>
    [Fact]
    public void The_turn_rate_limits_how_fast_the_missile_comes_round()
    {
        var (game, missile, _) = Scene(new Vector3(0, 0, -500), Vector3.Zero);
        game.RunSeconds(1.0);
        float turned = MathUtil.Angle(Vector3.UnitZ, missile.Transform.Forward);
        Assert.InRange(turned, 85f, 91f);
    }

    [Fact]
    public void Without_a_target_it_flies_straight_and_keeps_going_when_the_target_is_removed()
    {
        var (game, missile, _) = Scene(null, Vector3.Zero);
        game.Transform("missile").Rotation = MathUtil.Euler(0, 90, 0);
        game.RunSeconds(1.0);
        Assert.True(Vector3.Distance(new Vector3(150, 0, 0), missile.Transform.Position) < 0.01f);

        var (game2, missile2, target2) = Scene(new Vector3(300, 0, 300), Vector3.Zero);
        game2.RunSeconds(0.5);
        game2.Destroy(target2);
        // This frame lets the removal take effect before the heading is noted; from then on it
        // must not change.
        game2.Run(1);
        var heading = missile2.Transform.Forward;
        game2.RunSeconds(1.0);
        Assert.True(Vector3.Dot(heading, missile2.Transform.Forward) > 0.99999f);
    }

    /// <summary>
    /// A pooled copy is the same object in each of its lives, so comparing references cannot show
    /// that the old target is gone. The missile must drop its target for good at the removal.
    /// </summary>
    [Fact]
    public void A_target_copy_reused_after_its_removal_is_not_followed_into_its_next_life()
    {
        GameObject template = null!;
        MissileMover missile = null!;
        var game = Start(g =>
        {
            template = g.CreateTemplate("target");
            g.Pools.For(template);
            missile = g.Place("missile", Vector3.Zero).AddComponent<MissileMover>();
            missile.Speed = 150f;
            missile.TurnRate = 90f;
        });
        var first = game.Instantiate(template, new Vector3(300, 0, 300), System.Numerics.Quaternion.Identity);
        missile.Target = first;
        game.RunSeconds(0.5);
        game.Destroy(first);
        // The copy has to be back in its pool before the next Instantiate, or Assert.Same would
        // fail.
        game.Run(2);
        // The second life begins on the opposite side, at x = -300, so a missile that followed it
        // would visibly change its heading.
        var again = game.Instantiate(template, new Vector3(-300, 0, 300), System.Numerics.Quaternion.Identity);
        Assert.Same(first, again); // the same copy, alive again
        Assert.Null(missile.Target);
        var heading = missile.Transform.Forward;
        game.RunSeconds(1.0);
        Assert.True(Vector3.Dot(heading, missile.Transform.Forward) > 0.99999f);
    }
}
