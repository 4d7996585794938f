using Rotorstrike.Engine;

namespace Rotorstrike.Game.Tests.Combat;

/// <summary>
/// The HUD's readouts make their texts when a mission starts: what they show reads exactly as a
/// text formatted on the spot, and a kill that moves the cash and the targets counter makes no
/// new string.
/// </summary>
[Collection(ClassWideState.Name)]
public sealed class HudReadoutTests : IDisposable
{
    private const double Dt = 1.0 / 60.0;

    public HudReadoutTests() => FlowTestGame.ResetClassWideState();

    public void Dispose() => FlowTestGame.ResetClassWideState();

    [Theory]
    [InlineData(2500, 9000, 50, new long[] { 2500, 2550, 3750, 9000 })]  // a balance moving by kill rewards
    [InlineData(2500, 9000, 50, new long[] { 2499, 2525, 9050, -50, 0 })] // off the steps or past the range: formatted as without it
    [InlineData(0, 1_000_000, 1, new long[] { 0, 9_999, 10_000, 999_999 })] // more steps than are made ahead
    [InlineData(-100, 100, 7, new long[] { -100, -93, 5, 96, 97 })]      // negative start, last step short of the end
    public void A_stepped_counter_reads_as_a_formatted_one(long from, long to, long step, long[] values)
    {
        var prepared = new NumberText("$ ", " cash");
        prepared.Prepare(from, to, step);
        foreach (var v in values)
            Assert.Equal("$ " + v.ToString(System.Globalization.CultureInfo.InvariantCulture) + " cash", prepared.For(v));
    }

    [Theory]
    [InlineData(12, 17, new[] { 12, 12, 0, 12, 5, 17, 17, 3 })]   // inside the prepared totals
    [InlineData(12, 17, new[] { 13, 12, 0, 11, 20, 18, -1, 0 })]  // left above total, totals outside, a negative count
    [InlineData(0, 0, new[] { 0, 0, 1, 1 })]
    public void The_targets_counter_reads_left_over_total(int fromTotal, int toTotal, int[] leftAndTotal)
    {
        var counter = new FractionText();
        counter.Prepare(fromTotal, toTotal);
        for (int i = 0; i < leftAndTotal.Length; i += 2)
        {
            int left = leftAndTotal[i], total = leftAndTotal[i + 1];
            Assert.Equal($"{left}/{total}", counter.For(left, total));
        }
    }

    [Theory]
    [InlineData(0, "TIME 0:00")]
    [InlineData(59, "TIME 0:59")]
    [InlineData(61, "TIME 1:01")]
    [InlineData(600, "TIME 10:00")]
    [InlineData(7250, "TIME 120:50")]
    public void The_countdown_reads_minutes_and_seconds(int seconds, string text) => Assert.Equal(text, TimeLeftText.Format(seconds));

    [Fact]
    public void The_counters_made_ahead_cover_every_reward_and_the_carriers_fighters()
    {
        using var game = Mission("Level10", 1234);
        var rewards = RewardsAhead.In(game);
        int carried = 0;
        foreach (var carrier in game.FindObjectsOfType<jetsInstantiation>()) carried += carrier.Quantity - carrier.i;
        long standing = 0;
        int targets = 0;
        foreach (var d in game.FindObjectsOfType<DamageManager>())
        {
            if (d.CompareTag("Player")) continue;
            standing += DamageManager.KillReward(d.GameObject.Name);
            targets++;
        }
        Assert.True(carried > 0);
        Assert.Equal(standing + carried * DamageManager.KillReward("FighterAI(Clone)"), rewards.Total);
        Assert.Equal(targets + carried, rewards.Kills);
        Assert.Equal(50, rewards.Step);
    }

    [Theory]
    [InlineData(5, 0, true, 5)]
    [InlineData(5, 2, true, 3)]
    [InlineData(5, 5, true, 0)]
    [InlineData(5, 9, true, 0)]  // released past its quantity: nothing to come, not a negative count
    [InlineData(5, -3, true, 5)] // a count below zero reads as none released
    [InlineData(5, 0, false, 0)] // no fighter to release
    public void A_carrier_counts_the_fighters_it_has_yet_to_release_for_the_counter_and_the_rewards(int quantity, int released, bool fighter, int coming)
    {
        using var game = new GameInstance(new GameOptions { Log = Log.Captured() });
        var carrier = game.CreateObject("carrier").AddComponent<jetsInstantiation>();
        (carrier.Quantity, carrier.i) = (quantity, released);
        if (fighter) carrier.F16 = game.CreateObject("FighterAI");
        Assert.Equal(coming, RewardsAhead.FightersToCome(game));
        var rewards = RewardsAhead.In(game);
        Assert.Equal(coming, rewards.Kills);
        Assert.Equal((long)coming * DamageManager.KillReward("FighterAI(Clone)"), rewards.Total);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // the desktop overlay's kills and score move too
    public void A_kill_moving_the_cash_and_the_targets_counter_makes_no_new_text(bool desktop)
    {
        using var game = Mission("Level10", 1234, desktop);
        var cash = game.FindObjectOfType<HealthController>()!.dollars!;
        var counter = game.FindObjectOfType<MissionCompleteController>()!.Targetcounter!;
        var player = game.FindWithTag("Player")!;
        var targets = new List<DamageManager>();
        foreach (var d in game.FindObjectsOfType<DamageManager>())
            if (!d.CompareTag("Player") && DamageManager.KillReward(d.GameObject.Name) > 0) targets.Add(d);
        Assert.True(targets.Count >= 6);

        // The first kill runs each path once (wreck, removal, store write); the next ones are measured.
        long Kill(DamageManager target)
        {
            long at = GC.GetAllocatedBytesForCurrentThread();
            target.ApplyDamage(1_000_000, player);
            for (int i = 0; i < 3; i++) game.RunFrame(Dt);
            return GC.GetAllocatedBytesForCurrentThread() - at;
        }
        Kill(targets[0]);
        Kill(targets[1]);
        string cashBefore = cash.Text, counterBefore = counter.Text;
        int scoreBefore = game.FindObjectOfType<GameManager>()?.Score ?? 0;
        // Best of three kills: a one-off of the runtime on this thread now and then lands in one.
        long allocated = long.MaxValue;
        for (int k = 2; k < 5 && allocated != 0; k++) allocated = Math.Min(allocated, Kill(targets[k]));

        Assert.Empty(game.Errors);
        Assert.NotEqual(cashBefore, cash.Text);
        Assert.NotEqual(counterBefore, counter.Text);
        Assert.Equal(game.Store.GetInt(StoreKeys.Cash, 0).ToString(System.Globalization.CultureInfo.InvariantCulture), cash.Text);
        var mission = game.FindObjectOfType<MissionCompleteController>()!;
        Assert.Equal($"{mission.CurrentEnemies}/{mission.TotalEnemies}", counter.Text);
        if (desktop) Assert.True(game.FindObjectOfType<GameManager>()!.Score > scoreBefore, "the measured kills moved the overlay's score");
        Assert.Equal(0L, allocated);
    }

    [Theory]
    [InlineData("GamePlay1", false)]
    [InlineData("GamePlay1", true)] // the kit's death handler finds the overlay's counters
    [InlineData("Level10", false)]
    public void A_missions_first_kill_allocates_nothing(string scene, bool desktop)
    {
        // The death steps of a first kill (wreck taken out, reward written, counters and texts
        // moved, handlers told) find everything made at load; each attempt a mission of its own,
        // the fewest counts. The frames after it are not counted: the physics world's first
        // removal of a body is the physics' own.
        long fewest = long.MaxValue;
        for (int attempt = 0; attempt < 3 && fewest != 0; attempt++)
        {
            using var game = Mission(scene, 0, desktop);
            var player = game.FindWithTag("Player")!;
            var target = game.FindObjectsOfType<DamageManager>()
                .First(d => !d.CompareTag("Player") && DamageManager.KillReward(d.GameObject.Name) > 0);
            long at = GC.GetAllocatedBytesForCurrentThread();
            target.ApplyDamage(1_000_000, player);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - at);
            for (int i = 0; i < 3; i++) game.RunFrame(Dt);
            Assert.False(target.IsAlive());
            Assert.Equal(DamageManager.KillReward(target.GameObject.Name), game.Store.GetInt(StoreKeys.Cash, 0));
            if (desktop) Assert.True(game.FindObjectOfType<GameManager>()!.Killed > 0, "the overlay counted the kill");
            Assert.Empty(game.Errors);
        }
        Assert.Equal(0L, fewest);
    }

    [Fact]
    public void The_countdown_ticks_through_texts_made_at_the_start()
    {
        using var game = Mission("Level9", 0);
        var left = game.FindObjectOfType<TimeLeftText>()!;
        var text = left.GetComponent<UiText>()!;
        var limit = left.Limit!;
        // Windows of two seconds: each shows two new counts; a physics one-off lands in some, the best counts.
        long allocated = long.MaxValue;
        for (int window = 0; window < 5 && allocated != 0; window++)
        {
            string before = text.Text;
            long at = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 120; i++) game.RunFrame(Dt);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - at);
            Assert.NotEqual(before, text.Text);
        }
        int shown = Math.Max(0, (int)MathF.Ceiling(limit.t + limit.t1 - game.Time.Time));
        Assert.Equal(TimeLeftText.Format(shown), text.Text);
        Assert.Equal(0L, allocated);
    }

    /// <summary>A mission past its briefing, the player unkillable, with <paramref name="cash"/> in the store.</summary>
    private static GameInstance Mission(string scene, int cash, bool desktop = false)
    {
        var store = new MemoryStore();
        store.SetInt("HeliNum", 1);
        store.SetInt(StoreKeys.Cash, cash);
        if (desktop) store.SetInt(ControlScheme.StoreKey, ControlScheme.DesktopFlight);
        var game = MissionStart.Unkillable(scene, store);
        for (int i = 0; i < 60; i++) game.RunFrame(Dt);
        return game;
    }
}
