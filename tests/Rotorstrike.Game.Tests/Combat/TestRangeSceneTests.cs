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

    private static GameInstance Load(int heliNum)
    {
        var store = new MemoryStore();
        store.SetInt("HeliNum", heliNum);
        var game = new GameInstance(new GameOptions { Log = Log.Captured(), Store = store });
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
        var game = Load(heliNum);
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
        var game = Load(1);
        var carrier = game.Find("Carrier")!;
        // The island stands on the starboard side, aft of the middle; its mast top is 18.5 m above the hull's origin.
        Vector3 island = carrier.Transform.TransformPoint(new Vector3(11f, 0f, -7f));
        Assert.True(game.Physics.Raycast(island + new Vector3(0f, 60f, 0f), -MathUtil.Up, out var hit));
        Assert.InRange(hit.Point.Y, carrier.Transform.Position.Y + 14f, carrier.Transform.Position.Y + 19f);
    }
}
