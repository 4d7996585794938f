using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Kit;

namespace Rotorstrike.Game;

/// <summary>Desktop control of a kit aircraft: mouse steers, A/D turn, W speeds up, Fire1 fires, R switches weapons.</summary>
public sealed class PlayerController : Behaviour
{
    public FlightController? flight;
    /// <summary>Input is read only while true; the overlay switches it.</summary>
    public bool Active = true;

    protected override void Start() => flight = GetComponent<FlightController>();

    protected override void Update()
    {
        if (!flight.IsAlive() || !Active) return;
        Application.CursorLocked = true;
        flight.AxisControl(new Vector2(Input.GetAxis("Mouse X"), Input.GetAxis("Mouse Y")));
        if (Input.GetKey(Key.A)) flight.TurnControl(-1f);
        if (Input.GetKey(Key.D)) flight.TurnControl(1f);
        if (Input.GetKey(Key.W)) flight.SpeedUp();
        if (Input.GetButton("Fire1")) flight.Weapons?.Launch();
        if (Input.GetKeyDown(Key.R)) flight.Weapons?.SwitchWeapon();
    }
}
