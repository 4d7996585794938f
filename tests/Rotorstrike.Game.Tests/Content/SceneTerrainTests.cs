/*
 * Builds a bowl-shaped terrain with its water surface and checks which grid cells each of them
 * draws. Build makes both from the same Bowl heights and Level, DrawnCells turns the renderers'
 * triangles back into cell indices, and the test works out from each cell's four corner heights
 * which set it belongs in. The expected cells hold only while Size, Cells and the 10 m cell width
 * written into the arithmetic agree.
 */
using System.Numerics;
using Rotorstrike.Engine;
using static Rotorstrike.Game.Tests.Combat.CombatFixture;

namespace Rotorstrike.Game.Tests.Content;

public class SceneTerrainTests
{
    private const float Size = 400f, Level = -1f;
    private const int Cells = 40; // 10 m cells, three chunks a side

    // A bowl: the middle lies below the water, the rim well above it.
    private static float Bowl(float x, float z) => (x * x + z * z) / 2000f - 20f;

    private static GameInstance Build(out GameObject ground, out TerrainCollider collider, out GameObject water)
    {
        // A lambda can't capture out parameters, so locals carry the objects out; the callback
        // must have run before Start returns.
        GameObject? land = null, sea = null;
        TerrainCollider? heights = null;
        var game = Start(g =>
        {
            (land, heights) = SceneTerrain.Build(g, "Terrain", Size, Cells, Bowl, (_, _) => Color.White, hiddenBelow: Level);
            sea = SceneTerrain.Water(g, "Water Surface", null, Size, Cells, Level, Bowl, Color.Blue);
        });
        (ground, collider, water) = (land!, heights!, sea!);
        return game;
    }

    /// <summary>Cell corners (x, z) of every drawn quad under <paramref name="root"/>, in world space.</summary>
    private static HashSet<(int, int)> DrawnCells(GameObject root)
    {
        var cells = new HashSet<(int, int)>();
        foreach (var r in root.GetComponentsInChildren<MeshRenderer>())
        {
            var m = r.Mesh!;
            for (int t = 0; t < m.Triangles.Length; t += 3)
            {
                // The centroid lies strictly inside the cell, while a vertex sits on the border of
                // several: offsets of 0, 0 and 10 m average 3.33, which gives index 0. Vertices
                // are read without the renderer's transform, so their x and z must already be
                // measured from the terrain's middle.
                var c = (m.Vertices[m.Triangles[t]] + m.Vertices[m.Triangles[t + 1]] + m.Vertices[m.Triangles[t + 2]]) / 3f;
                cells.Add(((int)MathF.Floor((c.X + Size / 2) / 10f), (int)MathF.Floor((c.Z + Size / 2) / 10f)));
            }
        }
        return cells;
    }

    [Fact]
    public void Water_is_drawn_only_where_the_ground_dips_below_it_and_ground_wholly_under_it_not_at_all()
    {
        using var game = Build(out var ground, out var collider, out var water);
        var land = DrawnCells(ground);
        var sea = DrawnCells(water);
        float Corner(int i, int j) => Bowl(-Size / 2 + i * 10f, -Size / 2 + j * 10f);
        for (int i = 0; i < Cells; i++)
            for (int j = 0; j < Cells; j++)
            {
                float lo = MathF.Min(MathF.Min(Corner(i, j), Corner(i + 1, j)), MathF.Min(Corner(i, j + 1), Corner(i + 1, j + 1)));
                float hi = MathF.Max(MathF.Max(Corner(i, j), Corner(i + 1, j)), MathF.Max(Corner(i, j + 1), Corner(i + 1, j + 1)));
                // A shore cell belongs to both sets: at (39, 20) the corners run from -1.95 to
                // 0.05, either side of -1.
                Assert.Equal(lo < Level, sea.Contains((i, j)));
                Assert.Equal(hi >= Level, land.Contains((i, j)));
                // Every cell is one or the other: no hole shows the sky through the ground.
                Assert.True(sea.Contains((i, j)) || land.Contains((i, j)));
            }
        Assert.True(ground.GetComponentsInChildren<MeshRenderer>().Length > 1, "the ground is cut into chunks");
        // The collider is whole, dry or not.
        Assert.Equal(Bowl(0, 0), collider.Heights[Cells / 2, Cells / 2]);
        Assert.Equal(Level, water.Transform.Position.Y);
    }
}
