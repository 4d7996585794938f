using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Game;
using Rotorstrike.Services;

namespace Rotorstrike.Game.Tests;

/// <summary>
/// A headless game with the real scenes and fast house ads, for the flow, hangar and ad tests.
/// Creating one resets the class-wide state, as a fresh process would have it.
/// </summary>
public sealed class FlowTestGame : IDisposable
{
    public const double FrameSeconds = 1.0 / 60.0;

    public GameInstance Game { get; }
    public IKeyValueStore Store => Game.Store;
    public PlatformServices Platform { get; }

    public FlowTestGame(IKeyValueStore? store = null, ServiceSettings? settings = null, int seed = 7, bool registerScenes = true, Action<Uri>? urlOpener = null,
        RuntimePlatform platform = RuntimePlatform.Desktop)
    {
        ResetClassWideState();
        Game = new GameInstance(new GameOptions { Store = store ?? new MemoryStore(), Log = Log.Captured(), Seed = seed, UrlOpener = urlOpener, Platform = platform });
        if (registerScenes) GameScenes.Register(Game);
        Platform = GameServices.Install(Game, settings ?? FastAds());
    }

    public static ServiceSettings FastAds() => TestGameSetup.FastAds();

    public static void ResetClassWideState() => TestGameSetup.ResetClassWideState();

    public IReadOnlyList<string> LogLines => Game.Log.Lines;

    /// <summary>Frees the game's native buffers; the store stays with whoever passed it in.</summary>
    public void Dispose() => Game.Dispose();

    public void Frame(int count = 1)
    {
        for (int i = 0; i < count; i++) Game.RunFrame(FrameSeconds);
    }

    public void Seconds(double seconds) => Frame((int)Math.Ceiling(seconds / FrameSeconds));

    /// <summary>Runs frames until <paramref name="done"/> holds; fails after <paramref name="maxSeconds"/>.</summary>
    public void Until(Func<bool> done, double maxSeconds = 30, string what = "condition")
    {
        int frames = (int)(maxSeconds / FrameSeconds);
        for (int i = 0; i < frames; i++)
        {
            if (done()) return;
            Frame();
        }
        Assert.Fail($"{what} not reached in {maxSeconds} s (scene \"{Game.Scenes.CurrentName}\")");
    }

    public void Load(string scene)
    {
        Game.LoadSceneNow(scene);
        Frame();
    }

    public void UntilScene(string scene, double maxSeconds = 30) =>
        Until(() => Game.Scenes.CurrentName == scene, maxSeconds, $"scene \"{scene}\"");

    public void Key(Key key)
    {
        Game.Input.SetKey(key, true);
        Frame();
        Game.Input.SetKey(key, false);
        Frame();
    }

    public T Component<T>() where T : class => Game.FindObjectOfType<T>() ?? throw new InvalidOperationException($"no {typeof(T).Name} in \"{Game.Scenes.CurrentName}\"");

    /// <summary>The active object at <paramref name="path"/> ("Dialog/Box/Button"): each step a descendant found by name.</summary>
    public GameObject Object(string path)
    {
        var parts = path.Split('/');
        GameObject? current = Game.Find(parts[0]);
        for (int i = 1; i < parts.Length && current is not null; i++) current = FindBelow(current, parts[i]);
        return current ?? throw new InvalidOperationException($"no active \"{path}\" in \"{Game.Scenes.CurrentName}\"");
    }

    private static GameObject? FindBelow(GameObject root, string name)
    {
        foreach (var child in root.Transform.Children)
        {
            var go = child.GameObject;
            if (!go.ActiveSelf) continue;
            if (go.Name == name) return go;
            if (FindBelow(go, name) is { } found) return found;
        }
        return null;
    }

    /// <summary>Runs until no full-screen ad is up, as a player waits one out.</summary>
    public void UntilNoFullScreenAd(double maxSeconds = 15) =>
        Until(() => Platform.AdHost.Current is null, maxSeconds, "the full-screen ad to end");

    /// <summary>
    /// Clicks the on-screen button at <paramref name="path"/> with the mouse, as a player would:
    /// after waiting out a full-screen ad, which takes every click while it is up.
    /// </summary>
    public void Click(string path)
    {
        UntilNoFullScreenAd();
        var target = Object(path);
        var center = ScreenCenterOf(target);
        var input = Game.Input;
        input.SetMousePositionFromTop(center.X, center.Y);
        Frame();
        Assert.True(Game.Ui.Raycast(input.MousePosition) is { } hit && (hit == target || hit.Transform.IsChildOf(target.Transform)),
            $"\"{path}\" is covered at ({center.X:F0}, {center.Y:F0}) by \"{Game.Ui.Raycast(input.MousePosition)?.Name}\"");
        input.SetMouseButton(MouseButton.Left, true);
        Frame();
        input.SetMouseButton(MouseButton.Left, false);
        Frame();
    }

    /// <summary>Centre of a laid-out element in screen pixels from the top-left corner.</summary>
    public Vector2 ScreenCenterOf(GameObject element)
    {
        Game.Ui.Layout();
        foreach (var node in Game.Ui.Nodes)
            if (node.Object == element)
                return Vector2.Transform(node.Size / 2f, node.ToScreen);
        throw new InvalidOperationException($"\"{element.Name}\" is not laid out (inactive or not under a canvas)");
    }

    public string TextOf(string path) => Object(path).GetComponent<UiText>()?.Text ?? throw new InvalidOperationException($"\"{path}\" has no text");
}
