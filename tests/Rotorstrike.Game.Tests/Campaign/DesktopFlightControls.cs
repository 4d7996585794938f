using Rotorstrike.Engine;
using Rotorstrike.Kit;

namespace Rotorstrike.Game.Tests;

/// <summary>
/// The desktop-flight scheme as a player works it: the mouse's motion pitches the nose toward the
/// attitude the stick asks for (the player watches the horizon), A / D turn, W flies forward at
/// the helicopter's cruise, the right mouse button fires the gun and M the missiles. There is no
/// reverse: asked to back away, the helicopter slows to a hover. With <paramref name="heldKeys"/>
/// the keys are worked as a hurried player works them: a turn key held down while the nose is off,
/// W held down for as long as the pilot wants to go forward (up to the top speed).
/// </summary>
internal sealed class DesktopFlightControls(bool heldKeys = false) : IPilotControls
{
    /// <summary>The stick's full throw, in degrees of pitch (as the touch scheme's tilt gives).</summary>
    private const float FullPitch = 30f;
    /// <summary>Degrees a second the touch scheme turns at full stick; A / D give the kit's yaw speed, pulsed to match.</summary>
    private const float FullTurnRate = 80f;
    /// <summary>With held keys: the stick's turn (20° off the nose is full) beyond which a key goes down, about half a degree.</summary>
    private const float HeldTurn = 0.025f;

    private FlowTestGame _t = null!;
    private FlightController? _flight;
    private float _cruise, _turnDebt;
    private float _mouseY = 360f;

    public string Name => ControlScheme.DesktopFlightName;

    public void Choose(FlowTestGame t) => ChooseInSettings(t);

    /// <summary>Settings → Controls until it reads "Desktop flight", then back to the menu.</summary>
    public static void ChooseInSettings(FlowTestGame t)
    {
        t.Click("Menu Canvas/Menu/Settings Button");
        if (t.TextOf("Settings/Box/Controls Choice/Text") != ControlScheme.DesktopFlightName) t.Click("Settings/Box/Controls Choice");
        t.Click("Settings/Box/Back Button");
    }

    public void Begin(FlowTestGame t)
    {
        _t = t;
        var heli = t.Game.FindWithTag("Player");
        _flight = heli?.GetComponent<FlightController>();
        // The touch scheme's steady forward speed: the cruise the activation gave the helicopter.
        _cruise = heli?.GetComponent<HeliController>()?.speedmin ?? 30f;
        _turnDebt = 0f;
        t.Game.Input.SetMousePositionFromTop(640f, _mouseY);
    }

    public void Stick(float pitch, float turn)
    {
        if (_flight is null) return;
        var input = _t.Game.Input;
        // Up moves the nose up (the flight controller's pitch is positive nose down).
        float error = Math.Clamp(pitch, -1f, 1f) * FullPitch - _flight.Pitch;
        _mouseY += Math.Clamp(error * 1.5f, -15f, 15f);
        input.SetMousePositionFromTop(640f, _mouseY);
        if (heldKeys)
        {
            input.SetKey(Key.D, turn > HeldTurn);
            input.SetKey(Key.A, turn < -HeldTurn);
            return;
        }
        // A turn key held for a share of the frames that gives the asked turn rate.
        _turnDebt += Math.Clamp(turn, -1f, 1f) * FullTurnRate / _flight.YawSpeed;
        bool right = _turnDebt >= 0.5f, left = _turnDebt <= -0.5f;
        if (right) _turnDebt -= 1f;
        if (left) _turnDebt += 1f;
        _turnDebt = Math.Clamp(_turnDebt, -1f, 1f);
        input.SetKey(Key.D, right);
        input.SetKey(Key.A, left);
    }

    public void Throttle(int direction) =>
        _t.Game.Input.SetKey(Key.W, direction > 0 && _flight is not null && (heldKeys || _flight.Speed < _cruise));

    public void Gun(bool firing) => _t.Game.Input.SetMouseButton(MouseButton.Right, firing);

    public void Missiles(bool firing) => _t.Game.Input.SetKey(Key.M, firing);

    public void Release()
    {
        var input = _t.Game.Input;
        foreach (var k in new[] { Key.W, Key.A, Key.D, Key.M }) input.SetKey(k, false);
        input.SetMouseButton(MouseButton.Right, false);
    }
}
