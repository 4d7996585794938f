/*
 * Drives a small combat scene frame by frame and checks what the in-game overlay draws, how its
 * modes affect the cursor, the time scale and the player's control, and how kills reach the score.
 * Most tests take a Rig from Build, change an input or a component, run a frame, and then read the
 * GUI draw list or component state. The frame matters, because a new mode takes effect on the
 * cursor, the player and the picture only when the overlay next runs. The Rig owns the game, so a
 * test must dispose it; the camera test builds its own scene instead.
 */
using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Kit;
using static Rotorstrike.Game.Tests.Combat.CombatFixture;

namespace Rotorstrike.Game.Tests.Combat;

public class GameUITests
{
    /// <summary>
    /// The null! fields are filled inside the setup callback in Build, so a Rig is usable only
    /// after Build has returned it.
    /// </summary>
    private sealed class Rig : IDisposable
    {
        public GameInstance Game = null!;
        public GameUI Ui = null!;
        public GameManager Manager = null!;
        public PlayerController Player = null!;
        public WeaponLauncher Gun = null!;
        public FlightController Flight = null!;

        public void Dispose() => Game.Dispose();

        /// <summary>
        /// The query is lazy: each assertion that reads it walks the draw list as it stands then,
        /// so the same property follows the latest frame. Entries may have a null text, which the
        /// prefix checks must guard against.
        /// </summary>
        public IEnumerable<string?> Texts => Game.Gui.DrawList.Select(c => c.Text);
    }

    private static Rig Build()
    {
        var r = new Rig();
        r.Game = Start(g =>
        {
            r.Manager = g.Object("GameManager").AddComponent<GameManager>();
            r.Ui = g.Object("GameUI").AddComponent<GameUI>();
            // The size matters to the main menu test: a logo 120 wide has to start at 640 - 60 to
            // be centred on a 1280 screen.
            r.Ui.Logo = new Texture2D(120, 60);
            var jet = g.Object("PlayerJet", new Vector3(0, 200, 0));
            r.Flight = jet.AddComponent<FlightController>();
            jet.AddComponent<WeaponController>();
            r.Gun = jet.AddComponent<WeaponLauncher>();
            r.Gun.Projectile = g.Template("Round", "shot");
            r.Gun.Ammo = 12;
            r.Gun.FireInterval = 0.1f;
            jet.AddComponent<DamageManager>().HP = 340;
            r.Player = jet.AddComponent<PlayerController>();
            jet.AddComponent<PlayerManager>();
        }, padding: 0);
        // An empty scene is enough, because the main menu button test only checks the name of the
        // scene that was loaded.
        r.Game.Scenes.Add("mainmenu", _ => { });
        // One frame runs before the rig is handed over, so tests begin with components that have
        // already updated once.
        r.Game.Run(1);
        return r;
    }

    [Fact]
    public void Flying_locks_the_cursor_and_the_pause_screen_frees_it()
    {
        using var r = Build();
        r.Game.Run(1);
        Assert.True(r.Game.Application.CursorLocked);
        r.Ui.Mode = GameUI.PausedMode;
        r.Game.Run(1);
        Assert.False(r.Game.Application.CursorLocked);
        Assert.False(r.Player.Active);
        // The paused frame set the time scale to 0; it goes back to 1 before the game is disposed.
        r.Game.Time.TimeScale = 1f;
    }

    [Fact]
    public void The_playing_overlay_shows_counters_armour_ammunition_and_help()
    {
        using var r = Build();
        r.Manager.Killed = 3;
        r.Manager.Score = 450;
        r.Game.Run(1);
        Assert.Contains("Killed 3", r.Texts);
        Assert.Contains("Score 450", r.Texts);
        Assert.Contains("ARMOR 340", r.Texts);
        Assert.Contains("12", r.Texts);
        Assert.Contains(GameUI.HelpText, r.Texts);
        var armor = r.Game.Gui.DrawList.Single(c => c.Text == "ARMOR 340");
        // The box is 200 wide and ends 20 from the right edge: 1280 - 200 - 20 = 1060.
        Assert.Equal(new Rect(1280 - 220, 20, 200, 30), armor.Rect);
        Assert.Equal(TextAnchor.UpperRight, armor.Alignment);
    }

    [Fact]
    public void A_weapon_reloading_shows_its_progress_and_an_infinite_one_shows_nothing()
    {
        using var r = Build();
        r.Gun.MagazineSize = 5;
        r.Gun.ReloadTime = 10f;
        r.Gun.Ammo = 1;
        r.Gun.Shoot(); // empties the magazine and starts the reload
        // The reload lasts 10 s, so after 3.7 s about 63 % of it is left and 37 % is done. Only
        // the start and end of the text are checked, as the exact figure depends on where the
        // frames fall.
        r.Game.RunUntil(r.Game.Time.Time + 3.7f);
        Assert.Contains(r.Texts, t => t is not null && t.StartsWith("Reloading ") && t.EndsWith("%"));
        // The argument is the share of the reload still to go: 0.63 left gives 37 % done.
        Assert.Equal(37, GameUI.ReloadPercent(0.63f));
        r.Gun.InfiniteAmmo = true;
        r.Game.Run(1);
        // The magazine is still empty here, so a count of "0" would appear if infinite ammunition
        // did not suppress it as well as the progress text.
        Assert.DoesNotContain(r.Texts, t => t is not null && (t.StartsWith("Reloading") || t == "0"));
    }

    [Fact]
    public void Zero_ammunition_without_a_reload_shows_the_count_zero()
    {
        using var r = Build();
        // Setting the count directly, without a shot, empties the weapon but starts no reload, so
        // the plain number must be drawn.
        r.Gun.Ammo = 0;
        r.Game.Run(1);
        Assert.Contains("0", r.Texts);
    }

    [Fact]
    public void Escape_pauses_from_the_next_pass_and_resume_restores_the_time_scale()
    {
        using var r = Build();
        r.Game.Input.SetKey(Key.Escape, true);
        r.Game.Run(1);
        // The key is released before the next frame so that the second pass sees no Escape and
        // only carries out the pause.
        r.Game.Input.SetKey(Key.Escape, false);
        Assert.Equal(GameUI.PausedMode, r.Ui.Mode);
        Assert.Equal(1f, r.Game.Time.TimeScale);
        Assert.Contains("ARMOR 340", r.Texts); // the playing overlay was still drawn on that pass
        r.Game.Run(1);
        Assert.Equal(0f, r.Game.Time.TimeScale);
        Assert.False(r.Player.Active);
        Assert.Contains("Pause", r.Texts);
        int w = 1280, h = 720;
        // The resume button is 300 wide, centred, and 50 below the middle of the screen: x 490, y
        // 410.
        r.Game.ClickGui(new Rect(w / 2 - 150, h / 2 + 50, 300, 40));
        Assert.Equal(GameUI.PlayingMode, r.Ui.Mode);
        Assert.Equal(1f, r.Game.Time.TimeScale);
        // The click alone restores the mode and the time scale; the player's control comes back
        // only when the overlay runs its next pass.
        r.Game.Run(1);
        Assert.True(r.Player.Active);
    }

    [Fact]
    public void The_pause_screens_main_menu_button_restores_time_before_loading_the_menu()
    {
        using var r = Build();
        r.Ui.Mode = GameUI.PausedMode;
        r.Game.Run(1);
        Assert.Equal(0f, r.Game.Time.TimeScale);
        var logo = r.Game.Gui.DrawList.Single(c => c.Texture == r.Ui.Logo);
        Assert.Equal(new Rect(640 - 60, 360 - 150, 120, 60), logo.Rect);
        // This button starts at y 460, 50 lower than resume, so the two click areas, each 40 high,
        // do not overlap.
        r.Game.ClickGui(new Rect(640 - 150, 360 + 100, 300, 40));
        Assert.Equal(1f, r.Game.Time.TimeScale);
        Assert.Equal("mainmenu", r.Game.Scenes.CurrentName);
    }

    [Fact]
    public void The_players_death_handler_brings_up_game_over_and_the_scene_keeps_running()
    {
        using var r = Build();
        var handler = r.Player.GameObject.AddComponent<PlayerDeathHandler>();
        r.Game.Run(1);
        // 1000 is far above the 340 armour, so one hit kills. The mode changes within this call,
        // while the game over screen is drawn on the following frame.
        r.Player.GetComponent<DamageManager>()!.ApplyDamage(1000, null);
        Assert.Equal(GameUI.GameOverMode, r.Ui.Mode);
        r.Game.Run(1);
        Assert.Contains("Game Over", r.Texts);
        Assert.Equal(1f, r.Game.Time.TimeScale);
        Assert.Contains("Restart", r.Texts);
        Assert.DoesNotContain("ARMOR 340", r.Texts);
    }

    [Fact]
    public void Kills_by_the_player_score_through_the_kit_enemy_handler()
    {
        using var r = Build();
        var enemy = r.Game.Object("FighterAI(Clone)");
        enemy.AddComponent<DamageManager>().HP = 10;
        enemy.AddComponent<EnemyDeathHandler>().ScoreValue = 150;
        r.Game.Run(1);
        // Damage of 20 against 10 HP kills, and naming the player's object as the source credits
        // the kill. Score and count are updated within the call, with no frame in between.
        enemy.GetComponent<DamageManager>()!.ApplyDamage(20, r.Player.GameObject);
        Assert.Equal(150, r.Manager.Score);
        Assert.Equal(1, r.Manager.Killed);
        r.Manager.AddScore(50);
        // AddScore counts a kill along with its points: 150 + 50 = 200, and 1 + 1 = 2.
        Assert.Equal((200, 2), (r.Manager.Score, r.Manager.Killed));
    }

    [Fact]
    public void Keys_and_mouse_drive_the_flight_controller_only_while_active()
    {
        using var r = Build();
        r.Game.Input.SetKey(Key.A, true);
        r.Game.Input.SetKey(Key.D, true);
        float yaw = r.Flight.Yaw;
        r.Game.Run(10);
        Assert.True(MathF.Abs(MathUtil.DeltaAngle(yaw, r.Flight.Yaw)) < 1e-3f); // −1 and +1 in the same frame cancel
        r.Game.Input.SetKey(Key.D, false);
        r.Game.Run(10);
        Assert.True(MathUtil.DeltaAngle(yaw, r.Flight.Yaw) < -1f);
        r.Game.Input.SetKey(Key.A, false);

        r.Game.Input.SetMouseButton(MouseButton.Left, true); // Fire1
        r.Game.Run(3);
        Assert.True(r.Game.Count("shot") >= 1);
        r.Game.Input.SetMouseButton(MouseButton.Left, false);
        r.Player.Active = false;
        r.Ui.Enabled = false; // the overlay would switch it back on
        int shots = r.Game.Count("shot");
        r.Game.Input.SetMouseButton(MouseButton.Left, true);
        // Ten frames at 60 a second last about 0.17 s, longer than the 0.1 s fire interval, so a
        // weapon still under control would have fired by now.
        r.Game.Run(10);
        Assert.Equal(shots, r.Game.Count("shot"));
    }

    [Fact]
    public void The_cockpit_camera_joins_the_camera_switcher()
    {
        CameraSwitcher? switcher = null;
        GameObject? cockpit = null;
        using var game = Start(g =>
        {
            switcher = g.Object("Cameras").AddComponent<CameraSwitcher>();
            var jet = g.Object("PlayerJet");
            cockpit = g.Object("Cockpit", parent: jet.Transform);
            cockpit.AddComponent<Camera>();
            jet.AddComponent<HudIndicator>().CockpitCamera = cockpit;
            jet.AddComponent<PlayerManager>();
        });
        game.Run(1);
        // The setup never adds the cockpit to the switcher itself; the jet's components must have
        // done so by the end of the first frame.
        Assert.Contains(cockpit!, switcher!.Cameras);
    }
}
