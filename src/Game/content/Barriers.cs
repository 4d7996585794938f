using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>Walls the helicopter cannot pass (tag "Barrier"), drawn faintly so the player sees the edge.</summary>
public static class Barriers
{
    /// <summary>The faint red of the map's edge walls.</summary>
    public static Material EdgeWall() => new(new Color(1f, 0.3f, 0.2f, 0.16f), lit: false) { Transparent = true };

    public static GameObject Wall(GameInstance game, string name, Vector3 position, Vector3 size, Material? look)
    {
        var go = game.CreateObject(name);
        go.Tag = "Barrier";
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size;
        if (look is not null)
        {
            var r = go.AddComponent<MeshRenderer>();
            r.Mesh = Meshes.Box(size, Color.White);
            r.Material = look;
        }
        return go;
    }

    /// <summary>Four walls round the rectangle ±<paramref name="halfX"/> × ±<paramref name="halfZ"/>.</summary>
    public static void Edge(GameInstance game, float halfX, float halfZ, float height, Material? look)
    {
        Wall(game, "Barrier North", new Vector3(0, height / 2, halfZ), new Vector3(2 * halfX, height, 4), look);
        Wall(game, "Barrier South", new Vector3(0, height / 2, -halfZ), new Vector3(2 * halfX, height, 4), look);
        Wall(game, "Barrier East", new Vector3(halfX, height / 2, 0), new Vector3(4, height, 2 * halfZ), look);
        Wall(game, "Barrier West", new Vector3(-halfX, height / 2, 0), new Vector3(4, height, 2 * halfZ), look);
    }
}
