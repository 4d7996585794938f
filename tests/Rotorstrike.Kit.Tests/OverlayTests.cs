/*
 * Checks the radar overlay and the camera switcher by running a small game for a few frames and
 * reading what was drawn or which camera is active. The radar tests build their world through
 * Scene, which puts the player off the origin so that positions have to be taken relative to it,
 * and read the result with Dots. The camera tests build their own worlds and drive the switcher by
 * key or by direct call. In both, a frame has to run after a change before the draw list shows it.
 */
using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Kit.Tests;

public class RadarOverlayTests : KitTest
{
    /// <summary>
    /// Builds a player at (100, 50, 100) with the given yaw plus the tagged objects. The radar
    /// square spans 200 px around (1100, 200). Its usable radius is 95 px, half the side less half
    /// a 10 px dot, so 500 m becomes 47.5 px.
    /// </summary>
    private (GameInstance Game, RadarOverlay Radar) Scene(float yaw, params (string Tag, Vector3 At)[] objects)
    {
        RadarOverlay? radar = null;
        var game = Start(g =>
        {
            var player = g.Place("player", new Vector3(100, 50, 100), "Player", yaw);
            radar = player.AddComponent<RadarOverlay>();
            radar.Range = 1000f;
            radar.Area = new Rect(1000, 100, 200, 200);
            radar.DotSize = 10f;
            foreach (var (tag, at) in objects) g.Place(tag, at, tag);
        });
        // The first frame fills the draw list, so callers can read dots without running another.
        game.Run(1);
        return (game, radar!);
    }

    /// <summary>
    /// Picks the dots out by texture and keeps draw order. The tests index the result, so they rely
    /// on dots being drawn in the order the cubs were placed.
    /// </summary>
    private static List<Vector2> Dots(GameInstance game) =>
        game.Gui.DrawList.Where(c => c.Texture == KitTextures.Of(game).RadarTarget).Select(c => c.Rect.Center).ToList();

    [Fact]
    public void Every_cub_shows_as_a_dot_around_the_player_at_the_centre()
    {
        // The cubs lie 500 m ahead, 5000 m to the right and 500 m to the left, at differing
        // heights that must not shift the dots. The object tagged Enemy is well in range and must
        // be left out.
        var (game, _) = Scene(0f,
            ("cub", new Vector3(100, 50, 600)),
            ("cub", new Vector3(5100, 900, 100)),
            ("cub", new Vector3(-400, 0, 100)),
            ("Enemy", new Vector3(100, 50, 300)));
        var textures = KitTextures.Of(game);
        Assert.Contains(game.Gui.DrawList, c => c.Texture == textures.RadarBackground && c.Rect == new Rect(1000, 100, 200, 200));
        Assert.Contains(game.Gui.DrawList, c => c.Texture == textures.RadarPlayer && c.Rect.Center == new Vector2(1100, 200));
        // Radius 95 px for 1000 m; the far one sits on the rim in its direction.
        var dots = Dots(game);
        Assert.Equal(3, dots.Count);
        // Ahead is up on screen, so the first dot is at 200 - 47.5 = 152.5. The second is held at
        // 1100 + 95 = 1195 and the third is at 1100 - 47.5 = 1052.5.
        Vector2[] expected = [new(1100, 152.5f), new(1195, 200), new(1052.5f, 200)];
        for (int i = 0; i < 3; i++) Assert.True(Vector2.Distance(expected[i], dots[i]) < 0.01f, $"dot {i} at {dots[i]}");
    }

    [Fact]
    public void The_picture_turns_with_the_player_s_heading()
    {
        // At yaw 90 the player looks along +X. The cub 500 m along +X is therefore straight ahead
        // and drawn above the centre, while the one along +Z is on the left.
        var (game, _) = Scene(90f, ("cub", new Vector3(600, 50, 100)), ("cub", new Vector3(100, 50, 600)));
        var dots = Dots(game);
        Assert.True(Vector2.Distance(new Vector2(1100, 152.5f), dots[0]) < 0.01f, $"{dots[0]}");
        Assert.True(Vector2.Distance(new Vector2(1052.5f, 200), dots[1]) < 0.01f, $"{dots[1]}");
    }

    [Fact]
    public void A_disabled_radar_draws_nothing_and_draws_again_once_enabled()
    {
        var (game, radar) = Scene(0f, ("cub", new Vector3(0, 0, 0)));
        radar.Enabled = false;
        game.Run(1);
        // The whole list must be empty, not just the dots: the background and player mark go too,
        // and nothing is left over from the frame before.
        Assert.Empty(game.Gui.DrawList);
        radar.Enabled = true;
        game.Run(1);
        Assert.Single(Dots(game));
    }
}

/// <summary>
/// Covers cycling by key, removal of the current camera, and registration of a cockpit camera while
/// the game is running.
/// </summary>
public class CameraSwitcherTests
{
    [Fact]
    public void C_cycles_through_the_cameras_with_one_drawing_at_a_time()
    {
        CameraSwitcher? switcher = null;
        Camera? main = null, chase = null, cockpit = null;
        using var game = KitWorld.Start(g =>
        {
            main = g.Place("main", Vector3.Zero, "MainCamera").AddComponent<Camera>();
            chase = g.Place("chase", Vector3.Zero).AddComponent<Camera>();
            cockpit = g.Place("cockpit", Vector3.Zero).AddComponent<Camera>();
            switcher = g.CreateObject("switcher").AddComponent<CameraSwitcher>();
            // Only chase is listed by hand. The main camera is never added, yet the cycle below
            // has to come back to it.
            switcher.Cameras.Add(chase.GameObject);
        });
        game.Run(1);
        switcher!.AddCamera(cockpit!.GameObject);
        // Joins the names of the active cameras, so two drawing at once would read "main,chase"
        // and none would read as empty. One comparison thus checks both which camera draws and
        // that it is alone.
        string Drawing() => string.Join(",", new[] { main!, chase!, cockpit }.Where(c => c.IsActiveAndEnabled).Select(c => c.Name));

        Assert.Equal("main", Drawing());
        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            // A press needs a frame with the key down and then one with it up; without the release
            // the next round would not be a new press.
            game.Input.SetKey(Key.C, true);
            game.Run(1);
            game.Input.SetKey(Key.C, false);
            game.Run(1);
            seen.Add(Drawing());
        }
        Assert.Equal(new[] { "chase", "cockpit", "main" }, seen);

        // This press moves from main to chase, which is then destroyed while current. The switcher
        // has to move on to cockpit by itself, and since C stays down, a held key must not step
        // further.
        game.Input.SetKey(Key.C, true);
        game.Run(1);
        game.Destroy(chase!.GameObject);
        game.Run(2);
        Assert.Equal("cockpit", Drawing());
        Assert.Same(cockpit.GameObject, switcher.CurrentCamera);
    }

    [Fact]
    public void The_cockpit_camera_of_the_hud_is_what_a_player_registers()
    {
        HudIndicator? hud = null;
        using var game = KitWorld.Start(g =>
        {
            g.Place("main", Vector3.Zero, "MainCamera").AddComponent<Camera>();
            g.CreateObject("switcher").AddComponent<CameraSwitcher>();
            var plane = g.Place("plane", Vector3.Zero);
            hud = plane.AddComponent<HudIndicator>();
            var cockpit = g.CreateObject("cockpit", plane.Transform);
            cockpit.AddComponent<Camera>();
            hud.CockpitCamera = cockpit;
        });
        game.Run(1);
        // No frame runs before the null check, so a camera registered while another one is current
        // must already count as inactive.
        CameraSwitcher.Find(game)!.AddCamera(hud!.CockpitCamera);
        Assert.Null(hud.ActiveCockpitCamera);
        CameraSwitcher.Find(game)!.NextCamera();
        // The crosshair appears only in a frame drawn after the switch. Its expected centre (640,
        // 360) is the middle of a 1280 by 720 screen.
        game.Run(1);
        Assert.NotNull(hud.ActiveCockpitCamera);
        Assert.Contains(game.Gui.DrawList, c => c.Texture == KitTextures.Of(game).Crosshair && c.Rect.Center == new Vector2(640, 360));
    }
}
