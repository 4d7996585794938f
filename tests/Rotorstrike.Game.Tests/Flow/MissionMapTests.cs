using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Kit;

namespace Rotorstrike.Game.Tests;

/// <summary>The ten missions' maps and their overlay, as the player meets them.</summary>
[Collection(ClassWideState.Name)]
public sealed class MissionMapTests : IDisposable
{
    public MissionMapTests() => FlowTestGame.ResetClassWideState();

    public void Dispose()
    {
        FlowTestGame.ResetClassWideState();
        TouchDispatcher.SimulateTouchesWithMouse = false;
    }

    public static TheoryData<string> Missions => new(GameScenes.MissionNames);

    private static GameInstance Load(string scene, int width = 1280, int height = 720)
    {
        var store = new MemoryStore();
        store.SetInt("HeliNum", 1);
        var game = new GameInstance(new GameOptions { Log = Log.Captured(), Store = store, ScreenWidth = width, ScreenHeight = height });
        GameScenes.Register(game);
        GameServices.Install(game, FlowTestGame.FastAds());
        game.LoadSceneNow(scene);
        game.RunFrame(FlowTestGame.FrameSeconds);
        // Any key puts the briefing away and starts the clock.
        game.Input.SetKey(Key.Return, true);
        game.RunFrame(FlowTestGame.FrameSeconds);
        game.Input.SetKey(Key.Return, false);
        game.RunFrame(FlowTestGame.FrameSeconds);
        return game;
    }

    private static (float West, float East, float South, float North) Barriers(GameInstance game) =>
        (game.Find("Barrier West")!.Transform.Position.X, game.Find("Barrier East")!.Transform.Position.X,
         game.Find("Barrier South")!.Transform.Position.Z, game.Find("Barrier North")!.Transform.Position.Z);

    /// <summary>
    /// The height of the ground under (x, z), looking through targets and ships; where water
    /// covers it, the water's surface (the ground lies lower still).
    /// </summary>
    private static float? TerrainBelow(GameInstance game, float x, float z)
    {
        var from = new Vector3(x, 400f, z);
        for (int i = 0; i < 40 && game.Physics.Raycast(from, -MathUtil.Up, out var hit, 1000f); i++)
        {
            if (hit.Collider is TerrainCollider || hit.GameObject.CompareTag("water")) return hit.Point.Y;
            from = hit.Point - new Vector3(0f, 0.05f, 0f);
        }
        return null;
    }

    /// <summary>
    /// The helicopter is held at its altitude floor and moved through its pose, so the ground must
    /// never rise to any of the five models anywhere the barriers let it go: it would fly inside the hills.
    /// </summary>
    [Theory]
    [MemberData(nameof(Missions))]
    public void Inside_the_barriers_the_ground_stays_below_every_helicopters_altitude_floor(string scene)
    {
        using var game = Load(scene);
        var a = game.Find("CurrentHeliActivation")!.GetComponent<CurrentHeliActivation>()!;
        GameObject[] models = [a.Appache!, a.Tiger!, a.Cobra!, a.Havoc!, a.Mi17!];
        float floor = models.Min(m => m.GetComponent<HeliController>()!.LowerY);
        float below = models.Max(m => m.GetComponent<BoxCollider>()!.Size.Y / 2f);
        var (west, east, south, north) = Barriers(game);

        float highest = float.NegativeInfinity;
        Vector2 at = default;
        for (float x = west + 1f; x < east; x += 10f)
            for (float z = south + 1f; z < north; z += 10f)
            {
                float? g = TerrainBelow(game, x, z);
                Assert.True(g.HasValue, $"no ground under ({x}, {z})");
                if (g!.Value > highest) (highest, at) = (g.Value, new Vector2(x, z));
            }
        // One frame of nose-down flight can take the helicopter a little below the floor.
        Assert.True(highest + below < floor - 1f, $"{scene}: ground {highest:F1} at {at} reaches a helicopter held at {floor}");
        // Beyond the barriers the hills (or the sea) go on, so no edge of the world shows.
        Assert.True(TerrainBelow(game, east + 150f, 0f).HasValue && TerrainBelow(game, 0f, north + 150f).HasValue);
    }

    /// <summary>
    /// Every mission has something to destroy, and all of it within reach: inside the barriers,
    /// and ground targets standing on dry ground with their pivot (where missiles aim) above it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Missions))]
    public void Every_target_lies_inside_the_barriers_on_dry_ground(string scene)
    {
        using var game = Load(scene);
        var (west, east, south, north) = Barriers(game);
        var targets = game.FindGameObjectsWithTag("cub");
        Assert.NotEmpty(targets);
        foreach (var t in targets)
        {
            var p = t.Transform.Position;
            Assert.True(p.X > west && p.X < east && p.Z > south && p.Z < north, $"{scene}: {t.Name} at {p} is outside the barriers");
            if (t.GetComponent<Rigidbody>() is not null) continue; // aircraft
            float bottom = p.Y - t.GetComponent<BoxCollider>()!.Size.Y / 2f;
            float ground = TerrainBelow(game, p.X, p.Z)!.Value;
            Assert.True(MathF.Abs(bottom - ground) < 1.2f, $"{scene}: {t.Name} at {p} stands at {bottom:F1} over ground at {ground:F1}");
            Assert.True(ground > MissionScenes.WaterLevel + 0.1f, $"{scene}: {t.Name} at {p} stands under water");
            Assert.True(p.Y > ground + 0.5f, $"{scene}: {t.Name}'s pivot sits on the ground, where a locked missile would strike");
        }
    }

    [Fact]
    public void Later_missions_field_more_targets_and_more_guns()
    {
        var (targets, guns) = (new int[10], new int[10]);
        for (int i = 0; i < 10; i++)
        {
            using var game = Load(GameScenes.MissionNames[i]);
            var cubs = game.FindGameObjectsWithTag("cub");
            targets[i] = cubs.Count();
            guns[i] = cubs.Count(c => c.Name is "turretsmisile" or "AntiAircraftGun");
        }
        for (int i = 1; i < 10; i++)
        {
            Assert.True(targets[i] >= targets[i - 1], $"mission {i + 1} has {targets[i]} targets, mission {i} {targets[i - 1]}");
            Assert.True(guns[i] >= guns[i - 1], $"mission {i + 1} has {guns[i]} guns, mission {i} {guns[i - 1]}");
        }
        Assert.Equal(1, guns[0]);
        Assert.True(guns[9] >= 10 && targets[9] >= 4 * targets[0]);
    }

    /// <summary>A fighter on watch hangs where it was placed until the player comes near, then flies and stays awake.</summary>
    [Theory]
    [InlineData("Level6")]
    [InlineData("Level10")]
    public void A_fighter_on_watch_sleeps_until_the_player_comes_near(string scene)
    {
        using var game = Load(scene);
        var jet = game.FindGameObjectsWithTag("cub").First(c => c.GetComponent<HeliActivation>() is not null);
        var heli = game.FindWithTag("Player")!;
        var parked = jet.Transform.Position;
        for (int i = 0; i < 60; i++) game.RunFrame(FlowTestGame.FrameSeconds);
        Assert.True(Vector3.Distance(parked, jet.Transform.Position) < 0.5f, $"the fighter left its post at {parked} while the player was far");
        Assert.False(jet.GetComponent<AiPilot>()!.Enabled);

        heli.Transform.Position = parked + new Vector3(0f, -40f, -250f);
        for (int i = 0; i < 90; i++) game.RunFrame(FlowTestGame.FrameSeconds);
        Assert.True(jet.GetComponent<HeliActivation>()!.chk);
        Assert.True(jet.GetComponent<AiPilot>()!.Enabled && jet.GetComponent<FlightController>()!.Enabled);
        Assert.True(Vector3.Distance(parked, jet.Transform.Position) > 5f, "the woken fighter did not move");
    }

    private static Rect ScreenRect(GameInstance game, GameObject element)
    {
        var node = game.Ui.Nodes.First(n => n.Object == element);
        Vector2 a = Vector2.Transform(Vector2.Zero, node.ToScreen), b = Vector2.Transform(node.Size, node.ToScreen);
        return Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y));
    }

    private static bool OnScreen(Rect r, int width, int height) =>
        r.X >= 0f && r.Y >= 0f && r.X + r.Width <= width + 0.01f && r.Y + r.Height <= height + 0.01f;

    private static bool Overlap(Rect a, Rect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>
    /// The window can take any shape: every button and readout of the cockpit must stay on the
    /// screen and clear of the others, of the touch areas (at their pressed size), the radar and
    /// the front camera's inset; each dialog box (and the briefing) must fit the screen. The two touch areas are
    /// placed by fractions of the screen and may touch on narrow screens; that pair alone is exempt.
    /// </summary>
    [Theory]
    [InlineData("GamePlay1", 1024, 768)]
    [InlineData("GamePlay1", 1280, 720)]
    [InlineData("GamePlay1", 1920, 1080)]
    [InlineData("GamePlay1", 2560, 1080)]
    [InlineData("Level10", 1024, 768)]
    [InlineData("Level10", 2560, 1080)]
    [InlineData("Level10", 3840, 1080)]
    public void On_any_window_shape_the_mission_overlay_stays_on_the_screen_and_clear_of_itself(string scene, int width, int height)
    {
        using var game = Load(scene, width, height);
        game.Ui.Layout();
        var pieces = new List<(string Name, Rect Rect)>();
        foreach (var name in new[] { "Armour", "Altitude", "Cash Box", "Pause Button", "Targets", "Mission Title", "Missile Button", "Gun Button", "Rapid Button", "Help" })
            pieces.Add((name, ScreenRect(game, game.Find(name)!)));
        var heli = game.FindWithTag("Player")!;
        var control = heli.GetComponent<HeliController>()!;
        pieces.Add(("forward area", control.RectForwardP));
        pieces.Add(("back area", control.RectBackP));
        pieces.Add(("radar", heli.GetComponent<RadarOverlay>()!.ScreenArea));
        var inset = heli.Transform.Find("Front Camera")!.GameObject.GetComponent<Camera>()!.PixelRect;
        pieces.Add(("front camera", new Rect(inset.X, height - inset.Y - inset.Height, inset.Width, inset.Height)));

        foreach (var (name, r) in pieces)
            Assert.True(OnScreen(r, width, height), $"{name} {r} leaves the {width}×{height} screen");
        for (int i = 0; i < pieces.Count; i++)
            for (int j = i + 1; j < pieces.Count; j++)
            {
                if (pieces[i].Name.EndsWith(" area") && pieces[j].Name.EndsWith(" area")) continue;
                Assert.False(Overlap(pieces[i].Rect, pieces[j].Rect), $"{pieces[i].Name} {pieces[i].Rect} overlaps {pieces[j].Name} {pieces[j].Rect} on {width}×{height}");
            }

        var pause = game.Find(Pause.ObjectName)!.GetComponent<Pause>()!;
        var briefing = game.FindObjectOfType<MissionBriefing>()!.Panel!;
        foreach (var dialog in new[] { pause.PauseMenu!, pause.GameOverDialog!, pause.MissionCompdialog!, briefing })
        {
            dialog.SetActive(true);
            game.Ui.Layout();
            var box = ScreenRect(game, dialog.Transform.GetChild(0).GameObject);
            Assert.True(OnScreen(box, width, height), $"{dialog.Name}'s box {box} leaves the {width}×{height} screen");
            dialog.SetActive(false);
        }
    }
}
