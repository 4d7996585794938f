/*
 * Compares two ways of drawing the same three combat flashes: one draw call each, and one shared
 * instanced batch. Shoot builds a fresh game on the shared hidden window, runs three frames and
 * returns the last frame's pixels with the draw counts. The test demands identical pictures from
 * both runs, then projects each flash's position onto the screen and checks the colour found
 * there.
 */
using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Engine.Raylib;
using Rotorstrike.Engine.Raylib.Tests;
using Rotorstrike.Game;
using R = Raylib_cs.Raylib;

namespace Rotorstrike.App.Tests;

/// <summary>The combat templates' flashes drawn in a real window.</summary>
[Collection(WholeGame.Name)]
public class FlashBatchWindowTests
{
    private const int W = 160, H = 120;

    /// <summary>
    /// A blast, a splash and a puff one behind the other in the blending order go to the GPU as one
    /// instanced draw, each in its own colour, and the picture is the one they make drawn one by one.
    /// </summary>
    [WindowFact]
    public void Flashes_of_different_kinds_side_by_side_draw_in_one_call_each_in_its_own_colour()
    {
        // One host serves both shots, so they differ only in the batching flag.
        using var host = new RaylibHost("flash test", W, H, fullscreen: false, resizable: false, hidden: true) { TargetFps = 0 };
        (Raylib_cs.Color[] Pixels, int Draws, int Batches) Shoot(bool batching)
        {
            host.Renderer.Batching = batching;
            // A new game per shot starts the flashes at the same age both times, which an exact
            // pixel comparison needs.
            using var game = new GameInstance(new GameOptions { ScreenWidth = W, ScreenHeight = H, Log = Log.Captured(), Store = new MemoryStore() });
            game.Audio.ListenerVolume = 0f;
            game.Scenes.Add("flashes", g =>
            {
                var cam = g.CreateObject("cam");
                cam.Tag = "MainCamera";
                var c = cam.AddComponent<Camera>();
                (c.ClearFlags, c.BackgroundColor) = (CameraClearFlags.SolidColor, Color.Black);
                var fx = CombatTemplates.Create(g);
                // Far to near: blast, splash, puff; nothing else transparent between them.
                g.Instantiate(fx.Blast, new Vector3(-9f, 0f, 40f), Quaternion.Identity);
                g.Instantiate(fx.Splash, new Vector3(6f, 0f, 30f), Quaternion.Identity);
                g.Instantiate(fx.Puff, new Vector3(0f, -3f, 8f), Quaternion.Identity);
            });
            game.LoadSceneNow("flashes");
            // Process id and GUID keep test runs in parallel from writing to the same file.
            var path = Path.Combine(Path.GetTempPath(), $"rs-flashes-{Environment.ProcessId}-{Guid.NewGuid():N}.png");
            int draws = 0, batches = 0;
            for (int i = 0; i < 3; i++)
            {
                // The counters are read before this pass's RunFrame and EndFrame, so what those
                // two calls add is not in them. Moving the read changes which frame is counted.
                host.BeginFrame(game);
                (draws, batches) = (host.Renderer.FrameDrawCalls, host.Renderer.FrameBatches);
                game.RunFrame(1 / 60.0);
                host.EndFrame(game, i == 2 ? path : null);
            }
            Assert.Empty(game.Errors);
            var image = R.LoadImage(path);
            try
            {
                unsafe
                {
                    var colors = R.LoadImageColors(image);
                    var pixels = new Raylib_cs.Color[W * H];
                    // Copied into a managed array because the native buffer is released on the
                    // next line. The loop takes the image to hold W × H pixels.
                    for (int p = 0; p < pixels.Length; p++) pixels[p] = colors[p];
                    R.UnloadImageColors(colors);
                    // Returning from inside the try still runs the finally block, which frees the
                    // image and deletes the file.
                    return (pixels, draws, batches);
                }
            }
            finally
            {
                R.UnloadImage(image);
                File.Delete(path);
            }
        }

        var (single, singleDraws, _) = Shoot(batching: false);
        var (batched, draws, batches) = Shoot(batching: true);
        host.Renderer.Batching = true;
        Assert.Equal(3, singleDraws);
        Assert.Equal((1, 1), (draws, batches));
        // Pixels are stored row by row, so p % W is the column and p / W the row. Equality is
        // exact, with no tolerance.
        for (int p = 0; p < batched.Length; p++)
            Assert.True(single[p].Equals(batched[p]), $"pixel ({p % W}, {p / W}) is {batched[p]} batched, {single[p]} drawn one by one");

        // Each flash in its own hue (fading over black darkens it alike in every channel).
        Raylib_cs.Color At(Vector3 world)
        {
            float t = 1f / MathF.Tan(30f * MathF.PI / 180f); // the camera's 60° field of view
            // Both axes scale by half the height because the field of view is vertical, and y is
            // flipped because row 0 is at the top. The blast at (-9, 0, 40) gives x = 80 − 23.4,
            // cut to 56, and y = 60.
            int x = (int)(W / 2f + world.X / world.Z * t * H / 2f), y = (int)(H / 2f - world.Y / world.Z * t * H / 2f);
            return batched[y * W + x];
        }
        void Shows(Vector3 at, Color kind, string what)
        {
            var c = At(at);
            // Dividing by the strongest channel cancels the fade: (1, 0.55, 0.15) at half strength
            // keeps the same ratios.
            float shown = Math.Max(c.R, Math.Max(c.G, c.B)), own = Math.Max(kind.R, Math.Max(kind.G, kind.B));
            // Proves that a flash is visible there, and keeps a black pixel from reaching the
            // division by zero below.
            Assert.True(shown > 150, $"{what}: {c}");
            Assert.True(Math.Abs(c.R / shown - kind.R / own) < 0.05f && Math.Abs(c.G / shown - kind.G / own) < 0.05f
                && Math.Abs(c.B / shown - kind.B / own) < 0.05f, $"{what}: {c}");
        }
        // These positions must match the ones used in the scene builder above.
        Shows(new Vector3(-9f, 0f, 40f), new Color(1f, 0.55f, 0.15f), "blast");
        Shows(new Vector3(6f, 0f, 30f), new Color(0.85f, 0.92f, 1f), "splash");
        Shows(new Vector3(0f, -3f, 8f), new Color(1f, 0.85f, 0.4f), "puff");
    }
}
