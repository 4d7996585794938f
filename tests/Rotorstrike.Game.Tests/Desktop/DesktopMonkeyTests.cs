/*
 * Runs every scene in GameScenes.MissionNames through a seeded Monkey with desktop flight stored
 * as the control scheme, and fails if the report holds any error, quoting the first one and up to
 * 30 visited scenes.
 */
using Rotorstrike.Engine;
using Rotorstrike.Game.Tests.Monkey;

namespace Rotorstrike.Game.Tests.Desktop;

/// <summary>The missions in desktop flight under random keys, mouse, touches and tilt: no game code logs an error.</summary>
[Collection(ClassWideState.Name)]
public sealed class DesktopMonkeyTests : IDisposable
{
    public DesktopMonkeyTests() => FlowTestGame.ResetClassWideState();

    public void Dispose() => FlowTestGame.ResetClassWideState();

    public static TheoryData<string> Missions => new(GameScenes.MissionNames);

    [Theory]
    [MemberData(nameof(Missions))]
    public void Random_input_in_desktop_flight_raises_no_error(string scene)
    {
        var store = new MemoryStore();
        // Written before Run gets the store, so the run finds desktop flight already chosen.
        store.SetInt(ControlScheme.StoreKey, ControlScheme.DesktopFlight);
        var report = new Monkey.Monkey(Monkey.Monkey.SeedFor(scene) + 1).Run(scene, 1500, store);
        Assert.True(report.Errors.Count == 0,
            $"{scene}: {report.Errors.Count} error(s), first: {report.Errors.FirstOrDefault()}; scenes: {string.Join(" > ", report.ScenesVisited.Take(30))}");
    }
}
