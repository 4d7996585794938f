using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Engine.Tests;

public class MathTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0, 90, 0, 0, 0, 1, 1, 0, 0)]
    [InlineData(90, 0, 0, 0, 0, 1, 0, -1, 0)]
    [InlineData(0, 0, 90, 1, 0, 0, 0, 1, 0)]
    public void Euler_rotations_follow_the_left_handed_convention(float x, float y, float z, float vx, float vy, float vz, float ex, float ey, float ez) =>
        Near(new Vector3(ex, ey, ez), MathUtil.Euler(x, y, z).Rotate(new Vector3(vx, vy, vz)));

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
        c.Transform.SetParent(p.Transform);
        Near(new Vector3(1, 2, 3), c.Transform.Position);
        Near(new Vector3(0, 0, 1), c.Transform.Forward);
    }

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
}
