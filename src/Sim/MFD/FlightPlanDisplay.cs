/*
 * Draws the flight plan around the helicopter. Awake loads the waypoint transforms, setHcSetup
 * takes the helicopter and its two controllers, and each updateRender rescales, turns and
 * recolours the map from their current state. Symbol i belongs to waypoint i, and leg i - 1 joins
 * it to its predecessor. Slots beyond the plan are hidden, and waypoints beyond the symbol slots
 * are not drawn.
 */
using System.Numerics;
using Kestrova.HelicopterSimulation;
using Rotorstrike.Engine;

namespace Kestrova.MFD;

/// <summary>
/// Heading-up moving map of the flight plan: waypoint symbols and leg lines around the
/// helicopter, the active waypoint and the leg leading to it in magenta.
/// </summary>
public class FlightPlanDisplay : BaseMfdRenderer
{
    public Transform? helicopter;
    public FlightPlanController? flightPlanController;
    public MfdRangeController? rangeController;
    public List<Transform> waypointTransforms = new();
    public RectTransform[] waypointImages = [];
    /// <summary>One line per leg; at least one fewer than the symbols.</summary>
    public RectTransform[] legImages = [];
    /// <summary>The layer that turns with the heading.</summary>
    public RectTransform? map;
    /// <summary>Nautical miles in use (taken from the range controller at each render).</summary>
    public float range = 20f;
    /// <summary>Map units that represent <see cref="range"/>.</summary>
    public float rangeInPixels = 500f;
    public float lineWidth;

    public void updateFlightPlan() => FlightPlanLoader.Load(Game, waypointTransforms);

    protected override void Awake()
    {
        base.Awake();
        waypointTransforms = new List<Transform>();
        updateFlightPlan();
    }

    public override void setHcSetup(HelicopterSetup? iHcSetup)
    {
        helicopter = iHcSetup?.Transform;
        flightPlanController = iHcSetup?.GetComponent<FlightPlanController>();
        rangeController = iHcSetup?.GetComponent<MfdRangeController>();
    }

    public override void updateRender()
    {
        if (helicopter is null || rangeController is null) return;
        range = rangeController.getRange();
        // Map units per metre: with range 20 and rangeInPixels 500, a waypoint 10 nautical miles
        // away lands 250 units from the centre.
        float scale = rangeInPixels / (range * Units.MetresPerNauticalMile);
        float heading = FlightQuantities.heading(helicopter);
        if (map is not null) map.Transform.LocalRotation = MathUtil.Euler(0f, 0f, heading);

        int count = waypointTransforms.Count;
        // -1 equals no index, so without a plan controller no symbol or leg is magenta.
        int active = flightPlanController?.activeWaypoint ?? -1;
        for (int i = 0; i < count && i < waypointImages.Length; i++)
        {
            var symbol = waypointImages[i];
            Vector2 b = mapPosition(waypointTransforms[i], scale);
            Color color = i == active ? MfdColors.Magenta : MfdColors.White;
            if (symbol is not null)
            {
                symbol.AnchoredPosition = b;
                // Undoes the map's turn so that the symbol stays upright.
                symbol.Transform.LocalRotation = MathUtil.Euler(0f, 0f, -heading);
                PageHelpers.show(symbol, true);
                PageHelpers.setColor(symbol, color);
            }
            // Waypoint 0 has no predecessor and so no leg. An empty symbol slot does not reach
            // this test early, so its leg is still drawn.
            if (i == 0 || i - 1 >= legImages.Length || legImages[i - 1] is not { } leg) continue;
            Vector2 a = mapPosition(waypointTransforms[i - 1], scale);
            Vector2 d = b - a;
            leg.SizeDelta = new Vector2(d.Length(), lineWidth);
            // With the pivot in the middle of the left edge, the line starts at a and stretches to
            // b.
            leg.Pivot = new Vector2(0f, 0.5f);
            leg.AnchoredPosition = a;
            // This sets Rotation, not LocalRotation, so the heading has to be added: a leg due
            // north (90) at heading 90 points to 180, which is left.
            leg.Transform.Rotation = MathUtil.Euler(0f, 0f, heading + MathF.Atan2(d.Y, d.X) * Units.RadToDeg);
            PageHelpers.show(leg, true);
            PageHelpers.setColor(leg, color);
        }

        for (int i = count; i < waypointImages.Length; i++) PageHelpers.show(waypointImages[i], false);
        // A plan of n waypoints uses n - 1 legs; Max keeps the start index at 0 when the plan is
        // empty.
        for (int i = Math.Max(0, count - 1); i < legImages.Length; i++) PageHelpers.show(legImages[i], false);
    }

    private Vector2 mapPosition(Transform waypoint, float scale)
    {
        // World X and Z become map X and Y, and height is dropped. updateRender has already
        // checked helicopter for null.
        Vector3 d = waypoint.Position - helicopter!.Position;
        return new Vector2(d.X * scale, d.Z * scale);
    }
}
