/*
 * Checks how a helicopter collects the waypoints of a flight plan and moves through them. Plan
 * builds the marker object with its waypoint children, and the helicopter is created in the same
 * world; each fixed step may then capture the active waypoint and advance the index.
 * InstrumentPageTests and others in the assembly can reuse Plan, since it is internal.
 */
using System.Numerics;
using Kestrova.ObjectIdentifiers;
using Rotorstrike.Engine;

namespace Kestrova.Tests;

public class FlightPlanTests
{
    /// <summary>A flight plan root with waypoints at the given positions (children of the marker).</summary>
    internal static GameObject Plan(GameInstance game, params Vector3[] waypoints)
    {
        var root = game.CreateObject("FlightPlan");
        root.AddComponent<FlightPlan>();
        for (int i = 0; i < waypoints.Length; i++)
            game.CreateObject($"WP{i + 1}", root.Transform).Transform.Position = waypoints[i];
        return root;
    }

    /// <summary>
    /// The limit is 0.1 NM = 185.2 m, measured horizontally: 166.7 m is about 0.09 NM and counts,
    /// while exactly 185.2 m does not. The second waypoint lies 5000 m away, so the index cannot
    /// pass 1 in the two steps.
    /// </summary>
    [Theory]
    [InlineData(166.7f, 0f, 1)]     // 0.09 NM: captured
    [InlineData(185.2f, 0f, 0)]     // 0.1 NM: the test is strict
    [InlineData(166.7f, 900f, 1)]   // height never matters
    [InlineData(120f, 0f, 1)]
    public void A_waypoint_is_captured_strictly_inside_the_radius(float distance, float height, int expected)
    {
        TestHelicopter heli = null!;
        using var world = new SimWorld(game =>
        {
            Plan(game, new Vector3(0f, height, distance), new Vector3(5000f, 0f, 0f));
            heli = TestHelicopter.Create(game);
        });
        world.Steps(2);
        Assert.Equal(expected, heli.FlightPlan.getActiveWaypoint());
    }

    [Fact]
    public void Waypoints_are_the_active_descendants_of_the_marker_in_hierarchy_order()
    {
        TestHelicopter heli = null!;
        using var world = new SimWorld(game =>
        {
            var root = Plan(game, Vector3.Zero, Vector3.Zero);
            // Child 1 is WP2. The walk is depth first, so WP2a must be listed before its parent's
            // next sibling WP3, although it is created earlier than WP3 anyway.
            var nested = game.CreateObject("WP2a", root.Transform.GetChild(1));
            _ = nested;
            var hidden = game.CreateObject("Hidden", root.Transform);
            hidden.SetActive(false);
            game.CreateObject("WP3", root.Transform);
            heli = TestHelicopter.Create(game);
        });
        Assert.Equal(["WP1", "WP2", "WP2a", "WP3"], heli.FlightPlan.waypointTransforms.Select(t => t.GameObject.Name));
    }

    [Fact]
    public void The_plan_advances_one_waypoint_at_a_time_and_stops_past_the_last()
    {
        TestHelicopter heli = null!;
        using var world = new SimWorld(game =>
        {
            Plan(game, Vector3.Zero, new Vector3(10f, 0f, 0f));
            heli = TestHelicopter.Create(game);
        });
        // Both waypoints are inside the radius from the start, yet one step captures just one.
        world.Steps(1);
        Assert.Equal(1, heli.FlightPlan.activeWaypoint);
        world.Steps(5);
        // An index of 2 equals the number of waypoints and means the plan is finished. The
        // remaining steps must not read past the list.
        Assert.Equal(2, heli.FlightPlan.activeWaypoint);
        Assert.Empty(world.Game.Errors);
    }

    [Fact]
    public void Without_a_flight_plan_the_list_stays_empty_and_nothing_happens()
    {
        TestHelicopter heli = null!;
        using var world = new SimWorld(game => heli = TestHelicopter.Create(game));
        world.Steps(3);
        Assert.Empty(heli.FlightPlan.waypointTransforms);
        Assert.Equal(0, heli.FlightPlan.activeWaypoint);
        heli.FlightPlan.updateFlightPlan();
        Assert.Empty(heli.FlightPlan.waypointTransforms);
    }
}
