using System.Numerics;
using Kestrova.Utilities;
using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>
/// The flight simulator: an island of hills with a crater lake, a helipad, a flight plan of five
/// waypoints, and a helicopter assembled from the Kestrova components that stands on the pad
/// with its engine off. The cockpit overlay shows the display pages, each drawn by its own
/// camera when the display scheduler asks for it, and the switch panel. C steps through the
/// chase, cockpit and cockpit close-up views; the keys are in the key strip and src/Sim/README.md.
/// </summary>
public static partial class SimulatorScene
{
    /// <summary>Terrain and helipad: what ground effect, the terrain picture and the chase camera look for.</summary>
    internal const int TerrainLayer = 8;
    internal const int TerrainMask = 1 << TerrainLayer;

    public static void Build(GameInstance game)
    {
        var rs = game.RenderSettings;
        rs.Fog = true;
        rs.FogStart = 900f;
        rs.FogEnd = 6000f;
        rs.FogColor = new Color(0.72f, 0.8f, 0.88f);

        var sun = game.CreateObject("Sun");
        sun.Transform.Rotation = MathUtil.Euler(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Intensity = 1.1f;

        BuildTerrain(game, light);
        float padTop = BuildHelipad(game);
        BuildFlightPlan(game);
        var helicopter = BuildHelicopter(game, new Vector3(0f, padTop + SkidDepth + 0.02f, 0f));
        var views = BuildViews(game, helicopter);
        BuildCockpit(game, helicopter);

        var switcher = game.CreateObject("Views").AddComponent<GameObjectSwitcher>();
        switcher.comment = "C: chase camera / cockpit / cockpit close-up";
        switcher.objects = views;
    }

    /// <summary>
    /// The chase camera, the pilot's view (fixed to the airframe, without the outside skin and
    /// blades) and a close view of the cockpit from outside; the switcher keeps one of them on.
    /// </summary>
    private static GameObject[] BuildViews(GameInstance game, GameObject helicopter)
    {
        var chase = game.CreateObject("Chase camera");
        chase.Tag = "MainCamera";
        chase.Transform.Position = helicopter.Transform.Position + new Vector3(0f, ChaseHeight, -ChaseDistance);
        var chaseCamera = chase.AddComponent<Camera>();
        chaseCamera.FarClip = 7000f;
        chaseCamera.FieldOfView = 60f;
        var follow = chase.AddComponent<smoothFollow>();
        follow.target = helicopter.Transform;
        follow.distance = ChaseDistance;
        follow.height = ChaseHeight;
        follow.correctedHeightDamping = 2f;
        follow.collisionLayers = TerrainMask;

        var pilot = game.CreateObject("Cockpit camera", helicopter.Transform);
        pilot.Tag = "MainCamera";
        pilot.Transform.LocalPosition = PilotEye;
        pilot.Transform.LocalRotation = MathUtil.Euler(PilotLookDown, 0f, 0f);
        var pilotCamera = pilot.AddComponent<Camera>();
        pilotCamera.FarClip = 7000f;
        pilotCamera.NearClip = 0.05f;
        pilotCamera.FieldOfView = 70f;
        pilotCamera.CullingMask = Layers.AllLayers & ~(1 << ExteriorLayer);

        var side = game.CreateObject("Cockpit close-up camera", helicopter.Transform);
        side.Tag = "MainCamera";
        side.Transform.LocalPosition = new Vector3(2.7f, 0.9f, 3.2f);
        side.Transform.LocalRotation = MathUtil.LookRotation(new Vector3(0.35f, -0.1f, 1.9f) - side.Transform.LocalPosition);
        var sideCamera = side.AddComponent<Camera>();
        sideCamera.FarClip = 7000f;
        sideCamera.NearClip = 0.05f;
        sideCamera.FieldOfView = 55f;

        return [chase, pilot, side];
    }

    private const float ChaseDistance = 16f;
    private const float ChaseHeight = 5f;
}
