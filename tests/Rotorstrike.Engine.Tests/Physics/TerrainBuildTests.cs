/*
 * Checks by downward raycasts that the physics uses a terrain's latest heights and pose, not those
 * it had when the heights were assigned. One test changes the terrain inside the scene callback,
 * runs a step and compares a single hit with the height worked out from Slope. The other uses
 * HitsOn to build the same ground by two routes and compares whole lists of hits.
 */
using System.Numerics;

namespace Rotorstrike.Engine.Tests.Physics;

/// <summary>
/// A terrain's ground is built from its heights and pose as they are when the physics takes them:
/// whatever changes after the heights were assigned (samples edited in place, the object moved,
/// other heights) must win.
/// </summary>
public class TerrainBuildTests
{
    private const int Cells = 80;
    private const float CellSize = 5f;

    /// <summary>
    /// Takes coordinates from the terrain's own corner. The surface is a plane, so the height
    /// between samples is exact however a cell is split.
    /// </summary>
    private static float Slope(float x, float z) => 0.1f * x + 0.05f * z;

    public static TheoryData<string> Changes => new() { "none", "edited in place", "moved", "other heights", "moved away and back" };


    [Theory]
    [MemberData(nameof(Changes))]
    public void The_ground_is_where_the_collider_says_when_the_physics_builds_it(string change)
    {
        GameObject go = null!;
        using var game = PhysicsFixtures.Scene(g =>
        {
            go = g.Terrain(Vector3.Zero, Cells, CellSize, Slope);
            var t = go.GetComponent<TerrainCollider>()!;
            switch (change)
            {
                case "edited in place":
                    for (int z = 0; z <= Cells; z++)
                        for (int x = 0; x <= Cells; x++) t.Heights[z, x] += 7f;
                    break;
                case "moved": go.Transform.Position = new Vector3(0f, 3f, 0f); break;
                // One cell of 400 m covers the same square as 80 cells of 5 m, so the ray at (123,
                // 234) still lands on it.
                case "other heights": t.Heights = new float[,] { { 20f, 20f }, { 20f, 20f } }; t.CellSize = 400f; break;
                case "moved away and back":
                    go.Transform.Position = new Vector3(0f, 3f, 0f);
                    go.Transform.Position = Vector3.Zero;
                    break;
            }
        });
        game.Steps(1);

        // Slope(123, 234) is 12.3 + 11.7 = 24, so the cases expect 31, 27, 20 and, for the
        // unchanged ground, 24.
        float expected = change switch
        {
            "edited in place" => Slope(123f, 234f) + 7f,
            "moved" => Slope(123f, 234f) + 3f,
            "other heights" => 20f,
            _ => Slope(123f, 234f),
        };
        Assert.True(game.Physics.Raycast(new Vector3(123f, 500f, 234f), -Vector3.UnitY, out var hit));
        Assert.Equal(expected, hit.Point.Y, 3);
    }

    [Fact]
    public void The_ground_does_not_depend_on_where_the_heights_were_assigned()
    {
        // Assigned at the final pose, or elsewhere and then moved there: the same samples and pose.
        var place = new Vector3(-50.3f, 2.7f, 30.1f);
        var atPlace = HitsOn(assignedAt: place, place);
        var movedThere = HitsOn(assignedAt: new Vector3(1.37f, 2.11f, 3.93f), place);
        // Compared without tolerance: rounding left over from the first position would already
        // fail here.
        Assert.Equal(atPlace, movedThere);
    }

    private static List<(Vector3 Point, Vector3 Normal)> HitsOn(Vector3 assignedAt, Vector3 place)
    {
        using var game = PhysicsFixtures.Scene(g =>
        {
            var go = g.Terrain(assignedAt, Cells, CellSize, (x, z) => 10f * MathF.Sin(x / 37f) * MathF.Cos(z / 23f));
            go.Transform.Position = place;
        });
        game.Steps(1);
        var hits = new List<(Vector3, Vector3)>();
        for (int i = 0; i < 40; i++)
        {
            // The last ray falls at x = 338.3, z = 363.7, still inside the 400 m square that
            // starts at (-50.3, 30.1), so each ray must hit.
            var from = new Vector3(-40f + i * 9.7f, 200f, 40f + i * 8.3f);
            Assert.True(game.Physics.Raycast(from, -Vector3.UnitY, out var hit));
            hits.Add((hit.Point, hit.Normal));
        }
        return hits;
    }
}
