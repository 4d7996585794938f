/*
 * Checks that the touch dispatcher turns raw touches, held keys and the mouse into one event per
 * finger and frame. TouchLog plays the listener: it subscribes in Start, writes every call to a
 * list and unsubscribes in OnDestroy. The tests feed input, run frames and compare that list. A
 * frame has to run before the first input so that the listener is subscribed by then.
 */
using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Kit.Tests;

/// <summary>Registers with the shared dispatcher when first enabled and leaves it when destroyed, as a game component does.</summary>
internal sealed class TouchLog : Behaviour
{
    /// <summary>
    /// Entries stay in the order of arrival, which the tests compare along with the contents.
    /// </summary>
    [NonSerialized] public readonly List<(string List, int Finger, Vector2 Position)> Calls = new();

    /// <summary>
    /// Get creates the dispatcher if the scene has none yet, so listeners can start in any order.
    /// </summary>
    protected override void Start()
    {
        var d = TouchDispatcher.Get(Game);
        d.TouchBegan += Began;
        d.TouchMoved += Moved;
        d.TouchStationary += Stationary;
        d.TouchEnded += Ended;
        d.TouchCancelled += Cancelled;
    }

    /// <summary>
    /// Uses Current and not Get, so that leaving does not bring a new dispatcher to life during
    /// teardown. Without a dispatcher there is nothing to unsubscribe from.
    /// </summary>
    protected override void OnDestroy()
    {
        if (TouchDispatcher.Current(Game) is not { } d) return;
        d.TouchBegan -= Began;
        d.TouchMoved -= Moved;
        d.TouchStationary -= Stationary;
        d.TouchEnded -= Ended;
        d.TouchCancelled -= Cancelled;
    }

    private void Began(int id, Vector2 p) => Calls.Add(("began", id, p));
    private void Moved(int id, Vector2 p) => Calls.Add(("moved", id, p));
    private void Stationary(int id, Vector2 p) => Calls.Add(("stationary", id, p));
    private void Ended(int id, Vector2 p) => Calls.Add(("ended", id, p));
    private void Cancelled(int id, Vector2 p) => Calls.Add(("cancelled", id, p));
}

/// <summary>
/// The mouse switch is static and shared by the whole process. xUnit does not run tests of one
/// collection in parallel with each other, so others in this collection do not see it changed
/// halfway through.
/// </summary>
[Collection(ClassWideState.Name)]
public class TouchDispatcherTests : KitTest
{
    private (GameInstance Game, TouchLog Log) Scene()
    {
        TouchLog? log = null;
        var game = Start(g => log = g.CreateObject("listener").AddComponent<TouchLog>());
        // Lets the listener's Start run, since touches set before that would go unrecorded.
        game.Run(1);
        return (game, log!);
    }

    [Fact]
    public void Each_touch_reaches_the_list_of_its_phase_once_per_frame_in_the_top_left_frame()
    {
        var (game, log) = Scene();
        // Raw touches measure y from the bottom of a 720 px high screen and the dispatcher reports
        // it from the top, so y becomes 720 - y: 50 turns into 670, 700 into 20, and the edges 720
        // and 0 swap.
        game.Input.SetTouches([
            new Touch(1, new Vector2(100, 50), Vector2.Zero, TouchPhase.Began),
            new Touch(2, new Vector2(200, 700), new Vector2(3, 0), TouchPhase.Moved),
            new Touch(3, new Vector2(0, 720), Vector2.Zero, TouchPhase.Stationary),
            new Touch(4, new Vector2(640, 360), Vector2.Zero, TouchPhase.Ended),
            new Touch(5, new Vector2(10, 0), Vector2.Zero, TouchPhase.Canceled),
        ]);
        game.Run(1);
        Assert.Equal(
            new (string, int, Vector2)[]
            {
                ("began", 1, new(100, 670)), ("moved", 2, new(200, 20)), ("stationary", 3, new(0, 0)),
                ("ended", 4, new(640, 360)), ("cancelled", 5, new(10, 720)),
            },
            log.Calls);

        // The fingers still down rest: one stationary call each per frame, the lifted ones are gone.
        log.Calls.Clear();
        game.Run(2);
        Assert.Equal(6, log.Calls.Count);
        Assert.All(log.Calls, c => Assert.Equal("stationary", c.List));
        // Fingers 1 to 3 are reported in the same order in both frames, giving six calls.
        Assert.Equal(new[] { 1, 2, 3, 1, 2, 3 }, log.Calls.Select(c => c.Finger));
    }

    [Fact]
    public void A_listener_that_left_is_not_called_while_others_still_are()
    {
        TouchLog? a = null, b = null;
        using var game = KitWorld.Start(g =>
        {
            a = g.CreateObject("a").AddComponent<TouchLog>();
            b = g.CreateObject("b").AddComponent<TouchLog>();
        });
        game.Run(1);
        // The frame that follows lets the destruction finish, and with it a's unsubscribing,
        // before a touch is set. The log object can still be read afterwards.
        game.Destroy(a!.GameObject);
        game.Run(1);
        game.Input.SetTouch(new Touch(7, new Vector2(5, 5), Vector2.Zero, TouchPhase.Began));
        game.Run(1);
        Assert.Empty(a.Calls);
        Assert.Single(b!.Calls);
    }

    [Fact]
    public void One_dispatcher_per_scene_created_on_first_request()
    {
        var (game, _) = Scene();
        var d = TouchDispatcher.Get(game);
        Assert.Same(d, TouchDispatcher.Get(game));
        Assert.Same(d, TouchDispatcher.Current(game));
        // Loading the scene ends the old dispatcher at once, with no frame needed. The test does
        // not call Get again, so the live one found after the next frame has to come from the new
        // scene.
        game.LoadSceneNow("t");
        Assert.False(d.IsAlive);
        game.Run(1);
        Assert.NotSame(d, TouchDispatcher.Current(game));
        Assert.True(TouchDispatcher.Current(game).IsAlive());
    }

    [Fact]
    public void A_held_key_is_a_finger_resting_where_the_scene_put_it()
    {
        var (game, log) = Scene();
        // The position is already measured from the top, so it comes back unchanged in the events
        // below.
        TouchDispatcher.Get(game).SetKeyFinger(TouchDispatcher.ForwardKey, new Vector2(120, 600));
        // Each key gets its own finger id, the base plus the key's value, which lets a listener
        // tell it from other fingers.
        int id = TouchDispatcher.KeyFingerIdBase + (int)TouchDispatcher.ForwardKey;

        game.Input.SetKey(TouchDispatcher.ForwardKey, true);
        // Three frames down give one began and two stationary calls. Of the two frames after
        // release, the first gives ended and the second gives nothing, which makes four.
        game.Run(3);
        game.Input.SetKey(TouchDispatcher.ForwardKey, false);
        game.Run(2);

        Assert.Equal(
            new (string, int, Vector2)[]
            {
                ("began", id, new(120, 600)), ("stationary", id, new(120, 600)),
                ("stationary", id, new(120, 600)), ("ended", id, new(120, 600)),
            },
            log.Calls);
    }

    [Fact]
    public void The_class_wide_switch_makes_the_mouse_a_finger()
    {
        // The finally block puts the static switch back even when an assertion fails; otherwise
        // later tests would receive mouse touches.
        try
        {
            TouchDispatcher.SimulateTouchesWithMouse = true;
            var (game, log) = Scene();
            game.Input.SetMousePositionFromTop(100, 50);
            game.Input.SetMouseButton(MouseButton.Left, true);
            // The first frame reports the press as finger 0 and the second, with the mouse
            // unmoved, reports it as resting.
            game.Run(2);
            Assert.Equal(("began", 0, new Vector2(100, 50)), log.Calls[0]);
            Assert.Equal(("stationary", 0, new Vector2(100, 50)), log.Calls[1]);
        }
        finally { TouchDispatcher.SimulateTouchesWithMouse = false; }
    }
}
