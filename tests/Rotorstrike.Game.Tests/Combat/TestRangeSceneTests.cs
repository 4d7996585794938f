using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Kit;

namespace Rotorstrike.Game.Tests.Combat;

/// <summary>The test range's ground and obstacles as the helicopter meets them.</summary>
[Collection(ClassWideState.Name)]
public class TestRangeSceneTests : IDisposable
{
    public TestRangeSceneTests() => Pause.ResetFlags();

    public void Dispose()
    {
        Pause.ResetFlags();
        TouchDispatcher.SimulateTouchesWithMouse = false;
    }

    private static GameInstance Load(int heliNum, int width = 1280, int height = 720)
    {
        var store = new MemoryStore();
        store.SetInt("HeliNum", heliNum);
        var game = new GameInstance(new GameOptions { Log = Log.Captured(), Store = store, ScreenWidth = width, ScreenHeight = height });
        GameScenes.Register(game);
        game.LoadSceneNow(GameScenes.TestRange);
        game.RunFrame(1.0 / 60.0);
        return game;
    }

    /// <summary>
    /// The helicopter is held at its altitude floor and moved through its pose, so the ground
    /// must never rise to it anywhere the barriers let it go: otherwise it flies inside the hills.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Wherever_the_barriers_let_the_helicopter_go_the_ground_stays_below_its_altitude_floor(int heliNum)
    {
        using var game = Load(heliNum);
        var heli = game.FindWithTag("Player")!;
        float floor = heli.GetComponent<HeliController>()!.LowerY;
        float below = heli.GetComponent<BoxCollider>()!.Size.Y / 2f;
        float east = game.Find("Barrier East")!.Transform.Position.X, west = game.Find("Barrier West")!.Transform.Position.X;
        float north = game.Find("Barrier North")!.Transform.Position.Z, south = game.Find("Barrier South")!.Transform.Position.Z;

        float highest = float.NegativeInfinity;
        Vector2 at = default;
        for (float x = west; x <= east; x += 5f)
            for (float z = south; z <= north; z += 5f)
            {
                float g = TestRangeScene.GroundHeight(x, z);
                if (g > highest) (highest, at) = (g, new Vector2(x, z));
            }
        // One frame of nose-down flight can take the helicopter a little below the floor.
        Assert.True(highest + below < floor - 1f, $"ground {highest:F1} at {at} reaches a helicopter held at {floor}");
    }

    [Fact]
    public void The_carriers_island_is_solid_up_to_its_top()
    {
        using var game = Load(1);
        var carrier = game.Find("Carrier")!;
        // The island stands on the starboard side, aft of the middle; its mast top is 18.5 m above the hull's origin.
        Vector3 island = carrier.Transform.TransformPoint(new Vector3(11f, 0f, -7f));
        Assert.True(game.Physics.Raycast(island + new Vector3(0f, 60f, 0f), -MathUtil.Up, out var hit));
        Assert.InRange(hit.Point.Y, carrier.Transform.Position.Y + 14f, carrier.Transform.Position.Y + 19f);
    }

    /// <summary>The cockpit's pieces that the player reads or presses, in screen pixels from the top-left corner.</summary>
    private static List<(string Name, Rect Rect)> CockpitPieces(GameInstance game)
    {
        game.Ui.Layout();
        var pieces = new List<(string, Rect)>();
        foreach (var name in new[] { "Armour", "Altitude", "Cash Box", "Pause Button", "Missile Button", "Gun Button", "Rapid Button", "Help" })
        {
            var element = game.Find(name)!;
            var node = game.Ui.Nodes.First(n => n.Object == element);
            Vector2 a = Vector2.Transform(Vector2.Zero, node.ToScreen), b = Vector2.Transform(node.Size, node.ToScreen);
            pieces.Add((name, Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y))));
        }
        var heli = game.FindWithTag("Player")!;
        var control = heli.GetComponent<HeliController>()!;
        // The touch areas at their larger, pressed size.
        pieces.Add(("forward area", control.RectForwardP));
        pieces.Add(("back area", control.RectBackP));
        pieces.Add(("radar", heli.GetComponent<RadarOverlay>()!.ScreenArea));
        var inset = game.Find("Front Camera")!.GetComponent<Camera>()!.PixelRect;
        pieces.Add(("front camera", new Rect(inset.X, game.Screen.Height - inset.Y - inset.Height, inset.Width, inset.Height)));
        return pieces;
    }

    private static bool Overlap(Rect a, Rect b) => a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    /// <summary>
    /// The window can take any size: every button and readout must stay on the screen and clear
    /// of the others. The two touch areas are placed by fractions of the width and the height and
    /// may touch each other on narrow screens; that pair alone is exempt.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(1280, 1024)]
    [InlineData(2560, 1080)]
    public void On_any_window_shape_the_cockpit_pieces_stay_on_the_screen_and_clear_of_each_other(int width, int height)
    {
        using var game = Load(1, width, height);
        var pieces = CockpitPieces(game);
        var screen = new Rect(0, 0, width, height);
        foreach (var (name, r) in pieces)
            Assert.True(r.X >= screen.X && r.Y >= screen.Y && r.X + r.Width <= width + 0.01f && r.Y + r.Height <= height + 0.01f,
                $"{name} {r} leaves the {width}×{height} screen");
        for (int i = 0; i < pieces.Count; i++)
            for (int j = i + 1; j < pieces.Count; j++)
            {
                if (pieces[i].Name.EndsWith(" area") && pieces[j].Name.EndsWith(" area")) continue;
                Assert.False(Overlap(pieces[i].Rect, pieces[j].Rect), $"{pieces[i].Name} {pieces[i].Rect} overlaps {pieces[j].Name} {pieces[j].Rect} on {width}×{height}");
            }
    }
}
