using Rotorstrike.Engine;

namespace Rotorstrike.Kit;

/// <summary>
/// The game's pause flag, registered in <see cref="GameInstance.Services"/>. Without a
/// registration the kit treats the game as running.
/// </summary>
public interface IPauseState
{
    bool IsPaused { get; }
}

/// <summary>Settings of the game that the kit reads at the moment of use.</summary>
public static class KitSettings
{
    /// <summary>Store key of the sound switch: 1 = on (the default), anything else = off.</summary>
    public const string SoundKey = "sound";

    public static bool IsPaused(GameInstance game) => game.Services.Get<IPauseState>()?.IsPaused ?? false;

    public static bool SoundOn(GameInstance game) => game.Store.GetInt(SoundKey, 1) == 1;
}
