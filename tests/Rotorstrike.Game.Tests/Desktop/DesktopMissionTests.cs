using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Kit;

namespace Rotorstrike.Game.Tests.Desktop;

/// <summary>Missions flown in the desktop scheme, as a player meets it.</summary>
[Collection(ClassWideState.Name)]
public sealed class DesktopMissionTests : IDisposable
{
    private readonly Xunit.Abstractions.ITestOutputHelper _out;

    public DesktopMissionTests(Xunit.Abstractions.ITestOutputHelper output)
    {
        _out = output;
        FlowTestGame.ResetClassWideState();
    }

    public void Dispose()
    {
        FlowTestGame.ResetClassWideState();
        TouchDispatcher.SimulateTouchesWithMouse = false;
    }

    private static FlowTestGame Desktop(string scene, int heliNum = 1)
    {
        var t = new FlowTestGame();
        t.Store.SetInt(ControlScheme.StoreKey, ControlScheme.DesktopFlight);
        t.Store.SetInt("HeliNum", heliNum);
        t.Load(scene);
        return t;
    }

    [Fact]
    public void Mission_one_is_won_with_the_mouse_and_keys_and_its_summary_leads_on()
    {
        using var t = Desktop("GamePlay1");
        int startCash = t.Store.GetInt("cash");
        var result = new DesktopPilot(t, new KitWeaponKeyControls(), 1, gunOnly: false, trace: _out.WriteLine).Fly(300);
        var manager = t.Component<GameManager>();
        _out.WriteLine($"{result}, killed {manager.Killed}, score {manager.Score}, cash {t.Store.GetInt("cash")}");
        Assert.True(result.Won);
        Assert.False(Pause.Gameover);
        Assert.Equal(2, t.Store.GetInt("Unlockedmissions"));
        // Every kill was the player's, each scoring its reward, and the reward reached the cash.
        Assert.Equal(t.Component<MissionCompleteController>().TotalEnemies, manager.Killed);
        Assert.Equal(t.Component<Pause>().DestructionCash, manager.Score);
        Assert.True(t.Store.GetInt("cash") > startCash);

        // The summary takes the pointer: the cursor is free and its buttons work.
        Assert.False(t.Game.Application.CursorLocked);
        t.Click("MissionComp/Box/Next Button");
        t.UntilScene("GamePlay2");
    }

    /// <summary>Clicks a button of the immediate-mode overlay: press and release over its rectangle.</summary>
    private static void ClickGui(FlowTestGame t, float x, float y)
    {
        t.Game.Input.SetMousePositionFromTop(x, y);
        t.Frame();
        t.Game.Input.SetMouseButton(MouseButton.Left, true);
        t.Frame();
        t.Game.Input.SetMouseButton(MouseButton.Left, false);
        t.Frame();
    }

    private static (float X, float Y) FirstButton(FlowTestGame t) => (t.Game.Screen.Width / 2, t.Game.Screen.Height / 2 + 70);
    private static (float X, float Y) SecondButton(FlowTestGame t) => (t.Game.Screen.Width / 2, t.Game.Screen.Height / 2 + 120);

    [Fact]
    public void Escape_pauses_on_the_overlays_own_screen_resume_flies_on_and_main_menu_leaves_with_time_running()
    {
        using var t = Desktop("GamePlay1");
        t.Frame(2);
        var heli = t.Game.FindWithTag("Player")!;
        Assert.True(t.Game.Application.CursorLocked);
        Assert.False(heli.GetComponent<HeliController>()!.Enabled);
        Assert.Null(t.Game.Find("Gun Button"));
        Assert.Null(t.Game.Find("Calibrate Button"));

        t.Key(Key.Escape);
        var ui = t.Component<GameUI>();
        Assert.Equal(GameUI.PausedMode, ui.Mode);
        Assert.Equal(0f, t.Game.Time.TimeScale);
        Assert.False(t.Game.Application.CursorLocked);
        // Only the overlay's pause: the touch scheme's menu stays shut.
        Assert.False(Pause.p);
        Assert.Null(t.Game.Find("Pause"));
        var at = heli.Transform.Position;
        t.Game.Input.SetKey(Key.W, true);
        t.Frame(30);
        t.Game.Input.SetKey(Key.W, false);
        Assert.Equal(at, heli.Transform.Position);

        ClickGui(t, FirstButton(t).X, FirstButton(t).Y);
        Assert.Equal(GameUI.PlayingMode, ui.Mode);
        Assert.Equal(1f, t.Game.Time.TimeScale);
        t.Game.Input.SetKey(Key.W, true);
        t.Frame(60);
        t.Game.Input.SetKey(Key.W, false);
        Assert.True(Vector3.Distance(at, heli.Transform.Position) > 5f);

        t.Key(Key.Escape);
        ClickGui(t, SecondButton(t).X, SecondButton(t).Y);
        Assert.Equal(1f, t.Game.Time.TimeScale);
        t.UntilScene(GameScenes.MainMenu);
    }

    [Fact]
    public void A_lost_helicopter_shows_the_overlays_game_over_and_restart_flies_the_mission_again()
    {
        using var t = Desktop("GamePlay1");
        t.Frame(2);
        int cash = t.Store.GetInt("cash");
        t.Game.FindWithTag("Player")!.GetComponent<DamageManager>()!.ApplyDamage(100_000, null);
        t.Frame(2);
        Assert.Equal(GameUI.GameOverMode, t.Component<GameUI>().Mode);
        Assert.True(Pause.Gameover);
        Assert.Equal(cash, t.Store.GetInt("cash"));
        Assert.False(t.Game.Application.CursorLocked);
        // The dialog's own box gives way to the overlay's screen.
        Assert.Null(t.Game.Find("GameOver")!.Transform.Children.FirstOrDefault(c => c.GameObject.ActiveSelf));

        ClickGui(t, FirstButton(t).X, FirstButton(t).Y);
        t.Frame(2);
        Assert.Equal("GamePlay1", t.Game.Scenes.CurrentName);
        Assert.False(Pause.Gameover);
        Assert.Equal(GameUI.PlayingMode, t.Component<GameUI>().Mode);
        Assert.True(t.Game.FindWithTag("Player")!.GetComponent<PlayerController>()!.Active);
    }

    /// <summary>What the store holds decides the scheme; anything unknown flies the touch areas.</summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(7, false)]
    public void The_stored_choice_decides_which_scheme_the_mission_builds(int? stored, bool desktop)
    {
        using var t = new FlowTestGame();
        if (stored is { } v) t.Store.SetInt(ControlScheme.StoreKey, v);
        t.Load("GamePlay3");
        t.Frame();
        var heli = t.Game.FindWithTag("Player")!;
        Assert.Equal(!desktop, heli.GetComponent<HeliController>()!.Enabled);
        Assert.Equal(desktop, heli.GetComponent<PlayerController>() is not null);
        Assert.Equal(desktop, t.Game.FindObjectOfType<GameUI>() is not null);
        Assert.Equal(!desktop, t.Game.Find("Gun Button").IsShown());
        // Both keep the mission's end: the counter and the summary on "Plane".
        Assert.NotNull(t.Game.Find("Plane")!.GetComponent<MissionCompleteController>());
    }

    /// <summary>The purchased top speed is the flight controller's, for every model; unbought, the model's own.</summary>
    [Theory]
    [InlineData(4, "HavocTopSpeed", 98, 98f)]
    [InlineData(5, "Mi17TopSpeed", 67, 67f)]
    [InlineData(2, null, 0, 65f)]
    public void The_bought_top_speed_is_what_desktop_flight_reaches(int heliNum, string? key, int bought, float top)
    {
        using var t = new FlowTestGame();
        t.Store.SetInt(ControlScheme.StoreKey, ControlScheme.DesktopFlight);
        t.Store.SetInt("HeliNum", heliNum);
        if (key is not null) t.Store.SetInt(key, bought);
        t.Load("GamePlay1");
        t.Key(Key.Return);
        var flight = t.Game.FindWithTag("Player")!.GetComponent<FlightController>()!;
        Assert.Equal(top, flight.MaxSpeed);
        t.Game.Input.SetKey(Key.W, true);
        t.Seconds(10);
        Assert.Equal(top, flight.Speed, 1);
    }

    [Fact]
    public void Nose_down_at_full_speed_the_helicopter_stops_at_its_floor_and_paused_it_fires_nothing()
    {
        using var t = Desktop("GamePlay1");
        t.Key(Key.Return);
        var heli = t.Game.FindWithTag("Player")!;
        float floor = heli.GetComponent<HeliController>()!.LowerY;
        var mouse = new System.Numerics.Vector2(640, 360);
        t.Game.Input.SetKey(Key.W, true);
        float lowest = float.MaxValue;
        for (int i = 0; i < 600; i++)
        {
            // The mouse keeps moving down: the nose goes to its lowest pitch and stays.
            mouse.Y += 4;
            t.Game.Input.SetMousePositionFromTop(mouse.X, mouse.Y);
            t.Frame();
            lowest = MathF.Min(lowest, heli.Transform.Position.Y);
        }
        t.Game.Input.SetKey(Key.W, false);
        Assert.True(heli.GetComponent<FlightController>()!.Pitch > 25f);
        Assert.True(lowest >= floor, $"went down to {lowest}, floor {floor}");

        // Paused on the overlay: neither the missile key nor the gun button fires.
        t.Key(Key.Escape);
        var missiles = heli.GetComponentInChildren<FireControllerASM>()!.mesileLauncher!;
        int left = missiles.Ammo;
        t.Game.Input.SetKey(Key.M, true);
        t.Game.Input.SetMouseButton(MouseButton.Right, true);
        t.Frame(30);
        t.Game.Input.SetKey(Key.M, false);
        t.Game.Input.SetMouseButton(MouseButton.Right, false);
        Assert.Equal(left, missiles.Ammo);
        Assert.Empty(t.Game.FindObjectsOfType<Bullet>());
        Assert.False(missiles.ShowLockMarker);
        t.Frame();
        Assert.DoesNotContain(t.Game.Gui.DrawList, c => c.Texture is not null && c.Texture == KitTextures.Of(t.Game).LockMarker);
    }

    [Fact]
    public void While_the_briefing_holds_the_clock_no_lock_marker_shows_and_the_first_key_puts_it_away_and_fires()
    {
        using var t = Desktop("GamePlay1");
        t.Frame(5);
        Assert.True(t.Game.Find("Briefing").IsShown());
        var missiles = t.Game.FindWithTag("Player")!.GetComponentInChildren<FireControllerASM>()!.mesileLauncher!;
        Assert.False(missiles.ShowLockMarker);
        int left = missiles.Ammo;
        // M is a key like any other: it puts the briefing away, and held on, it fires.
        t.Game.Input.SetKey(Key.M, true);
        t.Frame(5);
        t.Game.Input.SetKey(Key.M, false);
        Assert.False(t.Game.Find("Briefing").IsShown());
        Assert.True(missiles.ShowLockMarker);
        Assert.Equal(left - 1, missiles.Ammo);
    }

    /// <summary>
    /// The kit-driven overlay's labels and weapon icon must not sit on a piece of the mission
    /// overlay that stays in this scheme, on a 16:9, a 4:3 and a 21:9 window.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_overlays_counters_armour_and_weapon_keep_clear_of_the_mission_overlay(int width, int height)
    {
        using var t = new FlowTestGame();
        t.Game.Screen.Resize(width, height);
        t.Store.SetInt(ControlScheme.StoreKey, ControlScheme.DesktopFlight);
        t.Load("GamePlay4");
        t.Key(Key.Return);
        t.Frame(2);
        var ours = t.Game.Gui.DrawList.Where(c => c.Text is { } text
                && (text.StartsWith("Killed") || text.StartsWith("Score") || text.StartsWith("ARMOR") || text == GameUI.HelpText || int.TryParse(text, out _))
            || c.Texture?.Name == "gun icon").ToList();
        Assert.True(ours.Count >= 5, $"only {ours.Count} pieces of the overlay drawn");
        t.Game.Ui.Layout();
        foreach (var node in t.Game.Ui.Nodes)
        {
            if (node.Element is not (UiText or UiImage) || node.Tint.A <= 0.01f) continue;
            if (node.Element is UiText { Text: "" }) continue;
            var a = System.Numerics.Vector2.Transform(System.Numerics.Vector2.Zero, node.ToScreen);
            var b = System.Numerics.Vector2.Transform(node.Size, node.ToScreen);
            var rect = new Rect(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Abs(b.X - a.X), MathF.Abs(b.Y - a.Y));
            if (rect.Width * rect.Height > 0.3f * width * height) continue; // a full-screen cover or panel holder
            foreach (var c in ours)
                Assert.False(Overlap(rect, c.Rect), $"\"{c.Text ?? c.Texture?.Name}\" at {c.Rect} lies on \"{node.Object.Name}\" at {rect}");
        }
    }

    /// <summary>
    /// What a touch player works, found through what drives it rather than by name: every
    /// retained button laid out (fire, pause, calibration), the armour bar's segments, the help
    /// line, and the fire buttons' wiring still listening.
    /// </summary>
    private static List<string> TouchPiecesShown(FlowTestGame t)
    {
        t.Game.Ui.Layout();
        var shown = new List<string>();
        var segments = t.Game.FindObjectsOfType<HealthController>()
            .SelectMany(h => new[] { h.I1, h.I2, h.I3, h.I4, h.I5, h.I6, h.I7, h.I8, h.I9, h.I10 }).ToHashSet();
        foreach (var node in t.Game.Ui.Nodes)
        {
            if (node.Element is UiButton || segments.Contains(node.Element as UiImage) || node.Element is UiText { Text: TestRangeScene.HelpText })
                shown.Add($"{node.Object.Name} ({node.Element.GetType().Name})");
        }
        if (t.Game.FindObjectOfType<TestRangeControls>() is { } wiring) shown.Add(wiring.Name + " (wiring)");
        return shown;
    }

    /// <summary>
    /// In flight, after a pause and a change of window shape, desktop flight shows none of the
    /// touch pieces, on a computer or a phone (which adds the calibration button); the touch
    /// scheme, for comparison, shows them all (so the search finds them).
    /// </summary>
    [Theory]
    [InlineData(true, false, 1280, 720, 1024, 768)]
    [InlineData(true, false, 1024, 768, 2560, 1080)]
    [InlineData(true, false, 2560, 1080, 1280, 720)]
    [InlineData(true, true, 1280, 720, 2560, 1080)]
    [InlineData(false, false, 1280, 720, 2560, 1080)]
    [InlineData(false, true, 1024, 768, 1280, 720)]
    public void No_touch_piece_shows_in_desktop_flight_at_any_window_size(bool desktop, bool phone, int width, int height, int laterWidth, int laterHeight)
    {
        using var t = new FlowTestGame(platform: phone ? RuntimePlatform.Android : RuntimePlatform.Desktop);
        t.Game.Screen.Resize(width, height);
        t.Store.SetInt(ControlScheme.StoreKey, desktop ? ControlScheme.DesktopFlight : ControlScheme.TouchAreas);
        t.Store.SetInt("HeliNum", 1);
        t.Load("GamePlay2");
        MissionPlay.DismissBriefing(t);
        t.Frame(30);
        var first = TouchPiecesShown(t);
        t.Key(Key.Escape);
        t.Key(Key.Escape);
        t.Game.Screen.Resize(laterWidth, laterHeight);
        t.Frame(30);
        var later = TouchPiecesShown(t);
        if (desktop)
        {
            Assert.True(first.Count == 0, $"{width}×{height}: {string.Join(", ", first)}");
            Assert.True(later.Count == 0, $"{laterWidth}×{laterHeight}: {string.Join(", ", later)}");
        }
        else
        {
            // Three fire buttons, the pause button, ten segments, the help line, the wiring, and on a phone the calibration.
            int all = phone ? 17 : 16;
            Assert.True(first.Count == all, string.Join(", ", first));
            Assert.True(later.Count == all, string.Join(", ", later));
        }
    }

    private static bool Overlap(Rect a, Rect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;
}
