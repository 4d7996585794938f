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
    public float burnRate = DefaultBurnRate;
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

    private const float DefaultBurnRate = 429f;
    private bool _dataChecked;

    protected override void Awake()
    {
        engineController = GetComponent<EngineController>();
        refuseNonFiniteData();
    }

    /// <summary>
    /// Scene data that is not a finite number (a NaN burn rate or tank quantity) would spread
    /// through mass and forces: it is replaced, once, by the default and named in one log line.
    /// </summary>
    internal void refuseNonFiniteData()
    {
        if (_dataChecked) return;
        _dataChecked = true;
        var refused = new List<string>();
        if (!float.IsFinite(burnRate)) { burnRate = DefaultBurnRate; refused.Add("burnRate"); }
        if (fuelTanks is not null)
            for (int i = 0; i < fuelTanks.Length; i++)
            {
                var tank = fuelTanks[i];
                if (tank is null) continue;
                if (!float.IsFinite(tank.fuelQuantity)) { tank.fuelQuantity = 0f; refused.Add($"fuelTanks[{i}].fuelQuantity"); }
                if (!float.IsFinite(tank.fuelCapacity)) { tank.fuelCapacity = 0f; refused.Add($"fuelTanks[{i}].fuelCapacity"); }
            }
        if (refused.Count > 0) Log.Write($"FuelController on \"{GameObject.Name}\": non-finite {string.Join(", ", refused)} refused, default used");
    }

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
