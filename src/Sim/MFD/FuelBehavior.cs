using Kestrova.HelicopterSimulation;
using Rotorstrike.Engine;

namespace Kestrova.MFD;

/// <summary>Fuel tape and readout (pounds), coloured by the endurance left at the burn rate.</summary>
public class FuelBehavior : BaseMfdRenderer
{
    public UiImage? tapeImage;
    public float positionAtZero;
    public float positionAtHundred;
    public FuelController? fuelController;
    public UiText? readout;
    /// <summary>Hours of endurance at or below which the gauge turns yellow.</summary>
    public float remainingTimeYellow = 1f;
    /// <summary>Hours at or below which it turns red.</summary>
    public float remainingTimeRed = 0.5f;

    [NonSerialized] private IntegerReadout _readout;

    public override void setHcSetup(HelicopterSetup? iHcSetup) => fuelController = iHcSetup?.GetComponent<FuelController>();

    public override void updateRender()
    {
        if (fuelController is null) return;
        float remaining = fuelController.totalFuelRemaining();
        float capacity = fuelController.totalFuelCapacity();
        // Tanks whose capacity was never entered read as empty on the tape rather than NaN.
        float percent = capacity > 0f ? remaining / capacity * 100f : 0f;
        PageHelpers.setAnchoredY(rectT, positionAtZero + percent * (positionAtHundred - positionAtZero) / 100f);
        _readout.Show(readout, (int)remaining);

        Color color = colorFor(remaining / fuelController.burnRate);
        if (readout is not null) readout.Color = color;
        if (tapeImage is not null) tapeImage.Color = color;
    }

    internal Color colorFor(float enduranceHours) =>
        enduranceHours > remainingTimeYellow ? MfdColors.Green
        : enduranceHours > remainingTimeRed ? MfdColors.Yellow
        : MfdColors.Red;
}
