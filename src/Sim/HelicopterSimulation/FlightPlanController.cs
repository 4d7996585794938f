using Kestrova.ObjectIdentifiers;
using Rotorstrike.Engine;

namespace Kestrova.HelicopterSimulation;

/// <summary>Sequences through the waypoints of the scene's flight plan as the helicopter reaches each one.</summary>
public class FlightPlanController : Behaviour
{
    /// <summary>Capture radius, nautical miles.</summary>
    public float distanceToReachWayoint = 0.1f;
    public int activeWaypoint;
    public List<Transform> waypointTransforms = new();

    public int getActiveWaypoint() => activeWaypoint;

    public void updateFlightPlan() => FlightPlanLoader.Load(Game, waypointTransforms);

    protected override void Awake()
    {
        waypointTransforms = new List<Transform>();
        updateFlightPlan();
    }

    protected override void FixedUpdate()
    {
        if (activeWaypoint >= waypointTransforms.Count) return;
        var waypoint = waypointTransforms[activeWaypoint];
        if (!waypoint.IsAlive()) return;
        var a = Transform.Position;
        var b = waypoint.Position;
        float dx = b.X - a.X, dz = b.Z - a.Z;
        float nauticalMiles = MathF.Sqrt(dx * dx + dz * dz) / Units.MetresPerNauticalMile;
        if (nauticalMiles < distanceToReachWayoint) activeWaypoint++;
    }
}

/// <summary>The waypoint list both the controller and the map read: the flight plan marker's descendants, in hierarchy order.</summary>
internal static class FlightPlanLoader
{
    public static void Load(GameInstance game, List<Transform> into)
    {
        var marker = game.FindObjectOfType<FlightPlan>();
        if (marker is null) return;
        var transforms = marker.GetComponentsInChildren<Transform>();
        into.Clear();
        for (int i = 1; i < transforms.Length; i++) into.Add(transforms[i]);
    }
}
