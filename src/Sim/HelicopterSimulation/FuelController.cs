using Rotorstrike.Engine;

namespace Kestrova.HelicopterSimulation;

/// <summary>
/// The fuel tanks, drained one at a time in array order while the engine runs, and their totals
/// (pounds). A helicopter without tanks counts as carrying 1000 of 2000 lb and never runs dry.
/// </summary>
public class FuelController : Behaviour
{
    public HelicopterSetup.fuelTank[] fuelTanks = [];
    /// <summary>Pounds per hour while the engine runs.</summary>
    public float burnRate = 429f;
    public EngineController? engineController;

    private const float EmptyArrayFuelRemaining = 1000f;
    private const float EmptyArrayFuelCapacity = 2000f;

    public float totalFuelRemaining()
    {
        if (fuelTanks is null || fuelTanks.Length == 0) return EmptyArrayFuelRemaining;
        float sum = 0f;
        foreach (var tank in fuelTanks) if (tank is not null) sum += tank.fuelQuantity;
        return sum;
    }

    public float totalFuelCapacity()
    {
        if (fuelTanks is null || fuelTanks.Length == 0) return EmptyArrayFuelCapacity;
        float sum = 0f;
        foreach (var tank in fuelTanks) if (tank is not null) sum += tank.fuelCapacity;
        return sum;
    }

    protected override void Awake() => engineController = GetComponent<EngineController>();

    protected override void FixedUpdate()
    {
        if (engineController is null || !engineController.engineRunning || fuelTanks is null) return;
        foreach (var tank in fuelTanks)
        {
            if (tank is null || tank.fuelQuantity <= 0f) continue;
            float q = tank.fuelQuantity;
            tank.fuelQuantity = SimMath.Clamp(q - burnRate / 3600f * Time.DeltaTime, 0f, q);
            return;
        }
    }
}
