using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>
/// Ground made from a height function: a drawn height field centred on the origin and the
/// matching collider, sampled at the same grid so what you see is what you hit. The drawn
/// field is cut into square chunks, so the renderer skips the ones out of view.
/// </summary>
public static class SceneTerrain
{
    /// <summary>Cells along a side of one drawn chunk.</summary>
    public const int ChunkCells = 16;

    /// <param name="size">Side of the square, in metres.</param>
    /// <param name="cells">Grid cells along each side.</param>
    /// <param name="height">Height at a world (x, z).</param>
    /// <param name="color">Colour of a vertex from its height and normal.</param>
    /// <param name="hiddenBelow">Cells lying wholly below this height are not drawn (they are under opaque water).</param>
    /// <returns>The drawn object (its chunks are children when there is more than one) and the collider (on a child whose corner is the grid's origin).</returns>
    public static (GameObject Ground, TerrainCollider Collider) Build(GameInstance game, string name, float size, int cells,
        Func<float, float, float> height, Func<float, Vector3, Color> color, int layer = Layers.Default, string colliderName = "Terrain collider",
        float? hiddenBelow = null)
    {
        cells = Math.Max(1, cells);
        float cell = size / cells, half = size / 2f;
        var samples = Samples(size, cells, height);
        var ground = game.CreateObject(name);
        ground.Layer = layer;
        Func<int, int, bool>? keep = hiddenBelow is { } level ? (i, j) => MaxCorner(samples, i, j) >= level : null;
        Chunks(game, ground, samples, size, color, keep, name);

        // The collider's samples start at its object's corner and run [z, x].
        var body = game.CreateObject(colliderName, ground.Transform);
        body.Layer = layer;
        body.Transform.Position = new Vector3(-half, 0f, -half);
        var heights = new float[cells + 1, cells + 1];
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                heights[z, x] = samples[x, z];
        var collider = body.AddComponent<TerrainCollider>();
        collider.CellSize = cell;
        collider.Heights = heights;
        return (ground, collider);
    }

    /// <summary>
    /// A flat opaque surface at <paramref name="level"/> over the cells of the same grid where the
    /// ground dips below it, and nowhere else: no pixel is shaded for water that ground covers.
    /// </summary>
    public static GameObject Water(GameInstance game, string name, Transform? parent, float size, int cells, float level,
        Func<float, float, float> height, Color color)
    {
        cells = Math.Max(1, cells);
        var ground = Samples(size, cells, height);
        var surface = game.CreateObject(name, parent);
        surface.Transform.Position = new Vector3(0f, level, 0f);
        Chunks(game, surface, new float[cells + 1, cells + 1], size, (_, _) => color, (i, j) => MinCorner(ground, i, j) < level, name);
        return surface;
    }

    /// <summary>Heights [x, z] at the grid's corners.</summary>
    private static float[,] Samples(float size, int cells, Func<float, float, float> height)
    {
        float cell = size / cells, half = size / 2f;
        var samples = new float[cells + 1, cells + 1];
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                samples[x, z] = height(-half + x * cell, -half + z * cell);
        return samples;
    }

    private static void Chunks(GameInstance game, GameObject owner, float[,] samples, float size, Func<float, Vector3, Color> color,
        Func<int, int, bool>? keep, string name)
    {
        int cells = samples.GetLength(0) - 1;
        if (cells <= ChunkCells)
        {
            owner.AddComponent<MeshRenderer>().Mesh = Meshes.HeightFieldPatch(samples, size, size, 0, 0, cells, cells, color, keep, name);
            return;
        }
        for (int j = 0; j < cells; j += ChunkCells)
            for (int i = 0; i < cells; i += ChunkCells)
            {
                var mesh = Meshes.HeightFieldPatch(samples, size, size, i, j, Math.Min(ChunkCells, cells - i), Math.Min(ChunkCells, cells - j), color, keep, name);
                if (mesh.Triangles.Length == 0) continue;
                var chunk = game.CreateObject($"{name} {i / ChunkCells},{j / ChunkCells}", owner.Transform);
                chunk.Layer = owner.Layer;
                chunk.AddComponent<MeshRenderer>().Mesh = mesh;
            }
    }

    private static float MaxCorner(float[,] s, int i, int j) => MathF.Max(MathF.Max(s[i, j], s[i + 1, j]), MathF.Max(s[i, j + 1], s[i + 1, j + 1]));
    private static float MinCorner(float[,] s, int i, int j) => MathF.Min(MathF.Min(s[i, j], s[i + 1, j]), MathF.Min(s[i, j + 1], s[i + 1, j + 1]));
}
