using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Kit;

namespace Rotorstrike.Game;

/// <summary>The steering input shared by the helicopter and its camera pivot.</summary>
public static class SteeringInput
{
    /// <summary>
    /// The calibrated tilt of the device on Android; the "Horizontal" and "Vertical" axes
    /// (z = 0) everywhere else.
    /// </summary>
    public static Vector3 Read(InputState input) =>
        input.Platform == RuntimePlatform.Android
            ? AccelerometerCalibrator.CalibratedAcceleration
            : new Vector3(input.GetAxis("Horizontal"), input.GetAxis("Vertical"), 0f);
}
