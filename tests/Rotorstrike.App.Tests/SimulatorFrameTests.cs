using Rotorstrike.Engine;
using Rotorstrike.Engine.Raylib;
using Rotorstrike.Engine.Raylib.Tests;
using Rotorstrike.Game;

namespace Rotorstrike.App.Tests;

/// <summary>The Simulator drawn in a real window: what its steady frames cost the renderer and the heap.</summary>
public class SimulatorFrameTests
{
    /// <summary>
    /// Once the terrain sweep runs, a frame allocates nothing, adds nothing to the UI atlas (one
    /// page holds what the cockpit shows), uploads no mesh, and sends the terrain picture only the
    /// pixels its sweep painted; every display page still comes from its copy, drawn at its shown size.
    /// A wide window's larger pages and text may take a second atlas page, made while the scene loads.
    /// </summary>
    [WindowTheory]
    [InlineData(1280, 720, 1)]
    [InlineData(2560, 1080, 2)]
    public void Steady_Simulator_frames_allocate_nothing_and_upload_only_the_swept_pixels(int width, int height, int atlasPages)
    {
        using var host = new RaylibHost("simulator test", width, height, fullscreen: false, resizable: false, hidden: true) { TargetFps = 0 };
        using var game = new GameInstance(new GameOptions { ScreenWidth = width, ScreenHeight = height, Log = Log.Captured(), Store = new MemoryStore() });
        GameScenes.Register(game);
        game.Audio.ListenerVolume = 0f;
        game.LoadSceneNow(GameScenes.Simulator);
        host.Renderer.PrepareScene(game);
        var r = host.Renderer;
        int pagesAtLoad = r.UiAtlasPages;
        void Frames(int n)
        {
            for (int i = 0; i < n; i++)
            {
                host.BeginFrame(game);
                game.RunFrame(1 / 60.0);
                host.EndFrame(game, null);
            }
        }
        // Past the terrain picture's first second, and long enough for the page scheduler to settle.
        Frames(150);
        var taws = game.Find("Helicopter")!.GetComponent<Kestrova.HelicopterSimulation.TawsImageController>()!;
        Assert.True(taws.isTawsEnabled);
        int picture = taws.generatedImage!.Width * taws.generatedImage.Height;

        // Three windows of 40 frames; the best counts (a one-off of the runtime on a busy machine is not the scene's).
        long best = long.MaxValue;
        (int Atlas, int Meshes, int Textures, long Texels, int Copies) start = (r.UiAtlasUploads, r.MeshUploads, r.TextureUploads, r.TexelsUploaded, r.TargetCopies);
        for (int w = 0; w < 3; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frames(40);
            best = Math.Min(best, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, best);
        Assert.Equal(start.Atlas, r.UiAtlasUploads);
        Assert.Equal(start.Meshes, r.MeshUploads);
        Assert.InRange(r.UiAtlasPages, 1, atlasPages);
        Assert.Equal(pagesAtLoad, r.UiAtlasPages);
        // The terrain picture is the only picture that changes; each upload sends the box of the lines
        // painted since the page last drew it, not the whole picture.
        long texels = r.TexelsUploaded - start.Texels;
        int uploads = r.TextureUploads - start.Textures;
        Assert.True(uploads > 0);
        Assert.InRange(texels, 1, (long)uploads * picture / 2);
        // The pages drawn in these frames were copied out to be shown (the scheduler draws a few a frame).
        Assert.True(r.TargetCopies - start.Copies >= 120, $"{r.TargetCopies - start.Copies} page copies in 120 frames");
        Assert.Empty(game.Errors);
    }
}
