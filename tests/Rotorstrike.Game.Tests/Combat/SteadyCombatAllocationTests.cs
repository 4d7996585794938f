using Rotorstrike.Engine;
using Rotorstrike.Kit;

namespace Rotorstrike.Game.Tests.Combat;

/// <summary>
/// A fight that has settled allocates nothing a frame: the player holds every trigger (shells,
/// rapid gun, missiles), turrets and fighters fire back, shots strike and flash and are removed,
/// targets die. Shots and flashes come from pools; the measured windows follow a warm-up long
/// enough for the pools to reach the fight's size.
/// </summary>
[Collection(ClassWideState.Name)]
public class SteadyCombatAllocationTests : IDisposable
{
    private const double Dt = 1.0 / 60.0;
    private const int WarmupFrames = 3600; // a minute of fighting: the pools and the physics world have grown to the fight
    private const int MeasuredFrames = 300;

    public SteadyCombatAllocationTests()
    {
        Pause.ResetFlags();
        AccelerometerCalibrator.ResetCalibration();
    }

    public void Dispose() => Pause.ResetFlags();

    [Theory]
    [InlineData("TestRange")]
    [InlineData("Level10")]
    public void A_settled_fight_allocates_nothing_a_frame(string scene)
    {
        var store = new MemoryStore();
        store.SetInt("HeliNum", 1);
        using var game = MissionStart.Unkillable(scene, store);
        MissionStart.HoldEveryTrigger(game);
        for (int i = 0; i < WarmupFrames; i++) game.RunFrame(Dt);

        ObjectPool Pool(string name) => game.Pools.InUse.Single(p => p.Template.Name == name);
        int shells = Pool("Shell").Reused, flashes = Pool("Puff").Reused;

        // A fighter leaving its carrier (one every 40 s) is a new object; the best of three windows counts.
        long allocated = long.MaxValue;
        for (int window = 0; window < 3 && allocated != 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < MeasuredFrames; i++) game.RunFrame(Dt);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Empty(game.Errors);
        Assert.Equal(scene, game.Scenes.CurrentName);
        Assert.True(Pool("Shell").Reused - shells >= 20, "shells were fired while measured");
        Assert.True(Pool("Puff").Reused - flashes >= 20, "shells struck and flashed while measured");
        Assert.Equal(0L, allocated);
    }

    [Fact]
    public void The_kit_demos_endless_fight_allocates_nothing_a_frame_once_warm()
    {
        using var game = new GameInstance(new GameOptions { Log = new Log(), Store = new MemoryStore() });
        GameScenes.Register(game);
        game.LoadSceneNow("KitDemo");
        for (int i = 0; i < 600; i++) game.RunFrame(Dt);
        var board = game.FindObjectOfType<KitDemoScene.Scoreboard>()!;
        var fighters = game.Pools.InUse.Single(p => p.Template.Name == "FighterAI");
        int killed = board.Killed, reused = fighters.Reused;

        // Shots, flashes, kills and fighters brought back; the best of three windows counts.
        long allocated = long.MaxValue;
        for (int window = 0; window < 3 && allocated != 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 1200; i++) game.RunFrame(Dt);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Empty(game.Errors);
        Assert.True(board.Killed > killed, "fighters were shot down while measured");
        Assert.True(fighters.Reused > reused, "fighters came back while measured");
        Assert.Equal(0L, allocated);
    }

    /// <summary>The last island's game after a minute of play, the player unkillable; the carrier releasing fighters.</summary>
    private static GameInstance SettledLevel10(out jetsInstantiation carrier)
    {
        var store = new MemoryStore();
        store.SetInt("HeliNum", 1);
        var game = new GameInstance(new GameOptions { Log = new Log(), Store = store });
        GameScenes.Register(game);
        game.LoadSceneNow("Level10");
        carrier = game.FindObjectOfType<jetsInstantiation>()!;
        // Five more fighters than the mission sends, made ahead as the carrier's own are; set before
        // the first frame, so the overlay's counters start knowing them.
        carrier.Quantity += 5;
        game.RunFrame(Dt);
        game.FindObjectOfType<MissionBriefing>()?.Dismiss();
        foreach (var damage in game.FindObjectsOfType<DamageManager>())
            if (damage.CompareTag("Player")) damage.HP = int.MaxValue / 2;
        foreach (var template in new[] { carrier.F16!, carrier.F16!.GetComponent<DamageManager>()!.Effect! })
            game.Pools.For(template).Prewarm(game.Pools.For(template).FreeCount + 5);
        for (int i = 0; i < WarmupFrames; i++) game.RunFrame(Dt);
        return game;
    }

    [Fact]
    public void A_carrier_releasing_a_fighter_and_its_kill_into_a_falling_wreck_allocate_nothing()
    {
        using var game = SettledLevel10(out var carrier);
        var player = game.FindWithTag("Player")!;
        var before = new List<AiPilot>();
        var after = new List<AiPilot>();

        // Releases a fighter, lets it fly, shoots it down and lets its wreck fall: the bytes of all of it.
        long ReleaseAndKill()
        {
            long at = GC.GetAllocatedBytesForCurrentThread();
            game.FindObjectsOfType(before);
            carrier.instan();
            game.FindObjectsOfType(after);
            AiPilot? released = null;
            foreach (var pilot in after) if (!before.Contains(pilot)) released = pilot;
            for (int i = 0; i < 120; i++) game.RunFrame(Dt);
            released!.GetComponent<DamageManager>()!.ApplyDamage(100_000, player);
            for (int i = 0; i < 240; i++) game.RunFrame(Dt); // the wreck falls, its fire burns out
            return GC.GetAllocatedBytesForCurrentThread() - at;
        }

        // A release and a kill change the overlay's numbers (targets left, cash): their texts were made at the start.
        var cash = game.FindObjectOfType<HealthController>()!.dollars!;
        string cashBefore = cash.Text;
        // Only the releases below: the carrier's own, every 40 s, would grow the fight while it is measured.
        carrier.CancelInvoke();
        var fighters = game.Pools.InUse.Single(p => p.Template.Name == "FighterAI");
        var wrecks = game.Pools.InUse.Single(p => p.Template.Name == "Wreck");
        var (made, wrecksMade, wrecksTaken) = (fighters.Created, wrecks.Created, wrecks.Reused);
        // The first of these paths in this game, and the physics' own lists growing to the fight.
        for (int i = 0; i < 3; i++) ReleaseAndKill();
        // Two tries: a one-off of the runtime on this thread now and then lands in a window.
        long allocated = ReleaseAndKill();
        if (allocated != 0) allocated = Math.Min(allocated, ReleaseAndKill());

        Assert.Empty(game.Errors);
        Assert.Equal("Level10", game.Scenes.CurrentName);
        Assert.Equal((made, wrecksMade), (fighters.Created, wrecks.Created)); // every fighter and wreck was made at load
        Assert.True(wrecks.Reused - wrecksTaken >= 4, "each kill left a wreck");
        Assert.NotEqual(cashBefore, cash.Text); // the kills paid, and the overlay showed it
        Assert.Equal(0L, allocated);
    }
}
