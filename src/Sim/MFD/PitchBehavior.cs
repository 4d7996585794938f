/*
 * Slides the page's own rectangle vertically in proportion to the pitch of the transform that
 * setHcSetup supplies.
 */
using Rotorstrike.Engine;

namespace Kestrova.MFD;

/// <summary>Pitch ladder: the whole page slides with the pitch attitude.</summary>
public class PitchBehavior : BaseMfdRenderer
{
    public float positionAtZero;
    public float translationPer10Degrees;
    public float minPitch;
    public float maxPitch;
    public Transform? body;

    public override void setHcSetup(HelicopterSetup? iHcSetup) => body = iHcSetup?.Transform;

    public override void updateRender()
    {
        if (body is null) return;
        // Clamping stops the ladder at the ends of its scale; within them, 5 degrees moves it half
        // of translationPer10Degrees.
        float theta = SimMath.Clamp(FlightQuantities.pitch(body), minPitch, maxPitch);
        PageHelpers.setAnchoredY(rectT, positionAtZero + translationPer10Degrees * theta / 10f);
    }
}
