using System.Numerics;

namespace Rotorstrike.Engine.Tests.Physics;

/// <summary>Bodies on a static terrain: resting, rolling across shared edges, fast arrivals, a moved or turned terrain.</summary>
public class TerrainGroundTests
{
    private static GameObject Drop(GameInstance g, string shape, Vector3 at)
    {
        var go = g.CreateObject(shape);
        go.Transform.Position = at;
        switch (shape)
        {
            case "sphere": go.AddComponent<SphereCollider>().Radius = 0.5f; break;
            case "box": go.AddComponent<BoxCollider>().Size = new Vector3(0.8f, 1f, 1.2f); break;
            case "capsule lying":
                var lying = go.AddComponent<CapsuleCollider>();
                lying.Direction = 0; lying.Radius = 0.5f; lying.Height = 2f;
                break;
            default:
                var standing = go.AddComponent<CapsuleCollider>();
                standing.Radius = 0.3f; standing.Height = 1f;
                break;
        }
        go.AddComponent<Rigidbody>().Mass = 2f;
        return go;
    }

    // Over a grid corner, the middle of a cell edge, the cell diagonal and a cell's inside (1 m cells
    // from whole metres): the ground must hold each shape at its half height, without a sideways kick.
    [Theory]
    [InlineData("sphere", 0f, 0f)]
    [InlineData("sphere", 0.5f, 0f)]
    [InlineData("sphere", 0.5f, 0.5f)]
    [InlineData("box", 0f, 0f)]
    [InlineData("box", 0.3f, 0.7f)]
    [InlineData("capsule lying", 0f, 0.5f)]
    [InlineData("capsule standing", 0.5f, 0.5f)]
    [InlineData("capsule standing", 0.2f, 0.9f)]
    public void A_shape_dropped_on_flat_ground_rests_at_its_half_height_where_it_fell(string shape, float x, float z)
    {
        GameObject body = null!;
        using var game = PhysicsFixtures.Scene(g =>
        {
            g.Terrain(new Vector3(-10, 1, -10), 20, 1f, (_, _) => 0f);
            body = Drop(g, shape, new Vector3(x, 3f, z));
        });
        game.Steps(200);
        var p = body.Transform.Position;
        const float half = 0.5f; // every shape above stands 1 m tall as it falls
        Assert.InRange(p.Y, 1f + half - 0.02f, 1f + half + 0.01f);
        Assert.True(new Vector2(p.X - x, p.Z - z).Length() < 0.05f, $"{shape} drifted to {p}");
        Assert.True(body.Body().Velocity.Length() < 0.02f, $"still moving at {body.Body().Velocity}");
    }

    [Fact]
    public void A_ball_in_a_v_shaped_valley_settles_on_both_faces_at_its_bottom()
    {
        GameObject ball = null!;
        using var game = PhysicsFixtures.Scene(g =>
        {
            // Faces rising 0.3 m a metre either side of the grid line at x = 0: a fold every cell shares.
            g.Terrain(new Vector3(-10, 0, -10), 20, 1f, (x, _) => 0.3f * MathF.Abs(x - 10f));
            ball = g.Sphere("Ball", new Vector3(0.02f, 3f, 0.5f), 0.5f, mass: 1);
        });
        game.Steps(300);
        var p = ball.Transform.Position;
        float expected = 0.5f / MathF.Cos(MathF.Atan(0.3f)); // touching both faces
        Assert.InRange(p.Y, expected - 0.02f, expected + 0.02f);
        Assert.InRange(p.X, -0.05f, 0.05f);
    }

    [Theory]
    [InlineData("sphere")]
    [InlineData("box")]
    public void A_body_moving_over_many_cells_of_flat_ground_neither_hops_nor_snags_on_their_edges(string shape)
    {
        GameObject body = null!;
        using var game = PhysicsFixtures.Scene(g =>
        {
            g.Terrain(new Vector3(-20, 0, -20), 40, 1f, (_, _) => 0f);
            body = Drop(g, shape, new Vector3(-8f, 0.5f, -3f));
        });
        game.Steps(30);
        var rb = body.Body();
        rb.Velocity = new Vector3(6f, 0f, 2.3f); // across edges, diagonals and corners
        float last = new Vector2(rb.Velocity.X, rb.Velocity.Z).Length();
        for (int i = 0; i < 60; i++)
        {
            game.Steps(1);
            var v = rb.Velocity;
            float speed = new Vector2(v.X, v.Z).Length();
            Assert.True(MathF.Abs(v.Y) < 0.1f, $"step {i}: a hop, velocity {v}");
            Assert.True(speed <= last + 1e-3f && last - speed < 0.4f, $"step {i}: speed {last} -> {speed}"); // friction slows it evenly
            Assert.InRange(body.Transform.Position.Y, 0.47f, 0.52f);
            last = speed;
        }
    }

    [Fact]
    public void A_body_falling_at_shell_speed_stops_on_the_ground_and_reports_it_in_that_step()
    {
        var sink = new CollisionLog.Sink();
        GameObject shell = null!;
        using var game = PhysicsFixtures.Scene(g =>
        {
            g.Terrain(new Vector3(-10, 0, -10), 20, 1f, (x, z) => 0.1f * x);
            shell = g.Sphere("Shell", new Vector3(0.5f, 40f, 0.5f), 0.1f, mass: 1);
            shell.Log(sink);
        });
        shell.Body().Velocity = new Vector3(0, -900f, 0); // 18 m a step: 40, 22, 4, then into the ground
        long start = game.Physics.StepCount;
        game.Steps(3);
        var enter = Assert.Single(sink.Entries, e => e.Kind == "enter");
        Assert.Equal("Terrain", enter.Other);
        Assert.Equal(start + 3, enter.Step);
        Assert.True(shell.Transform.Position.Y > 1.0f, $"the shell went into the ground: {shell.Transform.Position}");
    }

    [Fact]
    public void Moving_turning_or_reshaping_a_terrain_moves_its_ground()
    {
        GameObject terrain = null!;
        using var game = PhysicsFixtures.Scene(g => terrain = g.Terrain(new Vector3(-10, 0, -10), 20, 1f, (x, _) => 0.1f * x));
        float Ground(Vector3 at) => game.Physics.Raycast(at + new Vector3(0, 50, 0), -Vector3.UnitY, out var hit) ? hit.Point.Y : float.NaN;

        Assert.Equal(1f, Ground(Vector3.Zero), 3);
        terrain.Transform.Position = new Vector3(-10, 3, -10);
        game.Steps(1);
        Assert.Equal(4f, Ground(Vector3.Zero), 3);

        // A quarter turn about the vertical through the terrain's corner: the slope now runs along −z.
        terrain.Transform.Position = new Vector3(-10, 0, 10);
        terrain.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        game.Steps(1);
        Assert.Equal(1f, Ground(new Vector3(0, 0, 0)), 3);
        Assert.Equal(1.5f, Ground(new Vector3(3, 0, -5)), 3);

        var field = terrain.GetComponent<TerrainCollider>()!;
        field.Heights = new float[21, 21];
        game.Steps(1);
        Assert.Equal(0f, Ground(new Vector3(3, 0, -5)), 3);
    }

    // Long, low rays over a tent-shaped ridge and a valley (every cell is planar, so the bilinear
    // height is the surface): each must stop where a fine march along it first meets the ground.
    [Theory]
    [InlineData(-30f, 8f, 3f, 1f, -0.15f, 0.05f)]    // from beyond the rim, down onto the near face
    [InlineData(-3f, 4f, -9.9f, 0.02f, -0.05f, 1f)]  // skimming along the ridge over many cells first
    [InlineData(25f, 3.5f, 8.2f, -1f, -0.05f, -0.4f)] // from the far side, across the ridge line
    [InlineData(0.5f, 20f, 0.5f, 0.3f, -1f, 0.2f)]   // steeply down near the ridge
    public void Low_rays_over_a_ridge_stop_where_they_first_meet_the_ground(float x, float y, float z, float dx, float dy, float dz)
    {
        TerrainCollider field = null!;
        using var game = PhysicsFixtures.Scene(g =>
            field = g.Terrain(new Vector3(-10, 0, -10), 20, 1f, (px, pz) => 4f - 0.5f * MathF.Abs(px - 10f) + 0.1f * pz).GetComponent<TerrainCollider>()!);
        var origin = new Vector3(x, y, z);
        var dir = Vector3.Normalize(new Vector3(dx, dy, dz));
        float expected = float.NaN;
        for (float t = 0f; t < 200f; t += 0.001f)
        {
            var p = origin + dir * t;
            if (p.X < -10f || p.X > 10f || p.Z < -10f || p.Z > 10f) continue;
            if (p.Y <= field.SampleHeight(p)) { expected = t; break; }
        }
        Assert.False(float.IsNaN(expected), "the case must meet the ground");
        Assert.True(game.Physics.Raycast(origin, dir, out var hit, 300f), "no hit");
        Assert.Equal(expected, hit.Distance, 2);
        Assert.Equal("Terrain", hit.GameObject.Name);
    }

    [Fact]
    public void A_box_lands_and_rests_on_a_turned_terrain()
    {
        GameObject box = null!;
        using var game = PhysicsFixtures.Scene(g =>
        {
            var terrain = g.Terrain(new Vector3(10, 2, -10), 20, 1f, (_, _) => 0f);
            terrain.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f); // the grid runs toward −x
            box = Drop(g, "box", new Vector3(0.3f, 4f, 0.6f));
        });
        game.Steps(200);
        Assert.InRange(box.Transform.Position.Y, 2.48f, 2.51f);
    }

    [Fact]
    public void A_kinematic_body_and_a_trigger_report_touching_the_ground()
    {
        var sink = new CollisionLog.Sink();
        var triggers = new List<string>();
        GameObject heli = null!, probe = null!;
        using var game = PhysicsFixtures.Scene(g =>
        {
            g.Terrain(new Vector3(-10, 0, -10), 20, 1f, (_, _) => 0f);
            heli = g.Box("Heli", new Vector3(0, 3, 0), new Vector3(2, 1, 2), mass: 1);
            heli.Body().IsKinematic = true;
            heli.Log(sink);
            probe = g.Sphere("Probe", new Vector3(5, 3, 5), 0.5f, mass: 1);
            probe.GetComponent<SphereCollider>()!.IsTrigger = true;
            probe.Body().IsKinematic = true;
            probe.AddComponent<TriggerLog>().Calls = triggers;
        });
        for (int i = 0; i <= 30; i++)
        {
            heli.Transform.Position = new Vector3(0, 3f - i * 0.1f, 0); // its underside reaches the ground at 0.5 m
            probe.Transform.Position = new Vector3(5, 3f - i * 0.1f, 5);
            game.Steps(1);
        }
        Assert.Equal(["Heli.enter(Terrain)"], sink.Calls());
        Assert.All(sink.Entries[0].Points, p => Assert.InRange(p.Y, -0.01f, 0.01f));
        Assert.Equal(["enter Terrain"], triggers);

        heli.Transform.Position = new Vector3(0, 3, 0);
        probe.Transform.Position = new Vector3(5, 3, 5);
        game.Steps(1);
        Assert.Equal(["Heli.enter(Terrain)", "Heli.exit(Terrain)"], sink.Calls());
        Assert.Equal(["enter Terrain", "exit Terrain"], triggers);
    }

    private sealed class TriggerLog : Behaviour
    {
        public List<string> Calls = new();
        protected override void OnTriggerEnter(Collider other) => Calls.Add($"enter {other.GameObject.Name}");
        protected override void OnTriggerExit(Collider other) => Calls.Add($"exit {other.GameObject.Name}");
    }
}
