using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Kit;

namespace Rotorstrike.Game;

public static partial class MissionScenes
{
    /// <summary>Top of the first overlay piece under the kit-driven overlay's two counters (20–80 px), on the reference screen: clear of them from a 4:3 window (scale 0.8) up.</summary>
    private const float BelowCounters = 102f;

    /// <summary>The controls of the desktop scheme, as the mission briefing lists them.</summary>
    public const string DesktopControls =
        "Mouse: pitch and roll; the helicopter turns as it banks.\n" +
        "A / D: turn.  Hold W: speed up (let go to hover).\n" +
        "Left mouse: gun or missiles, R switches.  Right mouse / Alt: gun.\n" +
        "M: missiles.  C: next camera.  Esc: pause.";

    /// <summary>
    /// Builds the scheme stored under "controls" over the mission just built: nothing to do for
    /// the touch areas; for desktop flight every model is refitted and the overlay swapped.
    /// </summary>
    private static void ControlsFor(GameInstance game, GameObject[] models, CombatTemplates fx)
    {
        if (ControlScheme.IsDesktop(game.Store)) Desktop(game, models, fx);
    }

    /// <summary>
    /// Desktop flight: the same helicopters, weapons, targets, cash and mission end, flown by the
    /// kit's flight controller with the mouse and keys, with the kit-driven overlay (counters,
    /// armour, weapon, its own pause and game-over screens) in place of the touch pieces.
    /// </summary>
    private static void Desktop(GameInstance game, GameObject[] models, CombatTemplates fx)
    {
        game.CreateObject("GameManager").AddComponent<GameManager>();
        var ui = game.CreateObject("GameUI").AddComponent<GameUI>();
        ui.Logo = fx.Textures.Logo;

        var gunIcon = GunIcon();
        foreach (var model in models) DesktopHelicopter(game, model, fx, ui, gunIcon);

        // Kills by the player count on the overlay, each scoring its reward.
        foreach (var target in game.FindGameObjectsWithTag("cub")) ScoreOnDeath(target);
        ScoreOnDeath(fx.Fighter, "FighterAI(Clone)");

        DesktopOverlay(game);
    }

    private static void ScoreOnDeath(GameObject target, string? name = null)
    {
        if (target.GetComponent<DamageManager>() is null || target.GetComponent<FlightOnDead>() is not null) return;
        target.AddComponent<EnemyDeathHandler>().ScoreValue = DamageManager.KillReward(name ?? target.Name);
    }

    /// <summary>Refits one player model: kit flight, a gun and the missiles as kit weapons, a cockpit camera.</summary>
    private static void DesktopHelicopter(GameInstance game, GameObject heli, CombatTemplates fx, GameUI ui, Texture gunIcon)
    {
        var band = heli.GetComponent<HeliController>()!;
        band.Enabled = false;
        // The chase pivot tilts with the keyboard axes; in this scheme W speeds up, so it stays put.
        if (heli.GetComponentInChildren<CamController>(includeInactive: true) is { } pivot) pivot.Enabled = false;

        var shape = HelicopterModels.ShapeOf(HeliModels.All.First(m => m.MissionObjectName == heli.Name).Index);
        var asm = heli.GetComponentInChildren<FireControllerASM>(includeInactive: true)!;
        var missiles = asm.mesileLauncher!;

        // The desktop gun, after the missile launcher among the children, so the purchased missile
        // count still goes to the missiles.
        var cannonAt = game.CreateObject("Cannon", heli.Transform);
        cannonAt.Transform.LocalPosition = new Vector3(0f, -shape.Height * 0.7f, shape.Length * 0.5f + 1f);
        var cannon = cannonAt.AddComponent<WeaponLauncher>();
        // Shells leave from the rapid gun's barrel, toward the point the crosshair shows.
        cannon.Muzzle = heli.GetComponentInChildren<FireControllerBullet>(includeInactive: true)?.Transform;
        cannon.Projectile = fx.Shell;
        cannon.AimPoint = asm.Crosshair;
        cannon.Icon = gunIcon;
        cannon.FireInterval = 0.2f;
        cannon.ProjectileSpeed = 250f;
        cannon.FireSound = fx.Sounds.GunShot;
        cannon.SoundVolume = 0.6f;
        cannon.ShowLockMarker = false;

        // The cockpit view for the camera switcher: the model's nose view where it has one.
        var cockpit = heli.Transform.Find(MissionCameras.NoseView)?.GameObject;
        if (cockpit is null)
        {
            cockpit = game.CreateObject("Cockpit Camera", heli.Transform);
            cockpit.Transform.LocalPosition = new Vector3(0f, shape.Height * 0.35f, shape.Length * 0.52f);
            var cockpitCam = cockpit.AddComponent<Camera>();
            (cockpitCam.FieldOfView, cockpitCam.FarClip, cockpitCam.NearClip, cockpitCam.Enabled) = (65f, 2500f, 0.3f, false);
        }

        heli.AddComponent<PlayerController>();
        var flight = heli.AddComponent<FlightController>();
        (flight.CruiseSpeed, flight.MaxSpeed, flight.Acceleration, flight.Drag) = (0f, band.speedmax, 14f, 18f);
        (flight.PitchSpeed, flight.RollSpeed, flight.YawSpeed, flight.BankTurnRate) = (40f, 60f, 45f, 45f);
        (flight.MaxPitch, flight.MaxRoll, flight.AutoLevelRate, flight.AxisResponse) = (30f, 35f, 30f, 8f);
        var weapons = heli.AddComponent<WeaponController>();
        weapons.Launchers.Add(cannon);
        weapons.Launchers.Add(missiles);
        heli.AddComponent<HudIndicator>().CockpitCamera = cockpit;
        heli.AddComponent<PlayerManager>();
        heli.AddComponent<PlayerDeathHandler>();

        var fit = heli.AddComponent<DesktopFlight>();
        (fit.Band, fit.flight, fit.Player, fit.Ui, fit.Cannon, fit.Shell) = (band, flight, heli.GetComponent<PlayerController>(), ui, cannon, fx.Shell);
    }

    /// <summary>
    /// The touch pieces of the overlay go (fire buttons, calibration, the armour bar that the
    /// counters replace, the pause button); cash, targets and the end dialogs stay. Escape belongs
    /// to the kit-driven overlay, and its game-over screen stands in for the dialog's box.
    /// </summary>
    private static void DesktopOverlay(GameInstance game)
    {
        // The touch scheme's help line gives way to the overlay's own along the bottom; the
        // briefing, the settings and the README list the rest of the keys.
        TouchSchemePiece.HideAll(game);
        // The altitude sits under the overlay's kill and score counters, which take the armour bar's place.
        if (game.Find("Altitude")?.GetComponent<RectTransform>() is { } altitude)
            altitude.AnchoredPosition = new Vector2(altitude.AnchoredPosition.X, -BelowCounters);
        // The briefing at the start lists this scheme's controls.
        if (game.Find("Briefing")?.Transform.Find("Box/Controls")?.GetComponent<UiText>() is { } briefing) briefing.Text = DesktopControls;

        var pause = game.Find(Pause.ObjectName)!.GetComponent<Pause>()!;
        pause.isEscapeLocked = true;
        if (pause.GameOverDialog is { } over && over.Transform.ChildCount > 0)
            foreach (var child in over.Transform.Children) child.GameObject.SetActive(false);
    }

    private static Texture2D GunIcon()
    {
        var t = new Texture2D(32, 32) { Name = "gun icon" };
        t.Fill(Color.Clear);
        var brass = new Color(1f, 0.85f, 0.35f);
        for (int k = 0; k < 3; k++)
            for (int x = 6; x < 26; x++)
                for (int y = 6 + k * 8; y < 9 + k * 8; y++) t.SetPixel(x, y, x > 22 ? Color.White : brass);
        t.Apply();
        return t;
    }
}
