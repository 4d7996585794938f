using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Kit;

namespace Rotorstrike.Game;

/// <summary>
/// The ten mission scenes: each its own map (<see cref="MissionMap"/>), the five player models
/// (inactive until <see cref="CurrentHeliActivation"/> picks one), targets tagged "cub" in
/// clusters, the cockpit overlay, and "Plane" with <see cref="Pause"/> and
/// <see cref="MissionCompleteController"/>.
/// </summary>
public static partial class MissionScenes
{
    public const float MapSize = 1600f;
    public const float CellSize = 25f;
    /// <summary>
    /// The highest the ground may rise where the helicopter can go: it is held at its altitude
    /// floor (8 m) by its pose, not by contact, so ground above the floor less its clearance
    /// would let it fly inside the hills.
    /// </summary>
    public const float GroundCeiling = 4.5f;
    /// <summary>The surface of seas and lakes; the ground below it shows as water.</summary>
    public const float WaterLevel = -1f;

    /// <summary>The builder of mission <paramref name="mission"/> (1..10).</summary>
    public static SceneBuilder For(int mission) => game => Build(game, Map(mission));

    private static void Build(GameInstance game, MissionMap map)
    {
        AdsScript.EnsureIn(game);
        CombatLayers.Apply(game.Physics);
        var fx = CombatTemplates.Create(game);
        // First in the scene, so the chosen model is up before anything looks for the player.
        var activation = game.CreateObject("CurrentHeliActivation").AddComponent<CurrentHeliActivation>();
        var models = new GameObject[5];
        for (int i = 0; i < 5; i++)
        {
            models[i] = TestRangeScene.PlayerHelicopter(game, HeliModels.All[i], fx);
            models[i].Transform.Position = map.Start;
            models[i].SetActive(false);
        }
        (activation.Appache, activation.Tiger, activation.Cobra, activation.Havoc, activation.Mi17) = (models[0], models[1], models[2], models[3], models[4]);

        World(game, map);
        var camera = SceneKit.MainCamera(game, map.Start + new Vector3(0, TestRangeScene.ChaseHeight, -TestRangeScene.ChaseDistance), map.Start, 60f);
        camera.FarClip = 2500f;
        camera.GameObject.AddComponent<SmoothFollowBB>().distance = TestRangeScene.ChaseDistance;
        camera.GameObject.AddComponent<CameraClearance>();
        // C cycles the chase camera and the helicopter's own views; a scene camera stays on the crash site.
        var cameras = game.CreateObject("Cameras");
        cameras.AddComponent<CameraSwitcher>();
        cameras.AddComponent<MissionCameras>();
        var crash = game.CreateObject("Crash Camera");
        var crashCam = crash.AddComponent<Camera>();
        (crashCam.FieldOfView, crashCam.FarClip, crashCam.Enabled) = (55f, 2500f, false);
        crash.AddComponent<CrashSiteCamera>();
        map.Place(new MissionSite(game, fx, map));
        Overlay(game, map);
    }

    // ---- the map ----

    private static void World(GameInstance game, MissionMap map)
    {
        var rs = game.RenderSettings;
        (rs.SkyTop, rs.SkyHorizon, rs.Ambient) = (map.SkyTop, map.SkyHorizon, map.Ambient);
        (rs.Fog, rs.FogColor, rs.FogStart, rs.FogEnd) = (true, map.FogColor, map.FogStart, map.FogEnd);
        var sun = game.CreateObject("Sun");
        sun.Transform.EulerAngles = map.SunAngles;
        var light = sun.AddComponent<Light>();
        (light.Color, light.Intensity) = (map.SunColor, map.SunIntensity);

        int cells = (int)(MapSize / CellSize);
        SceneTerrain.Build(game, "Terrain", MapSize, cells, map.Ground, map.GroundColor, colliderName: "Terrain Collider",
            hiddenBelow: map.HasWater ? WaterLevel : null);

        if (map.HasWater)
        {
            // One solid sheet of water under the whole map, tagged "water", so falling wrecks splash
            // on it; its opaque surface is drawn only where the ground dips below it.
            var water = game.CreateObject("Water");
            water.Tag = "water";
            water.Transform.Position = new Vector3(0f, WaterLevel - 1f, 0f);
            water.AddComponent<BoxCollider>().Size = new Vector3(MapSize, 2f, MapSize);
            SceneTerrain.Water(game, "Water Surface", water.Transform, MapSize, cells, WaterLevel, map.Ground, map.WaterColor);
        }

        Barriers.Edge(game, map.HalfX, map.HalfZ, 260f, Barriers.EdgeWall());
    }
}
