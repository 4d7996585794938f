using System.Numerics;
using Rotorstrike.Engine;

namespace Rotorstrike.Kit;

/// <summary>
/// The aircraft's head-up display: its cockpit camera (optional; the camera switcher cycles to
/// it) and, while that camera is the one drawing, a marker where the nose points.
/// </summary>
public sealed class HudIndicator : Behaviour
{
    public GameObject? CockpitCamera;
    public bool ShowNoseMarker = true;
    public Texture? NoseMarker;
    public float MarkerSize = 28f;
    /// <summary>How far ahead of the nose the marker is projected, metres.</summary>
    public float MarkerDistance = 500f;

    /// <summary>The camera component of <see cref="CockpitCamera"/> when it is drawing.</summary>
    public Camera? ActiveCockpitCamera =>
        CockpitCamera.IsAlive() && CockpitCamera.GetComponent<Camera>() is { IsActiveAndEnabled: true } c ? c : null;

    protected override void OnGui()
    {
        if (!ShowNoseMarker || ActiveCockpitCamera is not { } cam) return;
        Vector3 s = cam.WorldToScreenPoint(Transform.Position + Transform.Forward * MarkerDistance);
        if (s.Z <= cam.NearClip) return;
        float m = MarkerSize;
        Gui.DrawTexture(new Rect(s.X - m / 2f, Screen.Height - s.Y - m / 2f, m, m), NoseMarker ?? KitTextures.Of(Game).Crosshair);
    }
}
