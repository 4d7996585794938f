/*
 * Checks how a Rigidbody answers to forces, torques, drag, gravity, teleports, joints, sleep and
 * activation by stepping small scenes and comparing with hand-worked numbers. Many single-body
 * tests start from FreeBox; the others build their own scene. The usual path is to apply a force
 * or write a property, call Steps, then read the body or its transform, because a force shows in
 * the velocity only after a step. One step lasts 0.02 s, and the expected values rest on that.
 */
using System.Numerics;

namespace Rotorstrike.Engine.Tests.Physics;

public class RigidbodyTests
{
    /// <summary>
    /// Builds a game holding one box at (0, 10, 0) with nothing to touch. Gravity and angular drag
    /// are off, so that turning and falling come only from what the test does; setup runs last and
    /// can override both. The caller owns the returned game and must dispose it, which the tests do
    /// through the local named owned.
    /// </summary>
    private static (GameInstance Game, Rigidbody Body) FreeBox(Vector3 size, float mass, Action<Rigidbody>? setup = null)
    {
        Rigidbody rb = null!;
        var game = PhysicsFixtures.Scene(g =>
        {
            rb = g.Box("Box", new Vector3(0, 10, 0), size, mass).Body();
            rb.UseGravity = false;
            rb.AngularDrag = 0f;
            setup?.Invoke(rb);
        });
        return (game, rb);
    }

    [Fact]
    public void A_box_dropped_on_a_sloping_height_field_comes_to_rest_on_it()
    {
        GameObject box = null!, terrain = null!;
        using var game = PhysicsFixtures.Scene(g =>
        {
            terrain = g.Terrain(new Vector3(-10, 0, -10), cells: 20, cellSize: 1f, (x, z) => 2f + 0.1f * x);
            box = g.Box("Crate", new Vector3(0, 6, 0), Vector3.One, mass: 5);
        });
        var field = terrain.GetComponent<TerrainCollider>()!;
        Assert.Equal(3f, field.SampleHeight(Vector3.Zero), 4);

        game.Steps(250);
        var rb = box.Body();
        Assert.True(rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity}");
        // A centre 0.5 m off a surface of slope 0.1 sits about 0.5025 above it, so near 3.5 where
        // the ground is 3. The tilt of about 5.7° has a cosine of 0.995, which passes the 0.99
        // bound.
        Assert.InRange(box.Transform.Position.Y, 3.4f, 3.6f); // resting on the slope, tilted with it
        Assert.True(Vector3.Transform(Vector3.UnitY, box.Transform.Rotation).Y > 0.99f);
        Assert.InRange(box.Transform.Position.X, -0.3f, 0.3f); // friction holds it on the gentle slope
    }

    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 10f, 0f)]
    [InlineData(0f, 0f, 1f, 5f, 0f, 0f)]
    [InlineData(0.5f, -0.5f, 0.5f, 3f, 4f, -2f)]
    public void A_force_at_an_offset_point_turns_the_body_by_r_cross_f(float rx, float ry, float rz, float fx, float fy, float fz)
    {
        // Three different moments make a mixed-up axis show. In the first row r × f = (0, 0, 10);
        // divided by the Z moment of 4 and applied for 0.02 s, it gives 0.05 rad/s. Dividing axis
        // by axis holds because the box starts unrotated.
        var inertia = new Vector3(2, 3, 4);
        var (game, rb) = FreeBox(Vector3.One, mass: 2, b => b.InertiaTensor = inertia);
        using var owned = game;
        var r = new Vector3(rx, ry, rz);
        var f = new Vector3(fx, fy, fz);
        rb.AddForceAtPosition(f, rb.WorldCenterOfMass + r);
        game.Steps(1);

        var expectedW = Vector3.Cross(r, f) / inertia * PhysicsFixtures.Step;
        var expectedV = f / 2f * PhysicsFixtures.Step;
        AssertNear(expectedW, rb.AngularVelocity, 1e-3f);
        AssertNear(expectedV, rb.Velocity, 1e-3f);
    }

    [Fact]
    public void Moving_the_centre_of_mass_changes_the_turn_from_the_same_force_and_leaves_the_collider_in_place()
    {
        var inertia = new Vector3(1, 1, 1);
        var (game, a) = FreeBox(new Vector3(2, 1, 1), mass: 1, b => b.InertiaTensor = inertia);
        using var owned = game;
        var b = game.Box("Other", new Vector3(5, 10, 0), new Vector3(2, 1, 1), mass: 1).Body();
        b.UseGravity = false;
        b.AngularDrag = 0f;
        b.InertiaTensor = inertia;

        b.CenterOfMass = new Vector3(0.5f, 0, 0);
        Assert.Equal(new Vector3(5.5f, 10, 0), b.WorldCenterOfMass);
        Assert.Equal(new Vector3(5, 10, 0), b.Transform.Position);
        // The box is still where it was: a ray down its old left end hits its top face.
        Assert.True(game.Physics.Raycast(new Vector3(4.2f, 20, 0), -Vector3.UnitY, out var hit));
        // Had the box shifted with its centre of mass, it would span x from 4.5 to 6.5 and the ray
        // at 4.2 would miss. It still spans 4 to 6, with its top at 10 + 0.5.
        Assert.Equal(10.5f, hit.Point.Y, 3);

        // The same upward push one metre right of each object's origin.
        a.AddForceAtPosition(new Vector3(0, 10, 0), a.Transform.Position + Vector3.UnitX);
        b.AddForceAtPosition(new Vector3(0, 10, 0), b.Transform.Position + Vector3.UnitX);
        game.Steps(1);
        // Torque over inertia times the step: 10 · 1 / 1 · 0.02 = 0.2 rad/s, and half that for the
        // shorter arm.
        Assert.Equal(0.2f, a.AngularVelocity.Z, 3);   // arm 1 m
        Assert.Equal(0.1f, b.AngularVelocity.Z, 3);   // arm 0.5 m
        // Eleven steps have run by the check. The push gave 10 / 1 · 0.02 = 0.2 m/s, so the centre
        // of mass should have risen 0.2 · 11 · 0.02 = 0.044 m, however the body turns.
        game.Steps(10);
        // b turns about its moved centre of mass, which keeps to a straight line.
        Assert.Equal(10f, b.WorldCenterOfMass.Y - 0.2f * 11 * PhysicsFixtures.Step, 2);
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.1f)]          // F / m · dt
    [InlineData(ForceMode.Acceleration, 0.2f)]   // F · dt
    [InlineData(ForceMode.Impulse, 5f)]          // F / m
    [InlineData(ForceMode.VelocityChange, 10f)]  // F
    public void Force_modes_change_the_velocity_by_the_right_amount_in_one_step(ForceMode mode, float expected)
    {
        var (game, rb) = FreeBox(Vector3.One, mass: 2);
        using var owned = game;
        rb.AddForce(new Vector3(10, 0, 0), mode);
        game.Steps(1);
        Assert.Equal(expected, rb.Velocity.X, 4);
        // A second step with no new force must leave the velocity alone, as a force counts for one
        // step.
        game.Steps(1);
        Assert.Equal(expected, rb.Velocity.X, 4); // once only
    }

    [Theory]
    [InlineData(ForceMode.Force, 0.5f)]          // τ / I · dt
    [InlineData(ForceMode.Acceleration, 0.2f)]   // τ · dt
    [InlineData(ForceMode.Impulse, 25f)]         // τ / I
    [InlineData(ForceMode.VelocityChange, 10f)]  // τ
    public void Relative_torques_use_local_axes_in_every_mode(ForceMode mode, float expected)
    {
        // Equal moments make the result independent of how the body is turned: Force gives 10 /
        // 0.4 · 0.02 = 0.5, Impulse 10 / 0.4 = 25.
        var (game, rb) = FreeBox(Vector3.One, mass: 2, b => b.InertiaTensor = new Vector3(0.4f));
        using var owned = game;
        rb.Transform.Rotation = MathUtil.Euler(new Vector3(0, 90, 0)); // local X is world −Z
        game.Steps(1);
        rb.AddRelativeTorque(new Vector3(10, 0, 0), mode);
        game.Steps(1);
        AssertNear(new Vector3(0, 0, -expected), rb.AngularVelocity, 1e-3f * MathF.Max(1f, expected));
    }

    [Fact]
    public void Drag_takes_drag_times_velocity_times_dt_each_step_and_gravity_follows_its_switch()
    {
        var (game, rb) = FreeBox(Vector3.One, mass: 1, b => { b.Drag = 1f; b.AngularDrag = 2f; });
        using var owned = game;
        rb.Velocity = new Vector3(10, 0, 0);
        rb.AngularVelocity = new Vector3(0, 5, 0);
        game.Steps(1);
        // Drag is a plain subtraction per step: 10 · (1 − 1 · 0.02) = 9.8 and 5 · (1 − 2 · 0.02) =
        // 4.8. Exponential decay would leave about 9.802 and fail at three decimals.
        Assert.Equal(9.8f, rb.Velocity.X, 3);
        Assert.Equal(4.8f, rb.AngularVelocity.Y, 3);

        rb.Drag = 0f;
        rb.Velocity = Vector3.Zero;
        rb.UseGravity = true;
        game.Steps(50);
        Assert.Equal(-9.81f, rb.Velocity.Y, 1);
        game.Physics.Gravity = new Vector3(0, 5, 0);
        var before = rb.Velocity.Y;
        game.Steps(10);
        Assert.Equal(before + 1f, rb.Velocity.Y, 2);
    }

    [Fact]
    public void Writing_the_transform_teleports_a_dynamic_body_and_keeps_its_velocity()
    {
        var (game, rb) = FreeBox(Vector3.One, mass: 1);
        using var owned = game;
        rb.Velocity = new Vector3(0, 0, 2);
        game.Steps(5);
        rb.Transform.Position = new Vector3(100, 0, 0);
        game.Steps(1);
        // The step carries the body on from its new place by 2 · 0.02 = 0.04 m. The z gained in
        // the five earlier steps is gone, since the write replaced the whole position.
        AssertNear(new Vector3(100, 0, 0.04f), rb.Transform.Position, 1e-4f);
        AssertNear(new Vector3(0, 0, 2), rb.Velocity, 1e-4f);
    }

    [Fact]
    public void A_kinematic_body_ignores_forces_and_velocity_and_follows_its_transform()
    {
        var (game, rb) = FreeBox(Vector3.One, mass: 1, b => b.IsKinematic = true);
        using var owned = game;
        rb.AddForce(new Vector3(1000, 0, 0));
        rb.Velocity = new Vector3(5, 0, 0);
        game.Steps(5);
        Assert.Equal(new Vector3(0, 10, 0), rb.Transform.Position);
        rb.MovePosition(new Vector3(1, 10, 0));
        game.Steps(1);
        Assert.Equal(new Vector3(1, 10, 0), rb.Transform.Position);
        // Velocity reports the move, 1 m / 0.02 s = 50 m/s, not the 5 m/s written earlier.
        Assert.Equal(50f, rb.Velocity.X, 2); // what it took to get there in one step

        rb.IsKinematic = false;
        rb.UseGravity = true;
        game.Steps(10);
        Assert.True(rb.Transform.Position.Y < 10f);
    }

    [Fact]
    public void Mass_properties_come_from_the_colliders_until_they_are_set()
    {
        Rigidbody rb = null!;
        using var game = PhysicsFixtures.Scene(g =>
        {
            // The body has no collider of its own, so the child's offset and quarter turn have to
            // be carried over into the body's axes.
            var go = g.CreateObject("Body");
            rb = go.AddComponent<Rigidbody>();
            rb.Mass = 12;
            var part = g.CreateObject("Part", go.Transform);
            part.Transform.LocalPosition = new Vector3(0, 0, 2);
            part.Transform.LocalRotation = MathUtil.Euler(new Vector3(0, 90, 0));
            part.AddComponent<BoxCollider>().Size = new Vector3(1, 2, 3);
        });
        Assert.Equal(new Vector3(0, 0, 2), rb.CenterOfMass, new VectorComparer(1e-4f));
        // Principal moments of a 1×2×3 box of 12 kg: (4 + 9, 1 + 9, 1 + 4), along the part's axes.
        var moments = rb.InertiaTensor;
        var axes = rb.InertiaTensorRotation;
        // Principal moments may come back in another order or with flipped axes and still describe
        // the same body, so whole matrices are compared. They are taken about the centre of mass:
        // about the body's origin, 12 · 2² = 48 would be added on two axes.
        var world = Sym(moments, axes);
        var expected = Sym(new Vector3(13, 10, 5), MathUtil.Euler(new Vector3(0, 90, 0)));
        for (int i = 0; i < 9; i++) Assert.Equal(expected[i], world[i], 3);

        rb.CenterOfMass = new Vector3(0, 1, 0);
        rb.InertiaTensor = new Vector3(1, 2, 3);
        rb.InertiaTensorRotation = Quaternion.Identity;
        Assert.Equal(new Vector3(0, 1, 0), rb.CenterOfMass);
        Assert.Equal(new Vector3(1, 2, 3), rb.InertiaTensor);
        rb.ResetCenterOfMass();
        rb.ResetInertiaTensor();
        Assert.Equal(new Vector3(0, 0, 2), rb.CenterOfMass, new VectorComparer(1e-4f));
        // The sum of the moments does not depend on their order: 13 + 10 + 5 = 28, less 15 leaves
        // 13. Were the set values still in force, it would be 6 − 15 = −9.
        Assert.Equal(13f, rb.InertiaTensor.X + rb.InertiaTensor.Y + rb.InertiaTensor.Z - 15f, 3);
    }

    [Fact]
    public void Child_colliders_move_as_one_body_with_their_parent()
    {
        GameObject heli = null!, tail = null!;
        using var game = PhysicsFixtures.Scene(g =>
        {
            g.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            heli = g.Box("Heli", new Vector3(0, 3, 0), new Vector3(2, 1, 1), mass: 100);
            tail = g.CreateObject("Tail", heli.Transform);
            tail.Transform.LocalPosition = new Vector3(2.5f, 0, 0);
            tail.AddComponent<BoxCollider>().Size = new Vector3(3, 1, 1);
        });
        game.Steps(150);
        Assert.InRange(heli.Transform.Position.Y, 0.45f, 0.55f);
        Assert.InRange(tail.Transform.Position.Y, 0.45f, 0.55f); // level: both parts rest on the ground
        Assert.Equal(2.5f, tail.Transform.Position.X - heli.Transform.Position.X, 2);
        // The heli spans x from −1 to 1 and the tail from 1 to 4, so a ray at 3.5 meets the tail
        // alone. The hit names the child's collider but the parent's body.
        Assert.True(game.Physics.Raycast(new Vector3(3.5f, 5, 0), -Vector3.UnitY, out var hit));
        Assert.Same(tail.GetComponent<BoxCollider>(), hit.Collider);
        Assert.Same(heli.Body(), hit.Rigidbody);
    }

    [Fact]
    public void Copies_of_a_template_get_their_own_bodies_with_the_template_settings()
    {
        GameObject template = null!;
        using var game = PhysicsFixtures.Scene(g =>
        {
            g.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(40, 1, 40));
            template = g.CreateTemplate("bullet");
            template.AddComponent<SphereCollider>().Radius = 0.25f;
            var rb = template.AddComponent<Rigidbody>();
            rb.Mass = 3;
            rb.Drag = 0.5f;
        });
        var a = game.Instantiate(template, new Vector3(-2, 2, 0), Quaternion.Identity);
        var b = game.Instantiate(template, new Vector3(2, 5, 0), Quaternion.Identity);
        // Only b is pushed, so any z speed in a would mean the copies share a body. One step of
        // drag leaves b with 30 · (1 − 0.5 · 0.02) = 29.7.
        b.Body().AddForce(new Vector3(0, 0, 30), ForceMode.VelocityChange);
        game.Steps(1);
        Assert.Equal(3f, a.Body().Mass);
        Assert.Equal(0.5f, b.Body().Drag);
        Assert.Equal(0f, a.Body().Velocity.Z);
        Assert.True(b.Body().Velocity.Z > 29f);
        Assert.Equal(Vector3.Zero, template.Transform.Position);
        game.Steps(200);
        Assert.InRange(a.Transform.Position.Y, 0.2f, 0.3f);
    }

    [Fact]
    public void Deactivating_an_object_takes_its_body_out_until_it_is_active_again()
    {
        GameObject ball = null!;
        using var game = PhysicsFixtures.Scene(g => ball = g.Sphere("Ball", new Vector3(0, 10, 0), 0.5f, mass: 1));
        game.Steps(10);
        float y = ball.Transform.Position.Y;
        ball.SetActive(false);
        game.Steps(10);
        // The match is exact: an inactive ball neither falls nor drifts, and rays pass through the
        // place where it hangs.
        Assert.Equal(y, ball.Transform.Position.Y);
        Assert.False(game.Physics.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY));
        ball.SetActive(true);
        game.Steps(10);
        Assert.True(ball.Transform.Position.Y < y);
        Assert.True(game.Physics.Raycast(new Vector3(0, 20, 0), -Vector3.UnitY));
    }

    [Fact]
    public void A_fixed_joint_holds_two_bodies_together()
    {
        GameObject a = null!, b = null!;
        using var game = PhysicsFixtures.Scene(g =>
        {
            a = g.Box("A", new Vector3(0, 10, 0), Vector3.One, mass: 1);
            b = g.Box("B", new Vector3(1.5f, 10, 0), Vector3.One, mass: 1);
            a.Body().UseGravity = false;
            b.Body().UseGravity = false;
            a.AddComponent<FixedJoint>().ConnectedBody = b.Body();
        });
        a.Body().AddForce(new Vector3(0, 0, 10), ForceMode.VelocityChange);
        game.Steps(50);
        // Only A is pushed, and the joint makes the pair share its momentum: 10 · 1 / 2 = 5 m/s
        // for their common centre, roughly 5 m in 50 steps. Without the joint B would stay at z =
        // 0.
        Assert.True(b.Transform.Position.Z > 5f, $"B at {b.Transform.Position}");
        Assert.Equal(1.5f, Vector3.Distance(a.Transform.Position, b.Transform.Position), 1);
    }

    [Fact]
    public void A_resting_body_falls_asleep_and_a_force_wakes_it()
    {
        GameObject crate = null!;
        using var game = PhysicsFixtures.Scene(g =>
        {
            g.Box("Ground", new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));
            // The underside starts exactly on the ground's top at 0, so there is no drop to settle
            // from before the body can sleep.
            crate = g.Box("Crate", new Vector3(0, 0.5f, 0), Vector3.One, mass: 1);
        });
        game.Steps(150);
        var rb = crate.Body();
        Assert.True(rb.IsSleeping);
        Assert.Equal(Vector3.Zero, rb.Velocity);
        rb.AddForce(new Vector3(0, 500, 0));
        game.Steps(1);
        Assert.False(rb.IsSleeping);
        // 500 N on 1 kg for 0.02 s adds 10 m/s, and gravity takes off about 0.2 in that step.
        Assert.True(rb.Velocity.Y > 9f);
    }

    [Fact]
    public void Frozen_rotation_keeps_the_orientation_under_torque_and_off_centre_pushes()
    {
        var (game, rb) = FreeBox(Vector3.One, mass: 1, b => b.FreezeRotation = true);
        using var owned = game;
        rb.AddTorque(new Vector3(0, 50, 0));
        rb.AddForceAtPosition(new Vector3(0, 0, 10), rb.WorldCenterOfMass + Vector3.UnitX);
        game.Steps(10);
        Assert.Equal(Quaternion.Identity, rb.Transform.Rotation);
        // 10 / 1 · 0.02 = 0.2 m/s: the off-centre push moves the body as fully as a central one,
        // and just its turning part is dropped.
        Assert.Equal(0.2f, rb.Velocity.Z, 3);
    }

    [Fact]
    public void Stepping_is_deterministic_for_the_same_scene()
    {
        static string Run()
        {
            using var game = PhysicsFixtures.Scene(g =>
            {
                g.Terrain(new Vector3(-20, 0, -20), 40, 1f, (x, z) => MathF.Sin(x * 0.3f) + MathF.Cos(z * 0.2f));
                for (int i = 0; i < 30; i++)
                {
                    var p = new Vector3(i % 5 * 1.3f - 3, 4 + i * 0.7f, i / 5 * 1.1f - 3);
                    if (i % 2 == 0) g.Box($"b{i}", p, new Vector3(0.8f, 0.6f, 1f), mass: 1 + i % 3);
                    else g.Sphere($"s{i}", p, 0.4f, mass: 2);
                }
            });
            game.Steps(200);
            // Floats print with enough digits to tell different values apart, so a difference in
            // the last bit of a position or rotation breaks the match. The order in which the
            // bodies are found has to repeat too.
            return string.Join(";", game.FindObjectsOfType<Rigidbody>().Select(r => $"{r.Transform.Position}{r.Transform.Rotation}"));
        }
        Assert.Equal(Run(), Run());
    }

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// Builds the 3×3 tensor, row by row, as the sum of moment · axis · axisᵀ. The rows of a
    /// System.Numerics rotation matrix are the turned axes. Each axis enters its term twice, so
    /// flipping its sign changes nothing.
    /// </summary>
    private static float[] Sym(Vector3 d, Quaternion r)
    {
        var m = Matrix4x4.CreateFromQuaternion(r);
        var axes = new[] { new Vector3(m.M11, m.M12, m.M13), new Vector3(m.M21, m.M22, m.M23), new Vector3(m.M31, m.M32, m.M33) };
        var moments = new[] { d.X, d.Y, d.Z };
        var result = new float[9];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
                for (int k = 0; k < 3; k++)
                    result[i * 3 + j] += moments[k] * Get(axes[k], i) * Get(axes[k], j);
        return result;
    }

    private static float Get(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    private sealed class VectorComparer(float tolerance) : IEqualityComparer<Vector3>
    {
        public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;
        /// <summary>
        /// One hash for every vector, because those within tolerance count as equal and equal
        /// values must share a hash.
        /// </summary>
        public int GetHashCode(Vector3 v) => 0;
    }
}
