/*
 * Turns the page by the clamped bank angle and, if a ball is fitted, shifts it by the angle
 * between ground track and heading. setHcSetup must supply the transform before either moves; the
 * ball needs the Rigidbody too.
 */
using System.Numerics;
using Kestrova.HelicopterSimulation;
using Rotorstrike.Engine;

namespace Kestrova.MFD;

/// <summary>Roll scale: the page turns with the bank angle; the optional ball shows the sideslip.</summary>
public class RollBehavior : BaseMfdRenderer
{
    public float minRoll;
    public float maxRoll;
    /// <summary>Sideslip ball, optional.</summary>
    public RectTransform? indicator;
    public float maxSlip;
    public float maxDeviation;
    public RigidBodyController? rbController;
    public Rigidbody? rb;
    public Transform? body;

    public override void setHcSetup(HelicopterSetup? iHcSetup)
    {
        body = iHcSetup?.Transform;
        rbController = iHcSetup?.GetComponent<RigidBodyController>();
        rb = iHcSetup?.GetComponent<Rigidbody>();
    }

    public override void updateRender()
    {
        if (body is null) return;
        float phi = SimMath.Clamp(FlightQuantities.roll(body), minRoll, maxRoll);
        if (rectT is not null)
        {
            var e = rectT.Transform.LocalEulerAngles;
            rectT.Transform.LocalEulerAngles = new Vector3(e.X, e.Y, phi);
        }

        // The scale is already posed at this point, so a page without a ball still shows the bank.
        if (indicator is null || rb is null) return;
        Vector3 v = rb.Velocity;
        float track = MathF.Atan2(v.X, v.Z) * Units.RadToDeg;
        // Track lies in -180..180 and heading in 0..360, so the difference can leave ±180: track
        // 10 at heading 350 gives -340, which the loops bring to 20.
        float beta = track - FlightQuantities.heading(body);
        while (beta > 180f) beta -= 360f;
        while (beta < -180f) beta += 360f;
        float slip = MathF.Abs(v.Z) > 0.1f ? SimMath.Clamp(beta, -maxSlip, maxSlip) : 0f;
        // An uncalibrated ball (no slip range) stays centred instead of going to NaN.
        float x = MathUtil.NearlyZero(maxSlip) ? 0f : slip / maxSlip * maxDeviation;
        // With maxSlip 10 and maxDeviation 40, a slip of 5 puts the ball at 20; its height is
        // kept.
        indicator.AnchoredPosition = new Vector2(x, indicator.AnchoredPosition.Y);
    }
}
