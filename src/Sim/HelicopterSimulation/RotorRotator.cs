/*
 * Each frame, Update copies the engine's lagged speed as a target, eases actualRotorSpeed toward
 * it, then turns both models by an angle taken from that one value. SoundController reads the same
 * actualRotorSpeed for the rotor sound. The lift model keeps a separate rotor speed of its own, so
 * changes here affect what is seen and heard, not the forces.
 */
using System.Numerics;
using Rotorstrike.Engine;

namespace Kestrova.HelicopterSimulation;

/// <summary>
/// Keeps the rotor's own speed — quick to follow the engine up, slow to wind down (the rotor's
/// inertia) — and spins the main and tail rotor models at it.
/// </summary>
public class RotorRotator : Behaviour
{
    public Transform? mainRotor;
    public HelicopterSetup.axes mainRotorRotationAxis = HelicopterSetup.axes.Y;
    /// <summary>Degrees per second at 100 %; the sign gives the direction.</summary>
    public float hundredPercentMainRotorSpeed = -1000f;
    public Transform? tailRotor;
    public HelicopterSetup.axes tailRotorRotationAxis = HelicopterSetup.axes.X;
    public float hundredPercentTailRotorSpeed = -500f;
    public float rotorSpeedIncreadingDamping = 1f;
    public float rotorSpeedDecreasingDamping = 0.1f;
    public float calculatedRotorSpeed;
    public float actualRotorSpeed;
    public EngineController? engineController;

    public float getRotorSpeed() => actualRotorSpeed;

    protected override void Awake() => engineController = GetComponent<EngineController>();

    protected override void Update()
    {
        // Without an engine component the speed keeps its last value and neither model turns.
        if (engineController is null) return;
        float dt = Time.DeltaTime;
        float engineSpeed = engineController.actualEngineSpeed;
        calculatedRotorSpeed = engineSpeed;
        // The rate depends on the direction of change. With the default dampings and dt 0.02, a
        // rotor at 50 moves to 51 when the engine is at 100, but only to 49.9 when it is at 0.
        float k = engineSpeed > actualRotorSpeed ? rotorSpeedIncreadingDamping : rotorSpeedDecreasingDamping;
        actualRotorSpeed = MathUtil.Lerp(actualRotorSpeed, engineSpeed, dt * k);

        // Scaling by dt keeps the turn rate independent of frame rate: 50 % at -1000 degrees per
        // second over 0.02 s gives -10 degrees.
        spin(mainRotor, mainRotorRotationAxis, actualRotorSpeed / 100f * hundredPercentMainRotorSpeed * dt);
        spin(tailRotor, tailRotorRotationAxis, actualRotorSpeed / 100f * hundredPercentTailRotorSpeed * dt);
    }

    private static void spin(Transform? model, HelicopterSetup.axes axis, float degrees)
    {
        if (model is null) return;
        switch (axis)
        {
            case HelicopterSetup.axes.X: model.Rotate(new Vector3(degrees, 0f, 0f)); break;
            case HelicopterSetup.axes.Y: model.Rotate(new Vector3(0f, degrees, 0f)); break;
            case HelicopterSetup.axes.Z: model.Rotate(new Vector3(0f, 0f, degrees)); break;
        }
    }
}
