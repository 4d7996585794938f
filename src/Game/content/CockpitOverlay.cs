using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>Pieces shared by every cockpit overlay (missions and the test range).</summary>
public static class CockpitOverlay
{
    /// <summary>The ten-segment armour bar, the calibration button (phones only) and the altitude readout, top-left, driven by a <see cref="HealthController"/> on the canvas.</summary>
    public static HealthController ArmourAndCalibration(GameInstance game, Transform canvas)
    {
        var tex = CombatTextures.Of(game);
        var bar = TouchSchemePiece.Mark(SceneKit.Panel(game, "Armour", canvas, 16, 14, 270, 44)).Transform;
        SceneKit.Label(game, "Armour Label", bar, 8, 0, 80, 44, "ARMOUR", 18, TextAnchor.MiddleLeft);
        var segments = new UiImage[10];
        for (int i = 0; i < 10; i++)
        {
            var seg = SceneKit.Element(game, "I" + (i + 1), bar, 88 + i * 18, 10, 15, 24).AddComponent<UiImage>();
            seg.Sprite = tex.SegmentFull;
            segments[i] = seg;
        }
        var health = canvas.GameObject.AddComponent<HealthController>();
        (health.I1, health.I2, health.I3, health.I4, health.I5) = (segments[0], segments[1], segments[2], segments[3], segments[4]);
        (health.I6, health.I7, health.I8, health.I9, health.I10) = (segments[5], segments[6], segments[7], segments[8], segments[9]);
        health.Empty = tex.SegmentEmpty;
        // Calibrating sets the level tilt of a phone; elsewhere there is nothing to calibrate.
        bool phone = game.Input.Platform == RuntimePlatform.Android;
        if (phone)
            health.CalliberateButton = TouchSchemePiece.Mark(SceneKit.Button(game, "Calibrate Button", canvas, 16, 64, 150, 34, "CALIBRATE", () => health.Calliberate(), SceneKit.DimColor, 18)).GameObject;
        var alt = SceneKit.Panel(game, "Altitude", canvas, 16, phone ? 104 : 64, 150, 34, new Color(0.05f, 0.06f, 0.07f, 0.7f)).Transform;
        var readout = canvas.GameObject.AddComponent<AltitudeReadout>();
        readout.Text = SceneKit.Label(game, "Altitude Text", alt, 10, 0, 130, 34, "ALT", 18, TextAnchor.MiddleLeft);
        return health;
    }
}
