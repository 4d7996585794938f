using System.Numerics;

namespace Rotorstrike.Engine.Tests.Physics;

/// <summary>Bodies moved by writing their transform every step, as scripted aircraft are: they must touch what they are moved into in that very step.</summary>
public class TeleportTests
{
    // A ball (radius 0.5) carried toward a wall whose face is at x = 9.5, from a start x by a step
    // each frame: small steps that stay inside the box the broad phase keeps for it, steps longer
    // than that box, and one jump straight into the wall.
    [Theory]
    [InlineData(8.5f, 0.05f)]
    [InlineData(0f, 1.5f)]
    [InlineData(0f, 3.1f)]
    [InlineData(-40f, 49.3f)]
    public void A_ball_carried_into_a_wall_by_its_transform_touches_it_in_the_step_it_first_overlaps(float start, float stride)
    {
        GameObject ball = null!;
        using var game = PhysicsFixtures.Scene(g =>
        {
            g.Box("Wall", new Vector3(10, 0, 0), new Vector3(1, 4, 4));
            ball = g.Sphere("Ball", new Vector3(start, 0, 0), 0.5f, mass: 1);
            ball.Body().UseGravity = false;
        });
        var log = ball.Log();
        game.Steps(1);
        long expected = -1;
        for (int k = 1; expected < 0 && k < 1000; k++)
        {
            float x = start + k * stride;
            ball.Transform.Position = new Vector3(x, 0, 0);
            ball.Body().Velocity = Vector3.Zero;
            game.Steps(1);
            if (x + 0.5f > 9.5f + 0.01f) expected = game.Physics.StepCount;
            else Assert.Empty(log.Entries);
        }
        var enter = Assert.Single(log.Entries, e => e.Kind == "enter");
        Assert.Equal("Wall", enter.Other);
        Assert.Equal(expected, enter.Step);
    }

    [Fact]
    public void A_rod_turned_by_its_transform_into_a_wall_touches_it_in_that_step()
    {
        GameObject rod = null!;
        using var game = PhysicsFixtures.Scene(g =>
        {
            g.Box("Wall", new Vector3(10, 0, 0), new Vector3(1, 4, 4));
            // 4 m long along z, its centre 2 m from the wall's face: turned to lie along x it reaches into it.
            rod = g.Box("Rod", new Vector3(7.7f, 0, 0), new Vector3(0.2f, 0.2f, 4f), mass: 1);
            rod.Body().UseGravity = false;
        });
        var log = rod.Log();
        for (int i = 0; i < 3; i++)
        {
            // Turned a little each step first (the broad phase keeps its box), then all the way.
            rod.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.01f * i);
            rod.Body().Velocity = rod.Body().AngularVelocity = Vector3.Zero;
            game.Steps(1);
        }
        Assert.Empty(log.Entries);
        rod.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        game.Steps(1);
        var enter = Assert.Single(log.Entries, e => e.Kind == "enter");
        Assert.Equal(game.Physics.StepCount, enter.Step);
    }

    [Fact]
    public void A_body_turned_and_moved_in_one_write_answers_a_contact_as_one_that_was_already_turned()
    {
        // The same pose reached two ways: only moved (already turned), or turned and moved at once.
        // Its response to the wall in that step must not remember how it was turned before.
        var turned = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 3);
        (Vector3, Vector3) Hit(Quaternion startRotation)
        {
            GameObject rod = null!;
            using var game = PhysicsFixtures.Scene(g =>
            {
                g.Box("Wall", new Vector3(10, 0, 0), new Vector3(1, 4, 4));
                rod = g.Box("Rod", new Vector3(0, 0, 0), new Vector3(0.2f, 0.2f, 4f), mass: 1);
                rod.Transform.Rotation = startRotation;
                rod.Body().UseGravity = false;
            });
            game.Steps(1);
            rod.Transform.SetPositionAndRotation(new Vector3(8.2f, 0, 0.3f), turned); // its tip 0.4 m into the wall
            game.Steps(1);
            return (rod.Body().Velocity, rod.Body().AngularVelocity);
        }

        var (v0, w0) = Hit(turned);
        var (v1, w1) = Hit(Quaternion.Identity);
        Assert.True(w0.Length() > 0.1f, $"the wall should spin the rod (got {w0})");
        Assert.True(Vector3.Distance(v0, v1) < 1e-4f && Vector3.Distance(w0, w1) < 1e-4f, $"already turned: {v0} {w0}; turned in the write: {v1} {w1}");
    }
}
