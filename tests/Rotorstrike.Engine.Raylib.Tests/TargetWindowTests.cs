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

public partial class WindowTests
{
    /// <summary>Shows pictures side by side, 40 pixels square, from the left edge.</summary>
    private sealed class GuiRow : Behaviour
    {
        public Texture[] Pictures = [];
        protected override void OnGui()
        {
            for (int i = 0; i < Pictures.Length; i++) Gui.DrawTexture(new Rect(i * 50, 0, 40, 40), Pictures[i]);
        }
    }

    /// <summary>
    /// Render textures drawn in one frame share one framebuffer side by side and are copied out
    /// before the screen is drawn: each must still show only its own camera's picture, also when
    /// drawn on demand every frame and when one of them is given a new size; a resized one is made anew.
    /// </summary>
    [WindowFact]
    public void Render_textures_drawn_together_each_show_their_own_picture_and_a_resized_one_is_made_anew()
    {
        var renderer = s_host.Value.Renderer;
        var targets = new[] { new RenderTexture(40, 40), new RenderTexture(40, 40), new RenderTexture(40, 40) };
        var colours = new[] { Color.Red, Color.Green, Color.Blue };
        var cams = new Camera[3];
        long bytesBefore = 0;
        int copiesBefore = renderer.TargetCopies;
        var px = Shoot(g =>
        {
            Camera(g);
            for (int i = 0; i < 3; i++)
            {
                cams[i] = g.CreateObject($"page cam {i}").AddComponent<Camera>();
                (cams[i].TargetTexture, cams[i].CullingMask, cams[i].ClearFlags, cams[i].BackgroundColor, cams[i].Enabled) =
                    (targets[i], 0, CameraClearFlags.SolidColor, colours[i], false);
            }
            g.CreateObject("gui").AddComponent<GuiRow>().Pictures = targets;
        }, frames: 5, perFrame: g =>
        {
            if (g.Time.FrameCount == 3)
            {
                bytesBefore = renderer.GpuBytes().RenderTargets;
                targets[1].Resize(20, 20);
            }
            foreach (var cam in cams) cam.Render();
        });
        for (int i = 0; i < 3; i++)
        {
            var (r, gr, b, _) = colours[i].ToBytes();
            foreach (var (x, y) in new[] { (i * 50 + 2, 2), (i * 50 + 20, 20), (i * 50 + 37, 37) })
                Assert.True(Near(px[y, x], r, gr, b), $"picture {i} at ({x}, {y}) is {px[y, x].R},{px[y, x].G},{px[y, x].B}");
        }
        Assert.Equal((40L * 40 - 20 * 20) * 4, bytesBefore - renderer.GpuBytes().RenderTargets);
        Assert.Equal(15, renderer.TargetCopies - copiesBefore);
    }

    /// <summary>A picture painted a column a frame sends the GPU that column, not the whole picture, and shows it.</summary>
    [WindowFact]
    public void A_picture_painted_a_column_a_frame_uploads_only_that_column()
    {
        var renderer = s_host.Value.Renderer;
        var picture = new Texture2D(64, 32, TextureFormat.RGBA32) { FilterMode = FilterMode.Point };
        picture.Fill(Color.Black);
        picture.Apply();
        var sent = new List<long>();
        long last = 0;
        var px = Shoot(g =>
        {
            Camera(g);
            g.CreateObject("gui").AddComponent<GuiShow>().Set(picture, picture);
        }, frames: 12, perFrame: g =>
        {
            sent.Add(renderer.TexelsUploaded - last);
            last = renderer.TexelsUploaded;
            int x = g.Time.FrameCount;
            for (int y = 0; y < 32; y++) picture.SetPixel(x, y, Color.White);
            picture.Apply();
        });
        // The first frames copy the picture into the UI atlas; one that keeps changing draws from its own texture.
        Assert.All(sent.Skip(6), n => Assert.Equal(32, n));
        // Columns 0-11 of 64 painted: the left sixth of the 40-pixel picture is white, its right side black.
        Assert.True(Near(px[20, 1], 255, 255, 255), $"painted {px[20, 1].R}");
        Assert.True(Near(px[20, 35], 0, 0, 0), $"unpainted {px[20, 35].R}");
    }
}
