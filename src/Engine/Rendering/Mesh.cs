using System.Numerics;

namespace Rotorstrike.Engine;

/// <summary>Triangles with per-vertex normals and colours, in object space. Winding: clockwise seen from the front (left-handed).</summary>
public sealed class Mesh : ISharedByCopies
{
    private static int s_nextId;
    public int Id { get; } = Interlocked.Increment(ref s_nextId);

    public string Name { get; set; } = "";
    public Vector3[] Vertices { get; set; } = [];
    public Vector3[] Normals { get; set; } = [];
    public Color[] Colors { get; set; } = [];
    public Vector2[] UV { get; set; } = [];
    public int[] Triangles { get; set; } = [];

    /// <summary>Raised after the arrays change, so the backend uploads again.</summary>
    public int Version { get; private set; }
    public void MarkChanged() => Version++;

    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (Vertices.Length == 0) return (Vector3.Zero, Vector3.Zero);
            Vector3 min = Vertices[0], max = Vertices[0];
            foreach (var v in Vertices) { min = Vector3.Min(min, v); max = Vector3.Max(max, v); }
            return (min, max);
        }
    }
}

/// <summary>How a surface is drawn.</summary>
public sealed class Material : ISharedByCopies
{
    public Color Color = Color.White;
    public Texture? Texture;
    /// <summary>Lit by the directional light and ambient; unlit draws the colour as is.</summary>
    public bool Lit = true;
    /// <summary>Drawn after opaque surfaces, blended by alpha.</summary>
    public bool Transparent;
    /// <summary>Use the mesh's vertex colours (multiplied by <see cref="Color"/>).</summary>
    public bool UseVertexColors = true;

    public Material() { }
    public Material(Color color, bool lit = true) { Color = color; Lit = lit; }
}

/// <summary>Draws a mesh with a material at its object's pose.</summary>
public sealed class MeshRenderer : Behaviour
{
    public Mesh? Mesh;
    public Material Material = new();
}

/// <summary>The scene's directional light: it shines along its object's forward.</summary>
public sealed class Light : Behaviour
{
    public Color Color = Color.White;
    public float Intensity = 1f;
}

/// <summary>Fog, sky and ambient light of the running scene (reset at each scene load).</summary>
public sealed class RenderSettings
{
    public bool Fog;
    public Color FogColor = new(0.7f, 0.75f, 0.8f);
    public float FogStart = 100f;
    public float FogEnd = 600f;
    public Color SkyTop = new(0.32f, 0.52f, 0.82f);
    public Color SkyHorizon = new(0.72f, 0.82f, 0.92f);
    public Color Ambient = new(0.4f, 0.42f, 0.45f);

    public void Reset()
    {
        var d = new RenderSettings();
        Fog = d.Fog; FogColor = d.FogColor; FogStart = d.FogStart; FogEnd = d.FogEnd;
        SkyTop = d.SkyTop; SkyHorizon = d.SkyHorizon; Ambient = d.Ambient;
    }
}
