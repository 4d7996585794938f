using Rl = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace Rotorstrike.Engine.Raylib.Tests;

/// <summary>
/// The start-up warm-up draws for as long as the first scene takes to build, so how far it gets
/// depends on the machine. Where a glyph or picture lies in the UI atlas decides how its edges
/// filter, so what the warm-up put there must not move the scene's entries.
/// </summary>
public partial class WindowTests
{
    [WindowFact]
    public void TheSceneAfterTheWarmUpFillsTheAtlasAlikeHoweverFarTheWarmUpGot()
    {
        var renderer = s_host.Value.Renderer;
        byte[]? expected = null;
        int expectedPages = 0;
        var drawn = new List<int>();
        // Checks allowed: none (the scene was built first), the warm-up's scene made but not drawn,
        // up to its canvas stage, and all of it.
        foreach (int checks in new[] { 0, 1, 3, int.MaxValue })
        {
            int asked = 0;
            drawn.Add(renderer.WarmUp(W, H, () => asked++ < checks));
            using var game = new GameInstance(new GameOptions { ScreenWidth = W, ScreenHeight = H, Log = Log.Captured() });
            GameObject panel = null!;
            game.Scenes.Add("busy", g =>
            {
                panel = BuildBusyScene(g);
                g.CreateObject("gui").AddComponent<LabelGui>();
            });
            game.LoadSceneNow("busy");
            Frame(game);
            Frame(game, _ => panel.SetActive(true));
            Frame(game);
            Assert.Empty(game.Errors);
            var atlas = renderer.UiAtlas;
            var pixels = PagePixels(atlas.PageTexture(0));
            if (expected is null) (expected, expectedPages) = (pixels, atlas.PageCount);
            else
            {
                Assert.Equal(expectedPages, atlas.PageCount);
                int differ = 0;
                for (int i = 0; i < pixels.Length; i++) if (pixels[i] != expected[i]) differ++;
                Assert.True(differ == 0, $"{differ} atlas bytes differ after a warm-up of {drawn[^1]} stages from one of {drawn[0]}");
            }
        }
        Assert.Equal(0, drawn[0]);
        Assert.True(drawn[^1] > drawn[2] && drawn[2] > 1, $"stages drawn: {string.Join(", ", drawn)}");
    }

    private sealed class LabelGui : Behaviour
    {
        protected override void OnGui()
        {
            Gui.Box(new Rect(4f, 70f, 90f, 30f), "Cash 120");
            Gui.Label(new Rect(4f, 100f, 90f, 20f), "→ next");
        }
    }

    private static unsafe byte[] PagePixels(uint texture)
    {
        int bytes = UiAtlas.PageSize * UiAtlas.PageSize * 4;
        void* data = Rlgl.ReadTexturePixels(texture, UiAtlas.PageSize, UiAtlas.PageSize, Rl.PixelFormat.UncompressedR8G8B8A8);
        Assert.True(data != null, "the atlas page could not be read back");
        try { return new ReadOnlySpan<byte>(data, bytes).ToArray(); }
        finally { Raylib_cs.Raylib.MemFree(data); }
    }
}
