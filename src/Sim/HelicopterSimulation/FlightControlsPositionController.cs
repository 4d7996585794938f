using Rotorstrike.Engine;

namespace Kestrova.HelicopterSimulation;

/// <summary>
/// Turns the four simulation input axes into smoothed control positions (−1..+1) and poses the
/// cockpit's pedal, stick and lever models to match. The rotor force model reads the positions.
/// </summary>
public class FlightControlsPositionController : Behaviour
{
    public Transform[] leftPedals = [];
    public Transform[] rightPedals = [];
    public Transform[] cyclicSticks = [];
    public Transform[] collectiveLevers = [];
    public float maximumCyclicXRotation = 5f;
    public float maximumCyclicYRotation = 5f;
    public float maximumCollectiveRotation = 7f;
    public float maximumPedalsRotation = 30f;
    public string collectiveAxis = "Collective";
    public string cyclicXAxis = "Cyclic X";
    public string cyclicYAxis = "Cyclic Y";
    public string pedalsAxis = "Pedals";
    public float pedalsPosition;
    /// <summary>Negative = left.</summary>
    public float cyclicXPosition;
    /// <summary>Positive = forward.</summary>
    public float cyclicYPosition;
    /// <summary>−1 = fully down, +1 = fully up.</summary>
    public float collectivePosition;
    public float pedalsRotation;
    public float cyclicXRotation;
    public float cyclicYRotation;
    public float collectiveRotation;
    /// <summary>Reads the four axes instead of the platform input when set (cockpit trims and holds).</summary>
    public IControlAxes? axes;

    /// <summary>Rate, per second, at which every control follows its axis.</summary>
    public const float cControlsDamping = 5f;

    public float collectivePos() => collectivePosition;
    public float cyclicXPos() => cyclicXPosition;
    public float cyclicYPos() => cyclicYPosition;
    public float pedalsPos() => pedalsPosition;

    protected override void Update()
    {
        float t = Time.DeltaTime * cControlsDamping;
        pedalsPosition = MathUtil.Lerp(pedalsPosition, axis(pedalsAxis), t);
        collectivePosition = MathUtil.Lerp(collectivePosition, axis(collectiveAxis), t);
        cyclicXPosition = MathUtil.Lerp(cyclicXPosition, axis(cyclicXAxis), t);
        cyclicYPosition = MathUtil.Lerp(cyclicYPosition, axis(cyclicYAxis), t);

        pedalsRotation = modelAngle(pedalsPosition, maximumPedalsRotation);
        cyclicXRotation = modelAngle(cyclicXPosition, maximumCyclicXRotation);
        cyclicYRotation = modelAngle(cyclicYPosition, maximumCyclicYRotation);
        collectiveRotation = modelAngle(collectivePosition, maximumCollectiveRotation);

        foreach (var pedal in leftPedals) SetLocalEulerX(pedal, -pedalsRotation);
        foreach (var pedal in rightPedals) SetLocalEulerX(pedal, pedalsRotation);
        foreach (var stick in cyclicSticks)
        {
            if (stick is null) continue;
            var e = stick.LocalEulerAngles;
            stick.LocalEulerAngles = new System.Numerics.Vector3(cyclicYRotation, e.Y, -cyclicXRotation);
        }
        foreach (var lever in collectiveLevers) SetLocalEulerX(lever, collectiveRotation);
    }

    private float axis(string name) => axes is not null ? axes.GetAxis(name) : Input.GetAxis(name);

    private static float modelAngle(float position, float maximum) =>
        SimMath.Clamp(SimMath.Clamp(position, -1f, 1f) * maximum, -maximum, maximum);

    private static void SetLocalEulerX(Transform? t, float x)
    {
        if (t is null) return;
        var e = t.LocalEulerAngles;
        t.LocalEulerAngles = new System.Numerics.Vector3(x, e.Y, e.Z);
    }
}
