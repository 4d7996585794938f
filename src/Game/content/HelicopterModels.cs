using System.Numerics;
using Rotorstrike.Engine;
using static Rotorstrike.Game.ModelKit;

namespace Rotorstrike.Game;

/// <summary>
/// The five player helicopters as procedural models, nose along +z, about 14–18 m long. Each is a
/// body with two rotor children: child 0 the tail rotor (turns about x), child 1 the main rotor
/// (turns about y), the order the gunship's rotor animator expects.
/// </summary>
public static class HelicopterModels
{
    /// <summary>What sets one model apart.</summary>
    public sealed record Shape(
        Color Body, Color Trim, float Length, float Width, float Height,
        bool Tandem, bool StubWings, bool Wheels, bool TwinEngines, bool Cabin,
        int Blades, float RotorSpan, float RotorHeight);

    private static readonly Color Glass = new(0.45f, 0.62f, 0.75f);
    private static readonly Color Dark = new(0.12f, 0.12f, 0.13f);

    public static Shape ShapeOf(int heliNum) => heliNum switch
    {
        // Gunship: olive, tandem canopy, stub wings with pods, wheels, four blades.
        1 => new Shape(new Color(0.27f, 0.33f, 0.2f), new Color(0.18f, 0.22f, 0.14f), 15f, 1.5f, 1.8f, true, true, true, false, false, 4, 14.6f, 2.3f),
        // Tiger: sand, slim and short, tall fin.
        2 => new Shape(new Color(0.66f, 0.57f, 0.38f), new Color(0.45f, 0.38f, 0.24f), 14f, 1.3f, 1.6f, true, true, false, false, false, 4, 13f, 2.1f),
        // Cobra: grey, very narrow, skids, two blades.
        3 => new Shape(new Color(0.44f, 0.47f, 0.5f), new Color(0.3f, 0.32f, 0.35f), 16f, 1.0f, 1.6f, true, true, false, false, false, 2, 14.6f, 2.2f),
        // Havoc: dark blue-grey, heavy nose, twin engines, wheels, five blades.
        4 => new Shape(new Color(0.2f, 0.24f, 0.29f), new Color(0.12f, 0.14f, 0.17f), 17f, 1.9f, 2.1f, true, true, true, true, false, 5, 17f, 2.6f),
        // Mi17: green transport, big windowed cabin, wheels, five blades.
        _ => new Shape(new Color(0.33f, 0.4f, 0.26f), new Color(0.22f, 0.27f, 0.17f), 18f, 2.5f, 2.6f, false, false, true, true, true, 5, 21f, 3.1f),
    };

    /// <summary>Builds the model named <paramref name="name"/>, with its two rotors as children 0 and 1.</summary>
    public static GameObject Build(GameInstance game, string name, int heliNum, Transform? parent = null)
    {
        var s = ShapeOf(heliNum);
        var heli = game.CreateObject(name, parent);
        Draw(heli, Body(s));
        float tailZ = -s.Length * 0.52f;
        Part(game, "TailRotor", heli.Transform, new Vector3(s.Width * 0.25f + 0.15f, s.Height * 0.45f, tailZ), TailRotor(s.Blades > 2 ? 4 : 2, 2.8f, Dark));
        Part(game, "MainRotor", heli.Transform, new Vector3(0, s.RotorHeight, 0.3f), MainRotor(s.Blades, s.RotorSpan, Dark));
        return heli;
    }

    public static Mesh Body(Shape s)
    {
        float l = s.Length, w = s.Width, h = s.Height;
        var parts = new List<MeshPart>
        {
            // Fuselage, nose and the boom to the tail.
            Ball(new Vector3(w * 0.55f, h * 0.55f, l * 0.26f), s.Body, new Vector3(0, 0, l * 0.08f)),
            Nose(w * 0.4f, l * 0.14f, s.Body, new Vector3(0, -h * 0.08f, l * 0.39f)),
            Tube(w * 0.16f, l * 0.5f, s.Body, new Vector3(0, h * 0.12f, -l * 0.3f)),
            // Fin and tailplane.
            Box(new Vector3(0.12f, h * 0.9f, l * 0.07f), s.Trim, new Vector3(0, h * 0.5f, -l * 0.52f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.3f)),
            Box(new Vector3(w * 1.5f, 0.08f, l * 0.05f), s.Trim, new Vector3(0, h * 0.18f, -l * 0.45f)),
            // Engine housing and rotor mast.
            Box(new Vector3(w * 0.7f, h * 0.3f, l * 0.22f), s.Trim, new Vector3(0, h * 0.55f, -l * 0.02f)),
            MeshPart.At(Meshes.Cylinder(0.16f, s.RotorHeight - h * 0.6f, Dark, 8), new Vector3(0, (s.RotorHeight + h * 0.6f) * 0.5f, 0.3f)),
        };
        if (s.Tandem)
        {
            parts.Add(Ball(new Vector3(w * 0.36f, h * 0.3f, l * 0.09f), Glass, new Vector3(0, h * 0.36f, l * 0.24f)));
            parts.Add(Ball(new Vector3(w * 0.36f, h * 0.34f, l * 0.08f), Glass, new Vector3(0, h * 0.42f, l * 0.11f)));
            // Chin gun.
            parts.Add(Tube(0.08f, 1.6f, Dark, new Vector3(0, -h * 0.45f, l * 0.38f), 6));
        }
        else
        {
            parts.Add(Ball(new Vector3(w * 0.45f, h * 0.3f, l * 0.08f), Glass, new Vector3(0, h * 0.18f, l * 0.33f)));
        }
        if (s.Cabin)
        {
            parts.Add(Box(new Vector3(w * 1.05f, h * 0.95f, l * 0.38f), s.Body, new Vector3(0, 0, -l * 0.02f)));
            for (int i = 0; i < 4; i++)
            {
                float z = -l * 0.15f + i * l * 0.08f;
                parts.Add(Box(new Vector3(w * 1.07f, h * 0.2f, l * 0.04f), Glass, new Vector3(0, h * 0.15f, z)));
            }
        }
        if (s.TwinEngines)
        {
            parts.Add(Tube(h * 0.17f, l * 0.2f, s.Trim, new Vector3(-w * 0.32f, h * 0.6f, -l * 0.02f)));
            parts.Add(Tube(h * 0.17f, l * 0.2f, s.Trim, new Vector3(w * 0.32f, h * 0.6f, -l * 0.02f)));
        }
        if (s.StubWings)
        {
            parts.Add(Box(new Vector3(w * 3.2f, 0.1f, l * 0.07f), s.Trim, new Vector3(0, -h * 0.05f, -l * 0.02f)));
            foreach (float side in new[] { -1f, 1f })
            {
                parts.Add(Tube(0.22f, l * 0.11f, Dark, new Vector3(side * w * 1.35f, -h * 0.22f, -l * 0.01f), 8));
                parts.Add(Nose(0.22f, 0.4f, Dark, new Vector3(side * w * 1.35f, -h * 0.22f, l * 0.055f + 0.2f), 8));
            }
        }
        if (s.Wheels)
        {
            foreach (var p in new[] { new Vector3(-w * 0.5f, -h * 0.62f, l * 0.2f), new Vector3(w * 0.5f, -h * 0.62f, l * 0.2f), new Vector3(0, -h * 0.3f, -l * 0.46f) })
            {
                parts.Add(MeshPart.At(Meshes.Cylinder(0.32f, 0.22f, Dark, 10), p, AlongX));
                parts.Add(Box(new Vector3(0.1f, 0.5f, 0.1f), Dark, p + new Vector3(0, 0.3f, 0)));
            }
        }
        else
        {
            foreach (float side in new[] { -1f, 1f })
            {
                parts.Add(Box(new Vector3(0.12f, 0.12f, l * 0.3f), Dark, new Vector3(side * w * 0.6f, -h * 0.72f, l * 0.06f)));
                parts.Add(Box(new Vector3(0.1f, h * 0.35f, 0.1f), Dark, new Vector3(side * w * 0.5f, -h * 0.55f, l * 0.12f)));
                parts.Add(Box(new Vector3(0.1f, h * 0.35f, 0.1f), Dark, new Vector3(side * w * 0.5f, -h * 0.55f, -l * 0.02f)));
            }
        }
        return Combine("Helicopter", parts);
    }
}
