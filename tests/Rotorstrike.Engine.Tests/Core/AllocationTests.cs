using System.Collections;
using System.Numerics;

namespace Rotorstrike.Engine.Tests;

/// <summary>
/// The engine's steady frame allocates nothing: a scene that uses the per-frame services the game
/// relies on runs a few hundred frames and the managed allocation of this thread stays flat.
/// </summary>
public class AllocationTests
{
    private const int WarmupFrames = 120;
    private const int MeasuredFrames = 300;

    /// <summary>Every per-frame phase, delayed and repeating calls, waiting routines and searches.</summary>
    private sealed class Worker : Behaviour
    {
        public readonly List<GameObject> Found = new();
        public readonly List<Spinner> Spinners = new();
        public readonly List<Behaviour> Below = new();
        public int Updates, FixedUpdates, LateUpdates, DelayedCalls, RepeatingCalls, RoutineSteps, TaggedSeen;
        private Action? _delayed;
        private Action? _repeating;
        private readonly WaitForSeconds _wait = new(0.05f);

        protected override void Start()
        {
            // Delegates made once: a method group converted at each call would be the caller's allocation.
            _delayed = Delayed;
            _repeating = () => RepeatingCalls++;
            Invoke(_delayed, 0.1f);
            InvokeRepeating(_repeating, 0f, 0.25f);
            StartCoroutine(EveryFrame());
            StartCoroutine(Nested());
        }

        private void Delayed()
        {
            DelayedCalls++;
            Invoke(_delayed!, 0.1f); // rescheduled for ever: entries are reused
            if (DelayedCalls % 3 == 0) CancelInvoke(_repeating!);
            if (DelayedCalls % 3 == 1) InvokeRepeating(_repeating!, 0f, 0.25f);
        }

        private IEnumerator EveryFrame()
        {
            while (true)
            {
                RoutineSteps++;
                yield return null;
                yield return _wait;
            }
        }

        private IEnumerator Nested()
        {
            // A new iterator per wait would be this routine's own allocation; the nested one is reused.
            while (true) yield return _inner;
        }

        private readonly TwoFrames _inner = new();

        /// <summary>A nested routine that waits two frames and rewinds itself when it ends.</summary>
        private sealed class TwoFrames : IEnumerator
        {
            private int _step;
            public object? Current => _step == 1 ? null : WaitForNextFrame.Instance;
            public bool MoveNext()
            {
                if (++_step <= 2) return true;
                _step = 0;
                return false;
            }
            public void Reset() => _step = 0;
        }

        protected override void Update()
        {
            Updates++;
            if (FindWithTag("Target") is not null) TaggedSeen++;
            FindGameObjectsWithTag("Target", Found);
            _ = Game.CountWithTag("Target");
            _ = FindObject("Worker");
            _ = FindObjectOfType<Spinner>();
            _ = GetComponentInChildren<Spinner>();
            FindObjectsOfType(Spinners);
            GetComponentsInChildren(Below);
            _ = Game.MainCamera();
            _ = Input.GetAxis("Horizontal");
            _ = Input.GetButton("Fire1");
        }

        protected override void FixedUpdate() => FixedUpdates++;
        protected override void LateUpdate() => LateUpdates++;
    }

    private sealed class Spinner : Behaviour
    {
        protected override void Update() => Transform.Rotate(0f, 90f * Time.DeltaTime, 0f);
    }

    /// <summary>Immediate-mode labels, a box and a button under the pointer.</summary>
    private sealed class Hud : Behaviour
    {
        public int Clicks;

        protected override void OnGui()
        {
            Gui.Box(new Rect(10, 10, 300, 120), "Status");
            Gui.Label(new Rect(20, 40, 200, 24), "Altitude");
            Gui.Label(new Rect(20, 70, 200, 24), "Speed", Gui.Skin.Label);
            if (Gui.Button(new Rect(400, 300, 160, 40), "Fire")) Clicks++;
        }
    }

    private static GameInstance Build(bool mouseActsAsTouch, out Worker worker, out Hud hud, out int[] uiClicks)
    {
        Worker? w = null;
        Hud? h = null;
        var clicks = new int[1];
        var game = TestScenes.Start(g =>
        {
            var camera = g.CreateObject("Camera");
            camera.Tag = "MainCamera";
            camera.AddComponent<Camera>();

            w = g.CreateObject("Worker").AddComponent<Worker>();
            var child = g.CreateObject("Rotor", w.Transform);
            child.AddComponent<Spinner>();
            for (int i = 0; i < 4; i++) g.CreateObject($"Target {i}").Tag = "Target";

            h = g.CreateObject("Hud").AddComponent<Hud>();

            var canvas = g.CreateObject("Canvas");
            canvas.AddComponent<Canvas>();
            var button = g.CreateObject("Button", canvas.Transform);
            var rt = button.AddComponent<RectTransform>();
            rt.AnchoredPosition = new Vector2(-300, 0);
            rt.SizeDelta = new Vector2(200, 60);
            button.AddComponent<UiImage>();
            button.AddComponent<UiButton>().Click += () => clicks[0]++;
            var label = g.CreateObject("Label", button.Transform);
            label.AddComponent<RectTransform>().Stretch();
            label.AddComponent<UiText>().Text = "Launch";
            var slider = g.CreateObject("Slider", canvas.Transform);
            slider.AddComponent<RectTransform>().AnchoredPosition = new Vector2(300, 0);
            slider.AddComponent<UiSlider>();

            var sound = g.CreateObject("Sound").AddComponent<AudioSource>();
            sound.Clip = new AudioClip("hum", new float[4800], 48000);
            sound.Loop = true;
            sound.PlayOnAwake = true;
        });
        game.Input.MouseActsAsTouch = mouseActsAsTouch;
        worker = w!;
        hud = h!;
        uiClicks = clicks;
        return game;
    }

    /// <summary>Presses and releases the mouse over the GUI button, then over the canvas button, in turn.</summary>
    private static void Frame(GameInstance game, int frame)
    {
        int phase = frame % 40;
        bool guiTurn = frame / 40 % 2 == 0;
        // GUI button centre (top-left origin); canvas button 300 units left of the centre at the reference size.
        var at = guiTurn ? new Vector2(480, 320) : new Vector2(340, 360);
        game.Input.SetMousePositionFromTop(at.X, at.Y);
        game.Input.SetMouseButton(MouseButton.Left, phase is >= 10 and < 15);
        game.Input.SetKey(Key.D, phase < 20);
        game.RunFrame(TestScenes.Frame);
    }

    [Theory]
    [InlineData("rotor", "rotor")]
    [InlineData("rotor/blade", "blade")]
    [InlineData("rotor/blade/tip", "tip")]
    [InlineData("rotor/hub", null)]
    [InlineData("blade", null)]
    [InlineData("rotor/", null)]
    [InlineData("", null)]
    public void Transform_find_walks_a_path_of_child_names_without_allocating(string path, string? expected)
    {
        Transform? root = null;
        using var game = TestScenes.Start(g =>
        {
            root = g.CreateObject("heli").Transform;
            var rotor = g.CreateObject("rotor", root);
            var blade = g.CreateObject("blade", rotor.Transform);
            g.CreateObject("tip", blade.Transform);
            g.CreateObject("tail", root);
        });
        Assert.Equal(expected, root!.Find(path)?.GameObject.Name);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) root.Find(path);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void SteadyFramesAllocateNothing(bool mouseActsAsTouch)
    {
        using var game = Build(mouseActsAsTouch, out var worker, out var hud, out var uiClicks);
        int frame = 0;
        for (; frame < WarmupFrames; frame++) Frame(game, frame);
        int clicksBefore = hud.Clicks + uiClicks[0];

        // A real per-frame allocation shows in every window; a one-off of the runtime (a late
        // tier-up on a loaded machine) only in one, so the best of three windows is what counts.
        long allocated = long.MaxValue;
        for (int window = 0; window < 3 && allocated != 0; window++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int end = frame + MeasuredFrames; frame < end; frame++) Frame(game, frame);
            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Empty(game.Errors);
        // The scene really did its work while measured.
        Assert.True(worker.DelayedCalls > 20 && worker.RepeatingCalls > 5 && worker.RoutineSteps > 20);
        Assert.Equal(worker.Updates, worker.LateUpdates);
        Assert.True(worker.FixedUpdates > 0);
        Assert.Equal(worker.Updates, worker.TaggedSeen);
        Assert.Equal(4, worker.Found.Count);
        Assert.Single(worker.Spinners);
        Assert.Equal(worker.GetComponentsInChildren<Behaviour>(), worker.Below);
        Assert.True(hud.Clicks + uiClicks[0] - clicksBefore >= 6, "the GUI and canvas buttons were clicked while measured");
        Assert.Equal(0, allocated);
    }
}
