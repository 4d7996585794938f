using System.Numerics;
using Rotorstrike.Engine;

namespace Kestrova.HelicopterSimulation;

/// <summary>
/// Configures the helicopter's rigid body and keeps it consistent with the load: mass and centre
/// of mass from the airframe, crew, cargo and the fuel in each tank (refreshed once a second),
/// airframe drag along the three axes plus a side force at the tail, and the measured acceleration.
/// Weights are in pounds; the rigid body works in kilograms.
/// </summary>
public class RigidBodyController : Behaviour
{
    public float emptyWeight = DefaultEmptyWeight;
    public HelicopterSetup.dragInfo dragInfoFront = new(0.15f, 12.5f);
    public HelicopterSetup.dragInfo dragInfoSide = new(0.47f, 40.4f);
    public HelicopterSetup.dragInfo dragInfoTop = new(4f, 30.75f);
    public HelicopterSetup.dragInfo dragInfoTail = new(0.8f, 2f);
    public float angularDrag = 2f;
    public Vector3 inertiaTensor = new(10000f, 10000f, 10000f);
    public Quaternion inertiaTensorRotation = Quaternion.Identity;
    public RigidbodyInterpolation interpolation = RigidbodyInterpolation.Extrapolate;
    public CollisionDetectionMode collisionDetection = CollisionDetectionMode.Discrete;
    public Transform? emptyCenterOfMass;
    public Transform? pilotPosition;
    public float pilotWeight = DefaultCrewWeight;
    public Transform? copilotPosition;
    public float copilotWeight = DefaultCrewWeight;
    public Transform? cargoPosition;
    public float cargoWeight = DefaultCargoWeight;
    public Rigidbody? rb;
    public FuelController? fuelController;
    public FlightControlsPhysicsController? fcPhysicsController;
    public float previousUpdate;
    public Vector3 lastVelocity;
    public Vector3 acceleration;

    /// <summary>Pounds per kilogram.</summary>
    public const float kilograms2pounds = 2.2046225f;

    private const float DefaultEmptyWeight = 3208f, DefaultCrewWeight = 175f, DefaultCargoWeight = 500f;

    /// <summary>Sea-level air density, kg/m³.</summary>
    private const float AirDensity = 1.225f;

    public Vector3 getAcceleration() => acceleration;

    protected override void Awake()
    {
        rb = GetComponent<Rigidbody>();
        fuelController = GetComponent<FuelController>();
        fcPhysicsController = GetComponent<FlightControlsPhysicsController>();
        refuseNonFiniteWeights();
        fuelController?.refuseNonFiniteData();
        if (rb is null) return;
        rb.UseGravity = true;
        rb.IsKinematic = false;
        rb.Drag = 0f; // all linear drag comes from applyRealDrag
        rb.AngularDrag = angularDrag;
        rb.Interpolation = interpolation;
        rb.CollisionDetection = collisionDetection;
        rb.FreezeRotation = false;
        rb.Mass = totalWeight() / kilograms2pounds;
        rb.InertiaTensor = inertiaTensor;
        rb.InertiaTensorRotation = inertiaTensorRotation;
        computeCenterOfMass();
    }

    protected override void FixedUpdate()
    {
        if (rb is null) return;
        if (Time.Time - previousUpdate >= 1f)
        {
            computeCenterOfMass();
            previousUpdate = Time.Time;
        }
        applyRealDrag();
        Vector3 v = rb.Velocity;
        acceleration = (v - lastVelocity) / Time.DeltaTime;
        lastVelocity = v;
    }

    /// <summary>A weight that is not a finite number would make the mass NaN: it gets its default, named in one log line.</summary>
    private void refuseNonFiniteWeights()
    {
        var refused = new List<string>();
        if (!float.IsFinite(emptyWeight)) { emptyWeight = DefaultEmptyWeight; refused.Add(nameof(emptyWeight)); }
        if (!float.IsFinite(pilotWeight)) { pilotWeight = DefaultCrewWeight; refused.Add(nameof(pilotWeight)); }
        if (!float.IsFinite(copilotWeight)) { copilotWeight = DefaultCrewWeight; refused.Add(nameof(copilotWeight)); }
        if (!float.IsFinite(cargoWeight)) { cargoWeight = DefaultCargoWeight; refused.Add(nameof(cargoWeight)); }
        if (refused.Count > 0) Log.Write($"RigidBodyController on \"{GameObject.Name}\": non-finite {string.Join(", ", refused)} refused, default used");
    }

    /// <summary>Sets mass and centre of mass from the point loads and the fuel in each tank.</summary>
    public void computeCenterOfMass()
    {
        if (rb is null) return;
        float w = totalWeight();
        rb.Mass = w / kilograms2pounds;

        Vector3 sum = localPosition(emptyCenterOfMass) * emptyWeight
                    + localPosition(pilotPosition) * pilotWeight
                    + localPosition(copilotPosition) * copilotWeight
                    + localPosition(cargoPosition) * cargoWeight;
        if (fuelController?.fuelTanks is { } tanks)
            foreach (var tank in tanks)
                if (tank is not null) sum += localPosition(tank.fuelTankPosition) * tank.fuelQuantity;

        // A weightless configuration has no centre of mass to speak of; keep the origin rather than NaN.
        rb.CenterOfMass = w > 0f ? sum / w : Vector3.Zero;
    }

    /// <summary>Applies this step's airframe drag: three faces at the centre of mass, the tail at the tail rotor.</summary>
    public void applyRealDrag()
    {
        if (rb is null) return;
        Vector3 u = Transform.InverseTransformDirection(rb.Velocity);
        var (front, side, top, tail) = dragTerms(u, Transform.Position.Y);
        rb.AddForce(-Transform.Forward * front - Transform.Right * side - Transform.Up * top);
        Vector3 tailPosition = fcPhysicsController is not null ? fcPhysicsController.getTailRotorPosition() : Transform.Position - Transform.Forward * 5f;
        rb.AddForceAtPosition(-Transform.Right * tail, tailPosition);
    }

    /// <summary>Drag magnitude of one face, N. Air density does not change with <paramref name="iAltitude"/>.</summary>
    public float dragForce(float iVelocity, HelicopterSetup.dragInfo iDragInfo, float iAltitude)
    {
        _ = iAltitude;
        return 0.5f * AirDensity * iDragInfo.dragCoefficient * iDragInfo.sectionArea * iVelocity * iVelocity;
    }

    /// <summary>Signed drag terms (along the local axes' motion) for a velocity in local axes.</summary>
    internal (float Front, float Side, float Top, float Tail) dragTerms(Vector3 localVelocity, float altitude) =>
        (signedDrag(localVelocity.Z, dragInfoFront, altitude),
         signedDrag(localVelocity.X, dragInfoSide, altitude),
         signedDrag(localVelocity.Y, dragInfoTop, altitude),
         signedDrag(localVelocity.X, dragInfoTail, altitude));

    private float signedDrag(float component, HelicopterSetup.dragInfo info, float altitude) =>
        MathUtil.NearlyZero(component) ? 0f : MathF.Sign(component) * dragForce(component, info, altitude);

    private float totalWeight() =>
        emptyWeight + pilotWeight + copilotWeight + cargoWeight + (fuelController?.totalFuelRemaining() ?? 0f);

    /// <summary>A load's position in the helicopter's local axes; without a transform it acts at the origin.</summary>
    private Vector3 localPosition(Transform? t) => t is null ? Vector3.Zero : Transform.InverseTransformPoint(t.Position);
}
