using System.Numerics;
using Kestrova.HelicopterSimulation;
using Rotorstrike.Engine;

namespace Rotorstrike.Game;

public static partial class SimulatorScene
{
    /// <summary>Where the pilot's eyes are, in the helicopter's axes, and how far down they look.</summary>
    internal static readonly Vector3 PilotEye = new(0.45f, 0.78f, 1.25f);
    internal const float PilotLookDown = 24f;

    /// <summary>
    /// Low-poly pedals, cyclic stick and collective lever in front of the pilot's seat, handed to
    /// the position controller to pose. Each model's pivot is its transform's origin.
    /// </summary>
    private static void BuildCockpitControls(GameInstance game, GameObject root, FlightControlsPositionController controls)
    {
        var black = new Color(0.08f, 0.08f, 0.09f);
        var grey = new Color(0.42f, 0.43f, 0.45f);
        var grip = new Color(0.16f, 0.14f, 0.12f);
        var floor = game.CreateObject("Cockpit floor", root.Transform);
        floor.AddComponent<MeshRenderer>().Mesh = Meshes.Combine(
            MeshPart.At(Meshes.Box(new Vector3(1.9f, 0.04f, 1.5f), new Color(0.22f, 0.23f, 0.24f)), new Vector3(0f, -0.4f, 1.75f)),
            // the console between the seats that carries the collective
            MeshPart.At(Meshes.Box(new Vector3(0.22f, 0.55f, 0.5f), grey), new Vector3(0f, -0.12f, 1.3f)));

        // The stick leans forward at forward cyclic (local X) and sideways with lateral cyclic (local Z).
        var stick = Point(game, root, "Cyclic stick", new Vector3(0.45f, -0.4f, 1.95f));
        stick.GameObject.AddComponent<MeshRenderer>().Mesh = Meshes.Combine(
            MeshPart.At(Meshes.Cylinder(0.025f, 0.78f, grey, 8), new Vector3(0f, 0.39f, 0f)),
            MeshPart.At(Meshes.Box(new Vector3(0.045f, 0.13f, 0.06f), grip), new Vector3(0f, 0.84f, 0.01f)),
            MeshPart.At(Meshes.Box(new Vector3(0.14f, 0.05f, 0.14f), black), new Vector3(0f, 0.02f, 0f)));
        controls.cyclicSticks = [stick];
        controls.maximumCyclicXRotation = 12f;
        controls.maximumCyclicYRotation = 12f;

        // The lever's mount faces aft so that a positive local X angle lifts the lever's forward end.
        var mount = Point(game, root, "Collective mount", new Vector3(0.02f, 0.15f, 1.3f));
        mount.LocalRotation = MathUtil.Euler(0f, 180f, 0f);
        var lever = game.CreateObject("Collective lever", mount).Transform;
        lever.GameObject.AddComponent<MeshRenderer>().Mesh = Meshes.Combine(
            MeshPart.At(Meshes.Box(new Vector3(0.05f, 0.05f, 0.82f), grey), new Vector3(0f, 0f, -0.41f)),
            MeshPart.At(Meshes.Cylinder(0.035f, 0.16f, grip, 8), new Vector3(0f, 0f, -0.86f), MathUtil.Euler(90f, 0f, 0f)),
            MeshPart.At(Meshes.Box(new Vector3(0.1f, 0.1f, 0.1f), black), Vector3.Zero));
        controls.collectiveLevers = [lever];
        controls.maximumCollectiveRotation = 15f;

        // Pedals hinge at the floor of the nose; a pushed pedal leans forward, its partner back.
        Transform Pedal(string name, float x)
        {
            var pedal = Point(game, root, name, new Vector3(x, -0.38f, 2.72f));
            pedal.GameObject.AddComponent<MeshRenderer>().Mesh = Meshes.Combine(
                MeshPart.At(Meshes.Box(new Vector3(0.12f, 0.26f, 0.03f), black), new Vector3(0f, 0.15f, 0f)),
                MeshPart.At(Meshes.Box(new Vector3(0.03f, 0.05f, 0.05f), grey), new Vector3(0f, 0.02f, 0f)));
            return pedal;
        }
        controls.leftPedals = [Pedal("Left pedal", 0.28f)];
        controls.rightPedals = [Pedal("Right pedal", 0.62f)];
        controls.maximumPedalsRotation = 20f;
    }
}
