using System.Globalization;
using System.Numerics;
using Rotorstrike.Engine;

namespace Kestrova.MFD;

/// <summary>The cockpit-unit readings the pages share: heading, attitude and the heading-frame velocity.</summary>
internal static class FlightQuantities
{
    /// <summary>Yaw Euler angle, degrees 0..360.</summary>
    public static float heading(Transform body) => body.EulerAngles.Y;

    /// <summary>Positive nose up, (−180, 180].</summary>
    public static float pitch(Transform body) => SimMath.Wrap180(-body.EulerAngles.X);

    /// <summary>Positive right side down, (−180, 180].</summary>
    public static float roll(Transform body) => SimMath.Wrap180(-body.EulerAngles.Z);

    /// <summary>World velocity without its vertical part, turned into the heading's frame: Z forward, X sideways.</summary>
    public static Vector3 headingFrameVelocity(Vector3 worldVelocity, float headingDegrees) =>
        Vector3.Transform(new Vector3(worldVelocity.X, 0f, worldVelocity.Z), MathUtil.Euler(0f, -headingDegrees, 0f));

    public static string integerText(int value) => value.ToString(CultureInfo.InvariantCulture);
}

/// <summary>The three status colours of the gauges.</summary>
internal static class MfdColors
{
    public static readonly Color Red = new(1f, 0f, 0f, 1f);
    public static readonly Color Yellow = new(1f, 0.9215686f, 0.0156863f, 1f);
    public static readonly Color Green = new(0f, 1f, 0f, 1f);
    public static readonly Color Magenta = new(1f, 0f, 1f, 1f);
    public static readonly Color White = new(1f, 1f, 1f, 1f);
}

/// <summary>A text element that only rebuilds its string when the shown integer changes (no garbage while steady).</summary>
internal struct IntegerReadout
{
    private int _shown;
    private bool _valid;

    public void Show(UiText? text, int value)
    {
        if (text is null) return;
        if (_valid && value == _shown && ReferenceEquals(text, _target)) return;
        _target = text;
        _shown = value;
        _valid = true;
        text.Text = FlightQuantities.integerText(value);
    }

    private UiText? _target;
}
