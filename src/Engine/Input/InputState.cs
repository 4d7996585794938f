using System.Numerics;

namespace Rotorstrike.Engine;

/// <summary>
/// The input of one frame. A host (or a test) writes raw state — keys, buttons, mouse, touches,
/// gamepad axes, accelerometer — and the engine derives edges and eased axes at frame start.
/// Mouse and touch positions have their origin at the bottom-left corner.
/// </summary>
public sealed class InputState
{
    private static readonly int KeyCount = Enum.GetValues<Key>().Length;

    /// <summary>Units per second that keyboard axes move toward their target (and back to rest).</summary>
    public const float AxisSensitivity = 3f;

    private readonly Screen _screen;
    private readonly Log? _log;
    private readonly HashSet<string> _unknownAxesLogged = new(StringComparer.Ordinal);
    private readonly HashSet<string> _unknownButtonsLogged = new(StringComparer.Ordinal);
    private readonly bool[] _rawKeys = new bool[KeyCount];
    private readonly bool[] _held = new bool[KeyCount];
    private readonly bool[] _down = new bool[KeyCount];
    private readonly bool[] _up = new bool[KeyCount];
    private readonly bool[] _rawMouse = new bool[3];
    private readonly bool[] _mouseHeld = new bool[3];
    private readonly bool[] _mouseDown = new bool[3];
    private readonly bool[] _mouseUp = new bool[3];
    private readonly Dictionary<string, Axis> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, ButtonBinding> _buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _gamepadAxes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, PadButton> _gamepadButtons = new(StringComparer.Ordinal);

    private readonly List<Touch> _touches = new();
    private readonly List<Touch> _rawTouches = new();
    private Vector2 _rawMousePosition;
    private Vector2 _lastMousePosition;
    private bool _mouseTouchDown;

    private sealed class Axis(Key[] positive, Key[] negative, bool isMouse)
    {
        public readonly Key[] Positive = positive, Negative = negative;
        public readonly bool IsMouse = isMouse;
        public float Value;
        public float Raw;
    }

    private sealed record ButtonBinding(Key[] Keys, MouseButton? Mouse);

    /// <summary>A gamepad button: raw state as written, and the frame's held state and edges.</summary>
    private sealed class PadButton
    {
        public bool Raw, Held, Down, Up;
    }

    internal InputState(Screen screen, Log? log = null)
    {
        _screen = screen;
        _log = log;
        AddAxis("Horizontal", [Key.D, Key.RightArrow], [Key.A, Key.LeftArrow]);
        AddAxis("Vertical", [Key.W, Key.UpArrow], [Key.S, Key.DownArrow]);
        _axes["Mouse X"] = new Axis([], [], isMouse: true);
        _axes["Mouse Y"] = new Axis([], [], isMouse: true);
        // Simulation axes for the flight model (documented in the README).
        AddAxis("Collective", [Key.R, Key.PageUp], [Key.F, Key.PageDown]);
        AddAxis("Cyclic X", [Key.L], [Key.J]);
        AddAxis("Cyclic Y", [Key.I], [Key.K]);
        AddAxis("Pedals", [Key.E], [Key.Q]);
        _buttons["Fire1"] = new ButtonBinding([Key.LeftControl], MouseButton.Left);
        _buttons["Fire2"] = new ButtonBinding([Key.LeftAlt], MouseButton.Right);
    }

    private void AddAxis(string name, Key[] positive, Key[] negative) => _axes[name] = new Axis(positive, negative, false);

    public RuntimePlatform Platform { get; set; }

    /// <summary>When set, the left mouse button acts as finger 0.</summary>
    public bool MouseActsAsTouch { get; set; }

    // ---- raw state, written by the host or a test ----

    public void SetKey(Key key, bool held) => _rawKeys[(int)key] = held;
    public void SetMouseButton(MouseButton button, bool held) => _rawMouse[(int)button] = held;

    /// <summary>Mouse position in pixels from the bottom-left corner.</summary>
    public void SetMousePosition(Vector2 position) => _rawMousePosition = position;

    /// <summary>Mouse position given in window pixels from the top-left corner, as windows report it.</summary>
    public void SetMousePositionFromTop(float x, float yFromTop) => _rawMousePosition = new Vector2(x, _screen.Height - yFromTop);

    /// <summary>Gamepad value of an axis (−1..1); it wins over the keys while it is outside the dead zone.</summary>
    public void SetGamepadAxis(string axis, float value) => _gamepadAxes[axis] = Math.Clamp(value, -1f, 1f);
    public void SetGamepadButton(string button, bool held)
    {
        if (!_gamepadButtons.TryGetValue(button, out var b)) _gamepadButtons[button] = b = new PadButton();
        b.Raw = held;
    }

    /// <summary>Replaces the touches of this frame (bottom-left origin).</summary>
    public void SetTouches(IEnumerable<Touch> touches)
    {
        _rawTouches.Clear();
        _rawTouches.AddRange(touches);
    }

    public void SetTouch(Touch touch)
    {
        for (int i = 0; i < _rawTouches.Count; i++)
            if (_rawTouches[i].FingerId == touch.FingerId) { _rawTouches[i] = touch; return; }
        _rawTouches.Add(touch);
    }

    public void ClearTouches() => _rawTouches.Clear();

    public Vector3 Acceleration { get; set; }

    // ---- the raw state as the host wrote it, for recording a session ----

    internal bool RawKey(Key key) => _rawKeys[(int)key];
    internal bool RawMouseButton(MouseButton button) => _rawMouse[(int)button];
    /// <summary>Bottom-left origin, as written.</summary>
    internal Vector2 RawMousePosition => _rawMousePosition;
    internal List<Touch> RawTouches => _rawTouches;
    internal Dictionary<string, float> RawGamepadAxes => _gamepadAxes;
    internal IEnumerable<KeyValuePair<string, bool>> RawGamepadButtons()
    {
        foreach (var (name, b) in _gamepadButtons) yield return new(name, b.Raw);
    }

    // ---- what components read ----

    public bool GetKey(Key key) => _held[(int)key];
    public bool GetKeyDown(Key key) => _down[(int)key];
    public bool GetKeyUp(Key key) => _up[(int)key];

    /// <summary>Marks this frame's press of the key as handled: <see cref="GetKeyDown"/> reads false for the rest of the frame.</summary>
    public void UseKeyDown(Key key)
    {
        _down[(int)key] = false;
        bool any = false;
        for (int i = 0; i < KeyCount && !any; i++) any = _down[i];
        for (int i = 0; i < 3 && !any; i++) any = _mouseDown[i];
        AnyKeyDown = any;
    }

    public bool GetMouseButton(MouseButton b) => _mouseHeld[(int)b];
    public bool GetMouseButtonDown(MouseButton b) => _mouseDown[(int)b];
    public bool GetMouseButtonUp(MouseButton b) => _mouseUp[(int)b];

    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get; private set; }

    public IReadOnlyList<Touch> Touches => _touches;
    public int TouchCount => _touches.Count;
    public Touch GetTouch(int index) => _touches[index];

    /// <summary>Eased axis value in −1..1; an unknown name reads 0 (and is logged once).</summary>
    public float GetAxis(string name) => _axes.TryGetValue(name, out var a) ? a.Value : UnknownAxis(name);

    /// <summary>Axis value without easing.</summary>
    public float GetAxisRaw(string name) => _axes.TryGetValue(name, out var a) ? a.Raw : UnknownAxis(name);

    public bool HasAxis(string name) => _axes.ContainsKey(name);

    // A misspelt name is read every frame: one line says so, and the game goes on with a neutral input.
    private float UnknownAxis(string name)
    {
        if (_unknownAxesLogged.Add(name)) _log?.Write($"no input axis named \"{name}\"; it reads 0");
        return 0f;
    }

    private void UnknownButton(string name)
    {
        if (_unknownButtonsLogged.Add(name)) _log?.Write($"no input button named \"{name}\"; it reads as released");
    }

    /// <summary>A named button: its keys, its mouse button, or a gamepad button of that name.</summary>
    public bool GetButton(string name) => ButtonState(name, _held, _mouseHeld, out var pad) || pad is { Held: true };
    public bool GetButtonDown(string name) => ButtonState(name, _down, _mouseDown, out var pad) || pad is { Down: true };
    public bool GetButtonUp(string name) => ButtonState(name, _up, _mouseUp, out var pad) || pad is { Up: true };

    private bool ButtonState(string name, bool[] keys, bool[] mouse, out PadButton? pad)
    {
        _gamepadButtons.TryGetValue(name, out pad);
        if (!_buttons.TryGetValue(name, out var b))
        {
            if (pad is null) UnknownButton(name);
            return false;
        }
        foreach (var k in b.Keys) if (keys[(int)k]) return true;
        return b.Mouse is { } m && mouse[(int)m];
    }

    /// <summary>True when any key or mouse button went down this frame.</summary>
    public bool AnyKeyDown { get; private set; }

    // ---- frame sampling ----

    internal void BeginFrame(float dt)
    {
        AnyKeyDown = false;
        for (int i = 0; i < KeyCount; i++)
        {
            bool raw = _rawKeys[i];
            _down[i] = raw && !_held[i];
            _up[i] = !raw && _held[i];
            _held[i] = raw;
            AnyKeyDown |= _down[i];
        }
        for (int i = 0; i < 3; i++)
        {
            bool raw = _rawMouse[i];
            _mouseDown[i] = raw && !_mouseHeld[i];
            _mouseUp[i] = !raw && _mouseHeld[i];
            _mouseHeld[i] = raw;
            AnyKeyDown |= _mouseDown[i];
        }
        foreach (var pad in _gamepadButtons.Values)
        {
            pad.Down = pad.Raw && !pad.Held;
            pad.Up = !pad.Raw && pad.Held;
            pad.Held = pad.Raw;
            AnyKeyDown |= pad.Down;
        }
        MouseDelta = _rawMousePosition - _lastMousePosition;
        if (_screenFirstFrame) { MouseDelta = Vector2.Zero; _screenFirstFrame = false; }
        _lastMousePosition = _rawMousePosition;
        MousePosition = _rawMousePosition;

        foreach (var (name, axis) in _axes)
        {
            if (axis.IsMouse)
            {
                // Mouse motion of the frame, in tenths of a pixel as a rough sensitivity.
                float v = name == "Mouse X" ? MouseDelta.X : MouseDelta.Y;
                axis.Raw = axis.Value = v * 0.1f;
                continue;
            }
            float target = 0f;
            foreach (var k in axis.Positive) if (_held[(int)k]) { target += 1f; break; }
            foreach (var k in axis.Negative) if (_held[(int)k]) { target -= 1f; break; }
            if (_gamepadAxes.TryGetValue(name, out float pad) && MathF.Abs(pad) > 0.15f)
            {
                axis.Raw = axis.Value = pad;
                continue;
            }
            axis.Raw = target;
            axis.Value = Ease(axis.Value, target, dt);
        }

        _touches.Clear();
        _touches.AddRange(_rawTouches);
        if (MouseActsAsTouch) AddMouseTouch();
        // Ended and cancelled touches last one frame; began touches turn stationary.
        for (int i = _rawTouches.Count - 1; i >= 0; i--)
        {
            var t = _rawTouches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) _rawTouches.RemoveAt(i);
            else if (t.Phase is TouchPhase.Began or TouchPhase.Moved) _rawTouches[i] = t with { Phase = TouchPhase.Stationary, DeltaPosition = Vector2.Zero };
        }
    }

    private bool _screenFirstFrame = true;

    private void AddMouseTouch()
    {
        const int fingerId = 0;
        bool held = _mouseHeld[0];
        if (_mouseDown[0])
        {
            _touches.Add(new Touch(fingerId, MousePosition, Vector2.Zero, TouchPhase.Began));
            _mouseTouchDown = true;
        }
        else if (held && _mouseTouchDown)
        {
            var phase = MouseDelta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved;
            _touches.Add(new Touch(fingerId, MousePosition, MouseDelta, phase));
        }
        else if (_mouseUp[0] && _mouseTouchDown)
        {
            _touches.Add(new Touch(fingerId, MousePosition, MouseDelta, TouchPhase.Ended));
            _mouseTouchDown = false;
        }
    }

    /// <summary>Moves toward the target at the sensitivity; a reversal snaps through zero first.</summary>
    private static float Ease(float value, float target, float dt)
    {
        if (target != 0f && value != 0f && MathF.Sign(target) != MathF.Sign(value)) return 0f;
        return MathUtil.MoveTowards(value, target, AxisSensitivity * dt);
    }
}
