/*
 * Tests when and in what order Start runs. `Make` attaches a Starter that writes its Start and
 * Update into a trace shared by the whole test, and OnStart lets a test change the scene while the
 * starts of a frame are still running. The tests set up or toggle behaviours, run frames, and
 * compare the trace: starts come in hierarchy order before the frame's updates, include objects
 * spawned by other starts, and leave out behaviours that are inactive or disabled when their turn
 * comes.
 */
using Rotorstrike.Engine;

namespace Rotorstrike.Engine.Tests;

/// <summary>Start: once, before the first Update, in hierarchy order, only while active and enabled.</summary>
public class StartTests
{
    private sealed class Starter : Behaviour
    {
        public Tracer.Sink Out = new(new List<string>());
        public Action<Starter>? OnStart;
        public string Label = "";

        /// <summary>
        /// A label replaces the object's name, which tells apart two Starters on one object.
        /// </summary>
        private void Add(string what) => Out.Lines.Add($"{(Label.Length > 0 ? Label : GameObject.Name)}.{what}");
        /// <summary>
        /// Writes its line before calling OnStart, so whatever the hook causes comes later in the
        /// trace.
        /// </summary>
        protected override void Start() { Add("Start"); OnStart?.Invoke(this); }
        protected override void Update() => Add("Update");
    }

    /// <summary>
    /// The fields are set after `AddComponent` has returned. That is early enough because Start
    /// waits for a frame, and it also lets a behaviour be disabled before it could start.
    /// </summary>
    private static Starter Make(GameObject go, List<string> trace, string label = "", bool enabled = true)
    {
        var s = go.AddComponent<Starter>();
        s.Out = new Tracer.Sink(trace);
        s.Label = label;
        s.Enabled = enabled;
        return s;
    }

    [Fact]
    public void Starts_of_one_frame_follow_hierarchy_order_not_the_order_they_became_ready()
    {
        var trace = new List<string>();
        Starter a = null!, a2 = null!, b1 = null!, c = null!;
        GameObject b = null!;
        using var game = TestScenes.Start(g =>
        {
            var ao = g.CreateObject("A");
            a = Make(ao, trace, enabled: false);
            b = g.CreateObject("B");
            b.SetActive(false);
            b1 = Make(g.CreateObject("B1", b.Transform), trace);
            c = Make(g.CreateObject("C"), trace, enabled: false);
        });
        game.RunFrame(TestScenes.Frame);
        // A and C are disabled and B1 sits under an inactive parent, so nothing runs yet.
        Assert.Empty(trace);

        // They become ready in the order C, B1, A2, A, nearly the reverse of the hierarchy order
        // expected below.
        c.Enabled = true;
        b.SetActive(true);
        a2 = Make(a.GameObject, trace, "A2"); // a later component on an earlier object
        a.Enabled = true;
        game.RunFrame(TestScenes.Frame);

        Assert.Equal(["A.Start", "A2.Start", "B1.Start", "C.Start", "A.Update", "A2.Update", "B1.Update", "C.Update"], trace);
    }

    [Theory]
    // Steps on a ready behaviour before the next frame; its Starts that frame, then in all once it is active and enabled again.
    [InlineData("disable", 0, 1)]
    [InlineData("disable,enable", 1, 1)]
    [InlineData("deactivate", 0, 1)]
    [InlineData("deactivate,activate", 1, 1)]
    [InlineData("disable,enable,disable,enable", 1, 1)]
    [InlineData("deactivate,disable,activate", 0, 1)]
    [InlineData("disable,deactivate,enable,activate", 1, 1)]
    public void Behaviour_toggled_before_its_start_starts_once_when_it_is_finally_active_and_enabled(string steps, int startsNextFrame, int startsLater)
    {
        var trace = new List<string>();
        Starter s = null!;
        using var game = TestScenes.Start(_ => { });
        // Created after the load and so ready but not started, which leaves room for the steps
        // before its first frame.
        s = Make(game.CreateObject("S"), trace);
        foreach (var step in steps.Split(','))
        {
            switch (step)
            {
                case "disable": s.Enabled = false; break;
                case "enable": s.Enabled = true; break;
                case "deactivate": s.GameObject.SetActive(false); break;
                case "activate": s.GameObject.SetActive(true); break;
            }
        }
        game.RunFrame(TestScenes.Frame);
        Assert.Equal(startsNextFrame, trace.Count(x => x == "S.Start"));
        // Brings the behaviour to active and enabled whatever the steps left; one that has already
        // started must not start again.
        s.Enabled = true;
        s.GameObject.SetActive(true);
        game.Run(3);
        Assert.Equal(startsLater, trace.Count(x => x == "S.Start"));
        if (startsLater > 0) Assert.True(trace.IndexOf("S.Start") < trace.IndexOf("S.Update"));
    }

    [Fact]
    public void Objects_spawned_in_start_start_the_same_frame_before_any_update_and_an_inactive_one_waits()
    {
        var trace = new List<string>();
        GameObject? hidden = null;
        using var game = TestScenes.Start(g =>
        {
            // A's Start creates Spawned and then Hidden, and Spawned's Start creates Grandchild,
            // so the roots end up as A, B, Spawned, Hidden, Grandchild.
            Make(g.CreateObject("A"), trace).OnStart = s =>
            {
                Make(s.Game.CreateObject("Spawned"), trace).OnStart = t => Make(t.Game.CreateObject("Grandchild"), trace);
                hidden = s.Game.CreateObject("Hidden");
                hidden.SetActive(false);
                Make(hidden, trace);
            };
            Make(g.CreateObject("B"), trace);
        });
        game.RunFrame(TestScenes.Frame);
        // New objects join the running pass until none is left to start, and the updates follow.
        // Hidden writes nothing while inactive.
        Assert.Equal(["A.Start", "B.Start", "Spawned.Start", "Grandchild.Start",
            "A.Update", "B.Update", "Spawned.Update", "Grandchild.Update"], trace);

        trace.Clear();
        hidden!.SetActive(true);
        game.RunFrame(TestScenes.Frame);
        // Hidden updates before Grandchild because it was created earlier, although it started a
        // frame later.
        Assert.Equal(["Hidden.Start", "A.Update", "B.Update", "Spawned.Update", "Hidden.Update", "Grandchild.Update"], trace);
    }

    [Fact]
    public void Start_that_disables_or_deactivates_a_later_behaviour_keeps_it_from_starting()
    {
        var trace = new List<string>();
        Starter b = null!, c = null!;
        using var game = TestScenes.Start(g =>
        {
            // b and c are assigned after this lambda is made but before it runs. Both are ready
            // when the frame begins, so each must be checked again at its turn.
            Make(g.CreateObject("A"), trace).OnStart = _ => { b.Enabled = false; c.GameObject.SetActive(false); };
            b = Make(g.CreateObject("B"), trace);
            c = Make(g.CreateObject("C"), trace);
        });
        game.RunFrame(TestScenes.Frame);
        Assert.Equal(["A.Start", "A.Update"], trace);
    }
}
