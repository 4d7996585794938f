using System.Numerics;

namespace Rotorstrike.Engine.Raylib.Tests;

public partial class WindowTests
{
    private static readonly Color[] FrameColours = [Color.Red, Color.Green, Color.Blue, Color.White];

    /// <summary>
    /// A render texture's drawing is copied out at the end of its frame and shown from the next
    /// frame on, so the picture is never drawn from while the rasteriser may still be writing it;
    /// one never copied before is shown at once, not as an empty texture.
    /// </summary>
    [WindowTheory]
    [InlineData(1, 0)]
    [InlineData(2, 0)]
    [InlineData(4, 2)]
    public void A_render_texture_shows_the_drawing_of_the_frame_before_and_its_first_drawing_at_once(int frames, int shownFrame)
    {
        var target = new RenderTexture(40, 40);
        Camera? cam = null;
        int frame = 0;
        var px = Shoot(g =>
        {
            Camera(g);
            cam = g.CreateObject("page cam").AddComponent<Camera>();
            (cam.TargetTexture, cam.CullingMask, cam.ClearFlags, cam.Enabled) = (target, 0, CameraClearFlags.SolidColor, false);
            g.CreateObject("gui").AddComponent<GuiShow>().Set(target, target);
        }, frames, perFrame: _ =>
        {
            // Frame 1 draws red; frame 2 draws nothing; frame 3 blue, frame 4 white.
            if (frame != 1)
            {
                cam!.BackgroundColor = FrameColours[frame];
                cam.Render();
            }
            frame++;
        });
        var (r, gr, b, _) = FrameColours[shownFrame].ToBytes();
        Assert.True(Near(px[20, 20], r, gr, b), $"{frames} frame(s): the picture is {px[20, 20].R},{px[20, 20].G},{px[20, 20].B}");
    }

    /// <summary>
    /// A camera drawing into a texture may draw a surface showing another render texture drawn this
    /// frame and never copied: copying it then would rebind the screen, and the rest of the drawing
    /// would land there instead of in the texture.
    /// </summary>
    [WindowFact]
    public void A_texture_drawn_this_frame_shown_inside_another_target_leaves_that_drawing_in_its_target()
    {
        var px = Shoot(g =>
        {
            Camera(g);
            g.MainCamera()!.CullingMask = 0;
            var shown = new RenderTexture(40, 40);
            var block = g.CreateObject("block");
            block.Layer = 5;
            block.Transform.Position = new Vector3(0, 0, 10);
            block.AddComponent<MeshRenderer>().Material = new Material(Color.White, lit: false) { Texture = shown };
            block.GetComponent<MeshRenderer>()!.Mesh = Meshes.Box(new Vector3(20, 20, 1), Color.White);
            var shownCam = g.CreateObject("shown cam").AddComponent<Camera>();
            (shownCam.TargetTexture, shownCam.CullingMask, shownCam.ClearFlags, shownCam.BackgroundColor, shownCam.Enabled) =
                (shown, 0, CameraClearFlags.SolidColor, Color.Green, false);
            var pageCam = g.CreateObject("page cam").AddComponent<Camera>();
            (pageCam.TargetTexture, pageCam.CullingMask, pageCam.ClearFlags, pageCam.BackgroundColor, pageCam.Enabled) =
                (new RenderTexture(40, 40), 1 << 5, CameraClearFlags.SolidColor, Color.Red, false);
            // Drawn after the screen's world, so nothing clears what lands on the screen.
            g.CreateObject("late").AddComponent<LateRender>().Cameras = [shownCam, pageCam];
        }, frames: 1);
        // The page's viewport is the lower left 40 pixels: a block that left its target shows there, green.
        var corner = px[H - 20, 20];
        Assert.False(Near(corner, 0, 255, 0), $"the page's block was drawn on the screen: {corner.R},{corner.G},{corner.B}");
    }

    private sealed class LateRender : Behaviour
    {
        public Camera[] Cameras = [];
        protected override void OnGui()
        {
            foreach (var cam in Cameras) cam.Render();
        }
    }

    /// <summary>
    /// An inset's picture for the next frames is drawn after the frame's removals: what was removed
    /// in the frame is not in it, and an inset camera removed in the frame draws nothing more.
    /// </summary>
    [WindowTheory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_inset_drawn_at_the_end_of_a_frame_leaves_out_what_the_frame_removed(bool removeCamera)
    {
        var renderer = s_host.Value.Renderer;
        GameObject? block = null;
        Camera? inset = null;
        int insetsBefore = 0, frame = 0;
        var px = Shoot(g =>
        {
            Camera(g);
            // Seen only by the inset: the main camera looks the other way.
            g.MainCamera()!.Transform.EulerAngles = new Vector3(0, 180, 0);
            block = g.CreateObject("block");
            block.Transform.Position = new Vector3(0, 0, 10);
            block.AddComponent<MeshRenderer>().Material = new Material(Color.Red, lit: false);
            block.GetComponent<MeshRenderer>()!.Mesh = Meshes.Box(new Vector3(20, 20, 1), Color.White);
            inset = g.CreateObject("inset").AddComponent<Camera>();
            (inset.ClearFlags, inset.BackgroundColor, inset.Depth) = (CameraClearFlags.SolidColor, Color.Green, 1);
            inset.Viewport = new Rect(0, 0, 0.25f, 0.25f);
            insetsBefore = renderer.InsetDraws;
        }, frames: 5, perFrame: g =>
        {
            // The inset draws at once on frame 1, then at the ends of frames 3 (for frames 4-5) and 5.
            if (++frame == 3) g.Destroy(removeCamera ? inset!.GameObject : block);
        });
        var corner = px[H - 6, 6];
        if (removeCamera)
        {
            Assert.True(Near(corner, 0, 0, 0), $"the removed inset still shows {corner.R},{corner.G},{corner.B}");
            Assert.Equal(1, renderer.InsetDraws - insetsBefore);
        }
        else
        {
            Assert.True(Near(corner, 0, 255, 0), $"the inset shows {corner.R},{corner.G},{corner.B}, not its background");
            Assert.Equal(3, renderer.InsetDraws - insetsBefore); // frame 1, and the ends of frames 3 and 5
        }
    }
}
