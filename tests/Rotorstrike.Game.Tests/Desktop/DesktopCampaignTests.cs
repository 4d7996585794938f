/*
 * Goes from the splash scene to the main menu, picks desktop flight in the settings and lets
 * DesktopCampaign play all ten missions, with class-wide state reset before and after.
 */
namespace Rotorstrike.Game.Tests.Desktop;

/// <summary>The whole campaign in the desktop scheme, from a fresh store.</summary>
[Collection(ClassWideState.Name)]
public sealed class DesktopCampaignTests : IDisposable
{
    private readonly Xunit.Abstractions.ITestOutputHelper _out;

    public DesktopCampaignTests(Xunit.Abstractions.ITestOutputHelper output)
    {
        _out = output;
        FlowTestGame.ResetClassWideState();
    }

    public void Dispose() => FlowTestGame.ResetClassWideState();

    [Fact]
    public void A_player_on_desktop_flight_wins_missions_one_to_ten_in_order_from_a_fresh_store()
    {
        using var t = new FlowTestGame();
        t.Game.LoadSceneNow(GameScenes.SplashIndex);
        t.UntilScene(GameScenes.MainMenu, 15);
        t.Frame(20);
        var campaign = new DesktopCampaign(t, _out.WriteLine);
        // Must come before Play, since a mission builds its controls from the scheme stored when
        // it loads.
        campaign.ChooseDesktopFlight();
        campaign.Play();
        // Play returns at the first lost mission, so ten wins also mean none was lost on the way.
        Assert.Equal(10, campaign.Results.Count(r => r.Won));
        Assert.Equal(10, t.Store.GetInt("Unlockedmissions"));
    }
}
