using Rotorstrike.Engine;
using Rotorstrike.Game;

namespace Rotorstrike.Game.Tests.Monkey;

/// <summary>
/// Random keys, mouse, touches and accelerometer readings through every scene; any error logged
/// by game code fails the scene. The bench (bench/MonkeyBench) runs the same for far longer.
/// </summary>
[Collection(ClassWideState.Name)]
public sealed class MonkeyTests
{
    private const int FramesPerScene = 3000;

    public static TheoryData<string> Scenes()
    {
        using var game = new GameInstance(new GameOptions { Log = Log.Captured() });
        GameScenes.Register(game);
        var data = new TheoryData<string>();
        foreach (var s in game.Scenes.BuildList) data.Add(s.Name);
        return data;
    }

    [Theory]
    [MemberData(nameof(Scenes))]
    public void Random_input_raises_no_error(string scene)
    {
        var report = new Monkey(Monkey.SeedFor(scene)).Run(scene, FramesPerScene);
        Assert.True(report.Errors.Count == 0,
            $"{scene}: {report.Errors.Count} error(s), first: {report.Errors.FirstOrDefault()}; scenes: {string.Join(" > ", report.ScenesVisited.Take(30))}");
    }
}
