using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Kit;

namespace Rotorstrike.Game;

/// <summary>The steering input shared by the helicopter and its camera pivot.</summary>
public static class SteeringInput
{
    /// <summary>
    /// On Android, makes sure the scene has the kit's calibrator: it alone refreshes the
    /// calibrated reading each frame, and without it the tilt would read zero for good.
    /// </summary>
    public static void Prepare(GameInstance game)
    {
        if (game.Input.Platform == RuntimePlatform.Android) AccelerometerCalibrator.Get(game);
    }

    /// <summary>
    /// The calibrated tilt of the device on Android; the "Horizontal" and "Vertical" axes
    /// (z = 0) everywhere else.
    /// </summary>
    public static Vector3 Read(InputState input) =>
        input.Platform == RuntimePlatform.Android
            ? AccelerometerCalibrator.CalibratedAcceleration
            : new Vector3(input.GetAxis("Horizontal"), input.GetAxis("Vertical"), 0f);
}
