/*
 * Poses an altimeter page from the world height of the helicopter's Rigidbody, converted to feet.
 * setHcSetup has to supply that body first; without it updateRender returns and the page keeps its
 * last pose. The needles follow a clamped altitude and the drums follow remainders of the
 * unclamped one, so only the needles stop at minAlt and maxAlt.
 */
using Rotorstrike.Engine;

namespace Kestrova.MFD;

/// <summary>Barometric-style altimeter: two needles (per 100 and per 1000 ft) and three rolling drums.</summary>
public class AltitudeDialBehavior : BaseMfdRenderer
{
    public RectTransform? needle100;
    public RectTransform? needle1000;
    public float rotationAtZero;
    public float rotationPer100Feet;
    public RectTransform? rollingTens;
    public float translationPer20Feet;
    public RectTransform? rollingHundreds;
    public float translationPer100Feet;
    public RectTransform? rollingTousands;
    public float translationPer1000Feet;
    public float minAlt;
    public float maxAlt;
    public Rigidbody? rb;

    public override void setHcSetup(HelicopterSetup? iHcSetup) => rb = iHcSetup?.GetComponent<Rigidbody>();

    public override void updateRender()
    {
        if (rb is null) return;
        float alt = rb.Position.Y * Units.FeetPerMetre;
        float c = SimMath.Clamp(alt, minAlt, maxAlt);
        // At 2500 ft this needle turns 25 steps of rotationPer100Feet from its zero, the slower
        // one below 2.5.
        PageHelpers.setRotationZ(needle100, rotationAtZero + rotationPer100Feet * c / 100f);
        PageHelpers.setRotationZ(needle1000, rotationAtZero + rotationPer100Feet * c / 1000f);

        // Drums read the unclamped altitude; each rolls over during the last 10 ft before it carries.
        float mod100 = alt % 100f, mod1000 = alt % 1000f, mod10000 = alt % 10000f;
        PageHelpers.setDrum(rollingTens, translationPer20Feet * (mod100 / 20f));
        // Whole steps first, then the carry: at 1995 ft the hundreds drum stands at 9.5 steps and
        // the thousands drum at 1.5.
        float hundreds = MathF.Floor(mod1000 / 100f) * translationPer100Feet;
        if (mod100 > 90f) hundreds += translationPer100Feet * (mod100 - 90f) / 10f;
        PageHelpers.setDrum(rollingHundreds, hundreds);
        float thousands = MathF.Floor(mod10000 / 1000f) * translationPer1000Feet;
        if (mod1000 > 990f) thousands += translationPer1000Feet * (mod1000 - 990f) / 10f;
        PageHelpers.setDrum(rollingTousands, thousands);
    }
}
