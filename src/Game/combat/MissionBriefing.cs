using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>
/// The briefing shown when a mission starts: mission name, orders and the controls. Game time
/// stands still while it shows; any key, click or touch puts it away and starts the clock.
/// </summary>
public sealed class MissionBriefing : Behaviour
{
    public GameObject? Panel;

    [NonSerialized] private bool _showing;

    public bool Showing => _showing;

    /// <summary>The controls of the touch-areas scheme, as the briefing lists them.</summary>
    public static string TouchAreaControls(RuntimePlatform platform) => platform == RuntimePlatform.Android
        ? "Tilt the phone to pitch and turn; CALIBRATE sets the level tilt.\nHold the arrow areas (bottom left) to fly forward or back.\nHold GUN, MISSILE or RAPID to fire."
        : "W / S pitch the nose, A / D turn.\nHold E / Q (or the arrow areas with the mouse) to fly forward or back.\nAlt or right mouse: gun.  M: missiles.  Hold RAPID with Space: rapid gun.\nShells land on the crosshair.  C: next camera.  Esc: pause.";

    // Runs after the pause controller's start, which sets the clock going.
    protected override void Start()
    {
        _showing = Panel is not null;
        Panel?.SetActive(_showing);
        if (_showing) Time.TimeScale = 0f;
    }

    protected override void Update()
    {
        if (!_showing) return;
        // A press on an ad or sheet over the whole screen is the cover's, not a dismissal.
        if (Game.Ui.Covers.Covers(new System.Numerics.Vector2(Screen.Width / 2f, Screen.Height / 2f))) return;
        if (!Input.AnyKeyDown && !TouchBegan()) return;
        Dismiss();
    }

    public void Dismiss()
    {
        if (!_showing) return;
        _showing = false;
        Panel?.SetActive(false);
        if (!Pause.p && !Pause.Gameover && !Pause.MissionComplete) Time.TimeScale = 1f;
    }

    private bool TouchBegan()
    {
        var touches = Input.Touches;
        for (int i = 0; i < touches.Count; i++)
            if (touches[i].Phase == TouchPhase.Began) return true;
        return false;
    }
}
