/*
 * Turns a compass rose, a track ball and a heading text from the helicopter's transform and
 * velocity. setHcSetup supplies the sources, and updateRender does nothing without the transform,
 * while a missing Rigidbody or range controller only drops its own part. Heading texts come from a
 * table built once, and range labels are rewritten only on a change, which avoids building strings
 * at each render.
 */
using System.Globalization;
using Kestrova.HelicopterSimulation;
using Rotorstrike.Engine;

namespace Kestrova.MFD;

/// <summary>Heading rose with a three-digit heading readout, a ground-track ball and range labels.</summary>
public class RoseBehavior : BaseMfdRenderer
{
    public RectTransform? rose;
    public RectTransform? trackBall;
    public Transform? body;
    public Rigidbody? rb;
    public UiText? readout;
    public float rotationAtZero;
    public UiText[] ranges = [];
    public MfdRangeController? rangeController;

    // Headings 1..360 as the rose shows them ("001" … "360"), built once.
    private static readonly string[] s_headingTexts = BuildHeadingTexts();
    /// <summary>
    /// NaN equals nothing, itself included, so the first call to labelRanges writes the labels.
    /// </summary>
    [NonSerialized] private float _labelledRange = float.NaN;
    [NonSerialized] private int _labelledCount = -1;

    public override void setHcSetup(HelicopterSetup? iHcSetup)
    {
        body = iHcSetup?.Transform;
        rb = iHcSetup?.GetComponent<Rigidbody>();
        rangeController = iHcSetup?.GetComponent<MfdRangeController>();
    }

    public override void updateRender()
    {
        if (body is null) return;
        // The loops bring the angle into 0.5 up to but not including 360.5, so that rounding
        // yields 1..360: 0.3 becomes 360.3 and reads 360.
        float a = FlightQuantities.heading(body);
        while (a < 0.5f) a += 360f;
        while (a >= 360.5f) a -= 360f;

        // Without a Rigidbody the velocity is zero, and the test on h.Z then hides the ball.
        var h = FlightQuantities.headingFrameVelocity(rb?.Velocity ?? default, FlightQuantities.heading(body));
        // Equal forward and positive sideways speeds give -45, which Repeat turns into 315.
        float track = MathUtil.Repeat(-MathF.Atan2(h.X, h.Z) * Units.RadToDeg, 360f);

        PageHelpers.show(trackBall, MathF.Abs(h.Z) > 0.1f);
        PageHelpers.setLocalRotationZ(rose, a + rotationAtZero);
        PageHelpers.setLocalRotationZ(trackBall, track);

        if (readout is not null) readout.Text = headingText(a);

        if (rangeController is not null) labelRanges(rangeController.getRange());
    }

    /// <summary>Three digits, north reading 360.</summary>
    internal static string headingText(float a)
    {
        int n = (int)(a + 0.5f);
        // Angles wrapped by updateRender take this path; the formatting below serves values
        // outside the table.
        if (n >= 1 && n <= 360) return s_headingTexts[n];
        string digits = n.ToString(CultureInfo.InvariantCulture);
        return a + 0.5f < 10f ? "00" + digits : a + 0.5f < 100f ? "0" + digits : digits;
    }

    private void labelRanges(float range)
    {
        if (range == _labelledRange && ranges.Length == _labelledCount) return;
        _labelledRange = range;
        _labelledCount = ranges.Length;
        int k = ranges.Length;
        // Labels split the range evenly, the last one showing all of it: range 20 with four labels
        // gives 5, 10, 15, 20.
        for (int i = 0; i < k; i++)
            if (ranges[i] is { } label) label.Text = (range / k * (i + 1)).ToString("G7", CultureInfo.InvariantCulture);
    }

    private static string[] BuildHeadingTexts()
    {
        // The extra slot lets a heading index the table directly; headingText does not pick slot
        // 0.
        var texts = new string[361];
        for (int n = 0; n <= 360; n++) texts[n] = n.ToString("000", CultureInfo.InvariantCulture);
        return texts;
    }
}
