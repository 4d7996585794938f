using System.Globalization;
using System.Numerics;

namespace Rotorstrike.Engine;

/// <summary>
/// Timed input for headless runs and tests. One event a line: <c>frame kind args</c>, where frame
/// is the 1-based frame at whose start the event applies. Positions are window pixels from the
/// top-left corner. Blank lines and lines starting with '#' are ignored.
/// <code>
/// 10 key down W            key down|up NAME        (names of the Key enum: W, Space, Escape, LeftArrow…)
/// 12 button down Fire1     button down|up NAME     (gamepad button of the named input button)
/// 20 mouse move 640 360    mouse move X Y
/// 21 mouse down left       mouse down|up left|right|middle
/// 30 touch began 1 100 600 touch began|moved|stationary|ended|canceled ID X Y
/// 40 accel 0.1 -0.9 0      accel X Y Z
/// 50 axis Horizontal 0.5   axis NAME VALUE          (gamepad axis value)
/// 51 axis "Cyclic X" -0.3  a name with spaces goes in double quotes
/// 52 dt 0.0166667          dt SECONDS              (the frame's time step; a recording has one per frame)
/// 53 screen 1280 720       screen W H              (the window was resized)
/// </code>
/// </summary>
public sealed class InputScript
{
    private abstract record Event(int Frame, int Line);
    private sealed record KeyEvent(int Frame, int Line, Key Key, bool Down) : Event(Frame, Line);
    private sealed record ButtonEvent(int Frame, int Line, string Name, bool Down) : Event(Frame, Line);
    private sealed record MouseMove(int Frame, int Line, float X, float Y) : Event(Frame, Line);
    private sealed record MouseButtonEvent(int Frame, int Line, MouseButton Button, bool Down) : Event(Frame, Line);
    private sealed record TouchEvent(int Frame, int Line, int Id, TouchPhase Phase, float X, float Y) : Event(Frame, Line);
    private sealed record AccelEvent(int Frame, int Line, Vector3 Value) : Event(Frame, Line);
    private sealed record AxisEvent(int Frame, int Line, string Name, float Value) : Event(Frame, Line);
    private sealed record ScreenEvent(int Frame, int Line, int Width, int Height) : Event(Frame, Line);

    private readonly List<Event> _events;
    private int _next;
    private readonly Dictionary<int, Vector2> _lastTouch = new();

    private readonly Dictionary<int, double> _steps;

    private InputScript(List<Event> events, Dictionary<int, double> steps)
    {
        _events = events;
        _steps = steps;
    }

    public int EventCount => _events.Count;

    /// <summary>A recording: the script gives the time step of its frames.</summary>
    public bool HasSteps => _steps.Count > 0;

    /// <summary>The last frame with a recorded step (0 when none).</summary>
    public int LastStepFrame => _steps.Count == 0 ? 0 : _steps.Keys.Max();

    /// <summary>The recorded time step of <paramref name="frame"/>, if the script has one.</summary>
    public double? StepFor(int frame) => _steps.TryGetValue(frame, out double dt) ? dt : null;

    /// <summary>The last frame that has an event (0 for an empty script).</summary>
    public int LastFrame => _events.Count == 0 ? 0 : _events[^1].Frame;

    public static InputScript Load(string path) => Parse(File.ReadAllLines(path), Path.GetFileName(path));

    /// <summary>Parses the lines; a bad line throws <see cref="FormatException"/> naming the line.</summary>
    public static InputScript Parse(IEnumerable<string> lines, string source = "input")
    {
        var events = new List<Event>();
        var steps = new Dictionary<int, double>();
        int n = 0;
        foreach (var raw in lines)
        {
            n++;
            var line = raw.Trim();
            if (line.Length == 0 || line[0] == '#') continue;
            try
            {
                var words = Tokenize(line);
                if (words.Length >= 2 && words[1].Equals("dt", StringComparison.OrdinalIgnoreCase)) AddStep(words, steps);
                else events.Add(ParseLine(words, n));
            }
            catch (FormatException ex) { throw new FormatException($"{source} line {n}: {ex.Message}: \"{line}\""); }
        }
        // Stable: events of one frame keep their file order.
        var ordered = events.Select((e, i) => (e, i)).OrderBy(x => x.e.Frame).ThenBy(x => x.i).Select(x => x.e).ToList();
        return new InputScript(ordered, steps);
    }

    private static void AddStep(string[] p, Dictionary<int, double> steps)
    {
        Need(p, 3);
        int frame = Frame(p[0]);
        if (!double.TryParse(p[2], NumberStyles.Float, CultureInfo.InvariantCulture, out double dt) || !double.IsFinite(dt) || dt < 0 || dt > 10)
            throw new FormatException($"time step must be a number of seconds 0..10, not \"{p[2]}\"");
        if (!steps.TryAdd(frame, dt)) throw new FormatException($"frame {frame} already has a time step");
    }

    private static int Frame(string s) =>
        int.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out int frame) && frame >= 1
            ? frame : throw new FormatException($"frame must be a whole number ≥ 1, not \"{s}\"");

    private static Event ParseLine(string[] p, int line)
    {
        if (p.Length < 2) throw new FormatException("expected: frame kind args");
        int frame = Frame(p[0]);
        string kind = p[1].ToLowerInvariant();
        switch (kind)
        {
            case "key":
                Need(p, 4);
                return new KeyEvent(frame, line, ParseEnum<Key>(p[3], "key"), UpDown(p[2]));
            case "button":
                Need(p, 4);
                return new ButtonEvent(frame, line, p[3], UpDown(p[2]));
            case "mouse":
                if (p.Length < 3) throw new FormatException("missing arguments");
                if (p[2].Equals("move", StringComparison.OrdinalIgnoreCase))
                {
                    Need(p, 5);
                    return new MouseMove(frame, line, Num(p[3]), Num(p[4]));
                }
                Need(p, 4);
                return new MouseButtonEvent(frame, line, ParseEnum<MouseButton>(p[3], "mouse button"), UpDown(p[2]));
            case "touch":
                Need(p, 6);
                if (!int.TryParse(p[3], NumberStyles.None, CultureInfo.InvariantCulture, out int id))
                    throw new FormatException($"finger id must be a whole number, not \"{p[3]}\"");
                var phase = p[2].ToLowerInvariant() switch
                {
                    "began" => TouchPhase.Began,
                    "moved" => TouchPhase.Moved,
                    "stationary" => TouchPhase.Stationary,
                    "ended" => TouchPhase.Ended,
                    "canceled" or "cancelled" => TouchPhase.Canceled,
                    _ => throw new FormatException($"touch phase must be began, moved, stationary, ended or canceled, not \"{p[2]}\""),
                };
                return new TouchEvent(frame, line, id, phase, Num(p[4]), Num(p[5]));
            case "accel":
                Need(p, 5);
                return new AccelEvent(frame, line, new Vector3(Num(p[2]), Num(p[3]), Num(p[4])));
            case "axis":
                Need(p, 4);
                return new AxisEvent(frame, line, p[2], Num(p[3]));
            case "screen":
                Need(p, 4);
                if (!int.TryParse(p[2], NumberStyles.None, CultureInfo.InvariantCulture, out int w) || w < 1 || w > 16384
                    || !int.TryParse(p[3], NumberStyles.None, CultureInfo.InvariantCulture, out int h) || h < 1 || h > 16384)
                    throw new FormatException("screen size must be two whole numbers 1..16384");
                return new ScreenEvent(frame, line, w, h);
            default:
                throw new FormatException($"unknown event kind \"{p[1]}\" (key, button, mouse, touch, accel, axis, dt, screen)");
        }
    }

    /// <summary>Words split on white space; "a quoted name" is one word (axis names such as "Cyclic X").</summary>
    internal static string[] Tokenize(string line)
    {
        var words = new List<string>();
        int i = 0;
        while (i < line.Length)
        {
            if (char.IsWhiteSpace(line[i])) { i++; continue; }
            if (line[i] == '"')
            {
                int end = line.IndexOf('"', i + 1);
                if (end < 0) throw new FormatException("a quoted name has no closing quote");
                words.Add(line.Substring(i + 1, end - i - 1));
                i = end + 1;
                if (i < line.Length && !char.IsWhiteSpace(line[i])) throw new FormatException("expected a space after the closing quote");
                continue;
            }
            int start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i])) i++;
            words.Add(line.Substring(start, i - start));
        }
        return words.ToArray();
    }

    /// <summary>A name as a script writes it: quoted when it holds a space.</summary>
    internal static string Quote(string name) => name.Any(char.IsWhiteSpace) || name.Length == 0 ? $"\"{name}\"" : name;

    private static void Need(string[] p, int count)
    {
        if (p.Length < count) throw new FormatException("missing arguments");
        if (p.Length > count) throw new FormatException("too many arguments");
    }

    private static bool UpDown(string s) => s.ToLowerInvariant() switch
    {
        "down" => true,
        "up" => false,
        _ => throw new FormatException($"expected down or up, not \"{s}\""),
    };

    private static float Num(string s) =>
        float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) && float.IsFinite(v)
            ? v : throw new FormatException($"\"{s}\" is not a number");

    private static T ParseEnum<T>(string s, string what) where T : struct, Enum =>
        Enum.TryParse<T>(s, ignoreCase: true, out var v) && Enum.IsDefined(v) && !int.TryParse(s, out _)
            ? v : throw new FormatException($"unknown {what} \"{s}\"");

    // What the script holds down. A window host rewrites the device state every frame, so the
    // script asserts its own state again after each host update instead of writing it once.
    private readonly HashSet<Key> _heldKeys = new();
    private readonly HashSet<MouseButton> _heldMouse = new();
    private readonly Dictionary<string, bool> _heldButtons = new();
    private readonly Dictionary<string, float> _axes = new();
    private readonly Dictionary<int, Touch> _touches = new();
    private readonly List<int> _touchScratch = new();
    private Vector2? _mouseFromTop;
    private Vector3? _accel;

    /// <summary>
    /// Applies the events of <paramref name="frame"/> (and any earlier ones not yet applied), then
    /// writes everything the script holds into <paramref name="input"/>.
    /// </summary>
    public void Apply(int frame, InputState input, Screen screen)
    {
        var touchedThisFrame = _touchScratch;
        touchedThisFrame.Clear();
        while (_next < _events.Count && _events[_next].Frame <= frame)
        {
            switch (_events[_next++])
            {
                case KeyEvent k:
                    if (k.Down) _heldKeys.Add(k.Key); else _heldKeys.Remove(k.Key);
                    input.SetKey(k.Key, k.Down);
                    break;
                case ButtonEvent b: _heldButtons[b.Name] = b.Down; break;
                case MouseMove m: _mouseFromTop = new Vector2(m.X, m.Y); break;
                case MouseButtonEvent mb:
                    if (mb.Down) _heldMouse.Add(mb.Button); else _heldMouse.Remove(mb.Button);
                    input.SetMouseButton(mb.Button, mb.Down);
                    break;
                case AccelEvent a: _accel = a.Value; break;
                case AxisEvent ax: _axes[ax.Name] = ax.Value; break;
                case ScreenEvent sc: screen.Resize(sc.Width, sc.Height); break;
                case TouchEvent t:
                    var pos = new Vector2(t.X, screen.Height - t.Y);
                    var delta = _lastTouch.TryGetValue(t.Id, out var last) ? pos - last : Vector2.Zero;
                    _lastTouch[t.Id] = pos;
                    _touches[t.Id] = new Touch(t.Id, pos, delta, t.Phase);
                    touchedThisFrame.Add(t.Id);
                    break;
            }
        }

        foreach (var k in _heldKeys) input.SetKey(k, true);
        foreach (var b in _heldMouse) input.SetMouseButton(b, true);
        foreach (var (name, down) in _heldButtons) input.SetGamepadButton(name, down);
        foreach (var (name, value) in _axes) input.SetGamepadAxis(name, value);
        if (_mouseFromTop is { } m2) input.SetMousePositionFromTop(m2.X, m2.Y);
        if (_accel is { } acc) input.Acceleration = acc;

        foreach (var id in _touches.Keys.ToArray())
        {
            var t = _touches[id];
            if (!touchedThisFrame.Contains(id))
            {
                if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) { _touches.Remove(id); _lastTouch.Remove(id); continue; }
                t = t with { Phase = TouchPhase.Stationary, DeltaPosition = Vector2.Zero };
                _touches[id] = t;
            }
            input.SetTouch(t);
        }
    }
}
