using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Game;

namespace Rotorstrike.Game.Tests;

/// <summary>What the Simulator's view shows frame by frame in flight.</summary>
public class SimulatorMotionTests
{
    [Theory]
    [InlineData(60)]
    [InlineData(75)]
    [InlineData(144)]
    public void In_flight_the_helicopter_and_chase_camera_move_every_frame_without_judder(int hz)
    {
        using var t = new FlowTestGame();
        using var game = t.Game;
        game.LoadSceneNow(GameScenes.Simulator);
        var heli = game.Find("Helicopter")!.Transform;
        var chase = game.Find("Chase camera")!.Transform;
        // Engine start (N) and spin-up at 60 frames a second; the frame rate under test from lift-off.
        game.Input.SetKey(Key.N, true);
        game.RunFrame(1.0 / 60);
        game.Input.SetKey(Key.N, false);
        for (int i = 0; i < 42 * 60; i++) game.RunFrame(1.0 / 60);
        double dt = 1.0 / hz;
        game.Input.SetKey(Key.R, true); // lever up: climb off the pad
        game.Input.SetKey(Key.I, true); // cyclic forward
        for (int i = 0; i < 8 * hz; i++) game.RunFrame(dt);

        var heliMoves = new List<float>();
        var chaseMoves = new List<float>();
        Vector3 lastHeli = heli.Position, lastChase = chase.Position;
        for (int i = 0; i < hz; i++)
        {
            game.RunFrame(dt);
            heliMoves.Add(Vector3.Distance(heli.Position, lastHeli));
            chaseMoves.Add(Vector3.Distance(chase.Position, lastChase));
            lastHeli = heli.Position;
            lastChase = chase.Position;
        }
        Assert.True(heliMoves.Average() > 0.05f * 60 / hz, $"the helicopter flies (mean {heliMoves.Average():F3} m a frame)");
        foreach (var moves in new[] { heliMoves, chaseMoves })
            for (int i = 1; i < moves.Count - 1; i++)
            {
                // Speed changes slowly in flight: each frame's move is close to its neighbours'.
                float around = (moves[i - 1] + moves[i + 1]) / 2f;
                Assert.True(MathF.Abs(moves[i] - around) < 0.15f * around + 1e-3f,
                    $"frame {i}: moved {moves[i]:F4} m between {moves[i - 1]:F4} and {moves[i + 1]:F4}");
            }
        Assert.Empty(game.Errors);
    }
}
