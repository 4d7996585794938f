using System.Numerics;

namespace Rotorstrike.Engine;

/// <summary>One piece of a combined mesh: a mesh placed by a transform, optionally recoloured.</summary>
public readonly record struct MeshPart(Mesh Mesh, Matrix4x4 Transform, Color? Tint = null)
{
    /// <summary>A part placed at a position with a rotation and scale (row-vector matrices, as <see cref="Transform.LocalToWorldMatrix"/>).</summary>
    public static MeshPart At(Mesh mesh, Vector3 position, Quaternion? rotation = null, Vector3? scale = null, Color? tint = null) =>
        new(mesh, Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(rotation ?? Quaternion.Identity) * Matrix4x4.CreateTranslation(position), tint);
}

/// <summary>
/// Procedural meshes with per-vertex colours, so every model can be built in code. All shapes are
/// centred on the origin unless said otherwise, Y up, front faces wound clockwise (left-handed).
/// </summary>
public static class Meshes
{
    /// <summary>An axis-aligned box of the given size, one colour, flat faces.</summary>
    public static Mesh Box(Vector3 size, Color color)
    {
        var b = new Builder(24, 36);
        Vector3 h = size * 0.5f;
        // Each face: outward normal, and the face's right and up axes as seen from outside.
        Face(b, new Vector3(0, 0, -1), new Vector3(1, 0, 0), new Vector3(0, 1, 0), h, color);  // back (−Z)
        Face(b, new Vector3(0, 0, 1), new Vector3(-1, 0, 0), new Vector3(0, 1, 0), h, color);  // front (+Z)
        Face(b, new Vector3(1, 0, 0), new Vector3(0, 0, 1), new Vector3(0, 1, 0), h, color);   // right (+X)
        Face(b, new Vector3(-1, 0, 0), new Vector3(0, 0, -1), new Vector3(0, 1, 0), h, color); // left (−X)
        Face(b, new Vector3(0, 1, 0), new Vector3(1, 0, 0), new Vector3(0, 0, 1), h, color);   // top (+Y)
        Face(b, new Vector3(0, -1, 0), new Vector3(1, 0, 0), new Vector3(0, 0, -1), h, color); // bottom (−Y)
        return b.Build("Box");
    }

    public static Mesh Box(float size, Color color) => Box(new Vector3(size), color);

    private static void Face(Builder b, Vector3 n, Vector3 right, Vector3 up, Vector3 half, Color color)
    {
        Vector3 c = n * half, r = right * half, u = up * half;
        int i0 = b.Vertex(c - r - u, n, color, new Vector2(0, 0));
        int i1 = b.Vertex(c - r + u, n, color, new Vector2(0, 1));
        int i2 = b.Vertex(c + r + u, n, color, new Vector2(1, 1));
        int i3 = b.Vertex(c + r - u, n, color, new Vector2(1, 0));
        b.Quad(i0, i1, i2, i3);
    }

    /// <summary>A UV sphere.</summary>
    public static Mesh Sphere(float radius, Color color, int segments = 16, int rings = 10)
    {
        segments = Math.Max(3, segments);
        rings = Math.Max(2, rings);
        var b = new Builder((segments + 1) * (rings + 1), segments * rings * 6);
        for (int r = 0; r <= rings; r++)
        {
            float v = (float)r / rings;
            float phi = MathF.PI * v; // 0 at the bottom pole
            float y = -MathF.Cos(phi), ring = MathF.Sin(phi);
            for (int s = 0; s <= segments; s++)
            {
                float u = (float)s / segments;
                float theta = u * MathF.Tau;
                var n = new Vector3(MathF.Sin(theta) * ring, y, MathF.Cos(theta) * ring);
                b.Vertex(n * radius, n, color, new Vector2(u, v));
            }
        }
        int stride = segments + 1;
        for (int r = 0; r < rings; r++)
            for (int s = 0; s < segments; s++)
            {
                int a = r * stride + s;
                // Seen from outside, +theta runs to the viewer's left: along it, then up, is clockwise.
                b.Quad(a, a + 1, a + stride + 1, a + stride);
            }
        return b.Build("Sphere");
    }

    /// <summary>A closed cylinder along Y, centred on the origin.</summary>
    public static Mesh Cylinder(float radius, float height, Color color, int segments = 16) =>
        Frustum(radius, radius, height, color, segments, "Cylinder");

    /// <summary>A cone along Y: base of the radius at −height/2, tip at +height/2.</summary>
    public static Mesh Cone(float radius, float height, Color color, int segments = 16) =>
        Frustum(radius, 0f, height, color, segments, "Cone");

    /// <summary>A truncated cone along Y (bottom radius, top radius), closed at both ends.</summary>
    public static Mesh Frustum(float bottomRadius, float topRadius, float height, Color color, int segments = 16, string name = "Frustum")
    {
        segments = Math.Max(3, segments);
        var b = new Builder(segments * 4 + 4, segments * 12);
        float h = height * 0.5f;
        float slope = (bottomRadius - topRadius) / MathF.Max(height, 1e-6f);
        for (int s = 0; s < segments; s++)
        {
            float t0 = MathF.Tau * s / segments, t1 = MathF.Tau * (s + 1) / segments;
            Vector3 d0 = new(MathF.Sin(t0), 0, MathF.Cos(t0)), d1 = new(MathF.Sin(t1), 0, MathF.Cos(t1));
            Vector3 n0 = Vector3.Normalize(d0 + new Vector3(0, slope, 0)), n1 = Vector3.Normalize(d1 + new Vector3(0, slope, 0));
            float u0 = (float)s / segments, u1 = (float)(s + 1) / segments;
            int a = b.Vertex(d0 * bottomRadius - new Vector3(0, h, 0), n0, color, new Vector2(u0, 0));
            int c = b.Vertex(d0 * topRadius + new Vector3(0, h, 0), n0, color, new Vector2(u0, 1));
            int d = b.Vertex(d1 * topRadius + new Vector3(0, h, 0), n1, color, new Vector2(u1, 1));
            int e = b.Vertex(d1 * bottomRadius - new Vector3(0, h, 0), n1, color, new Vector2(u1, 0));
            if (topRadius > 0f) b.Quad(a, e, d, c);
            else b.Triangle(a, e, c);
        }
        Cap(b, bottomRadius, -h, -1f, color, segments);
        if (topRadius > 0f) Cap(b, topRadius, h, 1f, color, segments);
        return b.Build(name);
    }

    private static void Cap(Builder b, float radius, float y, float side, Color color, int segments)
    {
        var n = new Vector3(0, side, 0);
        int centre = b.Vertex(new Vector3(0, y, 0), n, color, new Vector2(0.5f, 0.5f));
        int first = -1, prev = -1;
        for (int s = 0; s <= segments; s++)
        {
            float t = MathF.Tau * s / segments;
            var d = new Vector3(MathF.Sin(t), 0, MathF.Cos(t));
            int i = s == segments ? first : b.Vertex(d * radius + new Vector3(0, y, 0), n, color, new Vector2(0.5f + d.X * 0.5f, 0.5f + d.Z * 0.5f));
            if (s == 0) first = i;
            else if (side > 0) b.Triangle(centre, prev, i);
            else b.Triangle(centre, i, prev);
            prev = i;
        }
    }

    /// <summary>A flat rectangle in the XZ plane facing +Y, subdivided into a grid.</summary>
    public static Mesh Plane(float width, float depth, Color color, int subdivisions = 1) =>
        HeightField(subdivisions, subdivisions, width, depth, static (_, _) => 0f, (_, _) => color, "Plane");

    /// <summary>
    /// A height-field terrain of cellsX × cellsZ cells over sizeX × sizeZ, centred on the origin.
    /// <paramref name="height"/> takes local (x, z); <paramref name="color"/> takes (height, normal).
    /// </summary>
    public static Mesh HeightField(int cellsX, int cellsZ, float sizeX, float sizeZ, Func<float, float, float> height,
        Func<float, Vector3, Color> color, string name = "Terrain")
    {
        cellsX = Math.Max(1, cellsX);
        cellsZ = Math.Max(1, cellsZ);
        int nx = cellsX + 1, nz = cellsZ + 1;
        var heights = new float[nx, nz];
        float dx = sizeX / cellsX, dz = sizeZ / cellsZ;
        float x0 = -sizeX * 0.5f, z0 = -sizeZ * 0.5f;
        for (int i = 0; i < nx; i++)
            for (int j = 0; j < nz; j++)
                heights[i, j] = height(x0 + i * dx, z0 + j * dz);
        return HeightField(heights, sizeX, sizeZ, color, name);
    }

    /// <summary>A height-field terrain from samples heights[x, z] spread over sizeX × sizeZ, centred on the origin.</summary>
    public static Mesh HeightField(float[,] heights, float sizeX, float sizeZ, Func<float, Vector3, Color> color, string name = "Terrain") =>
        HeightFieldPatch(heights, sizeX, sizeZ, 0, 0, heights.GetLength(0) - 1, heights.GetLength(1) - 1, color, null, name);

    /// <summary>
    /// The cells [i0, i0 + cellsX) × [j0, j0 + cellsZ) of the height field <see cref="HeightField(float[,], float, float, Func{float, Vector3, Color}, string)"/>
    /// builds, at the same place: normals come from the whole field, so patches meet without a seam.
    /// Cells for which <paramref name="keepCell"/> (x, z of the cell) says false are left out.
    /// </summary>
    public static Mesh HeightFieldPatch(float[,] heights, float sizeX, float sizeZ, int i0, int j0, int cellsX, int cellsZ,
        Func<float, Vector3, Color> color, Func<int, int, bool>? keepCell = null, string name = "Terrain")
    {
        int nx = heights.GetLength(0), nz = heights.GetLength(1);
        if (nx < 2 || nz < 2) throw new ArgumentException("a height field needs at least 2 × 2 samples", nameof(heights));
        if (i0 < 0 || j0 < 0 || cellsX < 1 || cellsZ < 1 || i0 + cellsX > nx - 1 || j0 + cellsZ > nz - 1)
            throw new ArgumentOutOfRangeException(nameof(cellsX), "the patch lies outside the height field");
        float dx = sizeX / (nx - 1), dz = sizeZ / (nz - 1);
        float x0 = -sizeX * 0.5f, z0 = -sizeZ * 0.5f;
        int px = cellsX + 1, pz = cellsZ + 1;
        var b = new Builder(px * pz, cellsX * cellsZ * 6);
        for (int j = j0; j < j0 + pz; j++)
            for (int i = i0; i < i0 + px; i++)
            {
                float hl = heights[Math.Max(i - 1, 0), j], hr = heights[Math.Min(i + 1, nx - 1), j];
                float hb = heights[i, Math.Max(j - 1, 0)], hf = heights[i, Math.Min(j + 1, nz - 1)];
                float sx = (Math.Min(i + 1, nx - 1) - Math.Max(i - 1, 0)) * dx, sz = (Math.Min(j + 1, nz - 1) - Math.Max(j - 1, 0)) * dz;
                var n = Vector3.Normalize(new Vector3(-(hr - hl) / sx, 1f, -(hf - hb) / sz));
                float h = heights[i, j];
                b.Vertex(new Vector3(x0 + i * dx, h, z0 + j * dz), n, color(h, n), new Vector2((float)i / (nx - 1), (float)j / (nz - 1)));
            }
        for (int j = 0; j < cellsZ; j++)
            for (int i = 0; i < cellsX; i++)
            {
                if (keepCell is not null && !keepCell(i0 + i, j0 + j)) continue;
                int a = j * px + i;
                // Seen from above (+Y), going +Z then +X is clockwise.
                b.Quad(a, a + px, a + px + 1, a + 1);
            }
        return b.Build(name);
    }

    /// <summary>Merges placed parts into one mesh (one draw call).</summary>
    public static Mesh Combine(IEnumerable<MeshPart> parts, string name = "Combined")
    {
        var list = parts as IReadOnlyCollection<MeshPart> ?? parts.ToList();
        int vCount = 0, iCount = 0;
        foreach (var p in list) { vCount += p.Mesh.Vertices.Length; iCount += p.Mesh.Triangles.Length; }
        var b = new Builder(vCount, iCount);
        foreach (var p in list)
        {
            var m = p.Mesh;
            Matrix4x4.Invert(p.Transform, out var inv);
            var normalMatrix = Matrix4x4.Transpose(inv);
            bool mirrored = p.Transform.GetDeterminant() < 0f;
            int baseIndex = b.VertexCount;
            for (int i = 0; i < m.Vertices.Length; i++)
            {
                Vector3 n = i < m.Normals.Length ? m.Normals[i] : Vector3.UnitY;
                n = Vector3.TransformNormal(n, normalMatrix);
                n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
                Color c = p.Tint ?? (i < m.Colors.Length ? m.Colors[i] : Color.White);
                Vector2 uv = i < m.UV.Length ? m.UV[i] : Vector2.Zero;
                b.Vertex(Vector3.Transform(m.Vertices[i], p.Transform), n, c, uv);
            }
            var t = m.Triangles;
            for (int i = 0; i + 2 < t.Length; i += 3)
            {
                if (mirrored) b.Triangle(baseIndex + t[i], baseIndex + t[i + 2], baseIndex + t[i + 1]);
                else b.Triangle(baseIndex + t[i], baseIndex + t[i + 1], baseIndex + t[i + 2]);
            }
        }
        return b.Build(name);
    }

    public static Mesh Combine(params MeshPart[] parts) => Combine((IEnumerable<MeshPart>)parts);

    /// <summary>A copy of the mesh with every vertex set to one colour.</summary>
    public static Mesh Recolor(Mesh mesh, Color color) => Combine([new MeshPart(mesh, Matrix4x4.Identity, color)], mesh.Name);

    /// <summary>Smooth normals from the triangles (area-weighted), for meshes filled by hand.</summary>
    public static void RecalculateNormals(Mesh mesh)
    {
        var normals = new Vector3[mesh.Vertices.Length];
        var v = mesh.Vertices;
        var t = mesh.Triangles;
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            Vector3 n = Vector3.Cross(v[t[i + 1]] - v[t[i]], v[t[i + 2]] - v[t[i]]);
            normals[t[i]] += n; normals[t[i + 1]] += n; normals[t[i + 2]] += n;
        }
        for (int i = 0; i < normals.Length; i++)
            normals[i] = normals[i].LengthSquared() > 1e-20f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
        mesh.Normals = normals;
        mesh.MarkChanged();
    }

    /// <summary>Growable vertex and index lists.</summary>
    private sealed class Builder(int vertices, int indices)
    {
        private readonly List<Vector3> _pos = new(vertices), _nrm = new(vertices);
        private readonly List<Color> _col = new(vertices);
        private readonly List<Vector2> _uv = new(vertices);
        private readonly List<int> _tri = new(indices);

        public int VertexCount => _pos.Count;

        public int Vertex(Vector3 p, Vector3 n, Color c, Vector2 uv)
        {
            _pos.Add(p); _nrm.Add(n); _col.Add(c); _uv.Add(uv);
            return _pos.Count - 1;
        }

        public void Triangle(int a, int b, int c) { _tri.Add(a); _tri.Add(b); _tri.Add(c); }

        /// <summary>Quad a-b-c-d given clockwise from the front.</summary>
        public void Quad(int a, int b, int c, int d) { Triangle(a, b, c); Triangle(a, c, d); }

        public Mesh Build(string name) => new()
        {
            Name = name,
            Vertices = _pos.ToArray(),
            Normals = _nrm.ToArray(),
            Colors = _col.ToArray(),
            UV = _uv.ToArray(),
            Triangles = _tri.ToArray(),
        };
    }
}
