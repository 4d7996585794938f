using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Kit;

namespace Rotorstrike.Game.Tests.Combat;

/// <summary>
/// Bought top speed shows in flight: with the forward area held for 5 s in a mission, the last
/// speed level covers at least half as much ground again as level 0, at any frame rate.
/// </summary>
[Collection(ClassWideState.Name)]
public sealed class ForwardSpeedTests : IDisposable
{
    public ForwardSpeedTests() => FlowTestGame.ResetClassWideState();

    public void Dispose()
    {
        FlowTestGame.ResetClassWideState();
        TouchDispatcher.SimulateTouchesWithMouse = false;
    }

    /// <summary>Metres flown in 5 s of game time with the forward area held (by its key finger).</summary>
    private static float Distance(HeliModel model, int topSpeed, double fps)
    {
        var store = new MemoryStore();
        store.SetInt("HeliNum", model.Index);
        store.SetInt(model.TopSpeedKey, topSpeed);
        using var t = new FlowTestGame(store);
        t.Load("GamePlay1");
        MissionPlay.DismissBriefing(t);
        var heli = t.Game.FindWithTag("Player")!;
        Vector3 start = heli.Transform.Position;
        t.Game.Input.SetKey(Key.E, true);
        double dt = 1.0 / fps;
        for (int i = 0; i < (int)Math.Round(5.0 * fps); i++) t.Game.RunFrame(dt);
        return Vector3.Distance(start, heli.Transform.Position);
    }

    public static TheoryData<int> Models => new(HeliModels.All.Select(m => m.Index));

    [Theory]
    [MemberData(nameof(Models))]
    public void The_last_speed_level_flies_half_as_far_again_as_level_0_at_any_frame_rate(int index)
    {
        var model = HeliModels.ByIndex(index)!;
        int top = model.Upgrades.TopSpeed[^1];
        float level0 = Distance(model, model.StoreTopSpeed, 60), level3 = Distance(model, top, 60);
        Assert.True(level3 >= 1.5f * level0, $"level 0 flew {level0:F0} m, level 3 {level3:F0} m");
        foreach (int speed in new[] { model.StoreTopSpeed, top })
        {
            float slow = Distance(model, speed, 30), fast = Distance(model, speed, 120);
            Assert.True(MathF.Abs(slow - fast) < 0.1f * MathF.Min(slow, fast), $"top speed {speed}: {slow:F0} m at 30 fps, {fast:F0} m at 120 fps");
        }
    }
}
