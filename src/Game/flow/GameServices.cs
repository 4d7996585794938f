using Rotorstrike.Engine;
using Rotorstrike.Kit;
using Rotorstrike.Services;

namespace Rotorstrike.Game;

/// <summary>The one entry point that wires the platform services and the game's kit hooks into a game.</summary>
public static class GameServices
{
    /// <summary>
    /// Installs the platform stand-ins (ad networks, device bridge, push notifications) with
    /// <paramref name="settings"/>, the notice shown when progress cannot be saved, and tells the
    /// combat kit about the pause flag. Call once per game, before its first scene loads.
    /// </summary>
    public static PlatformServices Install(GameInstance game, ServiceSettings settings)
    {
        var services = PlatformServices.Install(game, settings);
        InstallPauseState(game);
        // A link the system could not open would otherwise fail unseen.
        game.Application.OpenFailed += _ => AndroidToast.ShowLong(game, LinkFailedToast);
        SaveNotice.Install(game);
        return services;
    }

    public const string LinkFailedToast = "Could not open the browser";

    /// <summary>Lets the kit read <see cref="Pause.p"/> (a mission's pause registers it too).</summary>
    internal static void InstallPauseState(GameInstance game)
    {
        if (game.Services.Get<IPauseState>() is null) game.Services.Set<IPauseState>(PauseState.Shared);
    }

    private sealed class PauseState : IPauseState
    {
        public static readonly PauseState Shared = new();
        public bool IsPaused => Pause.p;
    }
}

/// <summary>Cash arithmetic that saturates instead of wrapping round.</summary>
public static class CashMath
{
    public static int Add(int balance, long amount) => (int)Math.Clamp(balance + amount, int.MinValue, int.MaxValue);
}
