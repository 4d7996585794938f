using Rotorstrike.Engine;

namespace Rotorstrike.Game.Tests;

/// <summary>
/// The touch-areas scheme as a desktop player works it: the stick axes steer, the E / Q keys
/// hold a finger on the forward / back area, and the mouse holds the on-screen GUN or MISSILE
/// button (one at a time, as with one pointer). Once the GUN button's shells are spent the Alt
/// key fires the gun.
/// </summary>
internal sealed class TouchAreaControls : IPilotControls
{
    private FlowTestGame _t = null!;
    private FireControllerASM? _gun;
    private System.Numerics.Vector2 _gunButton, _missileButton;
    private string _held = "";
    private int _releasedOn = -1;

    public string Name => "Touch areas";

    public void Begin(FlowTestGame t)
    {
        _t = t;
        _gun = t.Game.FindWithTag("Player")?.GetComponentInChildren<FireControllerASM>();
        _gunButton = t.ScreenCenterOf(t.Object("Mission Canvas/Gun Button"));
        _missileButton = t.ScreenCenterOf(t.Object("Mission Canvas/Missile Button"));
        _held = "";
    }

    /// <summary>Beyond the stick's dead zone the stick; inside it the keys, whose value builds up while held, for the small corrections.</summary>
    public void Stick(float pitch, float turn)
    {
        Axis("Vertical", pitch, Key.W, Key.S);
        Axis("Horizontal", turn, Key.D, Key.A);
    }

    private const float DeadZone = 0.16f;

    private void Axis(string name, float value, Key positive, Key negative)
    {
        var input = _t.Game.Input;
        value = Math.Clamp(value, -1f, 1f);
        bool stick = MathF.Abs(value) >= DeadZone;
        input.SetGamepadAxis(name, stick ? value : 0f);
        bool keyed = !stick && MathF.Abs(value) > 0.01f;
        input.SetKey(positive, keyed && value > 0f && input.GetAxis(name) < value);
        input.SetKey(negative, keyed && value < 0f && input.GetAxis(name) > value);
    }

    public void Throttle(int direction)
    {
        _t.Game.Input.SetKey(Key.E, direction > 0);
        _t.Game.Input.SetKey(Key.Q, direction < 0);
    }

    public void Gun(bool firing)
    {
        bool buttonHasShells = _gun is null || _gun.leftBulets2 > 0;
        Hold(firing && buttonHasShells ? "gun" : _held == "gun" ? "" : _held);
        _t.Game.Input.SetKey(Key.LeftAlt, firing && !buttonHasShells);
    }

    public void Missiles(bool firing) => Hold(firing ? "missile" : _held == "missile" ? "" : _held);

    public void Release()
    {
        Stick(0f, 0f);
        foreach (var k in new[] { Key.W, Key.S, Key.A, Key.D }) _t.Game.Input.SetKey(k, false);
        Throttle(0);
        _t.Game.Input.SetKey(Key.LeftAlt, false);
        Hold("");
    }

    /// <summary>The one pointer: up, or down on one of the two fire buttons.</summary>
    private void Hold(string button)
    {
        if (button == _held) return;
        var input = _t.Game.Input;
        int frame = _t.Game.Time.FrameCount;
        if (_held != "")
        {
            // Let go first; the other button is pressed on a later frame, as a finger would.
            input.SetMouseButton(MouseButton.Left, false);
            _held = "";
            _releasedOn = frame;
            return;
        }
        if (button == "" || frame == _releasedOn) return;
        _held = button;
        var at = button == "gun" ? _gunButton : _missileButton;
        input.SetMousePositionFromTop(at.X, at.Y);
        input.SetMouseButton(MouseButton.Left, true);
    }
}
