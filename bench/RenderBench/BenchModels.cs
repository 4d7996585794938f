/*
 * Supplies the same meshes and placements to both halves of the render benchmark, so that their
 * frame times can be compared. The plain program reads Shapes and Placement directly, while the
 * engine scene goes through AddTo, which turns the same matrices into game objects.
 */
using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Bench;

/// <summary>The 500 extra models both programs draw: five shapes on a grid in front of the gallery camera.</summary>
internal static class BenchModels
{
    public const int Count = 500;

    /// <summary>
    /// The order and number matter: Placement picks a shape with i % 5, so a sixth entry would go
    /// unused until that changes.
    /// </summary>
    public static Mesh[] Shapes() =>
    [
        Meshes.Box(1.2f, new Color(0.8f, 0.3f, 0.25f)),
        Meshes.Sphere(0.7f, new Color(0.25f, 0.5f, 0.9f), 12, 8),
        Meshes.Cylinder(0.5f, 1.4f, new Color(0.9f, 0.75f, 0.2f), 12),
        Meshes.Cone(0.7f, 1.4f, new Color(0.55f, 0.35f, 0.8f), 12),
        Meshes.Combine(
            MeshPart.At(Meshes.Box(new Vector3(1.4f, 0.5f, 2f), new Color(0.35f, 0.42f, 0.3f)), Vector3.Zero),
            MeshPart.At(Meshes.Cylinder(0.35f, 0.3f, new Color(0.3f, 0.35f, 0.25f), 10), new Vector3(0, 0.4f, -0.1f)),
            MeshPart.At(Meshes.Box(new Vector3(0.15f, 0.15f, 1.2f), new Color(0.2f, 0.2f, 0.2f)), new Vector3(0, 0.45f, 0.7f))),
    ];

    /// <summary>Placement of model i (row-vector world matrix) and which shape it uses.</summary>
    public static (Matrix4x4 World, int Shape) Placement(int i)
    {
        // 25 columns by 20 rows: i = 27 gives column 2, row 1, position (-25, 0.8, 19) and shape
        // 2, the cylinder.
        int col = i % 25, row = i / 25;
        var pos = new Vector3(-30f + col * 2.5f, 0.8f, 16f + row * 3f);
        var rot = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.37f);
        // Rotation comes first so that each model turns about its own centre; the other order
        // would swing it around the world origin.
        return (Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos), i % 5);
    }

    public static void AddTo(GameInstance game, Mesh[] shapes)
    {
        for (int i = 0; i < Count; i++)
        {
            var (world, shape) = Placement(i);
            Matrix4x4.Decompose(world, out _, out var rot, out var pos);
            var go = game.CreateObject($"Model {i}");
            go.Transform.Position = pos;
            go.Transform.Rotation = rot;
            // The 500 renderers share the five Mesh objects.
            go.AddComponent<MeshRenderer>().Mesh = shapes[shape];
        }
    }
}
