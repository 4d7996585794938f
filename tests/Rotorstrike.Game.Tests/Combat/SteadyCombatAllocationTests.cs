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
        // A log that keeps no lines: the shells write one per impact.
        using var game = new GameInstance(new GameOptions { Log = new Log(), Store = store });
        GameScenes.Register(game);
        game.LoadSceneNow(scene);
        game.RunFrame(Dt);
        game.FindObjectOfType<MissionBriefing>()?.Dismiss();
        foreach (var damage in game.FindObjectsOfType<DamageManager>())
            if (damage.CompareTag("Player")) damage.HP = int.MaxValue / 2;
        game.Input.SetKey(Key.Space, true);
        foreach (var gun in game.FindObjectsOfType<FireControllerBullet>()) gun.fire1On();
        foreach (var asm in game.FindObjectsOfType<FireControllerASM>()) { asm.fire2On(); asm.fire3On(); }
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
}
