/*
 * Compares the position a body's transform shows with the one its Rigidbody holds, on frames that
 * fall between physics steps. Glider starts a scene with one weightless sphere flying along +X at
 * Speed, so an expected X is simply Speed times a time. The tests advance the game by frames and
 * read both positions, while StepProbe records what FixedUpdate saw.
 */
using System.Numerics;

namespace Rotorstrike.Engine.Tests.Physics;

/// <summary>The pose a body shows between physics steps, frame by frame.</summary>
public class SmoothedPoseTests
{
    private const float Speed = 12f;

    private sealed class StepProbe : Behaviour
    {
        /// <summary>
        /// Time.Time read inside FixedUpdate is the time of the step being run, and X is the
        /// position before that step moves the body: the first entry has X = 0.
        /// </summary>
        public readonly List<(float Time, float X)> Seen = new();
        protected override void FixedUpdate() => Seen.Add((Time.Time, Transform.Position.X));
    }

    private static (GameInstance Game, Rigidbody Body, Transform Camera, StepProbe Probe) Glider(RigidbodyInterpolation mode)
    {
        Rigidbody rb = null!;
        Transform cam = null!;
        StepProbe probe = null!;
        var game = TestScenes.Start(g =>
        {
            var go = g.Sphere("Glider", new Vector3(0, 50, 0), 0.5f, mass: 3f);
            rb = go.GetComponent<Rigidbody>()!;
            rb.UseGravity = false;
            rb.Interpolation = mode;
            rb.Velocity = new Vector3(Speed, 0, 0);
            probe = go.AddComponent<StepProbe>();
            var c = g.CreateObject("Chase camera", go.Transform);
            // The offset has no X part and nothing turns the body, so the camera's world X must
            // move exactly as the body's does.
            c.Transform.LocalPosition = new Vector3(0, 2, -8);
            cam = c.Transform;
        });
        return (game, rb, cam, probe);
    }

    [Theory]
    [InlineData(RigidbodyInterpolation.Interpolate, 60)]
    [InlineData(RigidbodyInterpolation.Interpolate, 75)]
    [InlineData(RigidbodyInterpolation.Interpolate, 144)]
    [InlineData(RigidbodyInterpolation.Extrapolate, 60)]
    [InlineData(RigidbodyInterpolation.Extrapolate, 75)]
    [InlineData(RigidbodyInterpolation.Extrapolate, 144)]
    public void Body_at_constant_velocity_moves_its_transform_and_children_evenly_every_frame(RigidbodyInterpolation mode, int hz)
    {
        var (game, rb, cam, _) = Glider(mode);
        using var owned = game;
        double dt = 1.0 / hz;
        // Three frames take even the 144 Hz case past the first step (3 / 144 = 0.0208 s against
        // 0.02 s). Interpolation shows the pose one step late, so a shorter run-up would start
        // measuring while the body still appears at rest.
        game.Run(3, dt);
        float lastBody = rb.Transform.Position.X, lastCam = cam.Position.X;
        var moves = new List<float>();
        for (int frame = 0; frame < 2 * hz; frame++)
        {
            game.RunFrame(dt);
            float body = rb.Transform.Position.X, camX = cam.Position.X;
            moves.Add(body - lastBody);
            Assert.Equal(body - lastBody, camX - lastCam, 3);
            lastBody = body;
            lastCam = camX;
        }
        float expected = Speed * (float)dt;
        Assert.All(moves, m => Assert.Equal(expected, m, 3));
    }

    [Fact]
    public void Without_smoothing_some_frames_show_no_motion_at_60_hz()
    {
        var (game, rb, _, _) = Glider(RigidbodyInterpolation.None);
        using var owned = game;
        var moves = new List<float>();
        for (int frame = 0; frame < 60; frame++)
        {
            // A frame without a step leaves the transform untouched, so its move is exactly zero.
            // Sixty frames span 1 s, which holds only 50 steps of 0.02 s.
            float before = rb.Transform.Position.X;
            game.RunFrame(1.0 / 60);
            moves.Add(rb.Transform.Position.X - before);
        }
        Assert.Equal(10, moves.Count(m => m == 0f)); // one frame in six
    }

    [Theory]
    [InlineData(RigidbodyInterpolation.Interpolate)]
    [InlineData(RigidbodyInterpolation.Extrapolate)]
    public void The_body_and_fixed_update_keep_the_exact_pose_of_the_last_step(RigidbodyInterpolation mode)
    {
        var (game, rb, _, probe) = Glider(mode);
        using var owned = game;
        game.Run(92); // 1.533 s: between steps
        // Last step at fixed time f: the body is where the steps put it, the transform shows the blend.
        float f = game.Time.FixedTime, t = game.Time.Time;
        Assert.NotEqual(f, t);
        Assert.Equal(Speed * f, rb.Position.X, 3);
        // With t = 1.533 and f = 1.52 the body is at X = 18.24, while extrapolation shows 18.4 and
        // interpolation, one step behind t, shows 18.16.
        float shown = mode == RigidbodyInterpolation.Extrapolate ? t : t - PhysicsFixtures.Step;
        Assert.Equal(Speed * shown, rb.Transform.Position.X, 3);
        // Each step started from the exact pose of the step before it.
        Assert.All(probe.Seen, s => Assert.Equal(Speed * (s.Time - PhysicsFixtures.Step), s.X, 3));
    }

    [Fact]
    public void A_transform_written_by_game_code_wins_over_the_blend()
    {
        var (game, rb, _, _) = Glider(RigidbodyInterpolation.Extrapolate);
        using var owned = game;
        game.Run(10);
        rb.Transform.Position = new Vector3(-100, 50, 0);
        game.RunFrame(1.0 / 60);
        // The frame holds one step and a short extrapolation past it, which gives about -99.72. If
        // the blend overwrote the written position, X would be near 2.2.
        Assert.InRange(rb.Transform.Position.X, -100f, -100f + Speed * 0.04f);
        Assert.InRange(rb.Position.X, -100f, -100f + Speed * 0.04f);
    }
}
