/*
 * Checks that bad values and late use do not upset the physics. The theory writes NaN and infinity
 * through one named property of a ball, then compares its state, the log and its later motion. The
 * disposal test keeps using a body after its game is gone: writes must go through quietly, while
 * running a frame must throw.
 */
using System.Numerics;

namespace Rotorstrike.Engine.Tests.Physics;

/// <summary>A NaN or infinity written into a body must not reach the solver (it ends the process there).</summary>
public class NonFiniteWriteTests
{
    /// <summary>
    /// Each name picks a case in Write and is also the wording expected in the log, so a name
    /// without a case fails for want of a log line.
    /// </summary>
    public static TheoryData<string> Writes => new() { "mass", "velocity", "angular velocity", "force", "torque", "position", "rotation", "drag", "radius", "collider centre" };

    private static void Write(Rigidbody rb, string what, float bad)
    {
        var v = new Vector3(bad, 0, 0);
        switch (what)
        {
            case "mass": rb.Mass = bad; break;
            case "velocity": rb.Velocity = v; break;
            case "angular velocity": rb.AngularVelocity = v; break;
            case "force": rb.AddForce(v); break;
            case "torque": rb.AddTorque(v); break;
            case "position": rb.Transform.Position = v; break;
            case "rotation": rb.Transform.Rotation = new Quaternion(bad, 0, 0, 1); break;
            case "drag": rb.Drag = bad; break;
            case "radius": rb.GetComponent<SphereCollider>()!.Radius = bad; break;
            case "collider centre": rb.GetComponent<SphereCollider>()!.Center = v; break;
        }
    }

    [Theory]
    [MemberData(nameof(Writes))]
    public void Non_finite_write_is_refused_with_one_log_line_and_the_body_keeps_flying(string what)
    {
        var log = Log.Captured();
        Rigidbody rb = null!;
        using var game = TestScenes.Start(g =>
        {
            rb = g.Sphere("Ball", new Vector3(0, 10, 0), 0.5f, mass: 2f).GetComponent<Rigidbody>()!;
        }, log);
        game.Steps(2);
        // A non-zero velocity tells a refused write, which keeps it, from one that resets the body
        // to zero.
        rb.Velocity = new Vector3(1, 0, 0);
        var sphere = rb.GetComponent<SphereCollider>()!;
        var before = (rb.Mass, rb.Velocity, rb.Transform.Position, rb.Transform.Rotation, rb.Drag, sphere.Radius, sphere.Center);

        // Three bad writes, NaN twice, so that the single log line expected below also proves
        // repeats stay quiet.
        foreach (var bad in new[] { float.NaN, float.PositiveInfinity, float.NaN })
            Write(rb, what, bad);

        // Force and torque have no value to compare here; for them the log line and the steps
        // below are the evidence.
        Assert.Equal(before, (rb.Mass, rb.Velocity, rb.Transform.Position, rb.Transform.Rotation, rb.Drag, sphere.Radius, sphere.Center));
        // The words around the name matter: "non-finite velocity " does not match a line about
        // "non-finite angular velocity ".
        Assert.Single(log.Lines, l => l.Contains("non-finite " + what + " "));
        game.Steps(50);
        Assert.Empty(game.Errors);
        Assert.True(rb.Transform.Position.Y < 10f && float.IsFinite(rb.Transform.Position.X), "the body still falls");
    }
}

/// <summary>The physics world's native buffers go with the game instance that owns them.</summary>
public class DisposalTests
{
    [Fact]
    public void A_disposed_game_frees_its_world_and_later_use_is_refused_not_a_crash()
    {
        Rigidbody rb = null!;
        var game = TestScenes.Start(g =>
        {
            rb = g.Sphere("Ball", new Vector3(0, 10, 0), 0.5f, mass: 1f).GetComponent<Rigidbody>()!;
            g.Box("Ground", Vector3.Zero, new Vector3(10, 1, 10));
        });
        game.Steps(5);
        game.Dispose();
        game.Dispose(); // twice is harmless

        // Components outlive the world: writes land in the component, never in freed memory.
        rb.Velocity = new Vector3(1, 2, 3);
        // This and the next two writes only have to return without throwing; the velocity alone is
        // read back.
        rb.AddForce(Vector3.One);
        rb.Mass = 3f;
        rb.Transform.Position = Vector3.One;
        Assert.Equal(new Vector3(1, 2, 3), rb.Velocity);
        Assert.False(rb.IsSleeping);
        Assert.Throws<ObjectDisposedException>(() => game.RunFrame(0.02));
    }
}
