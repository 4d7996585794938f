namespace Rotorstrike.Game;

/// <summary>
/// The persisted keys, exactly as existing installations hold them. Every component reads and
/// writes through these names; the model-specific keys come from <see cref="HeliModels"/>.
/// </summary>
public static class StoreKeys
{
    /// <summary>Cash balance; 500 is granted once, at the first launch.</summary>
    public const string Cash = "cash";
    /// <summary>1 = sound on (the default), 0 = off.</summary>
    public const string Sound = "sound";
    /// <summary>0 = manual calibration button shown, 1 = automatic calibration only. Read without default.</summary>
    public const string ManualCalib = "manualcalib";
    /// <summary>Selected helicopter 1..5 (default 1).</summary>
    public const string HeliNum = "HeliNum";
    /// <summary>Highest unlocked mission 1..10; absent means only mission 1.</summary>
    public const string UnlockedMissions = "Unlockedmissions";
    /// <summary>Video-for-cash offer: 0 available, 1 video started, 2 paid. Its absence marks the first launch.</summary>
    public const string WatchVideo = "_s_watch_vid";
    /// <summary>1 once the rate prompt has been dealt with.</summary>
    public const string Rated = "Rated";

    public const int SoundDefault = 1;
    public const int HeliNumDefault = 1;
    public const int FirstLaunchCash = 500;
}
