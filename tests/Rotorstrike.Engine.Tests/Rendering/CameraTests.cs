/*
 * Checks how a camera maps between world and screen, when it draws, and what a frame's render list
 * collects. Scene loads a game with one camera on a 200 × 100 screen, and the projection tests
 * compare its results with values worked out by hand. The drawing test counts renders into a
 * texture, and the render list test builds its own scene with several cameras, renderers and
 * lights.
 */
using System.Numerics;

namespace Rotorstrike.Engine.Tests;

public class CameraTests
{
    /// <summary>A 90° camera at the origin looking along +Z on a 200 × 100 screen.</summary>
    private static (GameInstance Game, Camera Camera) Scene(Vector3 position, Vector3 euler, bool ortho = false)
    {
        // Filled by the scene callback, which runs during LoadSceneNow, so it is set before the
        // return.
        Camera? cam = null;
        var game = new GameInstance(new GameOptions { ScreenWidth = 200, ScreenHeight = 100, Log = Log.Captured() });
        game.Scenes.Add("s", g =>
        {
            var go = g.CreateObject("Main Camera");
            go.Tag = "MainCamera";
            go.Transform.Position = position;
            go.Transform.EulerAngles = euler;
            cam = go.AddComponent<Camera>();
            // The angle is vertical: at distance z the view reaches z up and down, and 2z to each
            // side on this 2:1 screen.
            cam.FieldOfView = 90f;
            cam.Orthographic = ortho;
            cam.OrthographicSize = 10f;
        });
        game.LoadSceneNow("s");
        return (game, cam!);
    }

    [Theory]
    // point, expected pixel x, y (bottom-left origin), z = distance along the view
    [InlineData(0f, 0f, 10f, 100f, 50f, 10f)]       // straight ahead: the centre
    [InlineData(10f, 0f, 10f, 150f, 50f, 10f)]      // 45° right on a 2:1 screen: three quarters across
    [InlineData(-20f, 0f, 10f, 0f, 50f, 10f)]       // left edge (half width = 2 × tan 45° × z)
    [InlineData(0f, 10f, 10f, 100f, 100f, 10f)]     // top edge
    [InlineData(0f, -5f, 10f, 100f, 25f, 10f)]      // a quarter up from the bottom
    [InlineData(4f, 2f, 4f, 150f, 75f, 4f)]
    public void WorldToScreenOfKnownPoints(float x, float y, float z, float sx, float sy, float sz)
    {
        var (_, cam) = Scene(Vector3.Zero, Vector3.Zero);
        // For the point (4, 2, 4) the half width is 8 and the half height 4, so it lies halfway
        // from the centre to both edges: 100 + 50 = 150 and 50 + 25 = 75.
        var p = cam.WorldToScreenPoint(new Vector3(x, y, z));
        Assert.Equal(sx, p.X, 3);
        Assert.Equal(sy, p.Y, 3);
        Assert.Equal(sz, p.Z, 3);
    }

    [Fact]
    public void TurnedCameraSeesItsRightOnTheRightAndIgnoresItsScale()
    {
        // Turned to look along +X from (0, 0, 0): world +Z is now on its left.
        var (game, cam) = Scene(Vector3.Zero, new Vector3(0, 90, 0));
        using var owned = game;
        // A scale that leaked into the view would change the distance of 10 expected below, though
        // a point straight ahead would stay at the screen's centre.
        cam.Transform.LocalScale = new Vector3(3, 3, 3);
        var ahead = cam.WorldToScreenPoint(new Vector3(10, 0, 0));
        Assert.True(Vector3.Distance(new Vector3(100, 50, 10), ahead) < 1e-3f, $"{ahead}");
        // At distance 10 the half width is 20, so 5 m to the side shifts the point by a quarter of
        // the half screen, to 75 here and 125 on the other side.
        Assert.True(cam.WorldToScreenPoint(new Vector3(10, 0, 5)).X < 100f);
        Assert.True(cam.WorldToScreenPoint(new Vector3(10, 0, -5)).X > 100f);
        Assert.Same(cam, game.MainCamera());
    }

    [Fact]
    public void PointsBehindTheCameraHaveNegativeDistance()
    {
        var (_, cam) = Scene(new Vector3(0, 0, 5), Vector3.Zero);
        Assert.Equal(-5f, cam.WorldToScreenPoint(Vector3.Zero).Z, 4);
    }

    [Fact]
    public void ScreenPointToRayInvertsWorldToScreen()
    {
        var (_, cam) = Scene(new Vector3(1, 2, 3), new Vector3(20, 30, 0));
        var world = new Vector3(4, -1, 20);
        var s = cam.WorldToScreenPoint(world);
        var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
        // The ray is built from the pixel alone and carries no depth, so the distance is measured
        // from its own origin. This relies on GetPoint counting in metres along the ray.
        var back = ray.GetPoint(Vector3.Distance(ray.Origin, world));
        Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{back}");
        // Here s.Z supplies the depth, which is the distance along the view direction and not the
        // straight-line distance to the point.
        Assert.True(Vector3.Distance(world, cam.ScreenToWorldPoint(s)) < 1e-3f);
    }

    [Fact]
    public void OrthographicMapsSizeToHalfHeight()
    {
        var (_, cam) = Scene(Vector3.Zero, Vector3.Zero, ortho: true);
        // The size of 10 is the half height, so y = 10 is the top edge. The half width is then 20,
        // and the distance of 7 does not affect the pixel.
        Assert.Equal(new Vector3(100, 100, 7), cam.WorldToScreenPoint(new Vector3(0, 10, 7)));
        Assert.Equal(new Vector3(200, 50, 7), cam.WorldToScreenPoint(new Vector3(20, 0, 7)));
    }

    [Fact]
    public void ViewportAndTargetTextureSetThePixelFrame()
    {
        var (_, cam) = Scene(Vector3.Zero, Vector3.Zero);
        cam.Viewport = new Rect(0.5f, 0f, 0.5f, 1f);
        Assert.Equal(new Rect(100, 0, 100, 100), cam.PixelRect);
        Assert.Equal(150f, cam.WorldToScreenPoint(new Vector3(0, 0, 1)).X, 3);
        cam.TargetTexture = new RenderTexture(64, 32);
        // The viewport is still set to the right half, yet the frame is the whole texture: with a
        // target, neither the screen size nor the viewport counts. The centre moves to (32, 16)
        // accordingly.
        Assert.Equal(new Rect(0, 0, 64, 32), cam.PixelRect);
        Assert.Equal(new Vector3(32, 16, 1), cam.WorldToScreenPoint(new Vector3(0, 0, 1)));
    }

    [Fact]
    public void RenderDrawsExactlyOncePerCallEvenWhenDisabled()
    {
        var (game, cam) = Scene(Vector3.Zero, Vector3.Zero);
        using var owned = game;
        var target = new RenderTexture(32, 32);
        cam.TargetTexture = target;
        cam.Enabled = false;
        game.Run(3);
        Assert.Equal(0, target.RenderCount);

        // The way display pages draw: switch on, draw once now, switch off.
        cam.Enabled = true;
        cam.Render();
        cam.Enabled = false;
        Assert.Equal(1, target.RenderCount);
        Assert.Equal(1, cam.RenderCount);
        game.Run(2);
        Assert.Equal(1, target.RenderCount);
        // The camera is still disabled: Enabled governs only the drawing done by frames, while
        // each direct call adds one, giving 1 + 2 = 3.
        cam.Render();
        cam.Render();
        Assert.Equal(3, target.RenderCount);
    }

    [Fact]
    public void RenderListSortsCamerasByDepthAndSkipsWhatIsOff()
    {
        using var game = TestScenes.Start(g =>
        {
            // "c" and "b" share depth 5 and are created in that order, so the expected list also
            // fixes that ties keep creation order. "off" would sort between "a" and "c" if it were
            // not skipped.
            foreach (var (name, depth) in new[] { ("c", 5f), ("a", -1f), ("b", 5f), ("off", 0f) })
            {
                var go = g.CreateObject(name);
                var cam = go.AddComponent<Camera>();
                cam.Depth = depth;
                if (name == "off") cam.Enabled = false;
            }
            var shown = g.CreateObject("shown");
            shown.AddComponent<MeshRenderer>().Mesh = Meshes.Box(1, Color.White);
            var hidden = g.CreateObject("hidden");
            hidden.AddComponent<MeshRenderer>().Mesh = Meshes.Box(1, Color.White);
            hidden.SetActive(false);
            // Active but without a mesh, whereas "hidden" has a mesh but is inactive: each fails
            // for one reason only.
            g.CreateObject("no mesh").AddComponent<MeshRenderer>();
            var sun = g.CreateObject("sun").AddComponent<Light>();
            g.CreateObject("second sun").AddComponent<Light>();
        });
        var list = new RenderList();
        list.Collect(game);
        Assert.Equal(["a", "c", "b"], list.Cameras.Select(c => c.Name));
        Assert.Equal(["shown"], list.Renderers.Select(r => r.Name));
        // Both lights are on and alike, so the one created first is taken.
        Assert.Equal("sun", list.Light?.Name);
    }
}
