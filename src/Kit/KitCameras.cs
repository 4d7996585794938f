using Rotorstrike.Engine;

namespace Rotorstrike.Kit;

/// <summary>Which camera the kit's screen overlays project through.</summary>
public static class KitCameras
{
    /// <summary>The enabled main camera, else the first enabled camera of the scene (null when none).</summary>
    public static Camera? Active(GameInstance game)
    {
        var tagged = game.FindWithTag("MainCamera");
        if (tagged?.GetComponent<Camera>() is { IsActiveAndEnabled: true } main) return main;
        return game.FindObjectOfType<Camera>();
    }
}
