/*
 * Checks the geometry the Meshes builders return: winding, normals, sizes, colours and how height
 * field patches fit together. The theory tests take a name from Shapes, have Make build that mesh
 * and then test rules that hold for any shape, while the facts build small meshes whose numbers
 * can be worked out by hand. Triangles turns index triples into corner positions, so meshes that
 * number their vertices differently can still be compared. No state is shared between tests.
 */
using System.Numerics;

namespace Rotorstrike.Engine.Tests;

public class MeshesTests
{
    /// <summary>
    /// A name here needs its own arm in Make. One without an arm drops to the default there and
    /// tests the combined mesh under the wrong label.
    /// </summary>
    public static TheoryData<string> Shapes => new() { "box", "sphere", "cylinder", "cone", "frustum", "plane", "terrain", "combined" };

    /// <summary>
    /// The default arm is the hard case for normals and winding. Its box has an uneven scale, so
    /// normals must be brought back to unit length, and its sphere has a scale of −1 on X, which
    /// reverses the winding unless Combine turns the triangles back.
    /// </summary>
    private static Mesh Make(string shape) => shape switch
    {
        "box" => Meshes.Box(new Vector3(1, 2, 3), Color.Red),
        "sphere" => Meshes.Sphere(2f, Color.Red),
        "cylinder" => Meshes.Cylinder(1f, 3f, Color.Red),
        "cone" => Meshes.Cone(1f, 2f, Color.Red),
        "frustum" => Meshes.Frustum(2f, 1f, 2f, Color.Red),
        "plane" => Meshes.Plane(4f, 6f, Color.Red, 3),
        "terrain" => Meshes.HeightField(8, 8, 10, 10, (x, z) => MathF.Sin(x) + z * 0.2f, (h, n) => Color.Green),
        _ => Meshes.Combine(
            MeshPart.At(Meshes.Box(1, Color.Red), new Vector3(3, 0, 0), Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f), new Vector3(1, 2, 0.5f)),
            MeshPart.At(Meshes.Sphere(1, Color.Blue), new Vector3(-3, 0, 0), null, new Vector3(-1, 1, 1))), // mirrored part
    };

    /// <summary>
    /// Front faces are wound clockwise seen from the front (left-handed): the geometric normal
    /// cross(b − a, c − a) of every triangle points the way its vertex normals do.
    /// </summary>
    [Theory, MemberData(nameof(Shapes))]
    public void TrianglesFaceTheirNormals(string shape)
    {
        var m = Make(shape);
        // Normals, colours and UVs are looked up by vertex index, so each array must be as long as
        // Vertices.
        Assert.Equal(m.Vertices.Length, m.Normals.Length);
        Assert.Equal(m.Vertices.Length, m.Colors.Length);
        Assert.Equal(m.Vertices.Length, m.UV.Length);
        Assert.Equal(0, m.Triangles.Length % 3);
        int checkedTriangles = 0;
        for (int i = 0; i < m.Triangles.Length; i += 3)
        {
            int a = m.Triangles[i], b = m.Triangles[i + 1], c = m.Triangles[i + 2];
            var face = Vector3.Cross(m.Vertices[b] - m.Vertices[a], m.Vertices[c] - m.Vertices[a]);
            // The cross product is twice the triangle's area in length, so this skips areas below
            // about 5e-6, where rounding could decide the direction.
            if (face.LengthSquared() < 1e-10f) continue; // pole slivers
            // On a curved surface one corner's normal can lean well off the face, so the three are
            // summed and only the sign of the dot product counts.
            var n = m.Normals[a] + m.Normals[b] + m.Normals[c];
            Assert.True(Vector3.Dot(face, n) > 0, $"{shape}: triangle {i / 3} faces away from its normals");
            checkedTriangles++;
        }
        // Without this, a mesh made up only of slivers would pass with nothing tested.
        Assert.True(checkedTriangles > 0);
    }

    [Theory, MemberData(nameof(Shapes))]
    public void NormalsAreUnitLength(string shape)
    {
        foreach (var n in Make(shape).Normals) Assert.Equal(1f, n.Length(), 3);
    }

    [Fact]
    public void ShapesHaveTheirSizes()
    {
        // A box is centred on the origin, so size (1, 2, 3) reaches half of each to either side.
        Assert.Equal((new Vector3(-0.5f, -1, -1.5f), new Vector3(0.5f, 1, 1.5f)), Meshes.Box(new Vector3(1, 2, 3), Color.White).Bounds);
        var (min, max) = Meshes.Cone(1f, 2f, Color.White).Bounds;
        // Height 2 is centred as well: the cone runs from −1 to 1 in Y, not from 0 to 2.
        Assert.Equal(-1f, min.Y, 4);
        Assert.Equal(1f, max.Y, 4);
        Assert.Equal(1f, max.X, 3);
        var sphere = Meshes.Sphere(2f, Color.White);
        Assert.All(sphere.Vertices, v => Assert.Equal(2f, v.Length(), 3));
    }

    [Fact]
    public void HeightFieldSamplesTheFunctionOnAGridCentredOnTheOrigin()
    {
        var m = Meshes.HeightField(4, 2, 8, 4, (x, z) => x + 10 * z, (h, n) => h > 0 ? Color.White : Color.Black);
        // 4 × 2 cells need one more vertex than cells along each side, and each cell gives two
        // triangles, or 6 indices. Over 8 × 4 units the vertices lie 2 apart, with X from −4 to 4
        // and Z from −2 to 2.
        Assert.Equal(5 * 3, m.Vertices.Length);
        Assert.Equal(4 * 2 * 6, m.Triangles.Length);
        // Opposite corners pin both the centring and the arguments passed to the function: at (−4,
        // −2) the height is −4 − 20 = −24.
        Assert.Contains(m.Vertices, v => v == new Vector3(-4, -4 + 10 * -2, -2));
        Assert.Contains(m.Vertices, v => v == new Vector3(4, 4 + 10 * 2, 2));
        for (int i = 0; i < m.Vertices.Length; i++)
            Assert.Equal(m.Vertices[i].Y > 0 ? Color.White : Color.Black, m.Colors[i]);
    }

    [Fact]
    public void HeightFieldNormalsTiltAwayFromTheSlope()
    {
        // Rising toward +X: normals lean toward −X.
        var m = Meshes.HeightField(4, 4, 4, 4, (x, z) => x, (h, n) => Color.White);
        // A slope of 1 gives a normal of about (−0.707, 0.707, 0). Border vertices are held to it
        // too, though they have neighbours on one side only.
        Assert.All(m.Normals, n => Assert.True(n.X < -0.5f && n.Y > 0.5f && MathF.Abs(n.Z) < 1e-4f));
    }

    [Fact]
    public void PatchesOfAHeightFieldTileItExactlyWithTheWholeFieldsNormalsAndLeaveOutRefusedCells()
    {
        // 6 × 5 samples make 5 × 4 cells, each 2 × 2 units in a field of 10 × 8.
        var h = new float[6, 5];
        for (int i = 0; i < 6; i++) for (int j = 0; j < 5; j++) h[i, j] = MathF.Sin(i * 1.3f) * 2 + j * j * 0.3f;
        var whole = Meshes.HeightField(h, 10, 8, (_, _) => Color.White);
        // Uneven patches (3 + 2 cells across, 2 + 2 down): every triangle of the whole field, once, with its normals.
        var tiled = new List<(Vector3, Vector3, Vector3)>();
        // Keyed by exact position, so a patch must compute its coordinates to the same bits as the
        // whole field. Where patches meet, the last one written supplies the normal.
        var normals = new Dictionary<Vector3, Vector3>();
        foreach (var (i0, ci) in new[] { (0, 3), (3, 2) })
            foreach (var (j0, cj) in new[] { (0, 2), (2, 2) })
            {
                var p = Meshes.HeightFieldPatch(h, 10, 8, i0, j0, ci, cj, (_, _) => Color.White);
                tiled.AddRange(Triangles(p));
                for (int v = 0; v < p.Vertices.Length; v++) normals[p.Vertices[v]] = p.Normals[v];
            }
        // The set comparison below cannot see a triangle given twice, so the count is checked
        // first: 20 cells make 40 triangles.
        Assert.Equal(whole.Triangles.Length / 3, tiled.Count);
        Assert.True(Triangles(whole).ToHashSet().SetEquals(tiled), "the patches hold the whole field's triangles");
        for (int v = 0; v < whole.Vertices.Length; v++) Assert.Equal(whole.Normals[v], normals[whole.Vertices[v]]);

        var holed = Meshes.HeightFieldPatch(h, 10, 8, 0, 0, 5, 4, (_, _) => Color.White, keepCell: (i, j) => !(i == 2 && j == 1));
        // One refused cell takes away two triangles, which is 6 indices.
        Assert.Equal(whole.Triangles.Length - 6, holed.Triangles.Length);
        // Starting at cell 3 and taking 3 would need 6 cells across, and the field has 5.
        Assert.Throws<ArgumentOutOfRangeException>(() => Meshes.HeightFieldPatch(h, 10, 8, 3, 0, 3, 1, (_, _) => Color.White));
    }

    /// <summary>
    /// Corner order is kept, so two triangles are equal only if they also start at the same corner.
    /// </summary>
    private static IEnumerable<(Vector3, Vector3, Vector3)> Triangles(Mesh m)
    {
        for (int t = 0; t < m.Triangles.Length; t += 3)
            yield return (m.Vertices[m.Triangles[t]], m.Vertices[m.Triangles[t + 1]], m.Vertices[m.Triangles[t + 2]]);
    }

    [Fact]
    public void CombineTransformsPartsAndKeepsOrOverridesColours()
    {
        var box = Meshes.Box(1, Color.Red);
        var m = Meshes.Combine(
            MeshPart.At(box, new Vector3(10, 0, 0)),
            MeshPart.At(box, new Vector3(0, 5, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2), new Vector3(2, 1, 1), Color.Blue));
        Assert.Equal(box.Vertices.Length * 2, m.Vertices.Length);
        Assert.Equal(box.Triangles.Length * 2, m.Triangles.Length);
        // Parts are laid down in argument order and a box has 24 vertices, so the first 24 belong
        // to the red box and the rest to the blue one.
        Assert.All(m.Vertices.Take(24), v => Assert.InRange(v.X, 9.5f, 10.5f));
        // Scaled by 2 along local X, then turned 90° about Y: the long side lies along world Z.
        var second = m.Vertices.Skip(24).ToArray();
        Assert.Equal(2f, second.Max(v => v.Z) - second.Min(v => v.Z), 4);
        Assert.Equal(1f, second.Max(v => v.X) - second.Min(v => v.X), 4);
        Assert.All(m.Colors.Take(24), c => Assert.Equal(Color.Red, c));
        Assert.All(m.Colors.Skip(24), c => Assert.Equal(Color.Blue, c));
        // Indices of the second part have to be moved up by the 24 vertices before it.
        Assert.All(m.Triangles, i => Assert.InRange(i, 0, m.Vertices.Length - 1));
    }

    [Fact]
    public void RecalculateNormalsMatchesTheWinding()
    {
        // With a = (0,0,0), b = (0,0,1) and c = (1,0,0), cross(b − a, c − a) is (0, 1, 0).
        // Swapping the last two indices would point it down.
        var m = new Mesh { Vertices = [new(0, 0, 0), new(0, 0, 1), new(1, 0, 0)], Triangles = [0, 1, 2] };
        // Read after the arrays are set, so the rise checked below comes from RecalculateNormals
        // itself.
        int v = m.Version;
        Meshes.RecalculateNormals(m);
        Assert.All(m.Normals, n => Assert.Equal(Vector3.UnitY, n));
        Assert.True(m.Version > v);
    }
}
