using Rotorstrike.Engine;

namespace Kestrova.MFD;

/// <summary>Radio altimeter: height above whatever lies below, measured each physics step and smoothed; hidden from 2500 ft.</summary>
public class RadioAltimeterBehavior : BaseMfdRenderer
{
    public Transform? helicopterTranform;
    public float actualRadAlt;
    public float filteredRadAlt;
    public GameObject? RadAltObject;
    /// <summary>Feet added to the measured height (antenna above the skids).</summary>
    public float calibration;
    public UiText? readout;
    /// <summary>Fraction of the gap closed per physics step.</summary>
    public float damping = 0.1f;

    private const float MaximumRange = 800f;
    private const float HiddenFromFeet = 2500f;

    [NonSerialized] private IntegerReadout _readout;

    public override void setHcSetup(HelicopterSetup? iHcSetup) => helicopterTranform = iHcSetup?.Transform;

    protected override void FixedUpdate()
    {
        if (helicopterTranform is null) return;
        // Out of range the reading freezes at its last value.
        if (Physics.Raycast(helicopterTranform.Position, MathUtil.Down, out var hit, MaximumRange))
            actualRadAlt = hit.Distance * Units.FeetPerMetre + calibration;
        filteredRadAlt = MathUtil.Lerp(filteredRadAlt, actualRadAlt, damping);
    }

    public override void updateRender()
    {
        if (helicopterTranform is null) return;
        RadAltObject?.SetActive(filteredRadAlt < HiddenFromFeet);
        _readout.Show(readout, (int)filteredRadAlt);
    }
}
