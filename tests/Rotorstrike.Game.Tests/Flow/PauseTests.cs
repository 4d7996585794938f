/*
 * Covers pausing, losing and completing a mission, with the cash summary, the unlocking of
 * missions and the state carried from one mission to the next. Mission fills the store, loads the
 * scene, dismisses the briefing and returns the Pause component. Tests then press Escape, destroy
 * targets or the helicopter, or call the component directly, and read back the dialogs, store,
 * time scale and audio. The flags on Pause are static while the store belongs to one game, so
 * Dispose resets the class-wide state after each case.
 */
using Rotorstrike.Engine;
using Rotorstrike.Game;
using Rotorstrike.Kit;

namespace Rotorstrike.Game.Tests;

[Collection(ClassWideState.Name)]
public sealed class PauseTests : IDisposable
{
    public void Dispose() => FlowTestGame.ResetClassWideState();

    /// <summary>
    /// The store must be filled before the load: the cash held when the mission starts becomes the
    /// "previous cash" of the summary, and HeliNum decides which model is activated.
    /// </summary>
    private static FlowTestGame Mission(out Pause pause, string scene = "GamePlay1", int cash = 1200, int heliNum = 5)
    {
        var t = new FlowTestGame();
        t.Store.SetInt("cash", cash);
        t.Store.SetInt("HeliNum", heliNum);
        t.Load(scene);
        MissionPlay.DismissBriefing(t);
        pause = t.Component<Pause>();
        return t;
    }

    /// <summary>A seed whose first draw of 1000..1999 is <paramref name="reward"/>.</summary>
    private static int SeedFor(int reward)
    {
        // Tries seeds upwards until the first draw fits. The upper bound of Next is exclusive, so
        // a reward outside 1000 to 1999 would never match and the search would not end.
        for (int seed = 1; ; seed++)
            if (new Random(seed).Next(1000, 2000) == reward) return seed;
    }

    [Fact]
    public void The_summary_adds_kills_and_reward_takes_off_the_ammunition_and_stores_the_total()
    {
        using var t = Mission(out var p);
        // Raising the balance from 1200 to 1950 during the mission stands for kill rewards; the
        // summary takes the difference, 750, as destruction cash.
        t.Store.SetInt("cash", 1950);
        t.Game.FindWithTag("Player")!.GetComponent<AmmoUsedCost>()!.AmmoUsedPrice = 300;
        // Reseeding just before completion makes the reward the first draw, 1000. The total is
        // then 1200 + 750 - 300 + 1000 = 2650.
        t.Game.Random.Reseed(SeedFor(1000));
        p.Missioncomplete();
        Assert.Equal(["1200 $", "750 $", "300 $", "1000 $", "2650 $"],
            new[] { p.PreviousCashText, p.DestructionCashText, p.AmmoUsedText, p.MissionRewardText, p.TotalCashText }.Select(x => x!.Text));
        Assert.Equal(2650, t.Store.GetInt("cash"));
        Assert.True(Pause.p && Pause.MissionComplete);
        Assert.True(p.MissionCompdialog!.ActiveSelf);
    }

    [Fact]
    public void A_negative_total_is_shown_but_stored_as_zero()
    {
        using var t = Mission(out var p, cash: 0);
        // The reward is at most 1999, so a cost of 5000 against no cash leaves -3001 or less,
        // whichever reward is drawn.
        t.Game.FindWithTag("Player")!.GetComponent<AmmoUsedCost>()!.AmmoUsedPrice = 5000;
        p.Missioncomplete();
        Assert.True(p.TotalCash < 0);
        Assert.Equal($"{p.TotalCash} $", p.TotalCashText!.Text);
        Assert.Equal(0, t.Store.GetInt("cash"));
    }

    [Fact]
    public void Without_the_helicopter_the_ammunition_line_is_zero()
    {
        using var t = Mission(out var p);
        // With no tagged player left there is no AmmoUsedCost to read, and the cost must fall back
        // to 0 instead of failing.
        t.Game.Destroy(t.Game.FindWithTag("Player"));
        t.Frame();
        p.Missioncomplete();
        Assert.Equal(0, p.AmmoUsedCash);
        Assert.Equal("0 $", p.AmmoUsedText!.Text);
    }

    [Fact]
    public void A_lost_mission_keeps_its_kill_rewards_and_locks_escape()
    {
        using var t = Mission(out var p);
        t.Store.SetInt("cash", 1950);
        var heli = t.Game.FindWithTag("Player")!;
        // The mission is lost by way of the helicopter's death, not by a call to GameOver, so the
        // link between the two is tested as well.
        heli.GetComponent<DamageManager>()!.ApplyDamage(1_000_000, null);
        t.Frame();
        Assert.True(Pause.Gameover);
        Assert.True(p.GameOverDialog!.ActiveSelf);
        Assert.Contains("...................................repeat2", t.LogLines);
        Assert.Contains(p.gameOverTip!.Text, p.Tips);
        Assert.Equal(1950, t.Store.GetInt("cash"));
        Assert.Equal(1f, t.Game.Time.TimeScale);
        // Once the mission is lost, Escape must not open the pause menu over the game-over dialog.
        t.Key(Key.Escape);
        Assert.False(Pause.p);
        Assert.False(p.PauseMenu!.ActiveSelf);
    }

    [Fact]
    public void Escape_twice_pauses_and_resumes()
    {
        using var t = Mission(out var p);
        var radar = t.Game.FindWithTag("Player")!.GetComponent<RadarOverlay>()!;
        t.Key(Key.Escape);
        Assert.True(Pause.p);
        Assert.Equal(0f, t.Game.Time.TimeScale);
        Assert.True(t.Game.Audio.Paused);
        Assert.False(radar.Enabled);
        Assert.True(p.PauseMenu!.ActiveSelf);
        Assert.False(p.TopBar!.ActiveSelf);
        Assert.Contains(p.PauseTip!.Text, p.Tips);
        // Code that asks for the pause through the IPauseState service must get the same answer as
        // the static flag gives.
        Assert.True(t.Game.Services.Get<IPauseState>()!.IsPaused);
        t.Key(Key.Escape);
        Assert.False(Pause.p);
        Assert.Equal(1f, t.Game.Time.TimeScale);
        Assert.False(t.Game.Audio.Paused);
        Assert.True(radar.Enabled);
        Assert.True(p.TopBar.ActiveSelf);
    }

    /// <summary>
    /// The names change form after the fourth mission, so raising the digit is not enough:
    /// GamePlay4 leads to Level5. The last mission leads to itself, and a scene that is no mission
    /// gives null.
    /// </summary>
    [Theory]
    [InlineData("GamePlay1", "GamePlay2")]
    [InlineData("GamePlay4", "Level5")]
    [InlineData("Level9", "Level10")]
    [InlineData("Level10", "Level10")]
    [InlineData("Missions", null)]
    public void Next_mission(string scene, string? next) => Assert.Equal(next, Pause.NextMission(scene));

    [Fact]
    public void Next_on_the_last_mission_loads_it_again_and_restart_reloads_by_position()
    {
        using var t = Mission(out var p, "Level10");
        // The scene name stays Level10 through both next and Restart, so only the load count
        // proves that a reload happened.
        int loads = t.Game.Scenes.LoadCount;
        p.next();
        t.Frame();
        Assert.Equal(("Level10", loads + 1), (t.Game.Scenes.CurrentName, t.Game.Scenes.LoadCount));
        // The reload built a new Pause, so it is looked up again; p belongs to the scene that was
        // left.
        t.Component<Pause>().Restart();
        t.Frame();
        Assert.Equal(("Level10", loads + 2), (t.Game.Scenes.CurrentName, t.Game.Scenes.LoadCount));
        t.Component<Pause>().Menu();
        t.Frame();
        Assert.Equal(GameScenes.Store, t.Game.Scenes.CurrentName);
    }

    /// <summary>
    /// Completion only ever raises the stored number: mission 3 turns 2 into 4 but leaves 7 alone.
    /// The result stops at 10, and an absent key becomes 2 after the first mission.
    /// </summary>
    [Theory]
    [InlineData("GamePlay3", 2, 4)]
    [InlineData("GamePlay3", 7, 7)]
    [InlineData("Level10", 9, 10)]
    [InlineData("Level10", 10, 10)]
    [InlineData("GamePlay1", null, 2)]
    public void Completing_a_mission_unlocks_the_next(string scene, int? before, int after)
    {
        var store = new MemoryStore();
        if (before is int b) store.SetInt("Unlockedmissions", b);
        MissionCompleteController.Unlock(store, scene);
        Assert.Equal(after, store.GetInt("Unlockedmissions"));
    }

    [Fact]
    public void The_counter_counts_late_targets_and_the_last_one_completes_the_mission_once()
    {
        using var t = Mission(out _, "GamePlay1");
        var done = t.Component<MissionCompleteController>();
        int total = done.TotalEnemies;
        Assert.Equal($"{total}/{total}", done.Targetcounter!.Text);
        var late = t.Game.CreateObject("Tents");
        // The tag is set after the mission has begun, so the counter must notice new targets while
        // it runs. Both the remaining number and the total go up by one.
        late.Tag = "cub";
        t.Frame();
        Assert.Equal($"{total + 1}/{total + 1}", done.Targetcounter.Text);
        foreach (var target in t.Game.FindGameObjectsWithTag("cub")) t.Game.Destroy(target);
        t.Frame(2);
        // Only the remaining number falls as targets go; the total keeps the late one.
        Assert.Equal($"0/{total + 1}", done.Targetcounter.Text);
        Assert.True(done.chk);
        Assert.Equal(2, t.Store.GetInt("Unlockedmissions"));
        // Two frames ran with no target left, so a single log line shows that completion did not
        // repeat.
        Assert.Single(t.LogLines, l => l == "...................................repeat1");
        Assert.False(t.Game.FindWithTag("Player")!.GetComponent<RadarOverlay>()!.Enabled);
    }

    [Fact]
    public void A_new_mission_after_a_lost_one_starts_with_clear_flags()
    {
        using var t = Mission(out var p);
        p.GameOver();
        Assert.True(Pause.Gameover);
        // The static flags survive the change of scene, so the new mission's own Pause has to
        // clear them.
        t.Load("GamePlay2");
        Assert.False(Pause.Gameover || Pause.p || Pause.MissionComplete);
        Assert.True(t.Component<Pause>().TopBar!.ActiveSelf);
    }

    [Fact]
    public void A_mission_after_a_lost_one_still_runs_its_first_unpause()
    {
        using var t = Mission(out var p);
        // Gameover is still set when the next mission loads. If that held back the first unpause,
        // the stopped clock and silenced audio would carry over.
        p.GameOver();
        t.Game.Time.TimeScale = 0f;  // what a pause left behind
        t.Game.Audio.Paused = true;
        t.Load("GamePlay2");
        MissionPlay.DismissBriefing(t);
        Assert.Equal(1f, t.Game.Time.TimeScale);
        Assert.False(t.Game.Audio.Paused);
    }

    [Fact]
    public void The_first_unpause_comes_after_every_creation_step_so_it_reaches_the_chosen_helicopter()
    {
        // "Plane" before the models: its first enabling still follows the activation of the model.
        using var t = new FlowTestGame(registerScenes: false);
        t.Store.SetInt("HeliNum", 2);
        RadarOverlay radar = null!;
        t.Game.Scenes.Add("m", g =>
        {
            g.CreateObject(Pause.ObjectName).AddComponent<Pause>();
            var activation = g.CreateObject("CurrentHeliActivation").AddComponent<CurrentHeliActivation>();
            var tiger = g.CreateObject("Tiger");
            tiger.Tag = "Player";
            radar = tiger.AddComponent<RadarOverlay>();
            // The radar starts disabled on an inactive Tiger. It can end up enabled only if
            // HeliNum 2 activates the model first and the unpause then finds it as the player.
            radar.Enabled = false;
            tiger.SetActive(false);
            activation.Tiger = tiger;
        });
        t.Load("m");
        Assert.True(radar.Enabled);
    }

    [Fact]
    public void With_the_sound_off_the_mission_is_silent()
    {
        using var t = new FlowTestGame();
        // Zero is what the menu's sound switch stores for off. It is written before the load so
        // that it is in place when the mission starts.
        t.Store.SetInt("sound", 0);
        t.Load("GamePlay1");
        Assert.Equal(0f, t.Game.Audio.ListenerVolume);
    }
}
