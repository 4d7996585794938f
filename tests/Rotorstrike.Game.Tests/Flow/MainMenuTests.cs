/*
 * Drives the main menu through its controller's methods and simulated keys, then checks the
 * helicopter shown, the stored values and the scene reached. Menu writes the ownership keys before
 * it loads the scene, since the menu chooses what to show as it opens, and hands back the
 * controller. Tests that need another helicopter on display call Show, and those that follow a
 * change of scene run frames until the next one arrives. Dispose resets the class-wide state after
 * each case, because static members would carry over to the next.
 */
using Rotorstrike.Engine;
using Rotorstrike.Game;

namespace Rotorstrike.Game.Tests;

[Collection(ClassWideState.Name)]
public sealed class MainMenuTests : IDisposable
{
    public void Dispose() => FlowTestGame.ResetClassWideState();

    private static FlowTestGame Menu(out MainMenuController menu, params string[] owned)
    {
        var t = new FlowTestGame();
        foreach (var key in owned) t.Store.SetInt(key, 1);
        t.Load(GameScenes.MainMenu);
        menu = t.Component<MainMenuController>();
        return t;
    }

    /// <summary>
    /// Puts a model on display without paging and without any check of ownership, so a test can
    /// start from a helicopter the player does not own. The three steps belong together: they keep
    /// one model active and currentheli pointing at it.
    /// </summary>
    private static void Show(MainMenuController menu, GameObject model)
    {
        menu.currentheli!.SetActive(false);
        model.SetActive(true);
        menu.currentheli = model;
    }

    [Fact]
    public void A_fresh_installation_shows_no_paging_arrows_and_one_owned_helicopter_shows_them()
    {
        using var t = Menu(out var fresh);
        Assert.False(fresh.nextButton!.ActiveSelf);
        Assert.Equal("mi17showcase", fresh.currentheli!.Name);
        using var t2 = Menu(out var owner, "Havocstat");
        Assert.True(owner.nextButton!.ActiveSelf && owner.PreviousButton!.ActiveSelf);
    }

    [Fact]
    public void Paging_with_only_the_Cobra_owned()
    {
        using var t = Menu(out var menu, "Cobrastat");
        Show(menu, menu.Appache!);
        menu.Next();
        Assert.Equal("Cobra", menu.currentheli!.Name);
        // Going on from the Cobra ends on the Gunship, the object held in Appache, although only
        // the Cobra's key is set. Going back then finds the Cobra again.
        menu.Next();
        Assert.Equal("Gunship", menu.currentheli.Name);
        menu.Previous();
        Assert.Equal("Cobra", menu.currentheli.Name);
        Assert.False(menu.Appache!.ActiveSelf);
        Assert.True(menu.Cobra!.ActiveSelf);
    }

    /// <summary>
    /// Without any ownership key both directions end on the Gunship, and even the free Mi17 gives
    /// way to it when paging starts there.
    /// </summary>
    [Theory]
    [InlineData("mi17showcase", true, "Gunship")]
    [InlineData("havoc", true, "Gunship")]
    [InlineData("Tiger", true, "Gunship")]
    [InlineData("Gunship", true, "Gunship")]   // nothing owned: no change
    [InlineData("mi17showcase", false, "Gunship")]
    [InlineData("Tiger", false, "Gunship")]
    [InlineData("havoc", false, "Gunship")]
    [InlineData("Gunship", false, "Gunship")]
    public void With_nothing_owned_paging_ends_on_the_gunship(string shown, bool next, string expected)
    {
        using var t = Menu(out var menu);
        var model = new[] { menu.Appache, menu.Tiger, menu.Cobra, menu.Havoc, menu.Mi17 }.First(m => m!.Name == shown)!;
        Show(menu, model);
        if (next) menu.Next(); else menu.Previous();
        Assert.Equal(expected, menu.currentheli!.Name);
    }

    [Theory]
    [InlineData("play")]
    [InlineData("Store")]
    public void Leaving_for_the_hangar_with_an_unowned_helicopter_shown_keeps_the_chosen_one_and_offers_the_shown_one(string button)
    {
        using var t = Menu(out var menu, "tigerstat");
        // The Tiger (2) is owned and chosen while the unowned Havoc is on display. Leaving must
        // not store the Havoc's number, or an unowned helicopter would become the chosen one.
        t.Store.SetInt("HeliNum", 2);
        Show(menu, menu.Havoc!);
        if (button == "play") menu.play(); else menu.Store();
        Assert.Equal(2, t.Store.GetInt("HeliNum"));
        // The loading canvas has to be on at once, while the hangar itself arrives only after more
        // frames.
        Assert.True(t.Game.Find("CanvasLoading")!.Transform.GetChild(0).GameObject.ActiveSelf);
        t.UntilScene(GameScenes.Store);
        t.Frame();
        var store = t.Component<StoreController2>();
        Assert.Equal("havoc", store.CurrentHeli!.Name);
        Assert.False(store.ShowsPlay);                    // the buy face: entering buys, it does not fly
        Assert.Equal("PRICE  6000$", store.Price!.Text);
        store.enter();                                    // 500 cash: refused, nothing changes
        Assert.Equal(0, t.Store.GetInt("Havocstat"));
        Assert.Equal(GameScenes.Store, t.Game.Scenes.CurrentName);
        Assert.Equal(2, t.Store.GetInt("HeliNum"));
    }

    [Fact]
    public void Upgrade_with_an_unowned_helicopter_shown_keeps_the_chosen_one()
    {
        using var t = Menu(out var menu);
        Show(menu, menu.Appache!);
        menu.Upgrade();
        Assert.False(t.Store.HasKey("HeliNum"));          // the Gunship is not chosen
        // The hangar is not asked to show the Gunship either. The member is static, so a value
        // left in it would outlive the menu scene.
        Assert.Null(StoreController2.ShowOnEntry);
    }

    [Theory]
    [InlineData(2, "tigerstat", "Tiger")]          // the last chosen, owned
    [InlineData(4, null, "mi17showcase")]          // chosen but not owned (old data): the free one
    [InlineData(0, null, "mi17showcase")]          // never chosen
    public void The_menu_opens_on_the_helicopter_last_chosen(int heliNum, string? owned, string expected)
    {
        using var t = new FlowTestGame();
        // Zero stands for "never chosen" in the test data, so the key is left absent instead of
        // being stored as 0.
        if (heliNum != 0) t.Store.SetInt("HeliNum", heliNum);
        if (owned is not null) t.Store.SetInt(owned, 1);
        t.Load(GameScenes.MainMenu);
        var menu = t.Component<MainMenuController>();
        Assert.Equal(expected, menu.currentheli!.Name);
        // Exactly one of the five may be active. Showing the right model without hiding another
        // would pass the name check but fail here.
        Assert.Single(new[] { menu.Appache, menu.Tiger, menu.Cobra, menu.Havoc, menu.Mi17 }, h => h!.ActiveSelf);
    }

    [Fact]
    public void Upgrade_sets_the_return_marker()
    {
        using var t = Menu(out var menu);
        menu.Upgrade();
        Assert.Equal("MainMenu", MainMenuController.PreviousScene);
        // A fresh menu shows the Mi17, which is owned without a key, so Upgrade does store its
        // number, unlike the case of the unowned Gunship.
        Assert.Equal(5, t.Store.GetInt("HeliNum"));
        t.UntilScene(GameScenes.Upgrade);
    }

    [Fact]
    public void Sound_off_and_on_again_restores_the_volume_and_clicks_only_on_the_way_on()
    {
        using var t = Menu(out var menu);
        var fighter = t.Game.Find("FighterAI")!.GetComponent<AudioSource>()!;
        // A volume other than 0 or 1 shows what switching on does: the test ends at 1, so full
        // volume is set and 0.3 is not brought back.
        t.Game.Audio.ListenerVolume = 0.3f;
        int clicks = t.Game.Audio.OneShotCount;
        menu.sound();
        Assert.Equal(0, t.Store.GetInt("sound"));
        Assert.False(fighter.IsPlaying);
        Assert.Same(menu.S_off, menu.soundButton!.GetComponent<UiImage>()!.Sprite);
        menu.sound();
        Assert.Equal(1, t.Store.GetInt("sound"));
        Assert.True(fighter.IsPlaying);
        Assert.Equal(1f, t.Game.Audio.ListenerVolume);
        // The count was taken before both presses, so exactly one of the two may play a click.
        Assert.Equal(clicks + 1, t.Game.Audio.OneShotCount);
    }

    [Fact]
    public void Calibration_switch_flips_and_logs()
    {
        using var t = Menu(out var menu);
        Assert.Same(menu.S_on, menu.calliberationButton!.GetComponent<UiImage>()!.Sprite);
        menu.Calliberation();
        Assert.Equal(1, t.Store.GetInt("manualcalib"));
        menu.Calliberation();
        Assert.Equal(0, t.Store.GetInt("manualcalib"));
        // Storing 1 logs "off" and storing 0 logs "on", so the words run opposite to the number.
        // An absent key counts as 0, which is why the first press stores 1.
        Assert.Equal(["off", "on"], t.LogLines.Where(l => l is "on" or "off"));
        // A value that is neither 0 nor 1 is left alone by the switch: 5 stays 5.
        t.Store.SetInt("manualcalib", 5);
        menu.Calliberation();
        Assert.Equal(5, t.Store.GetInt("manualcalib"));
    }

    [Fact]
    public void Escape_closes_the_settings_then_opens_and_closes_the_quit_dialog()
    {
        using var t = Menu(out var menu);
        menu.settings();
        Assert.True(menu.SettingDialauge!.ActiveSelf);
        t.Key(Key.Escape);
        Assert.False(menu.SettingDialauge.ActiveSelf);
        Assert.True(menu.Menu!.ActiveSelf);
        // The first press was used up by closing the settings, so this one starts the quit toggle.
        // From here the menu and the dialog swap visibility with each press.
        t.Key(Key.Escape);
        Assert.True(menu.quitdialog!.ActiveSelf);
        Assert.False(menu.Menu.ActiveSelf);
        t.Key(Key.Escape);
        Assert.False(menu.quitdialog.ActiveSelf);
        Assert.True(menu.Menu.ActiveSelf);
    }

    [Fact]
    public void The_quit_button_leaves_the_escape_toggle_alone()
    {
        using var t = Menu(out var menu);
        // OnQuitMM shows the dialog without moving the state that Escape toggles. The first Escape
        // therefore still counts as the opening press, and closing the dialog takes two.
        menu.OnQuitMM();
        Assert.True(menu.quitdialog!.ActiveSelf);
        t.Key(Key.Escape);   // opens it "again"
        Assert.True(menu.quitdialog.ActiveSelf);
        t.Key(Key.Escape);
        Assert.False(menu.quitdialog.ActiveSelf);
        menu.QuitApp();
        Assert.True(t.Game.Application.QuitRequested);
    }

    [Fact]
    public void Links_and_the_share_sheet_use_the_configured_addresses()
    {
        using var t = Menu(out var menu);
        var settings = t.Platform.Settings;
        menu.more();
        menu.Rate();
        menu.Visit();
        // The opened addresses are kept in call order, so the expected list follows more, Rate and
        // Visit. OriginalString compares the text as it was given, free of any normalising by Uri.
        Assert.Equal([settings.DeveloperPageUrl, settings.GameStorePage("com.rotorstrike.game"), settings.PrivacyPolicyUrl],
            t.Game.Application.OpenedUrls.Select(u => u.OriginalString));
        menu.OKShare();
        var share = t.Platform.Device.CurrentShare!;
        Assert.Equal(("Share Via", "Rotorstrike", settings.GameStorePage("com.rotorstrike.game")), (share.Title, share.Subject, share.Text));
        // Sharing also leaves the same text on the clipboard.
        Assert.Equal(share.Text, t.Platform.Device.ClipboardText);
    }

    [Fact]
    public void The_cash_box_follows_the_balance()
    {
        using var t = Menu(out _);
        // The balance is written straight to the store after the menu has loaded, so the label
        // must read it again, and one frame has to be enough.
        t.Store.SetInt("cash", 4321);
        t.Frame();
        Assert.Equal("4321", t.TextOf("Menu Canvas/Dollar button/Text"));
    }
}
