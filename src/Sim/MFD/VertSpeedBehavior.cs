/*
 * Drives a vertical-speed needle and a numeric readout from the body's world vertical velocity.
 * Each render converts it to ft/min and applies the dead band first, so needle and number agree on
 * what counts as level. The needle angle is looked up by magnitude and then given its side, while
 * the readout keeps the sign.
 */
using Rotorstrike.Engine;

namespace Kestrova.MFD;

/// <summary>Vertical-speed indicator: climbs and descents swing the needle to opposite sides; readout in tens of ft/min.</summary>
public class VertSpeedBehavior : BaseMfdRenderer
{
    public RectTransform? needle;
    public Rigidbody? rb;
    public float rotationAt0;
    public float rotationAt500;
    public float rotationAt1000;
    public float rotationAt2000;
    public float rotationAt4000;
    public float rotationAt6000;
    public UiText? readout;

    [NonSerialized] private IntegerReadout _readout;

    public override void setHcSetup(HelicopterSetup? iHcSetup) => rb = iHcSetup?.GetComponent<Rigidbody>();

    public override void updateRender()
    {
        if (rb is null) return;
        float w = deadBand(rb.Velocity.Y * Units.FeetPerMinutePerMps);
        float angle = needleAngle(MathF.Abs(w));
        // Level flight needs its own case: the sign of zero is 0, and the product would turn the
        // needle to 0 instead of rotationAt0.
        if (needle is not null)
            PageHelpers.setLocalRotationZ(needle, MathUtil.NearlyZero(w) ? angle : -MathF.Sign(w) * angle);
        _readout.Show(readout, readoutValue(w));
    }

    /// <summary>Below 20 ft/min either way the instrument reads level.</summary>
    internal static float deadBand(float feetPerMinute) => feetPerMinute > -20f && feetPerMinute < 20f ? 0f : feetPerMinute;

    /// <summary>Nearest ten ft/min; an exact half goes to the even ten.</summary>
    internal static int readoutValue(float feetPerMinute) => (int)MathF.Round(feetPerMinute / 10f, MidpointRounding.ToEven) * 10;

    /// <summary>
    /// Interpolates between unevenly spaced marks, so 750 ft/min lies halfway from rotationAt500 to
    /// rotationAt1000. Beyond 6000 the needle stays on the last mark while the readout keeps
    /// counting.
    /// </summary>
    internal float needleAngle(float magnitude)
    {
        if (magnitude <= 500f) return rotationAt0 + (rotationAt500 - rotationAt0) * magnitude / 500f;
        if (magnitude <= 1000f) return rotationAt500 + (rotationAt1000 - rotationAt500) * (magnitude - 500f) / 500f;
        if (magnitude <= 2000f) return rotationAt1000 + (rotationAt2000 - rotationAt1000) * (magnitude - 1000f) / 1000f;
        if (magnitude <= 4000f) return rotationAt2000 + (rotationAt4000 - rotationAt2000) * (magnitude - 2000f) / 2000f;
        if (magnitude <= 6000f) return rotationAt4000 + (rotationAt6000 - rotationAt4000) * (magnitude - 4000f) / 2000f;
        return rotationAt6000;
    }
}
