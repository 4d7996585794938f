/*
 * Checks ray casts, line casts, sphere overlaps, closest points and terrain heights against small
 * scenes whose answers can be worked out by hand. Each test builds its scene in a callback given
 * to PhysicsFixtures.Scene, queries the returned game and disposes it at the end. Objects needed
 * later are caught in locals that the callback assigns, hence the null! initialisers. Only the
 * removal test runs a frame itself; the others expect numbers that follow directly from the placed
 * positions and sizes.
 */
using System.Numerics;

namespace Rotorstrike.Engine.Tests.Physics;

public class QueryTests
{
    /// <summary>
    /// The box is 1 m wide, so its near face lies at 5 − 0.5 = 4.5 and its normal points back along
    /// the ray. The last cast leaves the same centre the other way, where only the sphere's inner
    /// wall could be met.
    /// </summary>
    [Fact]
    public void A_ray_from_inside_a_sphere_skips_it_and_hits_the_box_behind()
    {
        GameObject sphere = null!, box = null!;
        using var game = PhysicsFixtures.Scene(g =>
        {
            sphere = g.Sphere("Sphere", Vector3.Zero, 1f);
            box = g.Box("Box", new Vector3(0, 0, 5), Vector3.One);
        });
        Assert.True(game.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Same(box, hit.GameObject);
        Assert.Equal(4.5f, hit.Distance, 3);
        Assert.Equal(new Vector3(0, 0, 4.5f), hit.Point);
        Assert.Equal(-1f, hit.Normal.Z, 3);
        Assert.False(game.Physics.Raycast(Vector3.Zero, -Vector3.UnitZ), "nothing but the sphere itself that way");
    }

    /// <summary>
    /// Both boxes lie on the ray, so Far means the near one was filtered out and null means both
    /// were. A mask accepts layer n when bit n is set: with the near box on layer 5, 1 &lt;&lt; 5
    /// finds it and 1 &lt;&lt; 6 matches neither.
    /// </summary>
    [Theory]
    [InlineData(0, Layers.DefaultRaycastLayers, "Near")]
    [InlineData(Layers.IgnoreRaycast, Layers.DefaultRaycastLayers, "Far")]  // layer 2 is left out by default
    [InlineData(Layers.IgnoreRaycast, Layers.AllLayers, "Near")]
    [InlineData(5, 1 << 5, "Near")]
    [InlineData(5, 1 << 6, null)]                                       // the far box is on layer 0
    public void The_nearest_collider_on_an_accepted_layer_is_hit(int nearLayer, int mask, string? expected)
    {
        using var game = PhysicsFixtures.Scene(g =>
        {
            g.Box("Far", new Vector3(0, 0, 10), Vector3.One);
            g.Box("Near", new Vector3(0, 0, 5), Vector3.One).Layer = nearLayer;
        });
        bool found = game.Physics.Raycast(new Vector3(0, 0, -5), Vector3.UnitZ, out var hit, float.PositiveInfinity, mask);
        Assert.Equal(expected, found ? hit.GameObject.Name : null);
    }

    [Fact]
    public void Length_limits_rays_and_line_casts_stop_at_their_end()
    {
        using var game = PhysicsFixtures.Scene(g => g.Box("Box", new Vector3(0, 0, 10), Vector3.One));
        // The near face is at 10 − 0.5 = 9.5, beyond the 9 m limit, and the out hit must then be
        // default.
        Assert.False(game.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var miss, 9f));
        Assert.Equal(default, miss);
        // Limit and distance are in metres, not multiples of the direction: counted in lengths of
        // 7, the hit would come out near 1.36 instead of 9.5.
        Assert.True(game.Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 7), out var hit, 9.6f)); // direction need not be unit
        Assert.Equal(9.5f, hit.Distance, 3);
        Assert.False(game.Physics.Linecast(Vector3.Zero, new Vector3(0, 0, 9)));
        Assert.True(game.Physics.Linecast(new Vector3(0, 0, 20), Vector3.Zero, out var back));
        Assert.Equal(new Vector3(0, 0, 10.5f), back.Point);
        Assert.False(game.Physics.Raycast(Vector3.Zero, Vector3.Zero));
        Assert.False(game.Physics.Raycast(Vector3.Zero, Vector3.UnitY), "no hit returns false");
    }

    [Fact]
    public void Rays_hit_the_top_of_a_terrain_a_mesh_and_a_capsule_lying_along_x()
    {
        using var game = PhysicsFixtures.Scene(g =>
        {
            // The height function takes metres from the terrain's corner, so the ground at x = 5
            // is 2.5 high. A slope of 0.5 gives the normal (−0.5, 1, 0) / √1.25 ≈ (−0.45, 0.89,
            // 0), within the loose bounds checked below.
            g.Terrain(new Vector3(0, 0, 0), 10, 2f, (x, z) => 0.5f * x);
            var mesh = g.CreateObject("Roof");
            mesh.Transform.Position = new Vector3(50, 3, 0);
            var m = mesh.AddComponent<MeshCollider>();
            // In this vertex order the cross product of the edges from the first vertex points to
            // +Y, towards the ray from above. The triangle covers local x + z ≤ 4, so the ray at
            // local (1, 1) passes inside it.
            m.Vertices = [new(0, 0, 0), new(0, 0, 4), new(4, 0, 0)];
            m.Triangles = [0, 1, 2];
            var pipe = g.CreateObject("Pipe");
            pipe.Transform.Position = new Vector3(-20, 0, 0);
            var c = pipe.AddComponent<CapsuleCollider>();
            // Direction 0 is the X axis and Height counts the caps, so the pipe spans x from −23
            // to −17 and its straight part ends at −17.5. At −17.4 the surface is √(0.25 − 0.01) ≈
            // 0.49 high. Were the caps extra, the ray at −16.9 would hit.
            c.Direction = 0; c.Height = 6; c.Radius = 0.5f;
        });
        Assert.True(game.Physics.Raycast(new Vector3(5, 50, 7), -Vector3.UnitY, out var ground));
        Assert.Equal(2.5f, ground.Point.Y, 3);
        Assert.Equal("Terrain", ground.GameObject.Name);
        Assert.True(ground.Normal.Y > 0.8f && ground.Normal.X < -0.3f, $"normal {ground.Normal}");
        Assert.False(game.Physics.Raycast(new Vector3(5, -10, 7), Vector3.UnitY), "the underside is not a surface");
        // With 2 m cells, (1, 1) is the middle of a cell, (10, 10) a corner and (4, 0.5) an edge,
        // places where a ray could slip between neighbouring triangles.
        foreach (var p in new[] { new Vector3(1, 50, 1), new Vector3(10, 50, 10), new Vector3(4, 50, 0.5f) }) // through shared edges and corners
            Assert.True(game.Physics.Raycast(p, -Vector3.UnitY, out var h) && MathF.Abs(h.Point.Y - 0.5f * p.X) < 1e-3f, $"{p}");

        Assert.True(game.Physics.Raycast(new Vector3(51, 10, 1), -Vector3.UnitY, out var roof));
        Assert.Equal("Roof", roof.GameObject.Name);
        Assert.Equal(3f, roof.Point.Y, 3);

        Assert.True(game.Physics.Raycast(new Vector3(-17.4f, 10, 0), -Vector3.UnitY, out var pipeTop));
        Assert.InRange(pipeTop.Point.Y, 0.48f, 0.51f); // within the cylinder part (Jitter's curved-shape rays are good to ~1 cm)
        Assert.False(game.Physics.Raycast(new Vector3(-16.9f, 10, 0), -Vector3.UnitY), "past the capsule's end cap");
    }

    /// <summary>
    /// With the scale ignored, the rows would give 9.5, 9.5 and 8.5.
    /// </summary>
    [Theory]
    [InlineData("box", 2f, 9f)]      // a 1 m box scaled ×2 along X, turned so that X lies along the ray: near face at 10 − 1
    [InlineData("sphere", 3f, 8.5f)] // radius 0.5 × 3
    [InlineData("child", 2f, 7f)]    // a 1 m box under a parent scaled ×2, offset 1 m (×2) toward the ray
    public void Object_scale_sizes_and_places_the_collider(string kind, float scale, float expectedDistance)
    {
        using var game = PhysicsFixtures.Scene(g =>
        {
            var go = g.CreateObject("Target");
            go.Transform.Position = new Vector3(0, 0, 10);
            switch (kind)
            {
                case "box":
                    go.Transform.LocalScale = new Vector3(scale, 1, 1);
                    go.Transform.Rotation = MathUtil.Euler(new Vector3(0, 90, 0));
                    go.AddComponent<BoxCollider>().Size = Vector3.One;
                    break;
                case "sphere":
                    go.Transform.LocalScale = new Vector3(scale);
                    go.AddComponent<SphereCollider>();
                    break;
                default:
                    go.Transform.LocalScale = new Vector3(scale);
                    var child = g.CreateObject("Part", go.Transform);
                    child.Transform.LocalPosition = new Vector3(0, 0, -1);
                    child.AddComponent<BoxCollider>().Size = Vector3.One;
                    go.AddComponent<Rigidbody>().UseGravity = false;
                    break;
            }
        });
        Assert.True(game.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out var hit));
        Assert.Equal(expectedDistance, hit.Distance, 2);
    }

    [Fact]
    public void Overlap_sphere_finds_each_touching_collider_once_and_honours_the_mask()
    {
        using var game = PhysicsFixtures.Scene(g =>
        {
            g.Terrain(new Vector3(-10, 0, -10), 20, 1f, (_, _) => 0f);
            g.Box("Tent", new Vector3(3, 0.5f, 0), Vector3.One);
            g.Box("Hangar", new Vector3(30, 0.5f, 0), Vector3.One);
            g.Sphere("Balloon", new Vector3(0, 5, 0), 1f).Layer = 7;
        });
        var found = new List<Collider>();
        // The tent's near side is 2.5 m away and the ground 0.5 m below, but the balloon's nearest
        // point is 4.5 − 1 = 3.5 m off. Names are sorted so that the test does not depend on the
        // order of results.
        game.Physics.OverlapSphere(new Vector3(0, 0.5f, 0), 3f, found);
        Assert.Equal(["Tent", "Terrain"], found.Select(c => c.GameObject.Name).Order());
        // From here the ground is 3 m away, the tent's upper edge √(1² + 2²) ≈ 2.24 and the
        // balloon 2.5 − 1 = 1.5, so a radius of 3.1 reaches them all.
        Assert.Equal(["Balloon", "Tent", "Terrain"], game.Physics.OverlapSphere(new Vector3(1.5f, 3f, 0), 3.1f).Select(c => c.GameObject.Name).Order());
        Assert.Equal(["Balloon"], game.Physics.OverlapSphere(new Vector3(1.5f, 3f, 0), 3.1f, 1 << 7).Select(c => c.GameObject.Name));
        Assert.Empty(game.Physics.OverlapSphere(new Vector3(0, 50, 0), 1f));
    }

    [Fact]
    public void Removed_objects_are_never_returned_by_queries()
    {
        GameObject box = null!;
        using var game = PhysicsFixtures.Scene(g => box = g.Box("Box", new Vector3(0, 0, 5), Vector3.One, mass: 1));
        // Destroy takes effect at the end of a frame, so a query in between still sees the box;
        // after one frame both kinds of query must have lost it.
        game.Destroy(box);
        Assert.True(game.Physics.Raycast(Vector3.Zero, Vector3.UnitZ), "still there until the end of the frame");
        game.RunFrame(0.02);
        Assert.False(box.IsAlive());
        Assert.False(game.Physics.Raycast(Vector3.Zero, Vector3.UnitZ));
        Assert.Empty(game.Physics.OverlapSphere(new Vector3(0, 0, 5), 2f));
    }

    /// <summary>
    /// In the last row the point is √(0.1² + 0.2²) ≈ 0.22 from the end of the capsule's core line
    /// at z = −2. That is less than the radius, so it lies inside a cap and comes back unchanged.
    /// </summary>
    public static TheoryData<string, Vector3, Vector3> ClosestPoints => new()
    {
        { "box", new Vector3(10, 0.2f, 0), new Vector3(11, 0.2f, 0) },       // box of 2 m at (12, 0, 0)
        { "box", new Vector3(12.5f, 0.5f, 0.5f), new Vector3(12.5f, 0.5f, 0.5f) }, // inside: the point itself
        { "sphere", new Vector3(0, 10, 0), new Vector3(0, 1, 0) },          // unit sphere at the origin
        { "capsule", new Vector3(-20, 5, 2), new Vector3(-20, 0.5f, 2) },     // along Z, 5 m with its caps, radius 0.5, at (−20, 0, 0)
        { "capsule", new Vector3(-20, 0, 9), new Vector3(-20, 0, 2.5f) },
        { "capsule", new Vector3(-20, 0.1f, -2.2f), new Vector3(-20, 0.1f, -2.2f) },
    };

    [Theory]
    [MemberData(nameof(ClosestPoints))]
    public void Closest_points_lie_on_the_surface_or_are_the_point_itself_inside(string shape, Vector3 query, Vector3 expected)
    {
        Collider collider = null!;
        using var game = PhysicsFixtures.Scene(g =>
        {
            collider = shape switch
            {
                "box" => g.Box("b", new Vector3(12, 0, 0), new Vector3(2, 2, 2)).GetComponent<BoxCollider>()!,
                "sphere" => g.Sphere("s", Vector3.Zero, 1f).GetComponent<SphereCollider>()!,
                _ => Capsule(g),
            };
        });
        var p = collider.ClosestPoint(query);
        Assert.True(Vector3.Distance(expected, p) < 1e-3f, $"expected {expected}, got {p}");
        var (min, max) = collider.Bounds;
        // Clamping leaves a point alone only if it is already within the limits, so Bounds must
        // contain the answer, with no tolerance.
        Assert.Equal(Vector3.Clamp(p, min, max), p);

        static Collider Capsule(GameInstance g)
        {
            var go = g.CreateObject("c");
            go.Transform.Position = new Vector3(-20, 0, 0);
            var c = go.AddComponent<CapsuleCollider>();
            c.Direction = 2; c.Height = 5; c.Radius = 0.5f;
            return c;
        }
    }

    [Fact]
    public void Terrain_heights_are_bilinear_inside_and_the_object_height_outside()
    {
        TerrainCollider t = null!;
        using var game = PhysicsFixtures.Scene(g =>
        {
            var go = g.CreateObject("Ground");
            go.Transform.Position = new Vector3(100, 5, 100);
            t = go.AddComponent<TerrainCollider>();
            t.CellSize = 10;
            t.Heights = new float[,] { { 0, 10 }, { 20, 30 } }; // [z, x]
        });
        Assert.Equal(5f, t.SampleHeight(new Vector3(100, 0, 100)));
        // The middle of the single cell averages its corners, (0 + 10 + 20 + 30) / 4 = 15, and the
        // object's own height adds 5.
        Assert.Equal(20f, t.SampleHeight(new Vector3(105, 0, 105)), 4);
        // With the two indices swapped, this point would give 27.5.
        Assert.Equal(20f, t.SampleHeight(new Vector3(110, 0, 102.5f)), 4);  // 10 → 30 along z, a quarter of the way
        Assert.Equal(35f, t.SampleHeight(new Vector3(110, 0, 110)), 4);
        // Outside the grid the nearest edge is not extended: that would give 15 here, not the
        // object's 5.
        Assert.Equal(5f, t.SampleHeight(new Vector3(99, 0, 105)));
        var (min, max) = t.Bounds;
        Assert.Equal(new Vector3(100, 5, 100), min);
        Assert.Equal(new Vector3(110, 35, 110), max);
    }
}
