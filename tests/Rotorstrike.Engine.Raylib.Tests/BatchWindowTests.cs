/*
 * Compares batched drawing with one-by-one drawing, pixel by pixel, and checks that batching costs
 * nothing per frame once warmed up. ShootCrowd renders the same copies twice, first sharing one
 * mesh and then with a mesh each, and returns both pictures with their batch counts;
 * AssertSamePicture then demands that they match exactly. The picture tests also look for known
 * colours, since two equally wrong pictures would still agree. The last test skips the pictures
 * and runs a moving crowd of 300 through the shared host, watching the heap, the instance buffers
 * and the draw counts.
 */
using System.Numerics;
using Rl = Raylib_cs;

namespace Rotorstrike.Engine.Raylib.Tests;

public partial class WindowTests
{
    /// <summary>One copy in a crowd: where it stands, how it is turned and scaled, its material.</summary>
    private sealed record Copy(Vector3 Position, Vector3 Euler, Vector3 Scale, Material Material);

    /// <summary>
    /// Draws the copies twice: sharing one mesh (so they batch) and each with a mesh of its own
    /// (the same triangles, drawn one by one). Returns both pictures and the batches of each.
    /// </summary>
    private static (Rl.Color[,] Shared, int SharedBatches, Rl.Color[,] Single, int SingleBatches) ShootCrowd(
        Copy[] copies, Func<Mesh> mesh, bool fog, Action<GameInstance>? extra = null)
    {
        var renderer = s_host.Value.Renderer;
        // Builds a fresh scene from the same copies on each call, so mesh sharing is the only
        // difference between the two pictures.
        Rl.Color[,] Run(bool shared, out int batches)
        {
            int seen = 0;
            var px = Shoot(g =>
            {
                // With fog on, the wide range from 0 to 40 tints copies at different depths by
                // different amounts, so one fog value used for a whole batch would show.
                var s = g.RenderSettings;
                (s.Ambient, s.Fog, s.FogColor, s.FogStart, s.FogEnd) = (new Color(0.25f, 0.25f, 0.25f), fog, new Color(0.2f, 0.4f, 1f), 0f, 40f);
                Camera(g);
                var light = g.CreateObject("sun").AddComponent<Light>();
                light.Transform.EulerAngles = new Vector3(30f, 20f, 0f);
                (light.Color, light.Intensity) = (new Color(0.6f, 0.6f, 0.6f), 1f);
                var one = mesh();
                // The factory must return a new Mesh on each call: if it handed out the same one,
                // the single run would batch too and the comparison would prove nothing.
                foreach (var c in copies)
                {
                    var go = g.CreateObject("copy");
                    (go.Transform.Position, go.Transform.EulerAngles, go.Transform.LocalScale) = (c.Position, c.Euler, c.Scale);
                    var r = go.AddComponent<MeshRenderer>();
                    (r.Mesh, r.Material) = (shared ? one : mesh(), c.Material);
                }
                extra?.Invoke(g);
            }, perFrame: _ => seen = renderer.FrameBatches);
            // The callback overwrites seen on each frame, so the count returned is the one from
            // its last call.
            batches = seen;
            return px;
        }
        var a = Run(shared: true, out int sharedBatches);
        var b = Run(shared: false, out int singleBatches);
        return (a, sharedBatches, b, singleBatches);
    }

    /// <summary>
    /// Compares exactly, with no tolerance, and stops at the first differing pixel. The one-by-one
    /// picture goes first, because the message calls the second one batched. Pictures are indexed
    /// row first, [y, x].
    /// </summary>
    private static void AssertSamePicture(Rl.Color[,] expected, Rl.Color[,] actual, string what)
    {
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
                Assert.True(expected[y, x].Equals(actual[y, x]), $"{what}: pixel ({x}, {y}) is {actual[y, x]} batched, {expected[y, x]} drawn one by one");
    }

    /// <summary>
    /// Seven copies with seven separate materials must end up in two batches, so colour has to
    /// travel with each copy and only the kind of shading may split the crowd.
    /// </summary>
    [WindowFact]
    public void CopiesOfOneMeshDrawInOneBatchEachWhereItStandsInItsOwnColourAsSingleDrawsWould()
    {
        Material Unlit(Color c) => new(c, lit: false);
        Copy[] copies =
        [
            new(new Vector3(-5f, 1.5f, 12f), Vector3.Zero, Vector3.One, Unlit(new Color(1f, 0f, 0f))),
            new(new Vector3(-2f, 1.5f, 12f), new Vector3(0f, 45f, 0f), new Vector3(1.5f), Unlit(new Color(0f, 1f, 0f))),
            new(new Vector3(1f, 1.5f, 12f), new Vector3(20f, 0f, 30f), new Vector3(2f, 0.6f, 1f), Unlit(new Color(0f, 0f, 1f))),
            new(new Vector3(4f, 1.5f, 12f), Vector3.Zero, new Vector3(0.8f), Unlit(new Color(1f, 1f, 0f))),
            // Lit, under a non-uniform scale (the normals must follow the copy's own matrix).
            new(new Vector3(-4f, -2f, 14f), new Vector3(10f, 60f, 0f), new Vector3(2.5f, 1f, 0.7f), new Material(new Color(0.9f, 0.5f, 0.3f))),
            new(new Vector3(0f, -2f, 20f), new Vector3(-15f, -30f, 5f), new Vector3(1f, 2f, 1f), new Material(new Color(0.4f, 0.7f, 0.9f))),
            new(new Vector3(4f, -2f, 30f), new Vector3(0f, 10f, 45f), new Vector3(3f), new Material(new Color(0.8f, 0.8f, 0.8f))),
        ];
        foreach (bool fog in new[] { false, true })
        {
            var (shared, sharedBatches, single, singleBatches) = ShootCrowd(copies, () => Meshes.Box(Vector3.One, Color.White), fog);
            Assert.Equal(2, sharedBatches); // the unlit copies and the lit ones
            // A mesh that only one copy uses forms no batch, which confirms that this picture
            // really is the one-by-one reference.
            Assert.Equal(0, singleBatches);
            AssertSamePicture(single, shared, $"fog {fog}");
            // Fog shifts the colours, so exact values can be looked for only in the picture
            // without it.
            if (!fog)
            {
                // Each unlit copy shows its own colour, not the first one's, at its own place.
                var red = Find(shared, 255, 0, 0) ?? throw new Xunit.Sdk.XunitException("no red copy");
                var blue = Find(shared, 0, 0, 255) ?? throw new Xunit.Sdk.XunitException("no blue copy");
                // Red stands at x = -5 and blue at x = 1, so they must appear left and right of
                // the middle; a batch using one matrix for all would stack them.
                Assert.True(red.X < W / 2 - 20 && blue.X > W / 2, $"red {red}, blue {blue}");
                Assert.NotNull(Find(shared, 0, 255, 0));
                Assert.NotNull(Find(shared, 255, 255, 0));
            }
        }

        // Vertex colours switched on and off in one crowd: two batches, each with its own switch.
        Copy[] mixed =
        [
            new(new Vector3(-3f, 0f, 10f), Vector3.Zero, Vector3.One, Unlit(Color.White)),
            new(new Vector3(-1f, 0f, 10f), Vector3.Zero, Vector3.One, Unlit(Color.White)),
            new(new Vector3(1f, 0f, 10f), Vector3.Zero, Vector3.One, new Material(new Color(0.9f, 0.2f, 0.2f), lit: false) { UseVertexColors = false }),
            new(new Vector3(3f, 0f, 10f), Vector3.Zero, Vector3.One, new Material(new Color(0.9f, 0.2f, 0.2f), lit: false) { UseVertexColors = false }),
        ];
        var m = ShootCrowd(mixed, () => Meshes.Box(Vector3.One, new Color(0.3f, 0.9f, 0.6f)), fog: false);
        Assert.Equal(2, m.SharedBatches);
        AssertSamePicture(m.Single, m.Shared, "vertex colours");
        // White times the vertex colour (0.3, 0.9, 0.6) gives 77, 230, 153. With vertex colours
        // off, the material's (0.9, 0.2, 0.2) must come through unmultiplied as 230, 51, 51; a
        // switch shared by both batches would lose one of the two.
        Assert.NotNull(Find(m.Shared, 77, 230, 153));
        Assert.NotNull(Find(m.Shared, 230, 51, 51));
    }

    /// <summary>
    /// Blending depends on order, so a batch of transparent copies must keep its instances sorted
    /// by distance, and may join only neighbours in that order.
    /// </summary>
    [WindowFact]
    public void TransparentCopiesBlendFarToNearInOneBatchAndAnotherMeshBetweenThemKeepsItsPlace()
    {
        // Three overlapping sheets of one mesh, half transparent, at 10, 14 and 18 m, given in the
        // wrong order; a sheet of another mesh at 16 m sits between two of them in blending order.
        Material Sheet(Color c) => new(c with { A = 0.5f }, lit: false) { Transparent = true };
        Copy[] copies =
        [
            new(new Vector3(0f, 0f, 10f), Vector3.Zero, new Vector3(2f, 2f, 0.1f), Sheet(new Color(0f, 0f, 1f))),
            new(new Vector3(0.5f, 0f, 18f), Vector3.Zero, new Vector3(4f, 4f, 0.1f), Sheet(new Color(1f, 0f, 0f))),
            new(new Vector3(0.3f, 0f, 14f), Vector3.Zero, new Vector3(3f, 3f, 0.1f), Sheet(new Color(0f, 1f, 0f))),
        ];
        var (shared, sharedBatches, single, _) = ShootCrowd(copies, () => Meshes.Box(Vector3.One, Color.White), fog: false);
        Assert.Equal(1, sharedBatches);
        AssertSamePicture(single, shared, "three sheets");
        // Centre: blue over green over red over black, each at half.
        var centre = shared[H / 2, W / 2];
        // Each layer halves what lies behind it: red leaves 128, green over it makes 64 red and
        // 128 green, and blue makes 32, 64, 128. Drawn in the order given, the centre would be
        // about 64, 128, 32. The margin of 3 allows for rounding.
        Assert.True(Math.Abs(centre.R - 32) <= 3 && Math.Abs(centre.G - 64) <= 3 && Math.Abs(centre.B - 128) <= 3, $"centre {centre}");

        // From far to near the order is now red at 18, white at 16, green at 14 and blue at 10.
        // The white box has the same shape but is another Mesh object, so it breaks the run; one
        // batch of all three others would put it in front of or behind them all.
        var between = ShootCrowd(copies, () => Meshes.Box(Vector3.One, Color.White), fog: false, extra: g =>
        {
            var go = g.CreateObject("other sheet");
            (go.Transform.Position, go.Transform.LocalScale) = (new Vector3(0.4f, 0f, 16f), new Vector3(3.5f, 3.5f, 0.1f));
            var r = go.AddComponent<MeshRenderer>();
            (r.Mesh, r.Material) = (Meshes.Box(Vector3.One, Color.White), Sheet(new Color(1f, 1f, 1f)));
        });
        Assert.Equal(1, between.SharedBatches); // the two nearer sheets; the farthest stands alone behind the white one
        AssertSamePicture(between.Single, between.Shared, "a sheet of another mesh between them");
    }
}

public partial class WindowTests
{
    /// <summary>Drifts its object along x, so every frame's batches carry new matrices.</summary>
    private sealed class Drift : Behaviour
    {
        protected override void Update() => Transform.Position += new Vector3(0.01f, 0f, 0f);
    }

    /// <summary>
    /// Allocation is measured after a warm-up and while each object moves, so reuse of the buffers
    /// is tested with changing data, not with a still scene.
    /// </summary>
    [WindowFact]
    public void ACrowdDrawnInBatchesAllocatesNothingFromFrameToFrame()
    {
        var host = s_host.Value;
        using var game = new GameInstance(new GameOptions { ScreenWidth = W, ScreenHeight = H, Log = Log.Captured() });
        game.Scenes.Add("crowd", g =>
        {
            Camera(g);
            g.CreateObject("sun").AddComponent<Light>();
            var box = Meshes.Box(Vector3.One, Color.White);
            var ball = Meshes.Sphere(0.5f, Color.White, 8, 6);
            for (int i = 0; i < 300; i++)
            {
                var go = g.CreateObject("copy");
                // Lays the copies out in 15 rows of 20, x from -10 to 9, y from -7 to 7 and z from
                // 20 to 26. The division is whole: i = 47 gives x = -3, y = -5, z = 25.
                go.Transform.Position = new Vector3(i % 20 - 10f, i / 20 - 7f, 20f + i % 7);
                go.AddComponent<Drift>();
                // The remainder of i by 3 picks the kind: 0 a lit box, 1 an unlit box, 2 a ball
                // with alpha from 0.3 to 0.7, which makes 100 of each.
                var r = go.AddComponent<MeshRenderer>();
                // Opaque boxes, lit and unlit, and transparent balls of their own colour each.
                (r.Mesh, r.Material) = i % 3 == 2
                    ? (ball, new Material(new Color(1f, 0.5f, 0.2f, 0.3f + i % 5 * 0.1f), lit: false) { Transparent = true })
                    : (box, new Material(new Color(i % 7 / 7f, 0.5f, 0.5f), lit: i % 3 == 0));
            }
        });
        game.LoadSceneNow("crowd");
        // Called directly and never turned into a delegate, so the helper adds nothing to the heap
        // count it is used to measure.
        void Frame()
        {
            host.BeginFrame(game);
            game.RunFrame(1 / 60.0);
            host.EndFrame(game, null);
        }
        // Lets buffers and lists grow to the size of the crowd before anything is counted.
        for (int i = 0; i < 10; i++) Frame();
        int buffers = host.Renderer.InstanceBufferAllocations;
        long allocated = long.MaxValue;
        // Takes the smallest of up to three windows of 10 frames and stops at the first zero. A
        // one-off allocation by the runtime is forgiven, while one made on each frame shows in
        // every window. Only this thread's allocations count.
        for (int attempt = 0; attempt < 3 && allocated > 0; attempt++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 10; i++) Frame();
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Empty(game.Errors);
        Assert.True(host.Renderer.FrameBatches >= 2, $"{host.Renderer.FrameBatches} batches");
        // A batch counts as one draw call, so draw calls less batches are the copies drawn singly;
        // adding the batched ones must give all 300. For example, 200 boxes in 2 batches and 100
        // single balls make 102 calls: 200 + 102 - 2 = 300.
        Assert.Equal(300, host.Renderer.FrameBatchedInstances + host.Renderer.FrameDrawCalls - host.Renderer.FrameBatches);
        Assert.Equal(0, allocated);
        // New matrices on each frame must go into the buffers made during the warm-up.
        Assert.Equal(buffers, host.Renderer.InstanceBufferAllocations);
    }
}
