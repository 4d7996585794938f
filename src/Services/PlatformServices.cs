using Rotorstrike.Engine;

namespace Rotorstrike.Services;

/// <summary>
/// The platform services of one game: the two house-ad networks, the device bridge and push
/// notifications, with their settings. Registered in the game's service registry; an object that
/// survives every scene load ticks them on real time and draws them over the game.
/// </summary>
public sealed class PlatformServices
{
    public const string OverlayObjectName = "PlatformServices";

    private PlatformServices(GameInstance game, ServiceSettings settings)
    {
        Settings = settings;
        AdHost = new AdHost(settings, game.Log) { OpenLandingPage = () => game.Application.OpenUrl(settings.DeveloperPageUrl) };
        BannerNetwork = new HouseBannerNetwork(AdHost);
        VideoNetwork = new HouseVideoNetwork(AdHost);
        Device = new DeviceBridge(game.Log);
        PushNotifications = new PushNotificationService(game.Log);
    }

    public ServiceSettings Settings { get; }
    public AdHost AdHost { get; }
    public HouseBannerNetwork BannerNetwork { get; }
    public HouseVideoNetwork VideoNetwork { get; }
    public DeviceBridge Device { get; }
    public PushNotificationService PushNotifications { get; }

    /// <summary>Registers the services of <paramref name="game"/>; call once, before the first scene.</summary>
    public static PlatformServices Install(GameInstance game, ServiceSettings settings)
    {
        ArgumentNullException.ThrowIfNull(game);
        ArgumentNullException.ThrowIfNull(settings);
        if (game.Services.Get<PlatformServices>() is not null)
            throw new InvalidOperationException("the platform services of this game are already installed");
        var services = new PlatformServices(game, settings);
        game.Services.Set(services);
        var overlay = game.CreateObject(OverlayObjectName);
        overlay.AddComponent<ServiceOverlay>();
        game.DontDestroyOnLoad(overlay);
        return services;
    }

    /// <summary>The installed services, or services with the default settings installed now.</summary>
    public static PlatformServices Of(GameInstance game) =>
        game.Services.Get<PlatformServices>() ?? Install(game, new ServiceSettings());

    /// <summary>Advances everything that runs on real time.</summary>
    public void Tick(double realSeconds)
    {
        AdHost.Tick(realSeconds);
        Device.Tick(realSeconds);
    }
}
