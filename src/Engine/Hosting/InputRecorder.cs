using System.Globalization;
using System.Numerics;

namespace Rotorstrike.Engine;

/// <summary>
/// Writes a live session as an input script: each frame's time step ("dt"), every change of the
/// raw input the host wrote (keys, mouse, touches, gamepad, accelerometer) and of the screen size.
/// Replayed with the same store and seed, the script takes the same steps and so plays the same
/// session again. Lines are flushed as they are written, so a crash keeps what led up to it.
/// </summary>
public sealed class InputRecorder : IDisposable
{
    private static readonly Key[] AllKeys = Enum.GetValues<Key>();
    private static readonly MouseButton[] AllMouseButtons = Enum.GetValues<MouseButton>();

    private readonly TextWriter _out;
    private readonly bool[] _keys = new bool[AllKeys.Length];
    private readonly bool[] _mouse = new bool[AllMouseButtons.Length];
    private Vector2? _mousePosition;
    private Vector3 _accel;
    private (int W, int H) _screen;
    private readonly Dictionary<string, float> _axes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _buttons = new(StringComparer.Ordinal);
    private readonly Dictionary<int, Touch> _touches = new();
    private readonly HashSet<int> _seenFingers = new();
    private readonly List<int> _gone = new();

    /// <param name="header">Comment lines written first (what the session was started with).</param>
    public InputRecorder(TextWriter output, IEnumerable<string> header)
    {
        _out = output;
        foreach (var line in header) _out.WriteLine("# " + line);
        _out.Flush();
    }

    public static InputRecorder Create(string path, IEnumerable<string> header)
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        return new InputRecorder(new StreamWriter(path, append: false) { AutoFlush = false }, header);
    }

    private static string F(float v) => v.ToString("R", CultureInfo.InvariantCulture);

    /// <summary>Records frame <paramref name="frame"/>: the raw input as written now, then the step it will run.</summary>
    public void Capture(int frame, InputState input, Screen screen, double dt)
    {
        var size = (screen.Width, screen.Height);
        if (size != _screen)
        {
            _out.WriteLine($"{frame} screen {size.Width} {size.Height}");
            _screen = size;
        }
        for (int i = 0; i < AllKeys.Length; i++)
        {
            bool held = input.RawKey(AllKeys[i]);
            if (held == _keys[i]) continue;
            _keys[i] = held;
            _out.WriteLine($"{frame} key {(held ? "down" : "up")} {AllKeys[i]}");
        }
        var pos = input.RawMousePosition;
        if (_mousePosition != pos)
        {
            _mousePosition = pos;
            _out.WriteLine($"{frame} mouse move {F(pos.X)} {F(screen.Height - pos.Y)}");
        }
        for (int i = 0; i < AllMouseButtons.Length; i++)
        {
            bool held = input.RawMouseButton(AllMouseButtons[i]);
            if (held == _mouse[i]) continue;
            _mouse[i] = held;
            _out.WriteLine($"{frame} mouse {(held ? "down" : "up")} {AllMouseButtons[i].ToString().ToLowerInvariant()}");
        }
        CaptureTouches(frame, input, screen);
        foreach (var (name, value) in input.RawGamepadAxes)
        {
            if (_axes.TryGetValue(name, out float was) && was == value) continue;
            _axes[name] = value;
            _out.WriteLine($"{frame} axis {InputScript.Quote(name)} {F(value)}");
        }
        foreach (var (name, held) in input.RawGamepadButtons())
        {
            if (_buttons.GetValueOrDefault(name) == held) continue;
            _buttons[name] = held;
            _out.WriteLine($"{frame} button {(held ? "down" : "up")} {InputScript.Quote(name)}");
        }
        if (input.Acceleration != _accel)
        {
            _accel = input.Acceleration;
            _out.WriteLine($"{frame} accel {F(_accel.X)} {F(_accel.Y)} {F(_accel.Z)}");
        }
        _out.WriteLine($"{frame} dt {dt.ToString("R", CultureInfo.InvariantCulture)}");
        _out.Flush();
    }

    private void CaptureTouches(int frame, InputState input, Screen screen)
    {
        _seenFingers.Clear();
        foreach (var t in input.RawTouches)
        {
            _seenFingers.Add(t.FingerId);
            bool known = _touches.TryGetValue(t.FingerId, out var last);
            // A still finger that was already written stays down in the script on its own.
            if (known && t.Phase == TouchPhase.Stationary && t.Position == last.Position) continue;
            var phase = !known && t.Phase is TouchPhase.Stationary or TouchPhase.Moved ? TouchPhase.Began : t.Phase;
            Write(frame, t.FingerId, phase, t.Position, screen);
            if (phase is TouchPhase.Ended or TouchPhase.Canceled) _touches.Remove(t.FingerId);
            else _touches[t.FingerId] = t;
        }
        // A finger the host stopped reporting without an end: the script must let it go too.
        _gone.Clear();
        foreach (var id in _touches.Keys) if (!_seenFingers.Contains(id)) _gone.Add(id);
        foreach (var id in _gone)
        {
            Write(frame, id, TouchPhase.Canceled, _touches[id].Position, screen);
            _touches.Remove(id);
        }
    }

    private void Write(int frame, int id, TouchPhase phase, Vector2 position, Screen screen) =>
        _out.WriteLine($"{frame} touch {phase.ToString().ToLowerInvariant()} {id} {F(position.X)} {F(screen.Height - position.Y)}");

    public void Dispose() => _out.Dispose();
}
