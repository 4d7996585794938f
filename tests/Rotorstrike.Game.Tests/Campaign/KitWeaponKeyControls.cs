using Rotorstrike.Engine;
using Rotorstrike.Kit;

namespace Rotorstrike.Game.Tests;

/// <summary>
/// Desktop flight with the kit's own weapon keys: flown with the mouse, A / D and W as
/// <see cref="DesktopFlightControls"/> with held keys (turn keys down while the nose is off, W
/// down to the top speed); the left mouse button fires whichever weapon is selected and R
/// switches between the gun and the missiles, as the weapon readout shows a player.
/// </summary>
internal sealed class KitWeaponKeyControls : IPilotControls
{
    private readonly DesktopFlightControls _flight = new(heldKeys: true);
    private FlowTestGame _t = null!;
    private WeaponController? _weapons;
    private bool _gun, _missiles;
    /// <summary>The frame being set up, whether R is down in it, and the last earlier frame R was down.</summary>
    private int _frame = -1, _switchFrame = -10;
    private bool _switching;

    public string Name => ControlScheme.DesktopFlightName + " (kit weapon keys)";

    public void Choose(FlowTestGame t) => _flight.Choose(t);

    public void Begin(FlowTestGame t)
    {
        _flight.Begin(t);
        _t = t;
        _weapons = t.Game.FindWithTag("Player")?.GetComponent<WeaponController>();
        (_gun, _missiles, _frame, _switchFrame, _switching) = (false, false, -1, -10, false);
    }

    public void Stick(float pitch, float turn) => _flight.Stick(pitch, turn);

    public void Throttle(int direction) => _flight.Throttle(direction);

    public void Gun(bool firing)
    {
        _gun = firing;
        Apply();
    }

    public void Missiles(bool firing)
    {
        _missiles = firing;
        Apply();
    }

    public void Release()
    {
        _flight.Release();
        _gun = _missiles = false;
        Apply();
    }

    /// <summary>
    /// The left button is held while the wanted weapon is selected; otherwise R goes down for one
    /// frame (a press is one switch) and up the next, until it is. Calls within a frame only
    /// restate what the frame gets, so the last one decides.
    /// </summary>
    private void Apply()
    {
        var input = _t.Game.Input;
        int frame = _t.Game.Time.FrameCount;
        if (frame != _frame)
        {
            if (_switching) _switchFrame = _frame;
            (_frame, _switching) = (frame, false);
        }
        var launchers = _weapons?.Launchers;
        WeaponLauncher? wanted = launchers is { Count: >= 2 } ? _missiles ? launchers[1] : _gun ? launchers[0] : null : null;
        bool ready = wanted is not null && _weapons!.Current == wanted;
        _switching = wanted is not null && !ready && _switchFrame < frame - 1;
        input.SetKey(Key.R, _switching);
        input.SetMouseButton(MouseButton.Left, ready);
    }
}
