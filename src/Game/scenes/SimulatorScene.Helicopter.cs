/*
 * Assembles the flyable helicopter as one object tree: colliders, meshes, rotor hubs, sounds and
 * simulation components hang from a root that carries the rigid body. BuildHelicopter works in one
 * pass, making hubs, blades and marker points before handing their transforms to the components
 * that use them. AirframeMesh and CanopyMesh supply the visible shell, which is independent of the
 * box colliders, so a change of shape has to be made in both. Tank and Point create the empty
 * children that mark where loads sit. Build then passes the returned root on to the cameras and
 * the cockpit.
 */
using System.Numerics;
using Kestrova;
using Kestrova.HelicopterSimulation;
using Kestrova.ObjectIdentifiers;
using Kestrova.Utilities;
using Rotorstrike.Engine;

namespace Rotorstrike.Game;

public static partial class SimulatorScene
{
    /// <summary>Height of the helicopter's origin above the bottoms of its skids.</summary>
    internal const float SkidDepth = 1.2f;

    /// <summary>The outside of the aircraft (skin, canopy, main blades): the cockpit camera leaves it out.</summary>
    internal const int ExteriorLayer = 9;

    /// <summary>Whether the engine runs from the start; off, the pilot starts it with the engine switch.</summary>
    internal const bool EngineRunningAtLoad = false;

    /// <summary>
    /// The simulated helicopter: rigid body, colliders and every Kestrova controller on the root;
    /// non-spinning hubs carry the rotor forces while the blade models under them spin.
    /// </summary>
    internal static GameObject BuildHelicopter(GameInstance game, Vector3 position)
    {
        var root = game.CreateObject("Helicopter");
        root.Transform.Position = position;
        root.AddComponent<Rigidbody>();
        // Spans y -0.75 to 1.05 and z -1.8 to 2.6. Its underside is 0.45 above the skid bottoms,
        // so on level ground the skids touch first.
        var cabin = root.AddComponent<BoxCollider>();
        cabin.Size = new Vector3(2f, 1.8f, 4.4f);
        cabin.Center = new Vector3(0f, 0.15f, 0.4f);
        var skin = game.CreateObject("Airframe", root.Transform);
        skin.Layer = ExteriorLayer;
        skin.AddComponent<MeshRenderer>().Mesh = AirframeMesh();
        var canopy = game.CreateObject("Canopy", root.Transform);
        canopy.Layer = ExteriorLayer;
        var canopyRenderer = canopy.AddComponent<MeshRenderer>();
        canopyRenderer.Mesh = CanopyMesh();
        // The mesh holds only the glass tint; the see-through effect comes from this material's
        // 0.35 alpha. That is why the canopy is an object of its own and not part of the opaque
        // airframe mesh.
        canopyRenderer.Material = new Material(new Color(1f, 1f, 1f, 0.35f)) { Transparent = true };
        foreach (float side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var skid = game.CreateObject(side < 0 ? "Left skid" : "Right skid", root.Transform);
            // Half the 0.15 collider height is added back so that the underside lands exactly at
            // -SkidDepth: -1.2 + 0.075 - 0.075 = -1.2. Build relies on this when it spawns the
            // aircraft 0.02 above the pad.
            skid.Transform.LocalPosition = new Vector3(side * 1f, -SkidDepth + 0.075f, 0.2f);
            skid.AddComponent<BoxCollider>().Size = new Vector3(0.15f, 0.15f, 3.8f);
        }
        var boom = game.CreateObject("Tail boom", root.Transform);
        // Reaches from z -6.9 to -1.7, overlapping the back of the cabin box by 0.1 so there is no
        // gap between them. Centre and length match the boom in AirframeMesh.
        boom.Transform.LocalPosition = new Vector3(0f, 0.5f, -4.3f);
        boom.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.8f, 5.2f);

        var mainHub = game.CreateObject("Main rotor", root.Transform);
        mainHub.Transform.LocalPosition = new Vector3(0f, 1.9f, 0f);
        var mainBlades = game.CreateObject("Main rotor blades", mainHub.Transform);
        mainBlades.Layer = ExteriorLayer;
        var blade = new Color(0.12f, 0.12f, 0.12f);
        // Two crossed bars make four blades, 10.2 from tip to tip. The rotor is given no collider
        // here, so the blades themselves do not strike anything.
        mainBlades.AddComponent<MeshRenderer>().Mesh = Meshes.Combine(
            MeshPart.At(Meshes.Box(new Vector3(10.2f, 0.05f, 0.32f), blade), Vector3.Zero),
            MeshPart.At(Meshes.Box(new Vector3(0.32f, 0.05f, 10.2f), blade), Vector3.Zero),
            MeshPart.At(Meshes.Cylinder(0.25f, 0.25f, new Color(0.3f, 0.3f, 0.3f), 10), new Vector3(0f, 0.05f, 0f)));

        var tailHub = game.CreateObject("Tail rotor", root.Transform);
        // The sideways offset keeps the blades clear of the fin: they occupy x 0.18 to 0.22, while
        // the fin ends at 0.06.
        tailHub.Transform.LocalPosition = new Vector3(0.2f, 1.2f, -6.75f);
        var tailBlades = game.CreateObject("Tail rotor blades", tailHub.Transform);
        tailBlades.AddComponent<MeshRenderer>().Mesh = Meshes.Combine(
            MeshPart.At(Meshes.Box(new Vector3(0.04f, 1.7f, 0.16f), blade), Vector3.Zero),
            MeshPart.At(Meshes.Box(new Vector3(0.04f, 0.16f, 1.7f), blade), Vector3.Zero));

        root.AddComponent<HelicopterSetup>();
        var pilotControls = root.AddComponent<PilotControls>();
        var controls = root.AddComponent<FlightControlsPositionController>();
        // The pilot's input component feeds the flight controls through this link, so it has to
        // exist before the assignment.
        controls.axes = pilotControls;
        BuildCockpitControls(game, root, controls);
        root.AddComponent<EngineController>().engineRunningAtLoad = EngineRunningAtLoad;

        var fuel = root.AddComponent<FuelController>();
        // Starts with 614 of 700 on board: 450 of 500 in the main tank and 164 of 200 in the
        // auxiliary one.
        fuel.fuelTanks =
        [
            Tank(game, root, "Main tank", new Vector3(0f, -0.6f, 0f), 450f, 500f),
            Tank(game, root, "Auxiliary tank", new Vector3(0f, 0.8f, 0f), 164f, 200f),
        ];

        var physics = root.AddComponent<FlightControlsPhysicsController>();
        // Takes the hubs, whose orientation stays fixed to the airframe, and not the blade objects
        // that RotorRotator turns.
        physics.mainRotorTransform = mainHub.Transform;
        physics.tailRotorTransform = tailHub.Transform;
        physics.terrainLayers = TerrainMask;
        // A gentler cyclic than the default: full stick settles near 30° of bank or pitch, which
        // keeps the aircraft flyable from on/off keys.
        physics.liftCyclicPercentage = 10f;

        var body = root.AddComponent<RigidBodyController>();
        body.emptyCenterOfMass = Point(game, root, "Empty centre of mass", Vector3.Zero);
        // The seats mirror each other about the centreline, so equal crew weights cancel sideways.
        // Their forward distance is tied to the cargo point below: with the seats at 1.6 m, the
        // cargo would have to move to 350 × 1.6 / 500 = 1.12 m aft.
        body.pilotPosition = Point(game, root, "Pilot", new Vector3(0.45f, 0.2f, 1.5f));
        body.copilotPosition = Point(game, root, "Copilot", new Vector3(-0.45f, 0.2f, 1.5f));
        // Balances the crew about the mast: 2 × 175 lb × 1.5 m = 500 lb × 1.05 m.
        body.cargoPosition = Point(game, root, "Cargo", new Vector3(0f, 0f, -1.05f));

        var rotor = root.AddComponent<RotorRotator>();
        // Must be the blades: turning the hub would also turn the transform that the physics
        // controller uses, and the rotor sound beneath it.
        rotor.mainRotor = mainBlades.Transform;
        rotor.tailRotor = tailBlades.Transform;

        var engineSound = game.CreateObject("Engine sound", root.Transform);
        engineSound.Transform.LocalPosition = new Vector3(0f, 1f, -0.5f);
        engineSound.AddComponent<AudioSource>().Clip = Sounds.Once(Sounds.EngineLoop);
        // The source was added to this same object on the line above, so the lookup finds it.
        engineSound.GetComponent<AudioSource>()!.Loop = true;
        engineSound.AddComponent<EngineSound>();
        var rotorSound = game.CreateObject("Rotor sound", mainHub.Transform);
        rotorSound.AddComponent<AudioSource>().Clip = Sounds.Once(Sounds.RotorLoop);
        rotorSound.GetComponent<AudioSource>()!.Loop = true;
        rotorSound.AddComponent<RotorSound>();
        root.AddComponent<SoundController>();

        var taws = root.AddComponent<TawsImageController>();
        // The same mask as the rotor physics, so the picture and the ground effect agree on what
        // counts as ground: island, water and pad.
        taws.terrainLayers = TerrainMask;
        taws.radiusInPixels = 32;
        root.AddComponent<MfdRangeController>();
        root.AddComponent<FlightPlanController>();
        return root;
    }

    /// <summary>
    /// Quantity comes before capacity, and both are floats, so swapped arguments would still
    /// compile. The position is a child transform of the root and therefore moves with the
    /// aircraft.
    /// </summary>
    private static HelicopterSetup.fuelTank Tank(GameInstance game, GameObject root, string name, Vector3 at, float quantity, float capacity) =>
        new() { fuelQuantity = quantity, fuelCapacity = capacity, fuelTankPosition = Point(game, root, name, at) };

    private static Transform Point(GameInstance game, GameObject root, string name, Vector3 at)
    {
        var go = game.CreateObject(name, root.Transform);
        // Set as a local position after parenting, so the offset is measured from the root's
        // origin wherever the helicopter was spawned.
        go.Transform.LocalPosition = at;
        return go.Transform;
    }

    /// <summary>The glass around the crew: the nose bubble and the cabin sides and front.</summary>
    private static Mesh CanopyMesh()
    {
        // The box begins at z 1.0, exactly where the painted cabin ends, and its top at y 0.88
        // meets the underside of the roof panel.
        var glass = new Color(0.55f, 0.7f, 0.85f);
        return Meshes.Combine(
            MeshPart.At(Meshes.Box(new Vector3(2f, 1.26f, 1.4f), glass), new Vector3(0f, 0.25f, 1.7f)),
            MeshPart.At(Meshes.Sphere(1f, glass, 14, 8), new Vector3(0f, 0.05f, 2.35f), scale: new Vector3(1f, 0.85f, 1.1f)));
    }

    /// <summary>
    /// Merges all the painted parts into one mesh for a single renderer, with colour carried by
    /// each part. The skids follow SkidDepth, but the four struts use fixed heights, y -1.15 to
    /// -0.55, so a different SkidDepth means moving them by hand. The quarter turn about x lays the
    /// upright frustum along z as the tail boom.
    /// </summary>
    private static Mesh AirframeMesh()
    {
        var paint = new Color(0.32f, 0.38f, 0.24f);
        var dark = new Color(0.18f, 0.2f, 0.16f);
        var metal = new Color(0.35f, 0.35f, 0.36f);
        return Meshes.Combine(
            // Cabin behind the crew; in front of it only the belly and the roof, the rest is canopy.
            MeshPart.At(Meshes.Box(new Vector3(2f, 1.7f, 2.8f), paint), new Vector3(0f, 0.15f, -0.4f)),
            MeshPart.At(Meshes.Box(new Vector3(2f, 0.3f, 1.6f), paint), new Vector3(0f, -0.55f, 1.8f)),
            MeshPart.At(Meshes.Box(new Vector3(2f, 0.12f, 1.4f), paint), new Vector3(0f, 0.94f, 1.7f)),
            MeshPart.At(Meshes.Box(new Vector3(1.2f, 0.6f, 2f), dark), new Vector3(0f, 1.3f, -0.4f)),
            MeshPart.At(Meshes.Cylinder(0.15f, 0.6f, metal, 8), new Vector3(0f, 1.65f, 0f)),
            MeshPart.At(Meshes.Frustum(0.18f, 0.42f, 5.2f, paint, 10), new Vector3(0f, 0.5f, -4.3f), MathUtil.Euler(90f, 0f, 0f)),
            MeshPart.At(Meshes.Box(new Vector3(0.12f, 1.4f, 0.9f), paint), new Vector3(0f, 1.05f, -6.7f)),
            MeshPart.At(Meshes.Box(new Vector3(1.8f, 0.08f, 0.5f), paint), new Vector3(0f, 0.5f, -5.8f)),
            MeshPart.At(Meshes.Box(new Vector3(0.12f, 0.12f, 3.8f), metal), new Vector3(-1f, -SkidDepth + 0.06f, 0.2f)),
            MeshPart.At(Meshes.Box(new Vector3(0.12f, 0.12f, 3.8f), metal), new Vector3(1f, -SkidDepth + 0.06f, 0.2f)),
            MeshPart.At(Meshes.Box(new Vector3(0.08f, 0.6f, 0.08f), metal), new Vector3(-0.95f, -0.85f, 1.1f)),
            MeshPart.At(Meshes.Box(new Vector3(0.08f, 0.6f, 0.08f), metal), new Vector3(0.95f, -0.85f, 1.1f)),
            MeshPart.At(Meshes.Box(new Vector3(0.08f, 0.6f, 0.08f), metal), new Vector3(-0.95f, -0.85f, -0.7f)),
            MeshPart.At(Meshes.Box(new Vector3(0.08f, 0.6f, 0.08f), metal), new Vector3(0.95f, -0.85f, -0.7f)));
    }
}
