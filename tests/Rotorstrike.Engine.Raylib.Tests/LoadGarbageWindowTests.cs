using System.Numerics;

namespace Rotorstrike.Engine.Raylib.Tests;

/// <summary>The window collects a load's garbage once, at the end of the frame that made the load.</summary>
public partial class WindowTests
{
    [WindowFact]
    public void EachLoadEndsItsFrameWithOneCollectionAfterThePreparationAndNoOtherFrameCollects()
    {
        var renderer = s_host.Value.Renderer;
        using var game = new GameInstance(new GameOptions { ScreenWidth = W, ScreenHeight = H, Log = Log.Captured() });
        game.Scenes.Add("a", g => { Camera(g); Block(g, new Vector3(0, 0, 5), Color.Red); });
        game.Scenes.Add("b", g => { Camera(g); Block(g, new Vector3(0, 0, 5), Color.Blue, new Vector3(2, 1, 1)); });
        game.Scenes.AsyncLoadFrames = 3;
        int frame = 0, meshesBefore = 0;
        var collections = new List<(int Frame, string Scene, bool Prepared)>();
        game.Scenes.CollectLoadGarbage = () => collections.Add((frame, game.Scenes.CurrentName, renderer.MeshUploads > meshesBefore));

        void Frames(int n, Action<GameInstance>? first = null)
        {
            for (int i = 0; i < n; i++)
            {
                frame++;
                meshesBefore = renderer.MeshUploads;
                Frame(game, i == 0 ? first : null);
            }
        }

        game.LoadSceneNow("a"); // before the first frame, as a start-up does: not collected
        Frames(4);
        Frames(4, g => g.Scenes.Load("b"));
        Frames(6, g => g.Scenes.LoadAsync("a")); // switches at the end of its third frame
        Frames(2, g => { g.Scenes.Load("b"); g.Scenes.Load("a"); }); // two asked in one frame: one load
        Assert.Equal(
            new[] { (5, "b", true), (11, "a", true), (15, "a", true) },
            collections);
        Assert.False(game.Scenes.SettleLoad()); // nothing loaded since
        Assert.Empty(game.Errors);
    }
}
