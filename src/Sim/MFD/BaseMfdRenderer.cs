using Rotorstrike.Engine;

namespace Kestrova.MFD;

/// <summary>
/// A display page: a UI rectangle drawn by its own camera on demand. The scheduler calls
/// <see cref="render"/>, which poses the page (<see cref="updateRender"/>) and has the camera
/// draw exactly one image.
/// </summary>
public class BaseMfdRenderer : Behaviour
{
    public RectTransform? rectT;
    public HelicopterSetup? hcSetup;
    /// <summary>Draws the page; it never renders on its own.</summary>
    public Camera? cam;

    protected override void Awake()
    {
        rectT = GetComponent<RectTransform>();
        if (cam is not null) cam.Enabled = false;
        initialize();
    }

    public virtual void render()
    {
        updateRender();
        if (cam is null) return;
        cam.Enabled = true;
        cam.Render();
        cam.Enabled = false;
    }

    public virtual void updateRender() { }

    public virtual void initialize() { }

    public virtual void setHcSetup(HelicopterSetup? iHcSetup) => hcSetup = iHcSetup;
}
