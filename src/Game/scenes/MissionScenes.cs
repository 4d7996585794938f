using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Kit;

namespace Rotorstrike.Game;

/// <summary>
/// The ten mission scenes, each a minimal map: hilly terrain, the five player models (inactive
/// until <see cref="CurrentHeliActivation"/> picks one), a few targets tagged "cub" (turrets that
/// fire back from mission 2 on), the cockpit overlay, and "Plane" with <see cref="Pause"/> and
/// <see cref="MissionCompleteController"/>. The maps themselves are placeholders to be enriched.
/// </summary>
public static class MissionScenes
{
    public const float MapSize = 1600f;
    public const float CellSize = 20f;
    /// <summary>Half the width of the flying area: barriers stand here.</summary>
    public const float Edge = 560f;
    public static readonly Vector3 PlayerStart = new(0, 40, -300);

    /// <summary>The builder of mission <paramref name="mission"/> (1..10).</summary>
    public static SceneBuilder For(int mission) => game => Build(game, mission);

    private static void Build(GameInstance game, int mission)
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
            models[i].Transform.Position = PlayerStart;
            models[i].SetActive(false);
        }
        (activation.Appache, activation.Tiger, activation.Cobra, activation.Havoc, activation.Mi17) = (models[0], models[1], models[2], models[3], models[4]);

        World(game, mission);
        var camera = SceneKit.MainCamera(game, PlayerStart + new Vector3(0, 7, -24), PlayerStart, 60f);
        camera.FarClip = 2500f;
        camera.GameObject.AddComponent<SmoothFollowBB>().distance = 24;
        Targets(game, mission, fx);
        Overlay(game);
    }

    // ---- the map ----

    private static float Height(float x, float z, int mission)
    {
        float m = mission * 0.7f;
        float hills = 7f * MathF.Sin(x / 70f + m) * MathF.Cos(z / 85f - m) + 3f * MathF.Sin((x + z) / 37f + 2f * m);
        float rim = MathF.Max(0f, MathF.Max(MathF.Abs(x), MathF.Abs(z)) - MapSize * 0.38f) * 0.35f;
        return 4f + hills + rim;
    }

    private static void World(GameInstance game, int mission)
    {
        var rs = game.RenderSettings;
        float dusk = (mission - 1) / 9f;
        rs.SkyTop = Color.Lerp(new Color(0.25f, 0.45f, 0.8f), new Color(0.2f, 0.2f, 0.35f), dusk);
        rs.SkyHorizon = Color.Lerp(new Color(0.75f, 0.82f, 0.9f), new Color(0.85f, 0.55f, 0.4f), dusk);
        rs.Fog = true;
        rs.FogColor = rs.SkyHorizon;
        rs.FogStart = 250f;
        rs.FogEnd = 900f;
        SceneKit.Sun(game);

        var grass = new Color(0.32f, 0.42f, 0.22f);
        var rock = new Color(0.45f, 0.42f, 0.36f);
        var terrain = game.CreateObject("Terrain");
        int cells = (int)(MapSize / CellSize);
        terrain.AddComponent<MeshRenderer>().Mesh = Meshes.HeightField(cells, cells, MapSize, MapSize,
            (x, z) => Height(x, z, mission), (h, n) => n.Y < 0.93f || h > 14f ? rock : grass);
        var ground = game.CreateObject("Terrain Collider", terrain.Transform);
        ground.Transform.LocalPosition = new Vector3(-MapSize / 2f, 0, -MapSize / 2f);
        var heights = new float[cells + 1, cells + 1];
        for (int zi = 0; zi <= cells; zi++)
            for (int xi = 0; xi <= cells; xi++)
                heights[zi, xi] = Height(-MapSize / 2f + xi * CellSize, -MapSize / 2f + zi * CellSize, mission);
        var collider = ground.AddComponent<TerrainCollider>();
        collider.CellSize = CellSize;
        collider.Heights = heights;

        const float height = 260f;
        Barrier(game, "Barrier North", new Vector3(0, height / 2, Edge), new Vector3(2 * Edge, height, 4));
        Barrier(game, "Barrier South", new Vector3(0, height / 2, -Edge), new Vector3(2 * Edge, height, 4));
        Barrier(game, "Barrier East", new Vector3(Edge, height / 2, 0), new Vector3(4, height, 2 * Edge));
        Barrier(game, "Barrier West", new Vector3(-Edge, height / 2, 0), new Vector3(4, height, 2 * Edge));
    }

    /// <summary>An invisible wall the helicopter cannot pass ("Barrier").</summary>
    private static void Barrier(GameInstance game, string name, Vector3 position, Vector3 size)
    {
        var go = game.CreateObject(name);
        go.Tag = "Barrier";
        go.Transform.Position = position;
        go.AddComponent<BoxCollider>().Size = size;
    }

    // ---- targets ----

    private static readonly string[] s_propNames = ["Tents", "OilTank", "WoodenWatchTower1", "VEHICLE_SUV"];

    /// <summary>3 + n ground targets, and from mission 2 on turrets that fire back (more in later missions).</summary>
    private static void Targets(GameInstance game, int mission, CombatTemplates fx)
    {
        var rng = new Random(1000 + mission);
        int props = 3 + mission;
        int turrets = mission >= 2 ? 1 + mission / 4 : 0;
        for (int i = 0; i < props + turrets; i++)
        {
            float x = (float)(rng.NextDouble() * 440 - 220);
            float z = (float)(rng.NextDouble() * 500 - 60);
            var go = i < turrets
                ? (i % 2 == 0
                    ? Turret(game, "turretsmisile", fx, TargetModels.TurretBase(), TargetModels.TurretHead(), 3f, fx.Rocket, 380, 2.5f, 1f, 5f, 250)
                    : Turret(game, "AntiAircraftGun", fx, TargetModels.FlakBase(), TargetModels.FlakHead(), 2.2f, fx.FlakRound, 320, 0.6f, 0.3f, 4.5f, 200))
                : s_propNames[i % s_propNames.Length] switch
                {
                    "Tents" => Prop(game, "Tents", TargetModels.Tent(), new Vector3(5f, 3.4f, 5f), 1.7f, 60, fx),
                    "OilTank" => Prop(game, "OilTank", TargetModels.OilTank(), new Vector3(8.2f, 7f, 8.2f), 3.5f, 150, fx),
                    "VEHICLE_SUV" => Prop(game, "VEHICLE_SUV", TargetModels.Vehicle(), new Vector3(2.2f, 2.4f, 5f), 1.2f, 100, fx),
                    _ => Prop(game, "WoodenWatchTower1", TargetModels.WatchTower(), new Vector3(4.4f, 11f, 4.4f), 5.5f, 120, fx),
                };
            go.Transform.Position = new Vector3(x, Height(x, z, mission), z);
            go.Transform.Rotation = MathUtil.Euler(0f, (float)(rng.NextDouble() * 360), 0f);
        }
    }

    /// <summary>A target that only takes hits; tagged "cub" from the start, so it counts at once.</summary>
    private static GameObject Prop(GameInstance game, string name, Mesh mesh, Vector3 size, float centreY, int hp, CombatTemplates fx)
    {
        var go = game.CreateObject(name);
        go.Tag = MissionCompleteController.TargetTag;
        go.AddComponent<MeshRenderer>().Mesh = mesh;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0f, centreY, 0f);
        var damage = go.AddComponent<DamageManager>();
        damage.HP = hp;
        damage.Effect = fx.Blast;
        return go;
    }

    /// <summary>A turret: a fixed base and a head that turns toward the player and fires its launcher.</summary>
    private static GameObject Turret(GameInstance game, string name, CombatTemplates fx, Mesh baseMesh, Mesh headMesh, float headHeight,
        GameObject weapon, int range, float delay, float interval, float muzzle, int hp)
    {
        var go = Prop(game, name, baseMesh, new Vector3(6.4f, headHeight + 1.6f, 6.4f), (headHeight + 1.6f) / 2f, hp, fx);
        var head = game.CreateObject("Head", go.Transform);
        head.Transform.LocalPosition = new Vector3(0f, headHeight, 0f);
        head.AddComponent<MeshRenderer>().Mesh = headMesh;
        var mouth = game.CreateObject("Muzzle", head.Transform);
        mouth.Transform.LocalPosition = new Vector3(0f, 0.2f, muzzle);
        var launcher = head.AddComponent<WeaponLauncher>();
        launcher.Projectile = weapon;
        launcher.Muzzle = mouth.Transform;
        launcher.InfiniteAmmo = true;
        launcher.FireInterval = interval;
        launcher.FireSound = fx.Sounds.MissileLaunch;
        launcher.SoundVolume = 0.5f;
        launcher.ShowLockMarker = false;
        var fire = head.AddComponent<Turretfire>();
        fire.Range = range;
        fire.delay = delay;
        fire.weapon = launcher;
        return go;
    }

    // ---- the cockpit overlay, the pause menu and the two end dialogs ----

    private static void Overlay(GameInstance game)
    {
        Pause pause = null!;
        var canvas = SceneKit.Canvas(game, "Mission Canvas").Transform;

        var topBar = SceneKit.Panel(game, "TopBar", canvas, 0, 0, 1280, 64, new Color(0.05f, 0.06f, 0.07f, 0.7f)).GameObject;
        var t = topBar.Transform;
        SceneKit.Button(game, "Pause Button", t, 12, 8, 64, 48, "II", () => pause.pause(), SceneKit.DimColor, 28);
        SceneKit.Label(game, "Targets Label", t, 90, 8, 110, 48, "TARGETS", 20, TextAnchor.MiddleLeft);
        var counter = SceneKit.Label(game, "Target Counter", t, 195, 8, 90, 48, "0/0", 28, TextAnchor.MiddleLeft, SceneKit.AccentColor);
        SceneKit.Label(game, "Missiles Label", t, 300, 8, 110, 48, "MISSILES", 20, TextAnchor.MiddleLeft);
        SceneKit.Label(game, "TextG1", t, 410, 8, 70, 48, "0", 28, TextAnchor.MiddleLeft);
        SceneKit.Label(game, "Shells Label", t, 810, 8, 80, 48, "SHELLS", 20, TextAnchor.MiddleLeft);
        SceneKit.Label(game, "TextG2", t, 890, 8, 80, 48, "0", 28, TextAnchor.MiddleLeft);
        SceneKit.Label(game, "Armour Label", t, 975, 8, 90, 48, "ARMOUR", 20, TextAnchor.MiddleLeft);
        var tex = CombatTextures.Of(game);
        var (full, empty) = (tex.SegmentFull, tex.SegmentEmpty);
        var segments = new UiImage[10];
        for (int i = 0; i < 10; i++)
        {
            segments[i] = SceneKit.Panel(game, "I" + (i + 1), t, 1065 + i * 21, 20, 17, 24, Color.White);
            segments[i].Sprite = full;
        }
        var cashBar = SceneKit.Panel(game, "Cash Bar", canvas, 0, 64, 230, 44, new Color(0.05f, 0.06f, 0.07f, 0.7f)).Transform;
        SceneKit.Label(game, "Cash Label", cashBar, 12, 0, 70, 44, "CASH", 20, TextAnchor.MiddleLeft);
        var cash = SceneKit.Label(game, "Cash", cashBar, 80, 0, 115, 44, "0", 26, TextAnchor.MiddleRight, SceneKit.CashColor);
        SceneKit.Label(game, "Cash Sign", cashBar, 198, 0, 26, 44, "$", 26, color: SceneKit.CashColor);
        var calibrate = SceneKit.Button(game, "Calibrate Button", canvas, 1150, 600, 110, 44, "CALIB", () => { }, SceneKit.DimColor, 20);

        var health = canvas.GameObject.AddComponent<HealthController>();
        (health.I1, health.I2, health.I3, health.I4, health.I5) = (segments[0], segments[1], segments[2], segments[3], segments[4]);
        (health.I6, health.I7, health.I8, health.I9, health.I10) = (segments[5], segments[6], segments[7], segments[8], segments[9]);
        health.Empty = empty;
        health.dollars = cash;
        health.CalliberateButton = calibrate.GameObject;
        calibrate.Click += health.Calliberate;

        var missileButton = SceneKit.Button(game, "Missile Button", canvas, 1020, 470, 110, 110, "MISSILE", () => { }, new Color(0.6f, 0.25f, 0.15f, 0.85f), 20);
        var gunButton = SceneKit.Button(game, "Gun Button", canvas, 1150, 470, 110, 110, "GUN", () => { }, new Color(0.55f, 0.45f, 0.15f, 0.85f), 22);
        var rapidButton = SceneKit.Button(game, "Rapid Button", canvas, 1150, 380, 110, 80, "RAPID", () => { }, new Color(0.25f, 0.3f, 0.36f, 0.85f), 20);
        SceneKit.Label(game, "TextG0", rapidButton.Transform, 0, 52, 110, 26, "", 16, color: SceneKit.CashColor);
        // The fire buttons and the E / Q keys go to the helicopter in play.
        var controls = game.CreateObject("Fire Buttons").AddComponent<TestRangeControls>();
        (controls.Missile, controls.Gun, controls.Rapid) = (missileButton, gunButton, rapidButton);
        SceneKit.Label(game, "Controls", canvas, 290, 686, 700, 30, TestRangeScene.HelpText, 15, color: new Color(0.9f, 0.9f, 0.85f, 0.8f));

        // Pause menu.
        var (pauseMenu, pauseBox) = MainMenuScene.Dialog(game, canvas, "Pause", "PAUSED");
        var pauseTip = SceneKit.Label(game, "Tip", pauseBox, 30, 80, 480, 90, "", 22);
        SceneKit.Button(game, "Resume Button", pauseBox, 120, 190, 300, 50, "RESUME", () => pause.Resume(), SceneKit.AccentColor);
        SceneKit.Button(game, "Restart Button", pauseBox, 120, 260, 300, 50, "RESTART", () => pause.Restart());
        SceneKit.Button(game, "Menu Button", pauseBox, 120, 330, 300, 50, "HANGAR", () => pause.Menu(), SceneKit.DimColor);

        // Game over.
        var (gameOver, overBox) = MainMenuScene.Dialog(game, canvas, "GameOver", "HELICOPTER LOST");
        var overTip = SceneKit.Label(game, "Tip", overBox, 30, 90, 480, 110, "", 22);
        SceneKit.Button(game, "Restart Button", overBox, 40, 330, 220, 50, "RESTART", () => pause.Restart(), SceneKit.AccentColor);
        SceneKit.Button(game, "Menu Button", overBox, 280, 330, 220, 50, "HANGAR", () => pause.Menu(), SceneKit.DimColor);

        // Mission complete, with the cash summary.
        var (complete, doneBox) = MainMenuScene.Dialog(game, canvas, "MissionComp", "MISSION COMPLETE");
        string[] captions = ["Cash at start", "Destruction", "Ammunition used", "Mission reward", "Total"];
        var lines = new UiText[5];
        for (int i = 0; i < 5; i++)
        {
            float y = 72 + i * 46;
            SceneKit.Label(game, captions[i] + " Caption", doneBox, 50, y, 260, 40, captions[i], 24, TextAnchor.MiddleLeft);
            lines[i] = SceneKit.Label(game, captions[i] + " Value", doneBox, 300, y, 190, 40, "", 26, TextAnchor.MiddleRight, i == 4 ? SceneKit.CashColor : null);
        }
        SceneKit.Button(game, "Next Button", doneBox, 25, 330, 160, 50, "NEXT", () => pause.next(), SceneKit.AccentColor);
        SceneKit.Button(game, "Restart Button", doneBox, 190, 330, 160, 50, "RESTART", () => pause.Restart());
        SceneKit.Button(game, "Menu Button", doneBox, 355, 330, 160, 50, "HANGAR", () => pause.Menu(), SceneKit.DimColor);

        SceneKit.LoadingOverlayCanvas(game);

        var plane = game.CreateObject(Pause.ObjectName);
        pause = plane.AddComponent<Pause>();
        pause.TopBar = topBar;
        pause.PauseMenu = pauseMenu;
        pause.GameOverDialog = gameOver;
        pause.MissionCompdialog = complete;
        pause.click = SceneKit.ClickClip;
        pause.PauseTip = pauseTip;
        pause.gameOverTip = overTip;
        pause.PreviousCashText = lines[0];
        pause.DestructionCashText = lines[1];
        pause.AmmoUsedText = lines[2];
        pause.MissionRewardText = lines[3];
        pause.TotalCashText = lines[4];
        plane.AddComponent<MissionCompleteController>().Targetcounter = counter;
    }
}
