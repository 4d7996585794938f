using Rotorstrike.Services;

namespace Rotorstrike.Game.Tests;

/// <summary>Set-up shared by the flow tests and the monkey bench (which links this file without xunit).</summary>
public static class TestGameSetup
{
    /// <summary>House ads that load in 0.1 s and play for a second.</summary>
    public static ServiceSettings FastAds() => new() { AdLoadSeconds = 0.1f, InterstitialSeconds = 1f, VideoSeconds = 1f };

    /// <summary>The class-wide game state as a fresh process has it.</summary>
    public static void ResetClassWideState()
    {
        Pause.ResetFlags();
        MainMenuController.PreviousScene = null;
        StoreController2.ShowOnEntry = null;
        AdsScript.ResetInstance();
    }
}
