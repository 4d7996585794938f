using Rotorstrike.Engine;

namespace Kestrova.HelicopterSimulation;

/// <summary>
/// The engine's running state and speed in percent of nominal: a linear start-up ramp toward a
/// computed speed, which the actual speed follows with a first-order lag. Stops when the fuel is gone.
/// </summary>
public class EngineController : Behaviour
{
    public float engineSpeedDamping = 1f;
    public bool engineRunningAtLoad = true;
    /// <summary>Seconds the start-up ramp takes from 0 to 100 %.</summary>
    public float timeForFullEngineSpeed = 30f;
    public bool engineRunning = true;
    public float calculatedEngineSpeed;
    public float actualEngineSpeed;
    public bool engineIsStarting;
    public FuelController? fuelController;

    public bool isEngineRunning() => engineRunning;

    public void startEngine()
    {
        if (engineRunning) return;
        engineRunning = true;
        engineIsStarting = true;
        calculatedEngineSpeed = 0f;
    }

    public void stopEngine()
    {
        engineIsStarting = false;
        engineRunning = false;
    }

    public float getEngineSpeed() => actualEngineSpeed;

    /// <summary>Switches the running flag without the start-up ramp.</summary>
    public void setEngineRunning(bool iRunning) => engineRunning = iRunning;

    protected override void Awake()
    {
        fuelController = GetComponent<FuelController>();
        engineRunning = engineRunningAtLoad;
        calculatedEngineSpeed = engineRunningAtLoad ? 100f : 0f;
        engineIsStarting = false;
    }

    protected override void FixedUpdate()
    {
        float dt = Time.DeltaTime;
        if (fuelController is not null && fuelController.totalFuelRemaining() <= 0f)
        {
            calculatedEngineSpeed = 0f;
            engineRunning = false;
        }

        if (engineIsStarting)
        {
            calculatedEngineSpeed += 100f / timeForFullEngineSpeed * dt;
            if (calculatedEngineSpeed >= 100f)
            {
                calculatedEngineSpeed = 100f;
                engineIsStarting = false;
            }
        }
        else if (engineRunning) calculatedEngineSpeed = 100f;
        else calculatedEngineSpeed = 0f;

        actualEngineSpeed = MathUtil.Lerp(actualEngineSpeed, calculatedEngineSpeed, engineSpeedDamping * dt);
    }
}
