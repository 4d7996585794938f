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
    public static readonly Vector3 PlayerStart = new(0, 40, -300);

    /// <summary>What each missile and gun shell fired costs at the end of the mission.</summary>
    public const int MissilePrice = 40;
    public const int ShellPrice = 4;

    public const int PlayerLayer = 8;
    public const int PlayerShotLayer = 9;
    public const int EnemyShotLayer = 10;
    public const int TargetLayer = 11;

    /// <summary>The builder of mission <paramref name="mission"/> (1..10).</summary>
    public static SceneBuilder For(int mission) => game => Build(game, mission);

    private static void Build(GameInstance game, int mission)
    {
        AdsScript.EnsureIn(game);
        // First in the scene, so the chosen model is up before anything looks for the player.
        var activation = game.CreateObject("CurrentHeliActivation").AddComponent<CurrentHeliActivation>();
        var models = new GameObject[5];
        for (int i = 0; i < 5; i++) models[i] = PlayerHelicopter(game, HeliModels.All[i]);
        activation.Appache = models[0];
        activation.Tiger = models[1];
        activation.Cobra = models[2];
        activation.Havoc = models[3];
        activation.Mi17 = models[4];

        game.Physics.IgnoreLayerCollision(PlayerLayer, PlayerShotLayer);
        game.Physics.IgnoreLayerCollision(PlayerShotLayer, PlayerShotLayer);
        game.Physics.IgnoreLayerCollision(EnemyShotLayer, TargetLayer);
        game.Physics.IgnoreLayerCollision(EnemyShotLayer, EnemyShotLayer);

        World(game, mission);
        var camera = SceneKit.MainCamera(game, PlayerStart + new Vector3(0, 4, -12), PlayerStart, 60f);
        camera.GameObject.AddComponent<SmoothFollowBB>();
        camera.GameObject.AddComponent<AudioSource>();
        Targets(game, mission);
        Overlay(game);
        game.CreateObject("Keyboard Throttle").AddComponent<KeyboardThrottle>();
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
    }

    // ---- the player's helicopters ----

    private static GameObject PlayerHelicopter(GameInstance game, HeliModel model)
    {
        var heli = SceneKit.Helicopter(game, model.MissionObjectName, model);
        heli.Tag = "Player";
        heli.Layer = PlayerLayer;
        heli.Transform.Position = PlayerStart;
        var body = heli.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        heli.AddComponent<BoxCollider>().Size = new Vector3(2.4f, 2.2f, 6f);

        var flight = heli.AddComponent<HeliController>();
        flight.speedmin = 15f;
        flight.speedmax = model.StoreTopSpeed;
        flight.UpperY = 140f;
        flight.LowerY = 20f;
        flight.Forward = Texture2D.Solid(new Color(0.3f, 0.8f, 0.35f, 0.55f));
        flight.Back = Texture2D.Solid(new Color(0.85f, 0.5f, 0.2f, 0.55f));
        flight.Blockage = Texture2D.Solid(new Color(0.9f, 0.15f, 0.1f, 0.5f));
        heli.AddComponent<DamageManager>().HP = model.StoreHP;
        heli.AddComponent<AmmoUsedCost>();
        heli.AddComponent<RadarOverlay>();

        var pivot = game.CreateObject("Camhelper", heli.Transform);
        pivot.Tag = "Camhelper";
        pivot.Transform.LocalPosition = new Vector3(0, 3f, 0);

        // The missile launcher comes before anything else with a launcher: activation fills its count.
        var launcher = game.CreateObject("Missile Launcher", heli.Transform);
        launcher.Layer = PlayerLayer;
        launcher.Transform.LocalPosition = new Vector3(0, -0.6f, 4.5f);
        var missiles = launcher.AddComponent<WeaponLauncher>();
        missiles.Projectile = MissileTemplate(game);
        missiles.Owner = heli;
        missiles.FireInterval = 0.6f;
        missiles.LockTargets = true;
        missiles.TargetTag = MissionCompleteController.TargetTag;
        missiles.LockRange = 700f;
        missiles.Ammo = model.MissionMissleCapacity;
        missiles.FireSound = Sounds.MissileLaunch();

        var gun = game.CreateObject("Gun", heli.Transform);
        gun.Transform.LocalPosition = new Vector3(0, -0.9f, 2.5f);
        gun.AddComponent<AudioSource>().Clip = Sounds.GunShot();
        var fire = gun.AddComponent<FireControllerASM>();
        fire.mesileLauncher = missiles;
        fire.bullet = ShellTemplate(game);
        var left = game.CreateObject("Left Launcher", gun.Transform);
        left.Transform.LocalPosition = new Vector3(-1.2f, 0, 2.5f);
        var right = game.CreateObject("Right Launcher", gun.Transform);
        right.Transform.LocalPosition = new Vector3(1.2f, 0, 2.5f);
        fire.Leftlauncher = left.Transform;
        fire.Rightlauncher = right.Transform;
        // The crosshair faces the helicopter: its backward ray runs on into the world.
        var crosshair = game.CreateObject("Crosshair", heli.Transform);
        crosshair.Transform.LocalPosition = new Vector3(0, -2f, 70f);
        crosshair.Transform.LocalEulerAngles = new Vector3(0, 180, 0);
        crosshair.AddComponent<MeshRenderer>().Mesh = Meshes.Box(new Vector3(1.6f, 1.6f, 0.1f), new Color(0.4f, 1f, 0.5f));
        fire.Crosshair = crosshair.Transform;

        heli.SetActive(false);
        return heli;
    }

    private static GameObject MissileTemplate(GameInstance game)
    {
        var m = game.CreateTemplate("missile");
        m.Tag = "arms";
        m.Layer = PlayerShotLayer;
        m.AddComponent<MeshRenderer>().Mesh = Meshes.Combine(
            MeshPart.At(Meshes.Cylinder(0.18f, 1.6f, new Color(0.85f, 0.85f, 0.8f), 8), Vector3.Zero, Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)),
            MeshPart.At(Meshes.Sphere(0.25f, new Color(1f, 0.6f, 0.15f), 6, 4), new Vector3(0, 0, -0.9f)));
        m.AddComponent<Rigidbody>().UseGravity = false;
        m.AddComponent<SphereCollider>().Radius = 0.4f;
        m.AddComponent<MissileMover>().Speed = 140f;
        m.AddComponent<missile>();
        m.AddComponent<ammocontroller>().ammoPrice = MissilePrice;
        return m;
    }

    private static GameObject ShellTemplate(GameInstance game)
    {
        var s = game.CreateTemplate("Shell");
        s.Tag = "arms";
        s.Layer = PlayerShotLayer;
        s.AddComponent<MeshRenderer>().Mesh = Meshes.Sphere(0.2f, new Color(1f, 0.85f, 0.3f), 6, 4);
        var body = s.AddComponent<Rigidbody>();
        body.UseGravity = false;
        body.Mass = 1f;
        body.CollisionDetection = CollisionDetectionMode.Continuous;
        s.AddComponent<SphereCollider>().Radius = 0.3f;
        s.AddComponent<Bullet>();
        s.AddComponent<ammocontroller>().ammoPrice = ShellPrice;
        return s;
    }

    // ---- targets ----

    private static readonly string[] s_targetNames = ["Tents", "OilTank", "WoodenWatchTower1", "VEHICLE_SUV", "APC", "AntiAircraftGun", "minijeep"];

    private static void Targets(GameInstance game, int mission)
    {
        var rng = new Random(1000 + mission);
        int count = 3 + mission;
        int turrets = mission >= 2 ? 1 + mission / 4 : 0;
        for (int i = 0; i < count + turrets; i++)
        {
            float x = (float)(rng.NextDouble() * 440 - 220);
            float z = (float)(rng.NextDouble() * 500 - 60);
            var at = new Vector3(x, Height(x, z, mission), z);
            if (i < turrets) Turret(game, at);
            else Target(game, s_targetNames[i % s_targetNames.Length], at);
        }
    }

    private static GameObject Target(GameInstance game, string name, Vector3 at)
    {
        var go = game.CreateObject(name);
        go.Tag = MissionCompleteController.TargetTag;
        go.Layer = TargetLayer;
        go.Transform.Position = at;
        var (mesh, size) = name switch
        {
            "Tents" => (Meshes.Combine(MeshPart.At(Meshes.Cone(4f, 4f, new Color(0.45f, 0.5f, 0.3f), 4), new Vector3(0, 0, 0))), new Vector3(6, 4, 6)),
            "OilTank" => (Meshes.Cylinder(3.5f, 6f, new Color(0.6f, 0.6f, 0.62f), 16), new Vector3(7, 6, 7)),
            "WoodenWatchTower1" => (Meshes.Combine(
                MeshPart.At(Meshes.Box(new Vector3(1.2f, 10f, 1.2f), new Color(0.45f, 0.32f, 0.18f)), new Vector3(0, 5, 0)),
                MeshPart.At(Meshes.Box(new Vector3(4f, 2f, 4f), new Color(0.5f, 0.36f, 0.2f)), new Vector3(0, 10.5f, 0))), new Vector3(4, 12, 4)),
            _ => (Meshes.Combine(
                MeshPart.At(Meshes.Box(new Vector3(2.6f, 1.6f, 5f), new Color(0.38f, 0.4f, 0.3f)), new Vector3(0, 1.1f, 0)),
                MeshPart.At(Meshes.Box(new Vector3(2f, 1f, 2.2f), new Color(0.32f, 0.34f, 0.26f)), new Vector3(0, 2.3f, -0.4f))), new Vector3(2.6f, 3f, 5f)),
        };
        go.AddComponent<MeshRenderer>().Mesh = mesh;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.Center = new Vector3(0, size.Y / 2f, 0);
        go.AddComponent<DamageManager>().HP = 100;
        return go;
    }

    private static void Turret(GameInstance game, Vector3 at)
    {
        var turret = Target(game, "turretsrocket", at);
        var head = game.CreateObject("Turret Head", turret.Transform);
        head.Transform.LocalPosition = new Vector3(0, 3.5f, 0);
        head.AddComponent<MeshRenderer>().Mesh = Meshes.Combine(
            MeshPart.At(Meshes.Box(new Vector3(2.2f, 1.4f, 2.2f), new Color(0.35f, 0.37f, 0.3f)), Vector3.Zero),
            MeshPart.At(Meshes.Cylinder(0.25f, 3f, new Color(0.2f, 0.2f, 0.2f), 8), new Vector3(0, 0.2f, 1.8f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2)));
        var muzzle = game.CreateObject("Muzzle", head.Transform);
        muzzle.Transform.LocalPosition = new Vector3(0, 0.2f, 3.6f);
        var weapon = muzzle.AddComponent<WeaponLauncher>();
        weapon.Projectile = RocketTemplate(game);
        weapon.Owner = turret;
        weapon.InfiniteAmmo = true;
        weapon.FireInterval = 1.5f;
        var fire = head.AddComponent<Turretfire>();
        fire.weapon = weapon;
        fire.Range = 300;
    }

    private static GameObject RocketTemplate(GameInstance game)
    {
        var r = game.CreateTemplate("Rocket");
        r.Tag = "arms";
        r.Layer = EnemyShotLayer;
        r.AddComponent<MeshRenderer>().Mesh = Meshes.Sphere(0.35f, new Color(1f, 0.3f, 0.15f), 6, 4);
        r.AddComponent<Rigidbody>().UseGravity = false;
        r.AddComponent<SphereCollider>().Radius = 0.45f;
        var mover = r.AddComponent<MissileMover>();
        mover.Speed = 110f;
        mover.Lifetime = 4f;
        var damage = r.AddComponent<ProjectileDamage>();
        damage.Damage = 25;
        damage.IgnoreTags.Add("arms");
        damage.IgnoreTags.Add(MissionCompleteController.TargetTag);
        return r;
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
        var full = SceneKit.Flat(new Color(0.3f, 0.85f, 0.35f), "armour");
        var empty = SceneKit.Flat(new Color(0.25f, 0.1f, 0.1f), "armour empty");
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

        var buttons = canvas.GameObject.AddComponent<PlayerFireButtons>();
        var missileButton = SceneKit.Button(game, "Missile Button", canvas, 1020, 470, 110, 110, "MISSILE", () => { }, new Color(0.6f, 0.25f, 0.15f, 0.85f), 20);
        missileButton.Pressed += buttons.MissilesOn;
        missileButton.Released += buttons.MissilesOff;
        var gunButton = SceneKit.Button(game, "Gun Button", canvas, 1150, 470, 110, 110, "GUN", () => { }, new Color(0.55f, 0.45f, 0.15f, 0.85f), 22);
        gunButton.Pressed += buttons.GunOn;
        gunButton.Released += buttons.GunOff;
        SceneKit.Label(game, "Controls", canvas, 330, 686, 620, 30,
            "Arrows / WASD steer · E forward · Q back · Alt or right mouse: gun · M: missiles · Esc: pause", 15,
            color: new Color(0.9f, 0.9f, 0.85f, 0.8f));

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

/// <summary>The held on-screen fire buttons, passed to the fire controls of the helicopter in play.</summary>
public sealed class PlayerFireButtons : Behaviour
{
    private FireControllerASM? Fire => FindWithTag("Player")?.GetComponentInChildren<FireControllerASM>();

    public void GunOn() => Fire?.fire2On();
    public void GunOff() => Fire?.fire2OFF();
    public void MissilesOn() => Fire?.fire3On();
    public void MissilesOff() => Fire?.fire3OFF();
}

/// <summary>Lets desktop players press the forward and back areas of the helicopter in play with keys.</summary>
public sealed class KeyboardThrottle : Behaviour
{
    protected override void Start()
    {
        if (FindWithTag("Player")?.GetComponent<HeliController>() is not { } flight) return;
        var touches = TouchDispatcher.Get(Game);
        touches.SetKeyFinger(TouchDispatcher.ForwardKey, flight.RectForwardN.Center);
        touches.SetKeyFinger(TouchDispatcher.BackKey, flight.RectBackN.Center);
    }
}
