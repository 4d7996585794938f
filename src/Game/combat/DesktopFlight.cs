using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Kit;

namespace Rotorstrike.Game;

/// <summary>
/// Fits a mission helicopter flown by the kit's flight controller (the desktop scheme) into the
/// mission: the purchased top speed becomes the controller's, the touch controller's altitude
/// band still holds, the guns fall silent (and the lock marker goes) while the game stands
/// still, and once the mission is won the mouse is handed back to the end dialog.
/// </summary>
public sealed class DesktopFlight : Behaviour
{
    /// <summary>The touch scheme's controller, disabled: it keeps the band and the top speed the activation wrote.</summary>
    public HeliController? Band;
    public FlightController? flight;
    public PlayerController? Player;
    public GameUI? Ui;
    /// <summary>The desktop gun; it gets the rapid gun's shells for the scene.</summary>
    public WeaponLauncher? Cannon;
    /// <summary>The gun shell template: shells fired by the fire controls are credited to this helicopter.</summary>
    public GameObject? Shell;

    [NonSerialized] private bool _handedBack, _lockMarker;
    [NonSerialized] private FireControllerASM? _gun;
    [NonSerialized] private FireControllerBullet? _rapid;

    protected override void Start()
    {
        if (flight is not null && Band is not null) flight.MaxSpeed = Band.speedmax;
        if (Cannon is not null) Cannon.Ammo = FireControllerBullet.ShellsPerBuildIndex * Scenes.CurrentIndex;
        if (Shell?.GetComponent<ProjectileDamage>() is { } damage) damage.Owner = GameObject;
        _gun = GetComponentInChildren<FireControllerASM>();
        _lockMarker = _gun?.mesileLauncher?.ShowLockMarker ?? false;
        _rapid = GetComponentInChildren<FireControllerBullet>();
    }

    protected override void Update()
    {
        if (Band is not null)
        {
            Vector3 p = Transform.Position;
            if (p.Y <= Band.LowerY) Transform.Position = new Vector3(p.X, Band.LowerY + 0.1f, p.Z);
            else if (p.Y >= Band.UpperY) Transform.Position = new Vector3(p.X, Band.UpperY - 0.1f, p.Z);
        }

        // Stood still (the overlay's pause, the briefing, a full-screen ad): nothing fires.
        bool playing = (Ui is null || Ui.Mode == GameUI.PlayingMode) && Time.TimeScale > 0f;
        if (_gun is not null && _gun.Enabled != playing)
        {
            _gun.Enabled = playing;
            // The missiles' lock marker would stay up over the pause screen.
            if (_gun.mesileLauncher is { } missiles) missiles.ShowLockMarker = playing && _lockMarker;
        }
        if (_rapid is not null && _rapid.Enabled != playing) _rapid.Enabled = playing;

        if (Pause.MissionComplete && !_handedBack)
        {
            // The summary's buttons need the pointer; the overlay's Escape must not pause over it.
            _handedBack = true;
            if (Player is not null) Player.Enabled = false;
            if (Ui is not null) Ui.Enabled = false;
            Application.CursorLocked = false;
        }
    }
}
