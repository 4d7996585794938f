using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Game;

namespace Rotorstrike.Game.Tests.Monkey;

/// <summary>What one monkey run saw.</summary>
public sealed record MonkeyReport(string StartScene, int Frames, IReadOnlyList<string> Errors, IReadOnlyList<string> ScenesVisited);

/// <summary>
/// Random input for a whole game: keys, mouse, fingers, accelerometer and gamepad axes, a new
/// mix every frame from a seeded generator, so a failing run can be repeated exactly. Starts in
/// one scene and follows wherever the input leads (menus load other scenes).
/// </summary>
public sealed class Monkey
{
    private static readonly Key[] s_keys = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();
    private static readonly string[] s_axes = ["Horizontal", "Vertical"];
    private static readonly string[] s_buttons = ["Fire1", "Fire2", "Jump"];

    private readonly Random _random;
    private readonly List<Touch> _fingers = new();
    private Vector2 _mouse;
    private bool _leftHeld;

    private readonly bool _escape;

    /// <param name="escape">Press Escape too (back, pause); off to stay flying in one mission.</param>
    public Monkey(int seed, bool escape = true)
    {
        _random = new Random(seed);
        _escape = escape;
    }

    /// <summary>A seed that is the same for a scene in every process (string hashes are not).</summary>
    public static int SeedFor(string scene)
    {
        uint h = 2166136261;
        foreach (char c in scene) h = (h ^ c) * 16777619;
        return (int)h;
    }

    /// <summary>
    /// Runs <paramref name="frames"/> frames of a fresh game from <paramref name="scene"/>.
    /// <paramref name="afterFrame"/> is told the frame number (for soak figures).
    /// </summary>
    public MonkeyReport Run(string scene, int frames, IKeyValueStore? store = null, Action<GameInstance, int>? afterFrame = null)
    {
        TestGameSetup.ResetClassWideState();
        var log = Log.Captured();
        using var game = new GameInstance(new GameOptions { Store = store ?? new MemoryStore(), Log = log, Seed = _random.Next() });
        GameScenes.Register(game);
        GameServices.Install(game, TestGameSetup.FastAds());
        game.LoadSceneNow(scene);

        var visited = new List<string> { game.Scenes.CurrentName ?? scene };
        for (int frame = 1; frame <= frames; frame++)
        {
            Poke(game);
            game.RunFrame(1.0 / 60.0);
            string now = game.Scenes.CurrentName ?? "";
            if (visited[^1] != now) visited.Add(now);
            afterFrame?.Invoke(game, frame);
            if (game.Errors.Count > 0) break;
        }
        var errors = game.Errors.Select(e => $"{e.GetType().Name}: {e.Message}")
            .Concat(log.Lines.Where(l => l.StartsWith("Progress is not being saved", StringComparison.Ordinal)))
            .ToList();
        TestGameSetup.ResetClassWideState();
        return new MonkeyReport(scene, frames, errors, visited);
    }

    private void Poke(GameInstance game)
    {
        var input = game.Input;
        float w = game.Screen.Width, h = game.Screen.Height;

        // Keys: a few presses and releases a frame; Escape rarely, or every run ends in the menu.
        for (int i = 0; i < 2; i++)
        {
            var key = s_keys[_random.Next(s_keys.Length)];
            if (key == Key.Escape && (!_escape || _random.NextDouble() > 0.05)) continue;
            input.SetKey(key, _random.NextDouble() < 0.5);
        }
        if (_random.NextDouble() < 0.02) foreach (var k in s_keys) input.SetKey(k, false);

        // Short clicks at a nearly still pointer, so buttons really get pressed; drags now and then.
        float jitter = _leftHeld ? 0.01f : 0.2f;
        _mouse = new Vector2(
            Math.Clamp(_mouse.X + (float)(_random.NextDouble() - 0.5) * jitter * w, 0, w - 1),
            Math.Clamp(_mouse.Y + (float)(_random.NextDouble() - 0.5) * jitter * h, 0, h - 1));
        if (!_leftHeld && _random.NextDouble() < 0.05) _mouse = new Vector2(_random.NextSingle() * (w - 1), _random.NextSingle() * (h - 1));
        input.SetMousePosition(_mouse);
        if (_leftHeld ? _random.NextDouble() < 0.3 : _random.NextDouble() < 0.05)
        {
            _leftHeld = !_leftHeld;
            input.SetMouseButton(MouseButton.Left, _leftHeld);
        }
        if (_random.NextDouble() < 0.03) input.SetMouseButton((MouseButton)(1 + _random.Next(2)), _random.NextDouble() < 0.5);

        Fingers(w, h);
        input.SetTouches(_fingers);

        input.Acceleration = new Vector3(Reading(), Reading(), Reading());
        if (_random.NextDouble() < 0.05) input.SetGamepadAxis(s_axes[_random.Next(s_axes.Length)], (float)(_random.NextDouble() * 2 - 1));
        if (_random.NextDouble() < 0.03) input.SetGamepadButton(s_buttons[_random.Next(s_buttons.Length)], _random.NextDouble() < 0.5);
    }

    // Mostly a phone held in the hand, sometimes shaken hard.
    private float Reading() => (float)(_random.NextDouble() < 0.05 ? (_random.NextDouble() - 0.5) * 6 : (_random.NextDouble() - 0.5) * 2);

    private void Fingers(float w, float h)
    {
        // Fingers that ended or were cancelled last frame are gone now.
        _fingers.RemoveAll(f => f.Phase is TouchPhase.Ended or TouchPhase.Canceled);
        for (int i = 0; i < _fingers.Count; i++)
        {
            var f = _fingers[i];
            double r = _random.NextDouble();
            if (r < 0.05) _fingers[i] = f with { Phase = r < 0.01 ? TouchPhase.Canceled : TouchPhase.Ended, DeltaPosition = Vector2.Zero };
            else if (r < 0.5) _fingers[i] = f with { Phase = TouchPhase.Stationary, DeltaPosition = Vector2.Zero };
            else
            {
                var delta = new Vector2((float)(_random.NextDouble() - 0.5) * 40, (float)(_random.NextDouble() - 0.5) * 40);
                var p = Vector2.Clamp(f.Position + delta, Vector2.Zero, new Vector2(w - 1, h - 1));
                _fingers[i] = f with { Position = p, DeltaPosition = p - f.Position, Phase = TouchPhase.Moved };
            }
        }
        if (_fingers.Count < 4 && _random.NextDouble() < 0.04)
        {
            int id = 0;
            while (_fingers.Exists(f => f.FingerId == id)) id++;
            _fingers.Add(new Touch(id, new Vector2(_random.NextSingle() * (w - 1), _random.NextSingle() * (h - 1)), Vector2.Zero, TouchPhase.Began));
        }
    }
}
