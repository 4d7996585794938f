using System.Numerics;
using Rl = Raylib_cs;

namespace Rotorstrike.Engine.Raylib.Tests;

public partial class WindowTests
{
    /// <summary>A ball as the game's fire balls are made: 14 × 9, its lighter form 10 × 6 under 40 pixels across.</summary>
    private static Mesh FireBall(Color color, bool lighter)
    {
        var ball = Meshes.Sphere(1f, color, 14, 9);
        if (lighter) (ball.Lighter, ball.LighterBelowPixels) = (Meshes.Sphere(1f, color, 10, 6), 40f);
        return ball;
    }

    /// <summary>One ball at <paramref name="distance"/> (and a few copies of it, to batch), drawn; the picture and the frame's triangles.</summary>
    private static (Rl.Color[,] Picture, long Triangles) ShootBalls(float distance, Material material, bool lighter, bool orthographic, int copies)
    {
        var renderer = s_host.Value.Renderer;
        long triangles = 0;
        var px = Shoot(g =>
        {
            Camera(g);
            if (orthographic)
            {
                var cam = g.FindWithTag("MainCamera")!.GetComponent<Camera>()!;
                (cam.Orthographic, cam.OrthographicSize) = (true, distance * 0.577f); // as wide as the perspective view at that distance
            }
            var sun = g.CreateObject("sun").AddComponent<Light>();
            sun.Transform.EulerAngles = new Vector3(40f, 30f, 0f);
            var mesh = FireBall(Color.White, lighter);
            for (int i = 0; i < copies; i++)
            {
                var go = g.CreateObject("ball");
                // Side by side across the view, each a little nearer than the last (the transparent ones blend far to near).
                go.Transform.Position = new Vector3((i - (copies - 1) / 2f) * distance * 0.3f, 0f, distance - i * 0.01f);
                var r = go.AddComponent<MeshRenderer>();
                (r.Mesh, r.Material) = (mesh, material);
            }
        }, perFrame: _ => triangles = renderer.FrameTriangles);
        return (px, triangles);
    }

    private static int Differing(Rl.Color[,] a, Rl.Color[,] b, int tolerance)
    {
        int n = 0;
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                Rl.Color p = a[y, x], q = b[y, x];
                if (Math.Abs(p.R - q.R) > tolerance || Math.Abs(p.G - q.G) > tolerance || Math.Abs(p.B - q.B) > tolerance) n++;
            }
        return n;
    }

    private static int Covered(Rl.Color[,] a)
    {
        int n = 0;
        foreach (var c in a) if (c.R + c.G + c.B > 0) n++;
        return n;
    }

    public static TheoryData<string, bool> LodMaterials => new()
    {
        { "lit", false }, { "unlit", false }, { "transparent", false }, { "lit", true },
    };

    [WindowTheory]
    [MemberData(nameof(LodMaterials))]
    public void ALighterFormDrawsOnlyWhereACopyIsSmallOnTheScreenAndKeepsItsPicture(string kind, bool orthographic)
    {
        Material Made() => kind switch
        {
            "lit" => new Material(new Color(0.9f, 0.6f, 0.3f)),
            "unlit" => new Material(new Color(1f, 0.85f, 0.4f), lit: false),
            _ => new Material(new Color(1f, 0.85f, 0.4f, 0.6f), lit: false) { Transparent = true },
        };
        const int copies = 3;
        // The view is 120 px high with a 60° field: a unit ball spans 208 / distance pixels.
        foreach (float distance in new[] { 4f, 4.5f, 5.3f, 8f, 14f, 30f, 60f })
        {
            float across = 2f * (H / 2f / MathF.Tan(MathF.PI / 6f)) / distance;
            bool small = across < 40f;
            var full = ShootBalls(distance, Made(), lighter: false, orthographic, copies);
            var lod = ShootBalls(distance, Made(), lighter: true, orthographic, copies);
            string at = $"{kind}{(orthographic ? ", orthographic" : "")}, {across:F0} px across";
            Assert.Equal(full.Triangles - (small ? copies * (14 * 9 - 10 * 6) * 2 : 0), lod.Triangles);
            int covered = Covered(full.Picture), changed = Differing(full.Picture, lod.Picture, tolerance: 0);
            Assert.True(covered > 0, at);
            if (!small) { Assert.Equal(0, changed); continue; }
            // The outlines move by under half a pixel: what changes is single pixels along them,
            // under 40 % of each ball's outline (π × its width). Unlit, nothing else changes; lit,
            // the light is worked out at other vertices, so the inside shifts by a few levels.
            float rim = copies * 0.4f * MathF.PI * across + 2;
            Assert.True(Differing(full.Picture, lod.Picture, tolerance: 40) <= rim, $"{at}: {Differing(full.Picture, lod.Picture, 40)} of {covered} pixels changed by over 40 levels");
            if (kind != "lit") Assert.True(changed <= rim, $"{at}: {changed} of {covered} pixels changed");
        }
    }
}
