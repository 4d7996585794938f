namespace Kestrova.HelicopterSimulation;

/// <summary>
/// Where <see cref="FlightControlsPositionController"/> reads its axes when the platform's own
/// axes are not enough: a cockpit whose collective holds its setting, or whose pedals carry trim.
/// </summary>
public interface IControlAxes
{
    /// <summary>The value (−1..+1) of the named axis this frame.</summary>
    float GetAxis(string axis);
}
