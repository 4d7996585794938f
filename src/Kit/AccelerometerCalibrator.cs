using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Kit;

/// <summary>
/// Tilt steering relative to how the player holds the device: the calibrated reading is the
/// current accelerometer reading minus a reference taken at calibration (zero until then).
/// The values are class-wide, as every reader in a mission shares one calibration; a calibrator
/// object in the scene recomputes them every frame.
/// </summary>
public sealed class AccelerometerCalibrator : Behaviour
{
    /// <summary>Current reading minus <see cref="Reference"/>, recomputed every frame.</summary>
    public static Vector3 CalibratedAcceleration;

    /// <summary>The reading stored by the last calibration.</summary>
    public static Vector3 Reference;

    /// <summary>The calibrator of the running scene, created on first request.</summary>
    public static AccelerometerCalibrator Get(GameInstance game)
    {
        var c = game.Services.Get<AccelerometerCalibrator>();
        if (c is not null && c.IsAlive) return c;
        c = game.CreateObject("AccelerometerCalibrator").AddComponent<AccelerometerCalibrator>();
        game.Services.Set(c);
        return c;
    }

    /// <summary>Takes the current reading as the new reference.</summary>
    public static void Calibrate(GameInstance game)
    {
        Reference = game.Input.Acceleration;
        CalibratedAcceleration = game.Input.Acceleration - Reference;
    }

    /// <summary>Back to an uncalibrated state (a fresh process; tests).</summary>
    public static void ResetCalibration()
    {
        Reference = Vector3.Zero;
        CalibratedAcceleration = Vector3.Zero;
    }

    public void Calibrate() => Calibrate(Game);

    protected override void Awake() => CalibratedAcceleration = Input.Acceleration - Reference;

    protected override void Update() => CalibratedAcceleration = Input.Acceleration - Reference;
}
