using System.Numerics;
using Rotorstrike.Engine;
using Rotorstrike.Services;

namespace Rotorstrike.Game;

/// <summary>
/// The splash (build position 0): the title over a turning helicopter, the loading bar, the
/// percentage and the dots. It also brings up the ad manager and the push notifications.
/// </summary>
public static class SplashScene
{
    public static void Build(GameInstance game)
    {
        var settings = PlatformServices.Of(game).Settings;
        AdsScript.EnsureIn(game);
        game.CreateObject("Notifications").AddComponent<GameControllerInappMessage>().AppId = settings.NotificationAppId;

        game.RenderSettings.SkyTop = new Color(0.1f, 0.14f, 0.22f);
        game.RenderSettings.SkyHorizon = new Color(0.55f, 0.42f, 0.3f);
        SceneKit.Sun(game);
        SceneKit.MainCamera(game, new Vector3(0, 3f, -17f), new Vector3(0, 1.2f, 0), 45f);
        var heli = SceneKit.Helicopter(game, "Splash Helicopter", HeliModels.Havoc);
        heli.Transform.Position = new Vector3(0, 1.5f, 0);
        heli.Transform.LocalScale = new Vector3(0.8f);
        heli.AddComponent<simplerotatio>();

        // Held to the middle of the window: the title above the helicopter, the bar below it.
        var canvas = SceneKit.Canvas(game, "Splash Canvas").Transform;
        var title = SceneKit.Label(game, "Title", canvas, 240, 70, 800, 110, "ROTORSTRIKE", 96, color: SceneKit.AccentColor);
        var subtitle = SceneKit.Label(game, "Subtitle", canvas, 340, 175, 600, 40, "attack helicopter missions", 28);
        var back = SceneKit.Panel(game, "Bar Back", canvas, 340, 590, 600, 26, SceneKit.PanelColor);
        var slider = SceneKit.Slider(game, "Loading Slider", canvas, 343, 593, 594, 20);
        var loading = SceneKit.Label(game, "Loading Text", canvas, 340, 545, 300, 40, "Loading", 28, TextAnchor.MiddleLeft);
        var percent = SceneKit.Label(game, "Percentage", canvas, 640, 545, 300, 40, "0%", 28, TextAnchor.MiddleRight);
        SceneKit.PinAll(SceneKit.Middle, title, subtitle, back, slider, loading, percent);

        var splash = game.CreateObject("SplashManager").AddComponent<SplashManager>();
        splash.loadingSlider = slider;
        splash.TextLoading = loading;
        splash.TextPercentage = percent;
    }
}
