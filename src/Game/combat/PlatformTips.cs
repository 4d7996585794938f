using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>
/// Off a phone there is nothing to calibrate: replaces the pause controller's calibration tip
/// with one about aiming. Runs after the pause controller has filled its tips.
/// </summary>
public sealed class PlatformTips : Behaviour
{
    public const string CalibrationTip = "TIP : Calliberate for better control";
    public const string AimingTip = "TIP : Shells land on the crosshair: dip the nose to bring it closer";

    public Pause? pause;

    protected override void Start()
    {
        if (pause is null || Input.Platform == RuntimePlatform.Android) return;
        for (int i = 0; i < pause.Tips.Length; i++)
            if (pause.Tips[i] == CalibrationTip) pause.Tips[i] = AimingTip;
    }
}
