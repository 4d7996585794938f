using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Kit;

namespace Rotorstrike.Game;

/// <summary>
/// The test range ("TestRange"): a valley with a lake and boundary barriers, one target of every
/// kind (missile turret, anti-aircraft gun, vehicle, tent, oil tank, watch tower), a carrier that
/// releases fighters, a supply-drop spawner, and the selected player helicopter with its guns,
/// missiles, chase cameras and cockpit overlay. Not a mission: nothing is unlocked here.
/// </summary>
public static partial class TestRangeScene
{
    /// <summary>Where the helicopter starts, facing +z toward the targets.</summary>
    public static readonly Vector3 StartPosition = new(0f, 30f, 0f);

    /// <summary>Distance of the boundary barriers from the middle of the range.</summary>
    public const float BarrierEdge = 430f;
    /// <summary>The ground reaches past the barriers, where the hills rise, so that no edge shows.</summary>
    public const float GroundSize = 1400f;
    public const float WaterLevel = -1f;
    public static readonly Vector3 LakeCentre = new(-220f, 0f, -160f);
    public const float LakeRadius = 130f;

    /// <summary>Target names: the kill reward table pays by these.</summary>
    public static readonly (string Name, Vector3 Position)[] Targets =
    [
        ("turretsmisile", new Vector3(0f, 0f, 230f)),
        ("AntiAircraftGun", new Vector3(-130f, 0f, 170f)),
        ("VEHICLE_SUV", new Vector3(60f, 0f, 120f)),
        ("Tents", new Vector3(-45f, 0f, 95f)),
        ("OilTank", new Vector3(120f, 0f, 210f)),
        ("WoodenWatchTower1", new Vector3(-85f, 0f, 260f)),
    ];

    public static void Build(GameInstance game)
    {
        CombatLayers.Apply(game.Physics);
        var fx = CombatTemplates.Create(game);
        BuildWorld(game);
        BuildTargets(game, fx);
        BuildCarrier(game, fx);
        BuildSpawner(game);
        var models = BuildPlayers(game, fx);
        var activation = game.CreateObject("HeliActivation").AddComponent<CurrentHeliActivation>();
        (activation.Appache, activation.Tiger, activation.Cobra, activation.Havoc, activation.Mi17) =
            (models[0], models[1], models[2], models[3], models[4]);
        BuildCameras(game);
        BuildOverlay(game);
    }

    // ---- the valley ----

    /// <summary>
    /// Ground height at a world (x, z): flat everywhere inside the barriers, a basin for the lake,
    /// hills beyond the barriers. The helicopter is held in its altitude band by its pose, not by
    /// contact, so ground inside the barriers that rose above the band's floor would let it fly
    /// inside the hills.
    /// </summary>
    public static float GroundHeight(float x, float z)
    {
        float r = MathF.Max(MathF.Abs(x), MathF.Abs(z));
        float hills = 45f * Relief.SmoothStep(BarrierEdge + 10f, BarrierEdge + 190f, r)
            + 6f * Relief.SmoothStep(BarrierEdge + 10f, BarrierEdge + 150f, r) * MathF.Sin(x * 0.021f) * MathF.Cos(z * 0.017f);
        float lake = Vector2.Distance(new Vector2(x, z), new Vector2(LakeCentre.X, LakeCentre.Z));
        float basin = -9f * (1f - Relief.SmoothStep(LakeRadius - 40f, LakeRadius + 10f, lake));
        return hills + basin;
    }

    private static void BuildWorld(GameInstance game)
    {
        var rs = game.RenderSettings;
        rs.Fog = true;
        rs.FogStart = 450f;
        rs.FogEnd = 1600f;
        rs.FogColor = new Color(0.72f, 0.78f, 0.84f);
        SceneKit.Sun(game);

        SceneTerrain.Build(game, "Terrain", GroundSize, 70, GroundHeight, GroundColor, colliderName: "Ground");

        // The lake: a solid surface tagged "water", so falling wrecks splash on it.
        var lake = game.CreateObject("Lake");
        lake.Tag = "water";
        lake.Transform.Position = new Vector3(LakeCentre.X, WaterLevel - 1f, LakeCentre.Z);
        lake.AddComponent<BoxCollider>().Size = new Vector3(LakeRadius * 2f, 2f, LakeRadius * 2f);
        var surface = game.CreateObject("Lake Surface", lake.Transform);
        surface.Transform.LocalPosition = new Vector3(0f, 1.02f, 0f);
        var water = surface.AddComponent<MeshRenderer>();
        water.Mesh = Meshes.Cylinder(LakeRadius + 6f, 0.05f, new Color(0.16f, 0.34f, 0.5f), 48);
        water.Material = new Material(new Color(1f, 1f, 1f, 0.88f)) { Transparent = true };

        // Invisible-but-marked walls at the edge of the range.
        Barriers.Edge(game, BarrierEdge, BarrierEdge, 220f, Barriers.EdgeWall());
        // A pylon near the start, to bump into.
        Barriers.Wall(game, "Barrier Pylon", new Vector3(-70, 25, 20), new Vector3(6, 50, 6), new Material(new Color(0.8f, 0.25f, 0.2f, 0.5f)) { Transparent = true });
    }

    private static Color GroundColor(float h, Vector3 normal)
    {
        if (h < -2f) return new Color(0.42f, 0.38f, 0.3f);
        float steep = 1f - normal.Y;
        var grass = Color.Lerp(new Color(0.33f, 0.42f, 0.22f), new Color(0.42f, 0.46f, 0.28f), MathUtil.Clamp01(h / 40f));
        return Color.Lerp(grass, new Color(0.45f, 0.41f, 0.35f), MathUtil.Clamp01(steep * 4f));
    }

    // ---- targets ----

    private static void BuildTargets(GameInstance game, CombatTemplates fx)
    {
        foreach (var (name, position) in Targets)
        {
            var ground = position + new Vector3(0f, GroundHeight(position.X, position.Z), 0f);
            var go = CombatTargets.ByName(game, name, fx, ground, name == "VEHICLE_SUV" ? 35f : 180f);
            if (name == "WoodenWatchTower1") go.AddComponent<FighterDetect>();
        }
    }

    // ---- the carrier and its fighters ----

    private static void BuildCarrier(GameInstance game, CombatTemplates fx)
        => CombatTargets.Carrier(game, fx, new Vector3(LakeCentre.X, WaterLevel, LakeCentre.Z), 60f, 3);

    private static void BuildSpawner(GameInstance game)
    {
        var crate = game.CreateTemplate("Crate");
        crate.Tag = "Enemy";
        crate.AddComponent<MeshRenderer>().Mesh = TargetModels.Crate();
        crate.AddComponent<BoxCollider>();
        var body = crate.AddComponent<Rigidbody>();
        body.Mass = 200f;
        body.Drag = 0.5f;

        var marker = game.CreateObject("Supply Drop");
        marker.Transform.Position = new Vector3(170f, 0f, 60f);
        marker.AddComponent<MeshRenderer>().Mesh = Meshes.Cylinder(2f, 0.3f, Color.Yellow);
        var spawner = marker.AddComponent<Spawner>();
        spawner.Objectman = crate.Transform;
        spawner.enemyCount = 3f;
        spawner.radiun = 25;
        spawner.timeSpawnMax = 90;
    }
}
