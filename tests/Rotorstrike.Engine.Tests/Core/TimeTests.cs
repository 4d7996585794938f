/*
 * Covers the game clock, fixed steps, delayed and repeating calls, and coroutines. The tests pass
 * exact frame lengths to `RunFrame`, or 1/60 s through `Run`, so that due times and step counts
 * can be worked out by hand. The private behaviours record what they see in counters and lists:
 * Caller for calls and waits, StepCounter for fixed steps, Rescheduler for calls that change other
 * calls, and Nester for routines that wait on others. Setting the time scale to zero separates
 * game time from real time.
 */
using System.Collections;
using Rotorstrike.Engine;

namespace Rotorstrike.Engine.Tests;

public class TimeTests
{
    private sealed class Caller : Behaviour
    {
        public int Calls;
        public List<float> At = new();
        public void Fire() { Calls++; At.Add(Time.Time); }
        /// <summary>
        /// A second method to schedule, to show that cancelling Fire leaves other calls pending.
        /// </summary>
        public void Other() { }
        public bool ResumedGame, ResumedReal;

        public IEnumerator WaitGame() { yield return new WaitForSeconds(0.5f); ResumedGame = true; }
        public IEnumerator WaitReal() { yield return new WaitForSecondsRealtime(0.5f); ResumedReal = true; }
    }

    /// <summary>
    /// Returns the game undisposed. A deconstructed tuple cannot be declared with using, so callers
    /// put the game into a variable of their own for that.
    /// </summary>
    private static (GameInstance, Caller) Start()
    {
        Caller? c = null;
        var game = TestScenes.Start(g => c = g.CreateObject("c").AddComponent<Caller>());
        return (game, c!);
    }

    [Fact]
    public void Frame_time_is_capped_and_physics_runs_whole_fixed_steps()
    {
        int steps = 0;
        var (game, _) = Start();
        using var owned = game;
        game.Scenes.Add("p", g => g.CreateObject("p").AddComponent<StepCounter>().OnStep = () => steps++);
        game.LoadSceneNow("p");
        game.Run(6);
        Assert.Equal(5, steps); // 6 frames of 1/60 s hold 5 steps of 0.02 s

        steps = 0;
        game.RunFrame(1.0);
        // A frame of 1 s is cut to 1/3 s, which holds 16.67 steps of 0.02 s.
        Assert.Equal(1f / 3f, game.Time.DeltaTime, 5);
        Assert.InRange(steps, 16, 17);
    }

    /// <summary>
    /// In the first case 0.019 s is left over and the second frame is cut to 0.333 s; the sum of
    /// 0.352 s would hold 17 steps, but 16 is the limit. In the last case 0.019 + 0.021 = 0.04 s
    /// gives exactly 2.
    /// </summary>
    [Theory]
    [InlineData(0.019, 1.0, 16)]   // a remainder from the frame before must not add a 17th step
    [InlineData(0.0, 1.0, 16)]
    [InlineData(0.039, 0.5, 16)]
    [InlineData(0.019, 0.021, 2)]
    public void A_long_frame_runs_no_more_steps_than_the_longest_frame_holds(double first, double second, int expected)
    {
        int steps = 0;
        using var game = TestScenes.Start(g => g.CreateObject("p").AddComponent<StepCounter>().OnStep = () => steps++);
        game.RunFrame(first);
        // Forgets the steps of the first frame; 0.039 s has already run one.
        steps = 0;
        game.RunFrame(second);
        Assert.Equal(expected, steps);
        steps = 0;
        game.RunFrame(0.02); // the dropped steps are not owed later
        Assert.Equal(1, steps);
    }

    private sealed class StepCounter : Behaviour
    {
        public Action? OnStep;
        public float SeenDelta;
        public readonly List<float> SeenTimes = new();
        /// <summary>
        /// Time is read inside the step, where it gives the step's own length and moment and not
        /// those of the frame.
        /// </summary>
        protected override void FixedUpdate() { SeenDelta = Time.DeltaTime; SeenTimes.Add(Time.Time); OnStep?.Invoke(); }
    }

    [Fact]
    public void Time_scale_zero_stops_game_time_and_physics_but_not_frames_or_real_time()
    {
        int steps = 0;
        using var game = TestScenes.Start(g => g.CreateObject("p").AddComponent<StepCounter>().OnStep = () => steps++);
        game.Time.TimeScale = 0f;
        game.Run(60);
        Assert.Equal(0, steps);
        Assert.Equal(0f, game.Time.Time);
        Assert.Equal(0f, game.Time.DeltaTime);
        // 60 frames of 1/60 s add up to one real second, though the scaled clock has not moved.
        Assert.Equal(1f, game.Time.RealTime, 3);
        Assert.Equal(60, game.Time.FrameCount);
    }

    [Fact]
    public void Invoke_fires_once_in_the_first_frame_at_or_after_its_time_and_never_under_time_scale_zero()
    {
        var (game, c) = Start();
        using var owned = game;
        c.Invoke(c.Fire, 1f);
        // 59 frames reach 0.983 s, just short of the due time; the 60th gets there.
        game.Run(59);
        Assert.Equal(0, c.Calls);
        game.Run(1);
        Assert.Equal(1, c.Calls);
        game.Run(120);
        Assert.Equal(1, c.Calls);

        c.Invoke(c.Fire, 0.1f);
        // Set after scheduling: game time stops, so the due time is not reached however many
        // frames run.
        game.Time.TimeScale = 0;
        game.Run(120);
        Assert.Equal(1, c.Calls);
    }

    [Fact]
    public void Repeating_calls_fire_on_their_period_and_cancel_drops_every_pending_one()
    {
        var (game, c) = Start();
        using var owned = game;
        c.InvokeRepeating(c.Fire, 0f, 0.5f);
        game.Run(174); // 2.9 s
        Assert.Equal(6, c.Calls); // 0, 0.5, … 2.5

        var (game2, d) = Start();
        using var owned2 = game2;
        // The same method scheduled twice makes two entries, and one cancel must remove both.
        d.InvokeRepeating(d.Fire, 0f, 0.5f);
        d.InvokeRepeating(d.Fire, 0f, 0.5f);
        d.InvokeRepeating(d.Other, 0f, 0.5f);
        game2.RunFrame(0.001);
        // Taken after the first frame, because calls with no delay already fire in it.
        int before = d.Calls;
        d.CancelInvoke(d.Fire);
        game2.Run(120);
        Assert.Equal(before, d.Calls);
        Assert.True(d.IsInvoking(d.Other));
    }

    /// <summary>
    /// A cancels B and schedules C with no delay while the due calls are being run. The lambdas are
    /// kept in fields because `CancelInvoke` must be given the same delegate that was scheduled.
    /// </summary>
    private sealed class Rescheduler : Behaviour
    {
        public readonly List<string> Ran = new();
        public Action? A, B, C;

        protected override void Awake()
        {
            B = () => Ran.Add($"B {Time.FrameCount}");
            C = () => Ran.Add($"C {Time.FrameCount}");
            A = () => { Ran.Add($"A {Time.FrameCount}"); CancelInvoke(B); Invoke(C, 0f); };
        }
    }

    [Fact]
    public void A_call_that_cancels_a_due_call_and_schedules_another_changes_nothing_in_that_frame()
    {
        // Entries are reused: the cancelled one must neither run nor come back as the new call this frame.
        Rescheduler? r = null;
        using var game = TestScenes.Start(g => r = g.CreateObject("r").AddComponent<Rescheduler>());
        // Repeated so that entries freed in one round can be used again in the next.
        for (int round = 0; round < 3; round++)
        {
            r!.Ran.Clear();
            r.Invoke(r.A!, 0.10f);
            r.Invoke(r.B!, 0.12f);
            // Both 0.10 and 0.12 are due within this frame. A runs first and cancels B, and C must
            // wait for the next frame although its delay is zero.
            game.RunFrame(0.2);
            int frame = game.Time.FrameCount;
            Assert.Equal([$"A {frame}"], r.Ran);
            game.RunFrame(0.01);
            Assert.Equal([$"A {frame}", $"C {frame + 1}"], r.Ran);
        }
    }

    [Fact]
    public void Pending_calls_of_a_removed_object_are_dropped_but_a_disabled_one_still_fires()
    {
        var (game, c) = Start();
        using var owned = game;
        c.Invoke(c.Fire, 0.1f);
        // Disabling stops updates but not pending calls; the 10 frames, about 0.17 s, pass the due
        // time of 0.1 s.
        c.Enabled = false;
        game.Run(10);
        Assert.Equal(1, c.Calls);

        c.Invoke(c.Fire, 0.1f);
        // Destroyed before the due time, so the second call must not raise the count.
        game.Destroy(c.GameObject);
        game.Run(30);
        Assert.Equal(1, c.Calls);
    }

    [Fact]
    public void Routines_wait_on_game_or_real_time_as_asked()
    {
        var (game, c) = Start();
        using var owned = game;
        game.Time.TimeScale = 0f;
        c.StartCoroutine(c.WaitGame());
        c.StartCoroutine(c.WaitReal());
        // 35 frames are 0.58 s of real time, enough for the 0.5 s real wait, while game time
        // stands still.
        game.Run(35);
        Assert.True(c.ResumedReal);
        Assert.False(c.ResumedGame);
        game.Time.TimeScale = 1f;
        // 31 frames give 0.517 s of game time, just past the wait that has been held up until now.
        game.Run(31);
        Assert.True(c.ResumedGame);
    }

    [Fact]
    public void Routines_stop_when_their_object_is_deactivated()
    {
        var (game, c) = Start();
        using var owned = game;
        c.StartCoroutine(c.WaitGame());
        // The routine is now 0.08 s into its 0.5 s wait.
        game.Run(5);
        c.GameObject.SetActive(false);
        game.Run(60);
        // Activating the object again must not revive the routine: deactivation ends it and does
        // not merely pause it.
        c.GameObject.SetActive(true);
        game.Run(60);
        Assert.False(c.ResumedGame);
    }

    [Fact]
    public void Fixed_update_reads_the_fixed_step_as_frame_time()
    {
        StepCounter? s = null;
        using var game = TestScenes.Start(g => s = g.CreateObject("p").AddComponent<StepCounter>());
        // Holds two steps, at 0.02 and 0.04 s, with 0.01 s left over.
        game.RunFrame(0.05);
        Assert.Equal(0.02f, s!.SeenDelta);
        Assert.Equal(0.05f, game.Time.DeltaTime, 5);
        Assert.Equal([0.02f, 0.04f], s.SeenTimes); // each step reads its own time, not the frame's
        Assert.Equal(0.05f, game.Time.Time, 5);
    }

    [Fact]
    public void Many_calls_due_at_the_same_time_run_in_the_order_they_were_scheduled()
    {
        var (game, c) = Start();
        using var owned = game;
        var order = new List<int>();
        for (int i = 0; i < 40; i++)
        {
            // A fresh variable for each pass; capturing i itself would make each call add 40.
            int n = i;
            c.Invoke(() => order.Add(n), 0.05f);
        }
        // Five frames are 0.083 s, past the shared due time of 0.05 s, so the 40 ties must be
        // settled by scheduling order.
        game.Run(5);
        Assert.Equal(Enumerable.Range(0, 40), order);
    }

    private sealed class Nester : Behaviour
    {
        public readonly List<string> Seen = new();
        private IEnumerator Inner(int frames)
        {
            // With zero frames this yields nothing, so the routine ends as soon as it is first
            // advanced.
            for (int i = 0; i < frames; i++) yield return null;
            Seen.Add($"inner ends {Time.FrameCount}");
        }

        /// <summary>
        /// Waits on a routine started separately, whereas Nested yields the bare enumerator; both
        /// must go on in the same frame.
        /// </summary>
        public IEnumerator ViaStart(int frames)
        {
            yield return StartCoroutine(Inner(frames));
            Seen.Add($"outer goes on {Time.FrameCount}");
        }

        public IEnumerator Nested(int frames)
        {
            yield return Inner(frames);
            Seen.Add($"outer goes on {Time.FrameCount}");
        }

        public IEnumerator Steps()
        {
            for (int i = 0; i < 3; i++)
            {
                yield return WaitForFixedUpdate.Instance;
                Seen.Add($"step {Time.FrameCount} {Time.Time:F2} {Time.InFixedStep}");
            }
        }
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(true, 2)]
    [InlineData(false, 2)]
    public void Waiting_on_a_started_routine_resumes_in_the_frame_it_ends_as_nesting_does(bool viaStart, int frames)
    {
        Nester n = null!;
        using var game = TestScenes.Start(g => n = g.CreateObject("n").AddComponent<Nester>());
        // Brings the frame count to 1 before the routine starts.
        game.RunFrame(0.01);
        n.StartCoroutine(viaStart ? n.ViaStart(frames) : n.Nested(frames));
        game.Run(4, 0.01);
        // `StartCoroutine` runs up to the first yield at once, so zero frames end in frame 1, and
        // two frames end in frame 3.
        int end = 1 + frames;
        Assert.Equal([$"inner ends {end}", $"outer goes on {end}"], n.Seen);
    }

    [Fact]
    public void Wait_for_fixed_update_resumes_after_each_step_even_several_in_one_frame()
    {
        Nester n = null!;
        using var game = TestScenes.Start(g => n = g.CreateObject("n").AddComponent<Nester>());
        // Time adds up to 0.01, 0.045, 0.055 and 0.065 s, so the steps fall in frames 2, 2 and 4.
        // The routine resumes within each step, which is why it reads that step's time and
        // InFixedStep is true.
        n.StartCoroutine(n.Steps());
        game.RunFrame(0.01);  // no step
        game.RunFrame(0.035); // steps at 0.02 and 0.04
        game.RunFrame(0.01);  // none
        game.RunFrame(0.01);  // step at 0.06
        Assert.Equal(["step 2 0.02 True", "step 2 0.04 True", "step 4 0.06 True"], n.Seen);
    }
}

