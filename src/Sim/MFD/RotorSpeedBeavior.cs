/*
 * Shows rotor speed as a needle angle and derives the colour from that angle, not from the speed.
 * setHcSetup supplies the RotorRotator; updateRender then maps speed to angle with needleAngle,
 * picks one colour with colorAt, and applies it to readout, needle and arcs. The band boundaries
 * must therefore be given in the same degrees as the rotationAt values.
 */
using Kestrova.HelicopterSimulation;
using Rotorstrike.Engine;

namespace Kestrova.MFD;

/// <summary>Rotor-speed gauge: needle, coloured arcs and readout, coloured by the angle bands the needle stands in.</summary>
public class RotorSpeedBeavior : BaseMfdRenderer
{
    public RectTransform? needle;
    public UiImage[] needleImages = [];
    public RectTransform[] arcs = [];
    public UiImage[] arcImages = [];
    public float arcAngularWidth;
    public float lowerRedAngleBoundary;
    public float upperRedAngleBoundary;
    public float lowerYellowAngleBoundary;
    public float upperYellowAngleBoundary;
    public RotorRotator? rotorRotator;
    public float rotationAt0;
    public float rotationAt50;
    public float rotationAt100;
    public float rotationAt110;
    public UiText? readout;

    [NonSerialized] private IntegerReadout _readout;

    public override void setHcSetup(HelicopterSetup? iHcSetup) => rotorRotator = iHcSetup?.GetComponent<RotorRotator>();

    /// <summary>True when <paramref name="iValue"/> lies between the two limits (either order, bounds included).</summary>
    public bool isBetween(float iValue, float iLimit1, float iLimit2) =>
        MathUtil.NearlyEqual(iValue, SimMath.Clamp(iValue, MathF.Min(iLimit1, iLimit2), MathF.Max(iLimit1, iLimit2)));

    public override void updateRender()
    {
        if (rotorRotator is null) return;
        float speed = rotorRotator.getRotorSpeed();
        // The sign is dropped for the needle, so both directions of rotation move it alike.
        float n = needleAngle(MathF.Abs(speed));
        Color color = colorAt(n);

        if (readout is not null) readout.Color = color;
        foreach (var image in needleImages) if (image is not null) image.Color = color;

        // Zero marks that no arc has been placed yet, so the first arc takes the needle angle.
        float h = 0f;
        foreach (var arc in arcs)
        {
            // Each further arc trails by one width: needle -100 and width 30 give -100, -130,
            // -160. If the needle angle is positive, the clamp returns h to 0 and all arcs stay at
            // 0.
            h = MathUtil.NearlyZero(h) ? n : h - arcAngularWidth;
            h = SimMath.Clamp(h, -360f, 0f);
            PageHelpers.setRotationZ(arc, h);
        }
        foreach (var image in arcImages) if (image is not null) image.Color = color;

        PageHelpers.setLocalRotationZ(needle, n);
        // Adding 0.5 before the cast rounds positive values to the nearest integer: speed 100
        // shows 105.
        _readout.Show(readout, (int)(speed * 1.05f + 0.5f));
    }

    /// <summary>
    /// Interpolates linearly between the four calibrated angles: 75 falls midway between
    /// rotationAt50 and rotationAt100, 105 midway between rotationAt100 and rotationAt110. Beyond
    /// 110 the needle stays at its end position.
    /// </summary>
    internal float needleAngle(float a)
    {
        if (a <= 50f) return rotationAt0 + a / 50f * (rotationAt50 - rotationAt0);
        if (a <= 100f) return rotationAt50 + (a - 50f) / 50f * (rotationAt100 - rotationAt50);
        if (a <= 110f) return rotationAt100 + (a - 100f) / 10f * (rotationAt110 - rotationAt100);
        return rotationAt110; // also for NaN, which fails every comparison above
    }

    /// <summary>
    /// Bands are tested outward from 0 degrees and the first match wins, so an angle exactly on a
    /// shared limit takes the earlier band's colour. With limits -100, -150, -200 and -220 in test
    /// order, -170 is green, -210 yellow and -230 red.
    /// </summary>
    internal Color colorAt(float needleAngle)
    {
        if (isBetween(needleAngle, 0f, lowerRedAngleBoundary)) return MfdColors.Red;
        if (isBetween(needleAngle, lowerRedAngleBoundary, lowerYellowAngleBoundary)) return MfdColors.Yellow;
        if (isBetween(needleAngle, lowerYellowAngleBoundary, upperYellowAngleBoundary)) return MfdColors.Green;
        if (isBetween(needleAngle, upperYellowAngleBoundary, upperRedAngleBoundary)) return MfdColors.Yellow;
        return MfdColors.Red;
    }
}
