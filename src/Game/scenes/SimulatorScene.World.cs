using System.Numerics;
using Kestrova.ObjectIdentifiers;
using Rotorstrike.Engine;

namespace Rotorstrike.Game;

public static partial class SimulatorScene
{
    private const float TerrainSize = 4000f;
    private const int TerrainCells = 160;
    private const float WaterLevel = 0.6f;
    private static readonly Vector2 LakeCentre = new(450f, 250f);

    /// <summary>Island hills falling to the sea past 1.3 km, a sea-level crater lake, and a flat spot for the pad.</summary>
    internal static float TerrainHeight(float x, float z)
    {
        float r = MathF.Sqrt(x * x + z * z);
        float h = Hills(x, z) * SmoothStep(1900f, 1300f, r);
        float lake = SmoothStep(400f, 170f, Vector2.Distance(new Vector2(x, z), LakeCentre));
        h += (0.3f - h) * lake;
        float pad = SmoothStep(110f, 45f, r);
        h += (Hills(0f, 0f) - h) * pad;
        return MathF.Max(h, 0.2f);
    }

    private static float Hills(float x, float z) =>
        70f
        + 110f * Bump(x - 900f, z - 700f, 350f)
        + 170f * Bump(x + 700f, z - 900f, 420f)
        + 130f * Bump(x + 900f, z + 800f, 380f)
        + 90f * Bump(x - 1000f, z + 900f, 300f)
        + 20f * MathF.Sin(x / 170f) * MathF.Cos(z / 210f)
        + 9f * MathF.Sin(x / 67f + z / 91f);

    private static float Bump(float dx, float dz, float radius) => MathF.Exp(-(dx * dx + dz * dz) / (radius * radius));

    /// <summary>0 at <paramref name="from"/>, 1 at <paramref name="to"/>, smooth between (either direction).</summary>
    private static float SmoothStep(float from, float to, float value) => Relief.SmoothStep(from, to, value);

    private static Color TerrainColor(float h, Vector3 normal)
    {
        Color c = h < 3f ? new Color(0.76f, 0.7f, 0.5f)
            : h < 90f ? Color.Lerp(new Color(0.3f, 0.48f, 0.2f), new Color(0.24f, 0.4f, 0.18f), (h - 3f) / 87f)
            : h < 180f ? Color.Lerp(new Color(0.24f, 0.4f, 0.18f), new Color(0.5f, 0.46f, 0.36f), (h - 90f) / 90f)
            : Color.Lerp(new Color(0.5f, 0.46f, 0.36f), new Color(0.92f, 0.92f, 0.94f), (h - 180f) / 60f);
        return normal.Y < 0.85f ? Color.Lerp(c, new Color(0.44f, 0.41f, 0.36f), 0.45f) : c;
    }

    private const float SeaSize = 14000f;
    private const float SeaCell = 500f;
    private const float SeaOpacity = 0.82f;
    private static readonly Color SeaColor = new(0.12f, 0.3f, 0.5f);
    private static readonly Color Sand = new(0.76f, 0.7f, 0.5f);

    private static void BuildTerrain(GameInstance game, Light sun)
    {
        // Ground wholly under the sea is not drawn: the water over it is opaque.
        SceneTerrain.Build(game, "Terrain", TerrainSize, TerrainCells, TerrainHeight, TerrainColor, TerrainLayer, hiddenBelow: WaterLevel);

        // One water surface for the sea around the island and the crater lake.
        var water = game.CreateObject("Water");
        water.Transform.Position = new Vector3(0f, WaterLevel, 0f);
        BuildSea(game, water.Transform, sun);
        // Solid at its surface: skids rest on the lake, and ground effect, the radio altimeter and
        // the terrain picture see the water as ground at sea level.
        // Triangles rather than a box: ray casts against them (the terrain picture sends dozens a
        // frame) do not allocate.
        water.Layer = TerrainLayer;
        var surface = water.AddComponent<MeshCollider>();
        (surface.Vertices, surface.Triangles) = WaterSurface(6000f, 6);
    }

    /// <summary>
    /// The sea as one opaque flat surface that looks like the translucent water it replaces: over
    /// the island's square tinted with the sand that used to show through it, beyond the square
    /// with the fog that the sky shows below the horizon. Ground above the water hides it, as it
    /// hid the translucent one; each sea pixel is shaded once, without a blend or anything below.
    /// </summary>
    private static void BuildSea(GameInstance game, Transform water, Light sun)
    {
        // Unlit: the flat water's light is the same everywhere, so it is worked out here.
        var rs = game.RenderSettings;
        float sunUp = MathF.Max(Vector3.Dot(MathUtil.Up, -sun.Transform.Forward), 0f);
        float k = sun.Intensity * sunUp;
        Color Lit(Color c) => new(c.R * (rs.Ambient.R + sun.Color.R * k), c.G * (rs.Ambient.G + sun.Color.G * k), c.B * (rs.Ambient.B + sun.Color.B * k));
        var overSand = Lit(Color.Lerp(Sand, SeaColor, SeaOpacity));
        var below = rs.Fog ? rs.FogColor : rs.SkyHorizon * 0.92f;
        var open = Color.Lerp(below, Lit(SeaColor), SeaOpacity) with { A = 1f };
        var sea = game.CreateObject("Sea", water);
        var renderer = sea.AddComponent<MeshRenderer>();
        renderer.Mesh = SeaSurface(SeaSize, SeaCell, TerrainSize, overSand, open);
        renderer.Material = new Material(Color.White, lit: false);
    }

    /// <summary>
    /// A flat square of <paramref name="size"/> in <paramref name="cell"/> squares, coloured
    /// <paramref name="inside"/> within the centred square of side <paramref name="island"/> and <paramref name="outside"/> beyond it.
    /// </summary>
    private static Mesh SeaSurface(float size, float cell, float island, Color inside, Color outside)
    {
        int cells = (int)MathF.Round(size / cell);
        // Arrays of known size: lists and queries over vectors and colours are generic code the
        // ahead-of-time build cannot hold, compiled in the frame that builds the scene.
        var vertices = new Vector3[cells * cells * 4];
        var colors = new Color[vertices.Length];
        var normals = new Vector3[vertices.Length];
        var triangles = new int[cells * cells * 6];
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                float x0 = -size / 2 + x * cell, z0 = -size / 2 + z * cell;
                bool within = x0 >= -island / 2 && x0 + cell <= island / 2 && z0 >= -island / 2 && z0 + cell <= island / 2;
                int square = z * cells + x, a = 4 * square, t = 6 * square;
                // Each square its own corners, so the two colours meet without a blend.
                (vertices[a], vertices[a + 1], vertices[a + 2], vertices[a + 3]) = (new(x0, 0f, z0), new(x0, 0f, z0 + cell), new(x0 + cell, 0f, z0 + cell), new(x0 + cell, 0f, z0));
                for (int k = 0; k < 4; k++) (colors[a + k], normals[a + k]) = (within ? inside : outside, MathUtil.Up);
                // Clockwise seen from above.
                (triangles[t], triangles[t + 1], triangles[t + 2], triangles[t + 3], triangles[t + 4], triangles[t + 5]) = (a, a + 1, a + 2, a, a + 2, a + 3);
            }
        return new Mesh
        {
            Name = "Sea",
            Vertices = vertices,
            Triangles = triangles,
            Normals = normals,
            Colors = colors,
        };
    }

    /// <summary>A flat grid of <paramref name="cells"/>² upward-facing squares, <paramref name="size"/> wide, centred on the origin.</summary>
    private static (Vector3[] Vertices, int[] Triangles) WaterSurface(float size, int cells)
    {
        var vertices = new Vector3[(cells + 1) * (cells + 1)];
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                vertices[z * (cells + 1) + x] = new Vector3((x / (float)cells - 0.5f) * size, 0f, (z / (float)cells - 0.5f) * size);
        var triangles = new int[cells * cells * 6];
        int t = 0;
        for (int z = 0; z < cells; z++)
            for (int x = 0; x < cells; x++)
            {
                int a = z * (cells + 1) + x, b = a + cells + 1;
                // (a, b, a+1) and (b, b+1, a+1) wind so that their faces point up
                (triangles[t], triangles[t + 1], triangles[t + 2]) = (a, b, a + 1);
                (triangles[t + 3], triangles[t + 4], triangles[t + 5]) = (b, b + 1, a + 1);
                t += 6;
            }
        return (vertices, triangles);
    }

    /// <summary>The pad on the flattened ground at the island's centre; returns the height of its top.</summary>
    private static float BuildHelipad(GameInstance game)
    {
        float ground = Hills(0f, 0f);
        const float thickness = 0.5f;
        var pad = game.CreateObject("Helipad");
        pad.Layer = TerrainLayer;
        pad.Transform.Position = new Vector3(0f, ground + thickness / 2 - 0.1f, 0f);
        var concrete = new Color(0.55f, 0.55f, 0.53f);
        var paint = new Color(0.95f, 0.95f, 0.92f);
        float top = thickness / 2 + 0.005f;
        pad.AddComponent<MeshRenderer>().Mesh = Meshes.Combine(
            MeshPart.At(Meshes.Box(new Vector3(26f, thickness, 26f), concrete), Vector3.Zero),
            MeshPart.At(Meshes.Box(new Vector3(1.2f, 0.01f, 9f), paint), new Vector3(-2.6f, top, 0f)),
            MeshPart.At(Meshes.Box(new Vector3(1.2f, 0.01f, 9f), paint), new Vector3(2.6f, top, 0f)),
            MeshPart.At(Meshes.Box(new Vector3(4f, 0.01f, 1.2f), paint), new Vector3(0f, top, 0f)),
            MeshPart.At(Meshes.Box(new Vector3(24f, 0.01f, 0.5f), paint), new Vector3(0f, top, 12.5f)),
            MeshPart.At(Meshes.Box(new Vector3(24f, 0.01f, 0.5f), paint), new Vector3(0f, top, -12.5f)),
            MeshPart.At(Meshes.Box(new Vector3(0.5f, 0.01f, 24f), paint), new Vector3(12.5f, top, 0f)),
            MeshPart.At(Meshes.Box(new Vector3(0.5f, 0.01f, 24f), paint), new Vector3(-12.5f, top, 0f)));
        pad.AddComponent<BoxCollider>().Size = new Vector3(26f, thickness, 26f);
        return pad.Transform.Position.Y + thickness / 2;
    }

    /// <summary>Five waypoints around the island, each shown in the world by a beacon (kept outside the plan's hierarchy).</summary>
    private static void BuildFlightPlan(GameInstance game)
    {
        Vector2[] points = [new(0f, 650f), new(550f, 950f), new(700f, 250f), new(250f, -550f), new(-450f, -250f)];
        var plan = game.CreateObject("Flight plan");
        plan.AddComponent<FlightPlan>();
        var beacons = game.CreateObject("Waypoint beacons");
        var pole = Meshes.Combine(
            MeshPart.At(Meshes.Cylinder(0.4f, 30f, new Color(0.9f, 0.9f, 0.9f), 8), new Vector3(0f, 15f, 0f)),
            MeshPart.At(Meshes.Sphere(2.5f, new Color(1f, 0f, 1f), 12, 8), new Vector3(0f, 31f, 0f)));
        for (int i = 0; i < points.Length; i++)
        {
            var p = points[i];
            float h = TerrainHeight(p.X, p.Y);
            var waypoint = game.CreateObject($"WP{i + 1}", plan.Transform);
            waypoint.Transform.Position = new Vector3(p.X, h + 30f, p.Y);
            var beacon = game.CreateObject($"Beacon {i + 1}", beacons.Transform);
            beacon.Transform.Position = new Vector3(p.X, MathF.Max(h, WaterLevel), p.Y);
            var r = beacon.AddComponent<MeshRenderer>();
            r.Mesh = pole;
            r.Material = new Material(Color.White, lit: false);
        }
    }
}
