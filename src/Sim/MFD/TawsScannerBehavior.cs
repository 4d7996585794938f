using Kestrova.HelicopterSimulation;
using Rotorstrike.Engine;

namespace Kestrova.MFD;

/// <summary>The two scanner marks over the terrain picture, following its sweep on both sides of the nose.</summary>
public class TawsScannerBehavior : BaseMfdRenderer
{
    public RectTransform? markLeft;
    public RectTransform? markRight;
    public TawsImageController? taws;

    public override void setHcSetup(HelicopterSetup? iHcSetup) => taws = iHcSetup?.GetComponent<TawsImageController>();

    public override void updateRender()
    {
        if (taws is null) return;
        PageHelpers.show(markLeft, taws.isTawsEnabled);
        PageHelpers.show(markRight, taws.isTawsEnabled);
        float z = taws.azimuthToUpdate;
        PageHelpers.setRotationZ(markLeft, -z);
        PageHelpers.setRotationZ(markRight, z);
    }
}
