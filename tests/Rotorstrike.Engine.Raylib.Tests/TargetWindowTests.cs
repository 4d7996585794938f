using System.Numerics;

namespace Rotorstrike.Engine.Raylib.Tests;

public partial class WindowTests
{
    /// <summary>
    /// A render texture first seen as a picture is made without a depth buffer (a display page
    /// needs none); once a camera draws the world into it, nearer surfaces must still hide farther
    /// ones whatever order they are drawn in, and the sky must stay behind them.
    /// </summary>
    [WindowTheory]
    [InlineData(true, CameraClearFlags.SolidColor)]
    [InlineData(false, CameraClearFlags.SolidColor)]
    [InlineData(true, CameraClearFlags.Skybox)]
    public void A_target_shown_before_a_world_camera_draws_into_it_still_sorts_by_depth(bool nearMadeFirst, CameraClearFlags clear)
    {
        var target = new RenderTexture(40, 40);
        Camera? cam = null;
        var px = Shoot(g =>
        {
            g.RenderSettings.SkyTop = g.RenderSettings.SkyHorizon = Color.Blue;
            cam = g.CreateObject("target cam").AddComponent<Camera>();
            (cam.TargetTexture, cam.ClearFlags, cam.BackgroundColor, cam.Enabled) = (target, clear, Color.Black, false);
            // A near small green block in front of a far large red one, made in either order.
            void Near() => Block(g, new Vector3(0, 0, 4), Color.Green);
            void Far() => Block(g, new Vector3(0, 0, 9), Color.Red, new Vector3(20, 20, 1));
            if (nearMadeFirst) { Near(); Far(); } else { Far(); Near(); }
            g.CreateObject("gui").AddComponent<GuiShow>().Set(target, target);
        }, frames: 4, perFrame: g =>
        {
            // Shown for a frame first, drawn into from the second on.
            if (g.Time.FrameCount >= 1) cam!.Enabled = true;
        });
        // The target's picture at (0, 0, 40, 40): green at the centre, red around it.
        Assert.True(Near(px[20, 20], 0, 255, 0), $"centre {px[20, 20]}");
        Assert.True(Near(px[20, 3], 255, 0, 0), $"edge {px[20, 3]}");
    }
}
