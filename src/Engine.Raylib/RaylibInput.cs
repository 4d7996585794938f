/*
 * Samples raylib's device state once per frame and writes it into the game's InputState. Apply
 * drives it all: keys first, then the mouse, then the gamepad, then touches. Escape is set only
 * after the gamepad has been read, because keyboard and pad both feed it. State kept between calls
 * covers what raylib's current readings lack: the previous touches, from which phases and deltas
 * are worked out, and whether a pad was present, so its inputs can be zeroed when it goes.
 */
using System.Numerics;
using Rl = Raylib_cs;
using R = Raylib_cs.Raylib;

namespace Rotorstrike.Engine.Raylib;

/// <summary>Copies the keyboard, mouse, first gamepad and touches into a game's input each frame.</summary>
internal sealed class RaylibInput
{
    private static readonly (Key Key, Rl.KeyboardKey Native)[] KeyMap = BuildKeyMap();
    /// <summary>
    /// Must stay below KeyMap: static fields are initialised in textual order, and building this
    /// index reads KeyMap.
    /// </summary>
    private static readonly Dictionary<int, int> KeyMapIndex = BuildKeyMapIndex();
    // Keys pressed and released between two samples: held for one frame so the game still sees the press.
    private readonly bool[] _tapped = new bool[KeyMap.Length];
    /// <summary>
    /// Last frame's touches in raylib's top-down window pixels; the flip to bottom-up happens only
    /// when a touch is handed to the input.
    /// </summary>
    private readonly List<(int Id, Vector2 Position)> _lastTouches = new();
    private readonly List<(int Id, Vector2 Position)> _touches = new();
    /// <summary>
    /// True while the pad was there at the last sample, so a disconnect clears its axes and buttons
    /// once, not every frame.
    /// </summary>
    private bool _padSeen;

    private const float PadDeadZone = 0.15f;

    /// <summary>
    /// Expects the screen to be resized for this frame already, since touch positions are flipped
    /// with its height.
    /// </summary>
    public void Apply(GameInstance game)
    {
        var input = game.Input;
        bool padBack = false;
        Array.Clear(_tapped);
        // GetKeyPressed takes one key off raylib's queue per call and returns 0 when it is empty,
        // so the loop drains the queue; keys outside the map are dropped.
        for (int code = R.GetKeyPressed(); code != 0; code = R.GetKeyPressed())
            if (KeyMapIndex.TryGetValue(code, out int tapped)) _tapped[tapped] = true;
        for (int i = 0; i < KeyMap.Length; i++)
        {
            var (key, native) = KeyMap[i];
            bool held = R.IsKeyDown(native) || _tapped[i];
            // Escape is held back here, as a second SetKey from the pad would overwrite the
            // keyboard's state.
            if (key == Key.Escape) padBack = held;
            else input.SetKey(key, held);
        }

        var mouse = R.GetMousePosition();
        input.SetMousePositionFromTop(mouse.X, mouse.Y);
        input.SetMouseButton(MouseButton.Left, R.IsMouseButtonDown(Rl.MouseButton.Left));
        input.SetMouseButton(MouseButton.Right, R.IsMouseButtonDown(Rl.MouseButton.Right));
        input.SetMouseButton(MouseButton.Middle, R.IsMouseButtonDown(Rl.MouseButton.Middle));

        // The compound |= does not short-circuit, so the pad is still read while Escape is held.
        padBack |= ApplyGamepad(input);
        // Escape is the back key; the pad's Back/Start buttons press it too.
        input.SetKey(Key.Escape, padBack);

        ApplyTouches(game, mouse);
    }

    /// <summary>
    /// Returns whether the pad's back or start button is down; false without a pad.
    /// </summary>
    private bool ApplyGamepad(InputState input)
    {
        const int pad = 0;
        if (!R.IsGamepadAvailable(pad))
        {
            if (_padSeen) { ClearPad(input); _padSeen = false; }
            return false;
        }
        _padSeen = true;
        // Raylib's stick Y grows downwards, so it is negated to make up positive.
        float lx = Axis(pad, Rl.GamepadAxis.LeftX), ly = -Axis(pad, Rl.GamepadAxis.LeftY);
        float rx = Axis(pad, Rl.GamepadAxis.RightX), ry = -Axis(pad, Rl.GamepadAxis.RightY);
        // Triggers rest at −1: right raises the collective, left lowers it.
        float triggers = (R.GetGamepadAxisMovement(pad, Rl.GamepadAxis.RightTrigger) - R.GetGamepadAxisMovement(pad, Rl.GamepadAxis.LeftTrigger)) * 0.5f;
        input.SetGamepadAxis("Horizontal", lx);
        input.SetGamepadAxis("Vertical", ly);
        input.SetGamepadAxis("Cyclic X", lx);
        input.SetGamepadAxis("Cyclic Y", ly);
        // The right stick wins once past the dead zone, otherwise the triggers decide. Both at
        // rest give (-1 - -1) * 0.5 = 0, the right one fully pulled gives 1, the left one -1.
        input.SetGamepadAxis("Collective", MathF.Abs(ry) > PadDeadZone ? ry : triggers);
        input.SetGamepadAxis("Pedals", rx);
        input.SetGamepadButton("Fire1", R.IsGamepadButtonDown(pad, Rl.GamepadButton.RightFaceDown));
        input.SetGamepadButton("Fire2", R.IsGamepadButtonDown(pad, Rl.GamepadButton.RightFaceRight));
        return R.IsGamepadButtonDown(pad, Rl.GamepadButton.MiddleLeft) || R.IsGamepadButtonDown(pad, Rl.GamepadButton.MiddleRight);
    }

    /// <summary>
    /// Zeroes small drift without rescaling the rest, so the output jumps from 0 to 0.15 at the
    /// edge.
    /// </summary>
    private static float Axis(int pad, Rl.GamepadAxis axis)
    {
        float v = R.GetGamepadAxisMovement(pad, axis);
        return MathF.Abs(v) < PadDeadZone ? 0f : v;
    }

    private static void ClearPad(InputState input)
    {
        // These names must match the ones ApplyGamepad sets, or an axis would keep its last value
        // after a disconnect.
        foreach (var axis in (ReadOnlySpan<string>)["Horizontal", "Vertical", "Cyclic X", "Cyclic Y", "Collective", "Pedals"]) input.SetGamepadAxis(axis, 0f);
        input.SetGamepadButton("Fire1", false);
        input.SetGamepadButton("Fire2", false);
    }

    /// <summary>
    /// Real touch points, with phases from the previous frame's. A desktop window reports the held
    /// mouse as touch point 0; that one is left to the mouse (and to "mouse acts as touch").
    /// </summary>
    private void ApplyTouches(GameInstance game, Vector2 mouse)
    {
        var input = game.Input;
        _touches.Clear();
        int count = R.GetTouchPointCount();
        for (int i = 0; i < count; i++)
        {
            var p = R.GetTouchPosition(i);
            // The limit is a squared distance: 0.25 means within half a pixel of the mouse.
            if (count == 1 && Vector2.DistanceSquared(p, mouse) < 0.25f && R.IsMouseButtonDown(Rl.MouseButton.Left)) continue;
            _touches.Add((R.GetTouchPointId(i), p));
        }
        float h = game.Screen.Height;
        foreach (var (id, pos) in _touches)
        {
            // With a height of 720, a touch at y 100 from the top becomes 620.
            var bottomLeft = new Vector2(pos.X, h - pos.Y);
            // A known touch that has not moved gets no SetTouch call this frame.
            int last = IndexOf(_lastTouches, id);
            if (last < 0) input.SetTouch(new Touch(id, bottomLeft, Vector2.Zero, TouchPhase.Began));
            else if (_lastTouches[last].Position != pos)
            {
                var prev = _lastTouches[last].Position;
                // The y delta is flipped as well: moving from 100 up to 90 gives +10.
                input.SetTouch(new Touch(id, bottomLeft, new Vector2(pos.X - prev.X, prev.Y - pos.Y), TouchPhase.Moved));
            }
        }
        // A vanished id ends at its last known position.
        foreach (var (id, pos) in _lastTouches)
            if (IndexOf(_touches, id) < 0) input.SetTouch(new Touch(id, new Vector2(pos.X, h - pos.Y), Vector2.Zero, TouchPhase.Ended));
        // Only after both loops, which still compare against the previous frame.
        _lastTouches.Clear();
        _lastTouches.AddRange(_touches);
    }

    private static int IndexOf(List<(int Id, Vector2 Position)> list, int id)
    {
        for (int i = 0; i < list.Count; i++) if (list[i].Id == id) return i;
        return -1;
    }

    /// <summary>
    /// Maps a native key code to its position in KeyMap, which is also its slot in _tapped; a
    /// native key listed twice keeps its first position.
    /// </summary>
    private static Dictionary<int, int> BuildKeyMapIndex()
    {
        var index = new Dictionary<int, int>();
        for (int i = 0; i < KeyMap.Length; i++) index.TryAdd((int)KeyMap[i].Native, i);
        return index;
    }

    private static (Key, Rl.KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, Rl.KeyboardKey)>();
        // These loops rely on both enums numbering letters, digits and function keys
        // consecutively.
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, Rl.KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Alpha0 + i, Rl.KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, Rl.KeyboardKey.F1 + i));
        map.AddRange(
        [
            (Key.Space, Rl.KeyboardKey.Space), (Key.Return, Rl.KeyboardKey.Enter), (Key.Escape, Rl.KeyboardKey.Escape),
            (Key.Backspace, Rl.KeyboardKey.Backspace), (Key.Tab, Rl.KeyboardKey.Tab),
            (Key.LeftArrow, Rl.KeyboardKey.Left), (Key.RightArrow, Rl.KeyboardKey.Right),
            (Key.UpArrow, Rl.KeyboardKey.Up), (Key.DownArrow, Rl.KeyboardKey.Down),
            (Key.LeftShift, Rl.KeyboardKey.LeftShift), (Key.RightShift, Rl.KeyboardKey.RightShift),
            (Key.LeftControl, Rl.KeyboardKey.LeftControl), (Key.RightControl, Rl.KeyboardKey.RightControl),
            (Key.LeftAlt, Rl.KeyboardKey.LeftAlt), (Key.RightAlt, Rl.KeyboardKey.RightAlt),
            (Key.PageUp, Rl.KeyboardKey.PageUp), (Key.PageDown, Rl.KeyboardKey.PageDown),
            (Key.Home, Rl.KeyboardKey.Home), (Key.End, Rl.KeyboardKey.End),
            (Key.Insert, Rl.KeyboardKey.Insert), (Key.Delete, Rl.KeyboardKey.Delete),
            (Key.KeypadPlus, Rl.KeyboardKey.KpAdd), (Key.KeypadMinus, Rl.KeyboardKey.KpSubtract),
            (Key.KeypadEnter, Rl.KeyboardKey.KpEnter),
            // '+' shares its key with '=' on most layouts.
            (Key.Plus, Rl.KeyboardKey.Equal), (Key.Minus, Rl.KeyboardKey.Minus),
        ]);
        return map.ToArray();
    }

    /// <summary>Every engine key has a native key (checked by the tests).</summary>
    internal static IEnumerable<Key> MappedKeys => KeyMap.Select(k => k.Key);
}
