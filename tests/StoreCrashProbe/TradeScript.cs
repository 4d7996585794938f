using Rotorstrike.Engine;
using Rotorstrike.Game;

namespace Rotorstrike.StoreCrash;

/// <summary>
/// A fixed, endless run of the game's own purchases, upgrades and rewards against a store that
/// starts empty. The same step number on the same state always makes the same writes, so a
/// replay on a memory store lists every state the disk may legally hold.
/// </summary>
public static class TradeScript
{
    private static readonly HeliModel[] s_forSale = [HeliModels.Tiger, HeliModels.Cobra, HeliModels.Havoc, HeliModels.Gunship];
    private static readonly UpgradeStat[] s_stats = [UpgradeStat.Speed, UpgradeStat.Armour, UpgradeStat.Missiles];

    /// <summary>Every key the script writes.</summary>
    public static IReadOnlyList<string> Keys { get; } = BuildKeys();

    private static string[] BuildKeys()
    {
        var keys = new List<string> { StoreKeys.Cash, StoreKeys.WatchVideo, StoreKeys.UnlockedMissions };
        foreach (var m in HeliModels.All)
        {
            if (m.OwnershipKey is { } own) keys.Add(own);
            foreach (var s in s_stats)
            {
                keys.Add(upgradecontroller.LevelKey(m, s));
                keys.Add(upgradecontroller.StatKey(m, s));
            }
        }
        return [.. keys];
    }

    public static void Step(IKeyValueStore store, int step, Log log)
    {
        switch (step % 6)
        {
            case 0:
                // Rewarded video: the ads write "a video started" on their own, then the reward batch.
                store.SetInt(StoreKeys.WatchVideo, 1);
                (store as RecordingStore)?.Mark();
                iab_Sab.Grant(store);
                break;
            case 1:
                // Kill reward: one key, written the way the damage manager does.
                store.SetInt(StoreKeys.Cash, CashMath.Add(store.GetInt(StoreKeys.Cash, 0), DamageManager.KillReward("Mi24")));
                break;
            case 2:
                var model = s_forSale[step / 6 % s_forSale.Length];
                if (HeliPurchase.TryBuy(store, model, model.OwnershipKey!) == PurchaseResult.AlreadyOwned) Reset(store);
                break;
            case 3:
            case 4:
                var row = HeliModels.All[step / 6 % HeliModels.All.Count];
                upgradecontroller.TryUpgrade(store, row, s_stats[step % s_stats.Length], out _);
                break;
            case 5:
                MissionCompleteController.End(store, pause: null, GameScenes.MissionNames[step / 6 % GameScenes.MissionNames.Count], log);
                break;
        }
    }

    /// <summary>Back to a fresh hangar with a full purse, so the run keeps buying.</summary>
    private static void Reset(IKeyValueStore store) => store.Batch(() =>
    {
        foreach (string key in Keys) if (store.HasKey(key)) store.SetInt(key, 0);
        store.SetInt(StoreKeys.Cash, 30000);
        store.SetInt(StoreKeys.UnlockedMissions, 1);
    });

    /// <summary>The script's keys as one line, "absent" for a missing key.</summary>
    public static string Snapshot(IKeyValueStore store)
    {
        var parts = new string[Keys.Count];
        for (int i = 0; i < parts.Length; i++)
            parts[i] = store.HasKey(Keys[i]) ? store.GetInt(Keys[i]).ToString(System.Globalization.CultureInfo.InvariantCulture) : "-";
        return string.Join(",", parts);
    }
}

/// <summary>
/// A memory store for the replay. It records the state only where <see cref="Mark"/> is called:
/// at the end of each step, and after a write the game makes on its own before a batch. Any
/// other state on the disk is a step cut in two.
/// </summary>
public sealed class RecordingStore : IKeyValueStore
{
    private readonly MemoryStore _inner = new();

    /// <summary>States in order; the first is the empty store.</summary>
    public List<string> States { get; } = new();

    public RecordingStore() => Mark();

    public void Mark() => States.Add(TradeScript.Snapshot(_inner));

    public int GetInt(string key, int defaultValue) => _inner.GetInt(key, defaultValue);
    public bool HasKey(string key) => _inner.HasKey(key);
    public void SetInt(string key, int value) => _inner.SetInt(key, value);
    public void BeginBatch() => _inner.BeginBatch();
    public void EndBatch(bool commit) => _inner.EndBatch(commit);
}
