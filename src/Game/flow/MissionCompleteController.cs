using Rotorstrike.Engine;
using Rotorstrike.Kit;

namespace Rotorstrike.Game;

/// <summary>
/// Counts the targets (objects tagged "cub") every frame, shows "left/total", and when none is
/// left completes the mission once: the summary of <see cref="Pause"/> and the next mission unlocked.
/// </summary>
public sealed class MissionCompleteController : Behaviour
{
    public const string TargetTag = "cub";

    [NonSerialized] public List<GameObject> Enemies = new();
    public int TotalEnemies;
    public int CurrentEnemies;
    public UiText? Targetcounter;
    public bool chk;

    [NonSerialized] private readonly FractionText _counter = new();

    protected override void Start()
    {
        Game.FindGameObjectsWithTag(TargetTag, Enemies);
        TotalEnemies = Enemies.Count;
        // The total grows as carriers release their fighters: those totals' texts are made now too.
        _counter.Prepare(TotalEnemies, TotalEnemies + RewardsAhead.FightersToCome(Game));
    }

    protected override void Update()
    {
        // The frame's shared tag snapshot: no walk of the whole scene here.
        var found = TagSnapshot.Of(Game).Find(TargetTag);
        Enemies.Clear();
        for (int i = 0; i < found.Count; i++) if (found[i].IsAlive()) Enemies.Add(found[i]);
        CurrentEnemies = Enemies.Count;
        if (TotalEnemies < CurrentEnemies) TotalEnemies = CurrentEnemies;
        if (Targetcounter is not null) Targetcounter.Text = _counter.For(CurrentEnemies, TotalEnemies);
        if (CurrentEnemies > 0 || chk) return;

        // Set first: a failing end must not run again every frame.
        chk = true;
        End(Store, GetComponent<Pause>(), Scenes.CurrentName, Log);
        var radar = FindWithTag("Player")?.GetComponent<RadarOverlay>();
        if (radar is not null) radar.Enabled = false;
    }

    /// <summary>
    /// The mission's end as one batch: the new cash total of the summary and the next mission
    /// unlocked reach the disk together or not at all. A failed write is logged (and shown by the
    /// save notice); the summary still shows.
    /// </summary>
    internal static void End(IKeyValueStore store, Pause? pause, string scene, Log log)
    {
        try
        {
            store.Batch(() =>
            {
                pause?.Missioncomplete();
                Unlock(store, scene);
            });
        }
        catch (StoreWriteException ex)
        {
            log.Write($"mission end of {scene} not saved: {ex.Reason}");
        }
    }

    /// <summary>Completing mission n unlocks n + 1 (at most 10) unless more is unlocked already.</summary>
    public static void Unlock(IKeyValueStore store, string scene)
    {
        int index = -1;
        var names = GameScenes.MissionNames;
        for (int i = 0; i < names.Count; i++) if (names[i] == scene) index = i;
        if (index < 0) return;
        int next = Math.Min(index + 2, names.Count);
        if (store.GetInt(StoreKeys.UnlockedMissions) < next) store.SetInt(StoreKeys.UnlockedMissions, next);
    }
}
