using Rotorstrike.Engine;

namespace Kestrova.ObjectIdentifiers;

/// <summary>Marks the root of the flight plan's waypoint objects, so code can find it by type.</summary>
public sealed class FlightPlan : Component
{
}
