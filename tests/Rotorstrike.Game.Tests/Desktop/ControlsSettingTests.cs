/*
 * Drives the main menu's settings panel through its buttons and checks each click against both the
 * store and the texts on screen. The one test switches from touch areas to desktop flight, closes
 * and reopens the panel, then switches back, so each step relies on the state the step before it
 * left. Class-wide state is reset before and after, because it outlives a single game.
 */
using Rotorstrike.Engine;

namespace Rotorstrike.Game.Tests.Desktop;

/// <summary>The "Controls" choice in the main menu's settings.</summary>
[Collection(ClassWideState.Name)]
public sealed class ControlsSettingTests : IDisposable
{
    public ControlsSettingTests() => FlowTestGame.ResetClassWideState();

    public void Dispose() => FlowTestGame.ResetClassWideState();

    [Fact]
    public void The_choice_switches_the_stored_scheme_at_once_and_shows_what_the_chosen_one_does()
    {
        using var t = new FlowTestGame();
        t.Load(GameScenes.MainMenu);
        t.Frame(2);
        t.Click("Menu Canvas/Menu/Settings Button");
        Assert.Equal(ControlScheme.TouchAreasName, t.TextOf("Settings/Box/Controls Choice/Text"));
        Assert.Equal(ControlsChoicePanel.TouchDescription, t.TextOf("Settings/Box/Touch Areas Marker Text"));
        Assert.False(t.Game.Find("Desktop Flight Marker Text").IsShown());
        // Opening the panel shows the default without writing it: the key stays absent until the
        // choice is clicked.
        Assert.False(t.Store.HasKey(ControlScheme.StoreKey));

        t.Click("Settings/Box/Controls Choice");
        // Read before the Back Button is clicked, so the click itself must store the choice, not
        // the closing of the panel.
        Assert.Equal(ControlScheme.DesktopFlight, t.Store.GetInt(ControlScheme.StoreKey));
        Assert.Equal(ControlScheme.DesktopFlightName, t.TextOf("Settings/Box/Controls Choice/Text"));
        Assert.Equal(ControlsChoicePanel.DesktopDescription, t.TextOf("Settings/Box/Desktop Flight Marker Text"));
        Assert.False(t.Game.Find("Touch Areas Marker Text").IsShown());

        // Closed and opened again, the panel still shows the stored choice; a second click goes back.
        t.Click("Settings/Box/Back Button");
        Assert.False(t.Game.Find("Desktop Flight Marker Text").IsShown());
        t.Click("Menu Canvas/Menu/Settings Button");
        Assert.Equal(ControlScheme.DesktopFlightName, t.TextOf("Settings/Box/Controls Choice/Text"));
        t.Click("Settings/Box/Controls Choice");
        Assert.Equal(ControlScheme.TouchAreas, t.Store.GetInt(ControlScheme.StoreKey));
        Assert.Equal(ControlsChoicePanel.TouchDescription, t.TextOf("Settings/Box/Touch Areas Marker Text"));
    }
}
