/*
 * Turns the helicopter's forward speed into a needle angle and three drum offsets. The body is
 * fetched when a setup is handed over, and each render then reads its velocity in the heading
 * frame, converts the forward part to knots and passes that one value to needle and drums. The
 * needle interpolates between eleven calibrated angles, while the drums split the speed into ones,
 * tens and hundreds.
 */
using Rotorstrike.Engine;

namespace Kestrova.MFD;

/// <summary>Airspeed dial: a needle calibrated every 20 kt up to 200 kt, and three rolling drums.</summary>
public class SpeedDialBehavior : BaseMfdRenderer
{
    public RectTransform? needle;
    public float rotationAt0;
    public float rotationAt20;
    public float rotationAt40;
    public float rotationAt60;
    public float rotationAt80;
    public float rotationAt100;
    public float rotationAt120;
    public float rotationAt140;
    public float rotationAt160;
    public float rotationAt180;
    public float rotationAt200;
    public RectTransform? rollingOnes;
    public float translationPer1Kts;
    public RectTransform? rollingTens;
    public float translationPer10Kts;
    public RectTransform? rollingHundreds;
    public float translationPer100Kts;
    public Rigidbody? rb;

    public override void setHcSetup(HelicopterSetup? iHcSetup) => rb = iHcSetup?.GetComponent<Rigidbody>();

    public override void updateRender()
    {
        if (rb is null) return;
        var h = FlightQuantities.headingFrameVelocity(rb.Velocity, FlightQuantities.heading(rb.Transform));
        // Backward flight reads zero, so neither the remainders below nor the needle lookup see a
        // negative speed.
        float m = h.Z > 0f ? h.Z * Units.KnotsPerMps : 0f;

        PageHelpers.setRotationZ(needle, needleAngle(m));

        float ones = m % 10f, tens = m % 100f, hundreds = m % 1000f;
        PageHelpers.setDrum(rollingOnes, translationPer1Kts * ones);
        float tensY = MathF.Floor(tens / 10f) * translationPer10Kts;
        // The tens drum rests on a whole digit until the last knot before a carry, then turns with
        // the ones. At 99.5 kt it stands at 9.5 steps and, by the same rule below, the hundreds
        // drum at 0.5.
        if (ones > 9f) tensY += translationPer10Kts * (ones - 9f);
        PageHelpers.setDrum(rollingTens, tensY);
        float hundredsY = MathF.Floor(hundreds / 100f) * translationPer100Kts;
        if (tens > 99f) hundredsY += translationPer100Kts * (tens - 99f);
        PageHelpers.setDrum(rollingHundreds, hundredsY);
    }

    /// <summary>Needle angle for a forward speed in knots; past 200 kt the needle drops back to angle 0.</summary>
    internal float needleAngle(float knots)
    {
        if (knots > 200f) return 0f;
        // Picks the 20 kt segment: 50 kt gives 2, halfway between the 40 and 60 marks. The cap at
        // 9 makes 200 kt the end of the last segment.
        int j = knots >= 180f ? 9 : (int)MathF.Floor(knots / 20f);
        if (j < 0) j = 0;
        float from = rotationAtMark(j), to = rotationAtMark(j + 1);
        return from + (to - from) * (knots - 20f * j) / 20f;
    }

    private float rotationAtMark(int index) => index switch
    {
        0 => rotationAt0,
        1 => rotationAt20,
        2 => rotationAt40,
        3 => rotationAt60,
        4 => rotationAt80,
        5 => rotationAt100,
        6 => rotationAt120,
        7 => rotationAt140,
        8 => rotationAt160,
        9 => rotationAt180,
        _ => rotationAt200,
    };
}
