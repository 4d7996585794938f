/*
 * Checks that cash changes stay inside the int range and that a kill counts even when its reward
 * cannot be stored. Mission builds a scene with one target and one mission counter, and damage
 * applied to the target triggers the 250 reward. The payment test uses the full upgrade scene
 * instead, because transaction belongs to its controller. Pause flags are class-wide, so they are
 * reset before and after each test.
 */
using Rotorstrike.Engine;
using Rotorstrike.Game;
using Rotorstrike.Game.Tests.Combat;

namespace Rotorstrike.Game.Tests.Saving;

/// <summary>The kill reward's write: saturating cash, and a failed write that must not keep the target alive.</summary>
[Collection(ClassWideState.Name)]
public sealed class KillRewardTests : IDisposable
{
    public KillRewardTests() => Pause.ResetFlags();
    public void Dispose() => Pause.ResetFlags();

    /// <summary>A store whose writes of one key throw, as a store on a failing disk might.</summary>
    private sealed class FailingCashStore : IKeyValueStore
    {
        private readonly MemoryStore _inner = new();
        public int GetInt(string key, int defaultValue) => _inner.GetInt(key, defaultValue);
        public bool HasKey(string key) => _inner.HasKey(key);
        public void SetInt(string key, int value)
        {
            // Throwing before the inner store is touched leaves cash unwritten, while all other
            // keys work normally.
            if (key == "cash") throw new IOException("No space left on device");
            _inner.SetInt(key, value);
        }
    }

    /// <summary>
    /// The frame run here lets the counter register the target before any damage is dealt. The
    /// caller must dispose the returned game.
    /// </summary>
    private static (GameInstance Game, DamageManager Target, MissionCompleteController Counter) Mission(IKeyValueStore store)
    {
        DamageManager? target = null;
        MissionCompleteController? counter = null;
        var game = new GameInstance(new GameOptions { Log = Log.Captured(), Store = store });
        game.Scenes.Add("test", g =>
        {
            var go = g.CreateObject("APC");
            target = go.AddComponent<DamageManager>();
            target.HP = 10;
            counter = g.CreateObject("counter").AddComponent<MissionCompleteController>();
        });
        game.LoadSceneNow("test");
        game.RunFrame(CombatFixture.Frame);
        return (game, target!, counter!);
    }

    [Fact]
    public void A_kill_whose_reward_cannot_be_written_still_removes_and_counts_the_target()
    {
        var (game, target, counter) = Mission(new FailingCashStore());
        using var owned = game;
        Assert.Equal(1, counter.TotalEnemies);

        // Damage equal to the 10 HP is enough to kill. The frames that follow let the removal and
        // the count take effect.
        target.ApplyDamage(10, null);
        game.RunFrame(CombatFixture.Frame);
        game.RunFrame(CombatFixture.Frame);

        Assert.False(target.GameObject.IsAlive());
        Assert.Equal(0, counter.CurrentEnemies);
        Assert.True(counter.chk);
        Assert.Empty(game.Errors);
        Assert.Contains(game.Log.Lines, l => l.Contains("kill reward of 250 for \"APC\" not saved", StringComparison.Ordinal));
    }

    /// <summary>
    /// The first row has room for only 47 more, so adding 250 stops at int.MaxValue instead of
    /// wrapping to a negative sum. The last row shows a debt being paid off normally: -10 + 250 =
    /// 240.
    /// </summary>
    [Theory]
    [InlineData(2147483600, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(-10, 240)]
    public void Kill_rewards_saturate_at_the_top_of_the_cash_range(int cash, int after)
    {
        var store = new MemoryStore();
        store.SetInt("cash", cash);
        var (game, target, _) = Mission(store);
        using var owned = game;
        target.ApplyDamage(10, null);
        Assert.Equal(after, store.GetInt("cash"));
    }

    /// <summary>
    /// The mirror case for payments: int.MinValue + 10 - 500 would wrap round to a large positive
    /// balance, so it stops at int.MinValue. transaction itself does not refuse a payment larger
    /// than the cash held.
    /// </summary>
    [Theory]
    [InlineData(int.MinValue + 10, 500, int.MinValue)]
    [InlineData(-1000, int.MaxValue, int.MinValue)]
    [InlineData(1000, 500, 500)]
    public void Upgrade_payments_saturate_at_the_bottom_of_the_cash_range(int cash, int amount, int after)
    {
        using var t = new FlowTestGame();
        t.Store.SetInt("cash", cash);
        t.Load(GameScenes.Upgrade);
        t.Component<upgradecontroller>().transaction(amount);
        Assert.Equal(after, t.Store.GetInt("cash"));
    }
}
