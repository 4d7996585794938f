/*
 * Checks the engine's rotation, transform, interpolation and random-number maths against values
 * worked out by hand. Vector results go through Near, which allows a small distance, while scalar
 * results are mostly compared to a set number of decimals. The rotation rows pin the sign
 * convention, and the transform tests rely on it when they place objects in a GameInstance that is
 * disposed at the end. Random inputs come from fixed seeds, so a failing run can be repeated.
 */
using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Engine.Tests;

public class MathTests
{
    /// <summary>
    /// Measures straight-line distance over the three components, so angle triples must agree as
    /// numbers: 359.99 and 0 count as far apart even though they are nearly the same turn.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Each row turns about one axis: a yaw of 90 takes forward to +X, a pitch of 90 takes forward
    /// down to -Y, and a roll of 90 takes +X to +Y.
    /// </summary>
    [Theory]
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]
    public void Euler_rotations_follow_the_left_handed_convention(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez) =>
        Near(new Vector3(ex, ey, ez), MathUtil.Euler(x, y, z).Rotate(new Vector3(vx, vy, vz)));

    /// <summary>
    /// A pitch past 90 folds back: 100 reads as 180 - 100 = 80 with yaw and roll both turned by
    /// 180, which is the same rotation. At pitch 90 yaw and roll turn about one axis, so the last
    /// row expects the whole turn as yaw and a roll of 0.
    /// </summary>
    [Theory]
    [InlineData(30, 45, 60, 30, 45, 60)]
    [InlineData(-10, 370, 0, 350, 10, 0)]
    [InlineData(100, 0, 0, 80, 180, 180)]
    [InlineData(0, 0, 0, 0, 0, 0)]
    [InlineData(90, 30, 0, 90, 30, 0)]
    public void Euler_angles_read_back_in_0_to_360(float x, float y, float z, float ex, float ey, float ez) =>
        Near(new Vector3(ex, ey, ez), MathUtil.ToEuler(MathUtil.Euler(x, y, z)), 1e-3f);

    [Fact]
    public void Random_rotations_round_trip_through_euler_angles()
    {
        var rng = new Random(3);
        for (int i = 0; i < 200; i++)
        {
            var q = MathUtil.Euler(rng.NextSingle() * 360, rng.NextSingle() * 360, rng.NextSingle() * 360);
            var back = MathUtil.Euler(MathUtil.ToEuler(q));
            // Rotations are compared instead of angles, because two different triples can name one
            // rotation.
            Assert.True(MathUtil.Angle(q, back) < 0.05f);
        }
    }

    [Fact]
    public void Look_rotation_points_forward_along_the_direction()
    {
        Near(new Vector3(0, 90, 0), MathUtil.ToEuler(MathUtil.LookRotation(new Vector3(1, 0, 0), MathUtil.Up)));
        Near(new Vector3(45, 0, 0), MathUtil.ToEuler(MathUtil.LookRotation(new Vector3(0, -1, 1), MathUtil.Up)));
        var q = MathUtil.LookRotation(new Vector3(0, 1, 0), MathUtil.Up); // straight up: any roll will do
        Near(new Vector3(0, 1, 0), q.Rotate(MathUtil.Forward));
    }

    [Fact]
    public void Transforms_translate_in_local_space_and_compose_with_parents()
    {
        using var game = new GameInstance();
        var o = game.CreateObject("o");
        o.Transform.EulerAngles = new Vector3(0, 90, 0);
        o.Transform.Translate(0, 0, 2);
        Near(new Vector3(2, 0, 0), o.Transform.Position);

        var parent = game.CreateObject("parent");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        var child = game.CreateObject("child", parent.Transform);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);
        Near(new Vector3(11, 0, 0), child.Transform.Position);
        Near(new Vector3(0, 0, 1), parent.Transform.InverseTransformPoint(child.Transform.Position));

        child.Transform.Position = new Vector3(10, 5, 0);
        Near(new Vector3(0, 5, 0), child.Transform.LocalPosition);

        // Scaling the parent keeps the child's local position and doubles its effect: 5 * 2 = 10
        // in world height.
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        Near(new Vector3(10, 10, 0), child.Transform.Position);
    }

    [Fact]
    public void Look_at_and_reparenting_keep_the_world_pose()
    {
        using var game = new GameInstance();
        var a = game.CreateObject("a");
        a.Transform.LookAt(new Vector3(0, 0, -5));
        Near(new Vector3(0, 0, -1), a.Transform.Forward);

        var p = game.CreateObject("p");
        p.Transform.Position = new Vector3(3, 0, 0);
        p.Transform.EulerAngles = new Vector3(0, 45, 0);
        var c = game.CreateObject("c");
        c.Transform.Position = new Vector3(1, 2, 3);
        // The parent is moved and turned by 45, so the child's local values must change for its
        // world position and forward to stay put.
        c.Transform.SetParent(p.Transform);
        Near(new Vector3(1, 2, 3), c.Transform.Position);
        Near(new Vector3(0, 0, 1), c.Transform.Forward);
    }

    /// <summary>
    /// The step is the signed shortest difference and the result is not wrapped: 350 to 10 is +20,
    /// so halfway is 360 and not 0. A t of 2 is clamped to 1.
    /// </summary>
    [Theory]
    [InlineData(10, 350, 0.5f, 0)]
    [InlineData(350, 10, 0.5f, 360)]
    [InlineData(0, 90, 2f, 90)]
    [InlineData(0, 270, 0.5f, -45)]
    public void Angle_interpolation_takes_the_shortest_arc(float a, float b, float t, float expected) =>
        Assert.Equal(expected, MathUtil.LerpAngle(a, b, t), 3);

    [Fact]
    public void Nearly_equal_scales_with_magnitude()
    {
        // The tolerance is relative: 0.5 in a million is accepted, while 0.00001 at 1 is not.
        // NearlyZero has a fixed limit instead, just under eight times the smallest positive
        // float.
        Assert.True(MathUtil.NearlyEqual(1e6f, 1e6f + 0.5f));
        Assert.False(MathUtil.NearlyEqual(1f, 1.00001f));
        Assert.True(MathUtil.NearlyZero(0f));
        Assert.False(MathUtil.NearlyZero(1e-30f));
        Assert.True(MathUtil.NearlyZero(float.Epsilon * 7));
        Assert.False(MathUtil.NearlyZero(float.Epsilon * 8));
        Assert.Equal(1f, MathUtil.Lerp(0, 1, 5));
    }

    [Fact]
    public void Random_ranges_exclude_the_integer_upper_bound_and_include_the_float_one()
    {
        var r = new RandomSource(42);
        var ints = Enumerable.Range(0, 2000).Select(_ => r.Range(1000, 1003)).ToHashSet();
        Assert.Equal([1000, 1001, 1002], ints.Order());
        Assert.All(Enumerable.Range(0, 2000), _ => Assert.InRange(r.Range(0.5f, 0.75f), 0.5f, 0.75f));
        Assert.Equal(new RandomSource(7).Range(0, 1 << 30), new RandomSource(7).Range(0, 1 << 30));
    }

    /// <summary>
    /// The wave repeats after twice the length: 3 gives 4 - 3 = 1, 4.5 gives 4.5 - 4 = 0.5, and
    /// -0.5 bounces off zero to 0.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 2f, 0f)]
    [InlineData(1.5f, 2f, 1.5f)]
    [InlineData(3f, 2f, 1f)]
    [InlineData(4.5f, 2f, 0.5f)]
    [InlineData(-0.5f, 2f, 0.5f)]
    public void Ping_pong_bounces_between_zero_and_the_length(float t, float length, float expected) =>
        Assert.Equal(expected, MathUtil.PingPong(t, length), 5);

    [Theory]
    [InlineData(10f, 20f, 0f, 10f)]
    [InlineData(10f, 20f, 0.5f, 15f)]
    [InlineData(10f, 20f, 0.25f, 11.5625f)] // 3t² − 2t³ = 0.15625
    [InlineData(10f, 20f, 2f, 20f)]
    public void Smooth_step_eases_between_the_ends(float from, float to, float t, float expected) =>
        Assert.Equal(expected, MathUtil.SmoothStep(from, to, t), 4);

    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(1f, 5f, 0f, 90f)]   // height is ignored
    [InlineData(-1f, 0f, 0f, -90f)]
    public void Yaw_is_the_turn_from_forward_that_the_euler_angles_use(float x, float y, float z, float expected)
    {
        var d = new Vector3(x, y, z);
        Assert.Equal(expected, MathUtil.Yaw(d), 3);
        // Height is dropped and the length made 1 to match the rotated unit forward; the
        // horizontal part must not be zero.
        var flat = Vector3.Normalize(new Vector3(x, 0, z));
        Near(flat, MathUtil.Euler(0, MathUtil.Yaw(d), 0).Rotate(MathUtil.Forward));
    }

    [Theory]
    [InlineData(0, 0, 1, 1, 0, 0, 90f)]   // forward to right about up
    [InlineData(1, 0, 0, 0, 0, 1, -90f)]  // and back
    [InlineData(0, 0, 1, 0, 0, -1, 180f)]
    public void Signed_angle_follows_the_rotation_about_up(float fx, float fy, float fz, float tx, float ty, float tz, float expected)
    {
        Assert.Equal(expected, MathUtil.SignedAngle(new Vector3(fx, fy, fz), new Vector3(tx, ty, tz), MathUtil.Up), 3);
        // The same turn as a rotation of that angle about up.
        if (MathF.Abs(expected) < 180f)
            Near(new Vector3(tx, ty, tz), MathUtil.AngleAxis(expected, MathUtil.Up).Rotate(new Vector3(fx, fy, fz)));
    }

    [Theory]
    [InlineData(0f, 10f, 0.3f, 1f / 60)]
    [InlineData(5f, -5f, 1f, 1f / 144)]
    [InlineData(0f, 10f, 0.05f, 0.1f)] // big steps must not overshoot either
    public void Smooth_damp_approaches_without_overshoot_and_arrives(float from, float to, float smoothTime, float dt)
    {
        float v = 0f, x = from, last = from;
        for (int i = 0; i < (int)(smoothTime * 10 / dt) + 10; i++)
        {
            x = MathUtil.SmoothDamp(x, to, ref v, smoothTime, dt);
            Assert.True(MathF.Abs(to - x) <= MathF.Abs(to - last) + 1e-5f, "never moves away");
            Assert.True(MathF.Sign(to - x) != -MathF.Sign(to - from), "never past the target");
            last = x;
        }
        Assert.Equal(to, x, 2);
        // The velocity is carried between calls, so it is cleared before a new motion. At speed 5
        // a step of 0.1 covers at most 0.5.
        v = 0f;
        float speedLimited = MathUtil.SmoothDamp(0f, 100f, ref v, 1f, 0.1f, maxSpeed: 5f);
        Assert.InRange(speedLimited, 0f, 0.5f + 1e-4f);
    }

    [Fact]
    public void Smooth_damp_angle_takes_the_short_way_round()
    {
        float v = 0f, a = 350f;
        for (int i = 0; i < 120; i++) a = MathUtil.SmoothDampAngle(a, 10f, ref v, 0.2f, 1f / 60);
        // The angle ends near 370, so it is compared through the wrapped difference.
        Assert.Equal(0f, MathUtil.DeltaAngle(a, 10f), 2);
        Assert.True(a > 350f, $"went up through 360, not down through 180: {a}");
    }
}

