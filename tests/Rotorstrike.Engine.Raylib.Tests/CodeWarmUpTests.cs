namespace Rotorstrike.Engine.Raylib.Tests;

/// <summary>The code warm-up runs on a worker beside the first build: it must need no window, and may run beside a game.</summary>
public class CodeWarmUpTests
{
    [Fact]
    public async Task Runs_without_a_window_beside_a_running_game()
    {
        using var game = new GameInstance(new GameOptions { Log = Log.Captured() });
        game.Scenes.Add("s", g => g.CreateObject("thing"));
        game.LoadSceneNow("s");
        var warm = Task.Run(RaylibRenderer.WarmUpCode);
        for (int i = 0; i < 30; i++) game.RunFrame(1 / 60.0);
        await warm;
        Assert.Equal(new[] { "thing" }, game.RootObjects.Select(o => o.Name));
        Assert.Empty(game.Errors);
    }
}
