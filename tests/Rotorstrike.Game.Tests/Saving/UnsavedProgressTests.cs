/*
 * Runs the game's grouped writes against a FileStore whose data file path is taken by a directory,
 * then once against a working disk. Snapshot turns the keys involved into one string, so a test
 * can compare the state before and after a batch in a single check. Single SetInt calls still take
 * effect in memory on the failing store, which is how the starting cash is set up.
 */
using Rotorstrike.Engine;
using Rotorstrike.Game;
using Rotorstrike.Game.Tests.Combat;

namespace Rotorstrike.Game.Tests.Saving;

/// <summary>
/// The game's batches against a store whose writes fail (its snapshot file is a directory): each
/// purchase, upgrade, reward and mission end leaves every key as it was and says so.
/// </summary>
[Collection(ClassWideState.Name)]
public sealed class UnsavedProgressTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rotorstrike-tests", Guid.NewGuid().ToString("N"));
    private readonly Log _log = Log.Captured();

    /// <summary>
    /// A file cannot replace a directory of the same name, so this makes every save fail until a
    /// test removes it.
    /// </summary>
    public UnsavedProgressTests() => Directory.CreateDirectory(Path.Combine(_dir, FileStore.DataFileName));

    public void Dispose()
    {
        FlowTestGame.ResetClassWideState();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    private static readonly HeliModel Tiger = HeliModels.ByIndex(2)!;

    public static TheoryData<string> Batches() => ["heli", "upgrade", "video reward", "mission end"];

    [Theory]
    [MemberData(nameof(Batches))]
    public void A_batch_that_cannot_be_saved_changes_nothing(string batch)
    {
        using var store = new FileStore(_dir, _log);
        store.SetInt("cash", 5000);
        store.SetInt("_s_watch_vid", 1);
        store.SetInt("Unlockedmissions", 2);
        // Taken after the set-up writes, so the comparison covers the batch alone.
        var before = Snapshot(store);

        // Each batch reports failure in its own way, so the switch reduces them to one bool. A
        // name missing from the switch throws rather than passing unnoticed.
        bool reportedUnsaved = batch switch
        {
            "heli" => HeliPurchase.TryBuy(store, Tiger, Tiger.OwnershipKey!) == PurchaseResult.NotSaved,
            "upgrade" => upgradecontroller.TryUpgrade(store, Tiger, UpgradeStat.Armour, out _) == upgradecontroller.UpgradeResult.NotSaved,
            "video reward" => !iab_Sab.Grant(store),
            "mission end" => EndMission(store),
            _ => throw new ArgumentOutOfRangeException(nameof(batch)),
        };

        Assert.True(reportedUnsaved);
        Assert.Equal(before, Snapshot(store));
        Assert.NotNull(store.SaveProblem);
    }

    /// <summary>
    /// The outcome of End is read from the log, where the failure line names the mission.
    /// </summary>
    private bool EndMission(FileStore store)
    {
        MissionCompleteController.End(store, pause: null, "GamePlay2", _log);
        return _log.Lines.Any(l => l.StartsWith("mission end of GamePlay2 not saved", StringComparison.Ordinal));
    }

    /// <summary>
    /// An absent key is written differently from one holding 0, so a batch that leaves a stray
    /// default behind is caught.
    /// </summary>
    private static string Snapshot(IKeyValueStore s)
    {
        string[] keys = ["cash", "_s_watch_vid", "Unlockedmissions", "tigerstat", "TigerHP", "Tigerhealthupgrade"];
        return string.Join(",", keys.Select(k => s.HasKey(k) ? $"{k}={s.GetInt(k)}" : k + " absent"));
    }

    [Fact]
    public void The_hangar_and_the_upgrade_shop_say_a_purchase_was_not_saved_and_give_nothing()
    {
        using var store = new FileStore(_dir, _log);
        store.SetInt("cash", 5000);
        store.SetInt("HeliNum", 2);
        using var t = new FlowTestGame(store);

        t.Load(GameScenes.Store);
        var hangar = t.Component<StoreController2>();
        hangar.ChangeHeli(hangar.Tiger!);
        hangar.BuyHeli();
        Assert.Equal(HeliPurchase.NotSavedMessage, hangar.text!.Text);
        Assert.False(hangar.ShowsPlay);

        t.Load(GameScenes.Upgrade);
        var shop = t.Component<upgradecontroller>();
        shop.healthUpgrade();
        Assert.Equal(HeliPurchase.NotSavedMessage, shop.Info!.Text);
        // The label still shows the first price, so the shop did not advance the level on screen
        // either.
        Assert.Equal("500$", shop.healthdollarText!.Text);
        Assert.Equal((5000, 0, 0), (store.GetInt("cash"), store.GetInt("tigerstat"), store.GetInt("Tigerhealthupgrade")));
    }

    [Fact]
    public void Saved_batches_reach_the_disk_whole()
    {
        // Frees the path so that saves work in this test.
        Directory.Delete(Path.Combine(_dir, FileStore.DataFileName));
        using (var store = new FileStore(_dir, _log))
        {
            store.SetInt("cash", 5000);
            Assert.Equal(PurchaseResult.Bought, HeliPurchase.TryBuy(store, Tiger, Tiger.OwnershipKey!));
            Assert.Equal(upgradecontroller.UpgradeResult.Upgraded, upgradecontroller.TryUpgrade(store, Tiger, UpgradeStat.Armour, out int level));
            Assert.Equal(1, level);
        }
        // A second store on the same directory reads only what reached the disk. Cash is 5000 -
        // 2000 for the tiger - 500 for the first armour level = 2500.
        using (var store = new FileStore(_dir, _log))
            Assert.Equal("cash=2500,_s_watch_vid absent,Unlockedmissions absent,tigerstat=1,TigerHP=750,Tigerhealthupgrade=1", Snapshot(store));
    }
}
