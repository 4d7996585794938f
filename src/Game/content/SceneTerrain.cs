using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>
/// Ground made from a height function: one drawn height field centred on the origin and the
/// matching collider, sampled at the same grid so what you see is what you hit.
/// </summary>
public static class SceneTerrain
{
    /// <param name="size">Side of the square, in metres.</param>
    /// <param name="cells">Grid cells along each side.</param>
    /// <param name="height">Height at a world (x, z).</param>
    /// <param name="color">Colour of a vertex from its height and normal.</param>
    /// <returns>The drawn object and the collider (on a child whose corner is the grid's origin).</returns>
    public static (GameObject Ground, TerrainCollider Collider) Build(GameInstance game, string name, float size, int cells,
        Func<float, float, float> height, Func<float, Vector3, Color> color, int layer = Layers.Default, string colliderName = "Terrain collider")
    {
        var ground = game.CreateObject(name);
        ground.Layer = layer;
        ground.AddComponent<MeshRenderer>().Mesh = Meshes.HeightField(cells, cells, size, size, height, color);

        // The collider's samples start at its object's corner and run [z, x].
        float cell = size / cells, half = size / 2f;
        var body = game.CreateObject(colliderName, ground.Transform);
        body.Layer = layer;
        body.Transform.Position = new Vector3(-half, 0f, -half);
        var heights = new float[cells + 1, cells + 1];
        for (int z = 0; z <= cells; z++)
            for (int x = 0; x <= cells; x++)
                heights[z, x] = height(-half + x * cell, -half + z * cell);
        var collider = body.AddComponent<TerrainCollider>();
        collider.CellSize = cell;
        collider.Heights = heights;
        return (ground, collider);
    }
}
