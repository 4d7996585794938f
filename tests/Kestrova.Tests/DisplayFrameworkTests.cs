/*
 * Tests how the display scheduler finds, sets up and paces its pages, and how the flight-plan page
 * draws waypoints and legs. The scheduler tests use recording pages that share one log, so the
 * log's order and length show which page was rendered and how often. The map tests call render
 * directly and read the resulting transforms, colours and active flags. Both fixtures build their
 * scene inside the SimWorld callback, before the components wake.
 */
using System.Numerics;
using Kestrova.MFD;
using Rotorstrike.Engine;

namespace Kestrova.Tests;

/// <summary>A page that records when it is posed and what it was handed.</summary>
public sealed class RecordingPage : BaseMfdRenderer
{
    public List<string>? log;
    public int setupCalls;
    public override void updateRender() => log?.Add(Name);
    public override void setHcSetup(HelicopterSetup? iHcSetup)
    {
        // The base call has to stay, because the tests read hcSetup from the page after this
        // hand-over.
        base.setHcSetup(iHcSetup);
        setupCalls++;
    }
}

public class DisplayFrameworkTests : SimTests
{
    private sealed record Cockpit(SimWorld World, MfdRendererController Scheduler, RecordingPage[] Pages, List<string> Log);

    /// <summary>
    /// Creates the pages as children of the scheduler's object, P0 first, while their cameras sit
    /// outside that hierarchy. The configure callback runs before the scheduler wakes, so settings
    /// read at load can still be changed there.
    /// </summary>
    private Cockpit Build(int pages, bool withHelicopter = true, Action<MfdRendererController>? configure = null)
    {
        var log = new List<string>();
        MfdRendererController scheduler = null!;
        var list = new List<RecordingPage>();
        var world = Track(new SimWorld(game =>
        {
            var root = game.CreateObject("Displays");
            scheduler = root.AddComponent<MfdRendererController>();
            configure?.Invoke(scheduler);
            for (int i = 0; i < pages; i++)
            {
                var page = game.CreateObject($"P{i}", root.Transform);
                page.AddComponent<RectTransform>();
                var camObject = game.CreateObject($"Cam{i}");
                var r = page.AddComponent<RecordingPage>();
                r.cam = camObject.AddComponent<Camera>();
                r.log = log;
                list.Add(r);
            }
            if (withHelicopter) TestHelicopter.Create(game);
        }));
        return new Cockpit(world, scheduler, list.ToArray(), log);
    }

    [Fact]
    public void Pages_are_found_in_hierarchy_order_and_handed_the_helicopter()
    {
        var c = Build(3);
        Assert.Equal(c.Pages, c.Scheduler.renderers);
        var setup = c.World.Game.FindObjectOfType<HelicopterSetup>();
        Assert.NotNull(setup);
        Assert.All(c.Pages, p => Assert.Same(setup, p.hcSetup));
        Assert.All(c.Pages, p => Assert.Equal(1, p.setupCalls));
        // Loading alone must leave the page cameras off; otherwise they would draw by themselves
        // outside their turn.
        Assert.All(c.Pages, p => Assert.False(p.cam!.Enabled));
        Assert.All(c.Pages, p => Assert.NotNull(p.rectT));
    }

    [Fact]
    public void Pages_are_rendered_in_turn_with_their_cameras_switched_off_again()
    {
        // A target of 1 Hz allows a second for a cycle, and three pages at one a frame need only
        // 3/60 s. The count therefore stays at 1, and the fourth frame wraps round to P0.
        var c = Build(3, configure: s => s.refreshRateTarget = 1f); // slow target: one page a frame
        c.World.Frames(4);
        Assert.Equal(["P0", "P1", "P2", "P0"], c.Log);
        Assert.All(c.Pages, p => Assert.False(p.cam!.Enabled));
        Assert.Equal(1f, c.Scheduler.targetPeriod);
    }

    [Fact]
    public void The_count_rises_while_a_cycle_is_too_slow_and_falls_back_when_it_is_fast()
    {
        var c = Build(4);
        Assert.Equal(0.05f, c.Scheduler.targetPeriod);
        // With four pages at one a frame the first cycle is still open after three frames, so
        // there is no measurement to react to yet.
        c.World.Frames(3);
        Assert.Equal(1, c.Scheduler.numberOfRenderersToUpdate);
        c.World.Frames(1); // first cycle: 4 frames ≈ 0.067 s > 0.055 s
        Approx.Equal(4f / 60f, c.Scheduler.deltaBetweenUpdates, 1e-4f);
        Assert.Equal(2, c.Scheduler.numberOfRenderersToUpdate);
        // The count goes up by one on consecutive frames here, 2 after the fourth and 3 after the
        // fifth, without waiting for another full cycle.
        c.World.Frames(1);
        Assert.Equal(3, c.Scheduler.numberOfRenderersToUpdate);

        var counts = new List<int>();
        for (int i = 0; i < 120; i++)
        {
            c.World.Frames(1);
            counts.Add(c.Scheduler.numberOfRenderersToUpdate);
        }
        Assert.All(counts, n => Assert.InRange(n, 1, 4));
        // Reaching 1 again shows that the count comes all the way down once cycles are fast
        // enough, and does not settle at a higher value.
        Assert.Contains(1, counts);
        // Over two seconds the pages were refreshed about 20 times a second each.
        float perPage = c.Log.Count / 4f / (126f / 60f);
        // The count keeps hunting around the 20 Hz target, so the average is checked against a
        // band and not an exact rate.
        Assert.InRange(perPage, 15f, 25f);
    }

    [Fact]
    public void At_a_frame_rate_below_the_target_every_page_is_rendered_once_a_frame_but_not_more()
    {
        var c = Build(3);
        // A frame of 0.1 s is already longer than the 0.05 s target period, so the count climbs
        // until the number of pages stops it. Thirty frames give it time to get there.
        c.World.Frames(30, 0.1);
        Assert.Equal(3, c.Scheduler.numberOfRenderersToUpdate);
        c.Log.Clear();
        c.World.Frames(1, 0.1);
        // Sorted because the frame may begin at any page; what matters is that each name occurs
        // once.
        Assert.Equal(["P0", "P1", "P2"], c.Log.Order());
    }

    [Fact]
    public void Without_a_helicopter_the_pages_get_nothing_and_stay_quiet()
    {
        var c = Build(2, withHelicopter: false);
        c.World.Frames(10);
        Assert.All(c.Pages, p => Assert.Null(p.hcSetup));
        // The pages are still rendered without a helicopter, so a page must cope with a null setup
        // in updateRender.
        Assert.NotEmpty(c.Log);
        Assert.Empty(c.World.Game.Errors);
    }

    [Fact]
    public void Without_pages_the_scheduler_does_nothing()
    {
        var c = Build(0);
        c.World.Frames(10);
        Assert.Empty(c.Scheduler.renderers);
        Assert.Equal(1, c.Scheduler.numberOfRenderersToUpdate);
        Assert.Empty(c.World.Game.Errors);
    }

    [Fact]
    public void A_setup_given_by_the_scene_is_kept()
    {
        HelicopterSetup chosen = null!;
        MfdRendererController scheduler = null!;
        using var world = new SimWorld(game =>
        {
            // A second helicopter is present so that a search of the scene could find the wrong
            // one. The scheduler has to leave a setup alone that was assigned before it woke.
            TestHelicopter.Create(game, "First");
            chosen = TestHelicopter.Create(game, "Second").Setup;
            var root = game.CreateObject("Displays");
            scheduler = root.AddComponent<MfdRendererController>();
            scheduler.hcSetup = chosen;
        });
        Assert.Same(chosen, scheduler.hcSetup);
    }
}

public class FlightPlanDisplayTests : SimTests
{
    private sealed record Map(SimWorld World, TestHelicopter Heli, FlightPlanDisplay Page, RectTransform[] Symbols, RectTransform[] Legs);

    /// <summary>
    /// Builds a map page with the helicopter at (100, 50, 100), so waypoint offsets in the tests
    /// are measured from x = 100 and z = 100. An empty waypoint array creates no plan at all. By
    /// default there is one leg image fewer than symbols, as a leg joins two waypoints.
    /// </summary>
    private Map Build(Vector3[] waypoints, int symbols = 5, int legs = 4, float heading = 0f)
    {
        TestHelicopter heli = null!;
        FlightPlanDisplay page = null!;
        var symbolList = new List<RectTransform>();
        var legList = new List<RectTransform>();
        var world = Track(new SimWorld(game =>
        {
            if (waypoints.Length > 0) FlightPlanTests.Plan(game, waypoints);
            heli = TestHelicopter.Create(game, position: new Vector3(100f, 50f, 100f));
            heli.Root.Transform.Rotation = MathUtil.Euler(0f, heading, 0f);
            var displays = game.CreateObject("Displays");
            displays.AddComponent<MfdRendererController>();
            var pageObject = game.CreateObject("Map", displays.Transform);
            pageObject.AddComponent<RectTransform>();
            page = pageObject.AddComponent<FlightPlanDisplay>();
            var map = game.CreateObject("Layer", pageObject.Transform);
            page.map = map.AddComponent<RectTransform>();
            for (int i = 0; i < symbols; i++)
            {
                var s = game.CreateObject($"S{i}", map.Transform);
                s.AddComponent<UiImage>();
                symbolList.Add(s.AddComponent<RectTransform>());
            }
            for (int i = 0; i < legs; i++)
            {
                var l = game.CreateObject($"L{i}", map.Transform);
                l.AddComponent<UiImage>();
                legList.Add(l.AddComponent<RectTransform>());
            }
            page.waypointImages = symbolList.ToArray();
            page.legImages = legList.ToArray();
            // Screen distance that stands for one full range: with a range of 1 nautical mile,
            // 1852 m becomes 500 pixels.
            page.rangeInPixels = 500f;
            page.lineWidth = 3f;
        }));
        return new Map(world, heli, page, symbolList.ToArray(), legList.ToArray());
    }

    private static Color ColorOf(RectTransform r) => r.GetComponent<UiImage>()!.Color;

    [Fact]
    public void Symbols_and_legs_beyond_the_plan_are_hidden_and_the_active_ones_are_magenta()
    {
        var m = Build([new(100f, 0f, 1000f), new(1000f, 0f, 1000f), new(1000f, 0f, 3000f)]);
        // Three waypoints use three symbols and two legs. Leg i ends at waypoint i + 1, so with
        // waypoint 1 active it is leg 0 that turns magenta.
        m.Heli.FlightPlan.activeWaypoint = 1;
        m.Page.render();
        Assert.Equal([true, true, true, false, false], m.Symbols.Select(s => s.GameObject.ActiveSelf));
        Assert.Equal([true, true, false, false], m.Legs.Select(s => s.GameObject.ActiveSelf));
        Assert.Equal([Color.White, Color.Magenta, Color.White], m.Symbols.Take(3).Select(ColorOf));
        Assert.Equal([Color.Magenta, Color.White], m.Legs.Take(2).Select(ColorOf)); // the leg leading to the active waypoint
    }

    [Fact]
    public void Symbols_sit_at_their_offset_scaled_by_the_range_and_stay_upright()
    {
        // The waypoints lie 1 nautical mile north and half a mile east, hence 500 pixels up and
        // 250 to the right. The heading does not alter these offsets, because the map layer is
        // what turns by 30°; each symbol turns back by −30° and ends upright.
        var m = Build([new(100f, 0f, 100f + 1852f), new(100f + 926f, 0f, 100f)], heading: 30f);
        m.Page.render();
        Assert.Equal(1f, m.Page.range);
        Approx.Equal(new Vector3(0f, 500f, 0f), new Vector3(m.Symbols[0].AnchoredPosition, 0f), 1e-2f);
        Approx.Equal(new Vector3(250f, 0f, 0f), new Vector3(m.Symbols[1].AnchoredPosition, 0f), 1e-2f);
        Approx.Angle(30f, m.Page.map!.Transform.LocalEulerAngles.Z, 1e-3f);
        Approx.Angle(-30f, m.Symbols[0].Transform.LocalEulerAngles.Z, 1e-3f);
        Approx.Angle(0f, m.Symbols[0].Transform.EulerAngles.Z, 1e-3f);
    }

    [Fact]
    public void A_leg_runs_from_the_previous_symbol_to_the_next()
    {
        // The first waypoint is at the helicopter's own position and the second one mile north and
        // east, so the leg runs from (0, 0) to (500, 500), about 707 pixels at 45°.
        var m = Build([new(100f, 0f, 100f), new(100f + 1852f, 0f, 100f + 1852f)], heading: 10f);
        m.Page.render();
        var leg = m.Legs[0];
        // With the pivot at the middle of the left edge, the image stretches and turns about the
        // first symbol; a centred pivot would shift it by half its length.
        Assert.Equal(new Vector2(0f, 0.5f), leg.Pivot);
        Approx.Equal(new Vector3(0f, 0f, 0f), new Vector3(leg.AnchoredPosition, 0f), 1e-3f);
        Approx.Equal(500f * MathF.Sqrt(2f), leg.SizeDelta.X, 1e-2f);
        Assert.Equal(3f, leg.SizeDelta.Y);
        // On screen the map's 10° heading rotation adds to the leg's own 45°.
        Approx.Angle(10f + 45f, leg.Transform.EulerAngles.Z, 1e-3f);
        Approx.Angle(45f, leg.Transform.LocalEulerAngles.Z, 1e-3f);
    }

    [Fact]
    public void Without_a_flight_plan_every_symbol_and_leg_is_hidden()
    {
        var m = Build([]);
        m.Page.render();
        Assert.All(m.Symbols, s => Assert.False(s.GameObject.ActiveSelf));
        Assert.All(m.Legs, s => Assert.False(s.GameObject.ActiveSelf));
    }
}
