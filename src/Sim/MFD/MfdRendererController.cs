using Rotorstrike.Engine;

namespace Kestrova.MFD;

/// <summary>
/// Renders the display pages below it in turn, a few per frame, and adapts how many so that each
/// page is refreshed at <see cref="refreshRateTarget"/> (±10 %), never more than every page once a frame.
/// </summary>
public class MfdRendererController : Behaviour
{
    /// <summary>Wanted refreshes per second of each page; 0 means 20.</summary>
    public float refreshRateTarget;
    public float targetPeriod;
    public float lastUpdated;
    public float deltaBetweenUpdates;
    public BaseMfdRenderer[] renderers = [];
    public int toBeUpdatedRenderer;
    public int numberOfRenderersToUpdate = 1;
    public HelicopterSetup? hcSetup;

    protected override void Awake()
    {
        hcSetup ??= FindObjectOfType<HelicopterSetup>();
        renderers = GetComponentsInChildren<BaseMfdRenderer>();
        targetPeriod = MathUtil.NearlyZero(refreshRateTarget) ? 0.05f : 1f / refreshRateTarget;
        foreach (var page in renderers) page.setHcSetup(hcSetup);
    }

    protected override void Update()
    {
        // With no pages there is nothing to schedule.
        if (renderers.Length == 0) return;
        for (int i = 0; i < numberOfRenderersToUpdate; i++)
        {
            if (toBeUpdatedRenderer >= renderers.Length) toBeUpdatedRenderer = 0;
            renderers[toBeUpdatedRenderer].render();
            toBeUpdatedRenderer++;
            if (toBeUpdatedRenderer >= renderers.Length)
            {
                toBeUpdatedRenderer = 0;
                deltaBetweenUpdates = Time.Time - lastUpdated;
                lastUpdated = Time.Time;
            }
        }

        // Above one render of every page per frame a slow frame rate cannot be helped, only made worse.
        if (deltaBetweenUpdates > 1.1f * targetPeriod) numberOfRenderersToUpdate = Math.Min(numberOfRenderersToUpdate + 1, renderers.Length);
        else if (deltaBetweenUpdates < 0.9f * targetPeriod && numberOfRenderersToUpdate > 1) numberOfRenderersToUpdate--;
    }
}
