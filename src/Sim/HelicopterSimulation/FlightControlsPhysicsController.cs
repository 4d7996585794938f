using System.Numerics;
using Rotorstrike.Engine;

namespace Kestrova.HelicopterSimulation;

/// <summary>
/// The flight model: each physics step turns the control positions and the engine speed into
/// forces and torques on the rigid body — main-rotor lift over five points (so the cyclic tilts
/// the aircraft), reaction torque, tail-rotor force, a restoring pendulum torque, ground effect and
/// the vortex ring state — and derives a rotor speed that droops and overspeeds with the collective.
/// </summary>
public class FlightControlsPhysicsController : Behaviour
{
    public Rigidbody? rb;
    public FlightControlsPositionController? flightControlsPosition;
    public EngineController? engineController;
    public Transform? mainRotorTransform;
    public float mainRotorDiameter = 10.2f;
    public Transform? tailRotorTransform;
    public float liftCyclicPercentage = 50f;
    public float minimumLift = 13000f;
    public float maximumLift = 26500f;
    public float collectiveDamping = 1f;
    public float maximumTailRotorForce = 1000f;
    public bool rotorTorqueSimulated = true;
    public float maxRotorTorque = 250f;
    public float pendulumEffectFactor = 0.25f;
    public float rotorSpeedChangeFactor = 0.2f;
    public float rotorSpeedDamping = 1f;
    public HelicopterSetup.GroundEffectParameters groundEffectParameters = new(47.8515472f, -4.26669979f);
    /// <summary>What counts as ground for ground effect; none until the scene selects the terrain.</summary>
    public int terrainLayers;
    public HelicopterSetup.VortexRingStatePerameters vrsParameters = new(-700f, 30f, 0.75f, 0.5f);
    public float actualLift;
    public float desiredLift;
    public float actualRotorSpeed;

    /// <summary>Added to the ground distance when the probe starts at the centre of mass instead of the hub.</summary>
    private const float CenterOfMassProbeOffset = 3.5f;

    [NonSerialized] private readonly LiftPoint[] _liftPoints = new LiftPoint[5];

    internal readonly record struct LiftPoint(Vector3 Force, Vector3 Position);

    public float getRotorSpeed() => actualRotorSpeed;

    public Vector3 getTailRotorPosition() =>
        tailRotorTransform is not null ? tailRotorTransform.Position : Transform.Position - Transform.Forward * 5f;

    protected override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        flightControlsPosition = GetComponent<FlightControlsPositionController>();
        engineController = GetComponent<EngineController>();
    }

    protected override void FixedUpdate()
    {
        if (rb is null || flightControlsPosition is null || engineController is null) return;
        float dt = Time.DeltaTime;
        float n = engineController.actualEngineSpeed;

        float eta = rotorEfficiency(rb.Velocity, vrsParameters);
        desiredLift = liftFor(flightControlsPosition.collectivePosition, minimumLift, maximumLift, eta, n);
        actualLift = MathUtil.Lerp(actualLift, desiredLift, collectiveDamping * dt);
        float lift = actualLift;

        Vector3 hub, up, right, forward;
        if (mainRotorTransform is not null)
        {
            hub = mainRotorTransform.Position;
            up = mainRotorTransform.Up;
            right = mainRotorTransform.Right;
            forward = mainRotorTransform.Forward;
        }
        else
        {
            hub = rb.WorldCenterOfMass;
            up = Transform.Up;
            right = Transform.Right;
            forward = Transform.Forward;
        }
        liftPoints(lift, liftCyclicPercentage, mainRotorDiameter,
            flightControlsPosition.cyclicXPosition, flightControlsPosition.cyclicYPosition,
            hub, up, right, forward, _liftPoints);
        foreach (var p in _liftPoints) rb.AddForceAtPosition(p.Force, p.Position);

        if (rotorTorqueSimulated)
            rb.AddRelativeTorque(new Vector3(0f, reactionTorque(lift, minimumLift, maximumLift, maxRotorTorque), 0f));

        float probeOffset = mainRotorTransform is not null ? 0f : CenterOfMassProbeOffset;
        if (Physics.Raycast(hub, MathUtil.Down, out var hit, 2f * mainRotorDiameter, terrainLayers))
        {
            float gain = groundEffectGain(hit.Distance + probeOffset, mainRotorDiameter, groundEffectParameters);
            rb.AddForce(MathUtil.Up * (gain * lift / 100f));
        }

        float tailForce = flightControlsPosition.pedalsPosition * maximumTailRotorForce * n / 100f;
        if (tailRotorTransform is not null)
            rb.AddForceAtPosition(tailRotorTransform.Right * -tailForce, tailRotorTransform.Position);
        else
            rb.AddRelativeTorque(new Vector3(0f, tailForce * 10f, 0f));

        float rotorTilt = mainRotorTransform is not null ? mainRotorTransform.LocalEulerAngles.X : 0f;
        rb.AddRelativeTorque(pendulumTorque(Transform.EulerAngles, rotorTilt, pendulumEffectFactor, lift));

        float target = rotorSpeedTarget(desiredLift, lift, n, rotorSpeedChangeFactor);
        actualRotorSpeed = MathUtil.Lerp(actualRotorSpeed, target, rotorSpeedDamping * dt);
    }

    /// <summary>Rotor efficiency η from the world velocity: 1 outside the vortex ring state.</summary>
    internal static float rotorEfficiency(Vector3 velocity, HelicopterSetup.VortexRingStatePerameters p) =>
        rotorEfficiency(velocity.Y * Units.FeetPerMinutePerMps,
            MathF.Sqrt(velocity.X * velocity.X + velocity.Z * velocity.Z) * Units.KnotsPerMps, p);

    /// <summary>η from the vertical speed <paramref name="s"/> (ft/min) and the horizontal speed <paramref name="h"/> (kt).</summary>
    internal static float rotorEfficiency(float s, float h, HelicopterSetup.VortexRingStatePerameters p)
    {
        float v = p.verticalSpeed, hMax = p.horizontalSpeed, e2 = p.E2, e4 = p.E4;
        float q = 0.5f + 0.5f * h / hMax;
        if (s >= v || h >= hMax) return 1f;
        if (s < 4f * v) return e4 * q;
        if (s < 2f * v) return (s * (e4 - e2) / (2f * v) + 2f * e2 - e4) * q;
        return (s * (e2 - 1f) / v + 2f - e2) * q;
    }

    /// <summary>The lift the collective asks for, N.</summary>
    internal static float liftFor(float collective, float minLift, float maxLift, float eta, float engineSpeed) =>
        (minLift + (collective + 1f) * 0.5f * (maxLift - minLift)) * eta * engineSpeed / 100f;

    /// <summary>
    /// Main-rotor reaction torque, N·m: <paramref name="maxTorque"/> at maximum lift, 0 at minimum lift.
    /// A setup with no lift range has no position within it, so it counts as minimum lift rather than dividing by zero.
    /// </summary>
    internal static float reactionTorque(float lift, float minLift, float maxLift, float maxTorque)
    {
        float span = maxLift - minLift;
        return span == 0f ? 0f : maxTorque * (lift - minLift) / span;
    }

    /// <summary>
    /// Splits the lift over four points a quarter diameter from the hub, shifted by the cyclic,
    /// and the hub itself; the five magnitudes sum to the lift.
    /// </summary>
    internal static void liftPoints(float lift, float cyclicPercentage, float diameter, float cyclicX, float cyclicY,
        Vector3 hub, Vector3 up, Vector3 right, Vector3 forward, Span<LiftPoint> points)
    {
        float k = lift * cyclicPercentage / 100f * 0.5f;
        float quarter = diameter / 4f;
        points[0] = new LiftPoint(up * (k * (1f - cyclicX) / 2f), hub + right * quarter);
        points[1] = new LiftPoint(up * (k * (1f + cyclicX) / 2f), hub - right * quarter);
        points[2] = new LiftPoint(up * (k * (1f - cyclicY) / 2f), hub + forward * quarter);
        points[3] = new LiftPoint(up * (k * (1f + cyclicY) / 2f), hub - forward * quarter);
        points[4] = new LiftPoint(up * (lift * (100f - cyclicPercentage) / 100f), hub);
    }

    /// <summary>Extra lift in percent at <paramref name="distance"/> metres above the ground.</summary>
    internal static float groundEffectGain(float distance, float diameter, HelicopterSetup.GroundEffectParameters g) =>
        g.a * MathF.Exp(distance / diameter * g.b);

    /// <summary>Local torque that turns the aircraft back toward level (Euler angles as read, degrees).</summary>
    internal static Vector3 pendulumTorque(Vector3 eulerAngles, float rotorLocalTiltX, float factor, float lift)
    {
        float theta = SimMath.Wrap180(-eulerAngles.X) - rotorLocalTiltX;
        float phi = SimMath.Wrap180(-eulerAngles.Z);
        return new Vector3(factor * lift * MathF.Sin(theta * Units.DegToRad), 0f, factor * lift * MathF.Sin(phi * Units.DegToRad));
    }

    /// <summary>Rotor speed the rotor is driven toward: below the engine speed while the lift builds, above while it falls.</summary>
    internal static float rotorSpeedTarget(float desired, float actual, float engineSpeed, float changeFactor)
    {
        float rho;
        if (desired - actual >= 0f && !MathUtil.NearlyZero(desired)) rho = (desired - actual) / desired;
        else if (MathUtil.NearlyZero(actual)) return 0f;
        else rho = (desired - actual) / actual;
        return engineSpeed * (1f - rho * changeFactor);
    }
}
