/*
 * Checks that the calibrated accelerometer reading is the raw input minus the reference taken at
 * the latest calibration. One test carries a running game through a plain reading and two
 * calibrations, each step relying on the reference the previous one left.
 */
using System.Numerics;

namespace Rotorstrike.Kit.Tests;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters because the
/// calibrator is reached through static members.
/// </summary>
[Collection(ClassWideState.Name)]
public class AccelerometerCalibratorTests
{
    [Fact]
    public void Calibrated_reading_is_the_current_one_minus_the_last_reference()
    {
        AccelerometerCalibrator.ResetCalibration();
        try
        {
            using var game = KitWorld.Start(g => AccelerometerCalibrator.Get(g));
            game.Input.Acceleration = new Vector3(0.1f, -0.6f, -0.8f);
            game.Run(1);
            Assert.Equal(new Vector3(0.1f, -0.6f, -0.8f), AccelerometerCalibrator.CalibratedAcceleration);

            AccelerometerCalibrator.Calibrate(game);
            Assert.Equal(Vector3.Zero, AccelerometerCalibrator.CalibratedAcceleration);

            game.Input.Acceleration = new Vector3(0.4f, -0.6f, -0.5f);
            game.Run(1);
            // (0.4, -0.6, -0.5) minus the reference (0.1, -0.6, -0.8); compared with a tolerance
            // because float subtraction rounds.
            AssertNear(new Vector3(0.3f, 0f, 0.3f), AccelerometerCalibrator.CalibratedAcceleration);

            // A second calibration replaces the reference, it does not add to it.
            AccelerometerCalibrator.Calibrate(game);
            game.Input.Acceleration = Vector3.Zero;
            game.Run(1);
            AssertNear(new Vector3(-0.4f, 0.6f, 0.5f), AccelerometerCalibrator.CalibratedAcceleration);
        }
        finally { AccelerometerCalibrator.ResetCalibration(); }
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-5f, $"expected {expected}, got {actual}");
}
