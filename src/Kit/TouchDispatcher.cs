using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Kit;

/// <summary>A touch callback: finger id and position in pixels from the top-left corner.</summary>
public delegate void TouchCallback(int fingerId, Vector2 position);

/// <summary>
/// Hands every current touch, once per frame, to the callback list of its phase. One shared
/// instance per game lives as an object of the current scene; it is created on first request.
/// Keys can stand in for fingers held at fixed screen points, so keyboard players can press
/// on-screen areas.
/// </summary>
public sealed class TouchDispatcher : Behaviour
{
    /// <summary>A key-held finger has the id KeyFingerIdBase + the key's number, above any real finger id.</summary>
    public const int KeyFingerIdBase = 1000;

    /// <summary>Suggested keys for a forward and a back area (see the kit README).</summary>
    public const Key ForwardKey = Key.E;
    public const Key BackKey = Key.Q;

    /// <summary>Class-wide: when true the left mouse button acts as finger 0 in every game.</summary>
    public static bool SimulateTouchesWithMouse;

    public event TouchCallback? TouchBegan;
    public event TouchCallback? TouchMoved;
    public event TouchCallback? TouchStationary;
    public event TouchCallback? TouchEnded;
    public event TouchCallback? TouchCancelled;

    private struct KeyFinger
    {
        public Key Key;
        public Vector2 Position;
        public bool Down;
    }

    [NonSerialized] private readonly List<KeyFinger> _keyFingers = new();
    [NonSerialized] private bool _mouseSwitchedOn;

    /// <summary>The shared dispatcher of the running scene, created on first request.</summary>
    public static TouchDispatcher Get(GameInstance game)
    {
        var existing = Current(game);
        if (existing is not null) return existing;
        var d = game.CreateObject("TouchDispatcher").AddComponent<TouchDispatcher>();
        game.Services.Set(d);
        return d;
    }

    /// <summary>The shared dispatcher if one is alive, without creating one (use it when unregistering).</summary>
    public static TouchDispatcher? Current(GameInstance game)
    {
        var d = game.Services.Get<TouchDispatcher>();
        return d is not null && d.IsAlive ? d : null;
    }

    /// <summary>
    /// While <paramref name="key"/> is held, a finger rests at <paramref name="position"/>
    /// (pixels from the top-left). Setting the same key again moves the finger.
    /// </summary>
    public void SetKeyFinger(Key key, Vector2 position)
    {
        for (int i = 0; i < _keyFingers.Count; i++)
        {
            if (_keyFingers[i].Key != key) continue;
            var f = _keyFingers[i];
            f.Position = position;
            _keyFingers[i] = f;
            return;
        }
        _keyFingers.Add(new KeyFinger { Key = key, Position = position });
    }

    /// <summary>Moves every key finger resting at <paramref name="from"/> to <paramref name="to"/> (an area that was laid out again).</summary>
    public void MoveKeyFingers(Vector2 from, Vector2 to)
    {
        for (int i = 0; i < _keyFingers.Count; i++)
        {
            if (_keyFingers[i].Position != from) continue;
            var f = _keyFingers[i];
            f.Position = to;
            _keyFingers[i] = f;
        }
    }

    public void ClearKeyFinger(Key key)
    {
        for (int i = 0; i < _keyFingers.Count; i++)
        {
            if (_keyFingers[i].Key != key) continue;
            if (_keyFingers[i].Down) TouchCancelled?.Invoke(KeyFingerIdBase + (int)key, _keyFingers[i].Position);
            _keyFingers.RemoveAt(i);
            return;
        }
    }

    protected override void Awake() => ApplyMouseSwitch();

    protected override void OnDestroy()
    {
        if (_mouseSwitchedOn) Input.MouseActsAsTouch = false;
        if (Game.Services.Get<TouchDispatcher>() == this) Game.Services.Remove<TouchDispatcher>();
    }

    private void ApplyMouseSwitch()
    {
        // The engine samples touches before any Update, so a change takes effect next frame.
        if (SimulateTouchesWithMouse && !Input.MouseActsAsTouch) { Input.MouseActsAsTouch = true; _mouseSwitchedOn = true; }
        else if (!SimulateTouchesWithMouse && _mouseSwitchedOn) { Input.MouseActsAsTouch = false; _mouseSwitchedOn = false; }
    }

    protected override void Update()
    {
        ApplyMouseSwitch();
        float h = Screen.Height;
        var input = Input;
        for (int i = 0; i < input.TouchCount; i++)
        {
            var t = input.GetTouch(i);
            Dispatch(t.FingerId, new Vector2(t.Position.X, h - t.Position.Y), t.Phase);
        }
        for (int i = 0; i < _keyFingers.Count; i++)
        {
            var f = _keyFingers[i];
            bool held = input.GetKey(f.Key);
            TouchPhase phase;
            if (held && !f.Down) phase = TouchPhase.Began;
            else if (held) phase = TouchPhase.Stationary;
            else if (f.Down) phase = TouchPhase.Ended;
            else continue;
            f.Down = held;
            _keyFingers[i] = f;
            Dispatch(KeyFingerIdBase + (int)f.Key, f.Position, phase);
        }
    }

    private void Dispatch(int fingerId, Vector2 position, TouchPhase phase)
    {
        // A finger on an ad or sheet is the cover's: nothing beneath moves, and a lift there only cancels.
        if (Game.Ui.Covers.Covers(position))
        {
            if (phase is not (TouchPhase.Ended or TouchPhase.Canceled)) return;
            phase = TouchPhase.Canceled;
        }
        var list = phase switch
        {
            TouchPhase.Began => TouchBegan,
            TouchPhase.Moved => TouchMoved,
            TouchPhase.Stationary => TouchStationary,
            TouchPhase.Ended => TouchEnded,
            _ => TouchCancelled,
        };
        list?.Invoke(fingerId, position);
    }
}
