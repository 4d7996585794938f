/*
 * Checks the hangar scene run by StoreController2: prices, ownership, the ring of arrows, messages
 * and the ways out to other scenes. Each test calls Hangar, which writes the saved keys, loads the
 * scene and hands back its controller; the test then calls the controller's button methods and
 * reads its texts, its panels and the store. Scene changes and timed messages need frames to pass,
 * so those tests advance the game before checking. Class-wide state is reset after each test, and
 * the shared collection keeps these tests from running in parallel with others that use it.
 */
using Rotorstrike.Engine;
using Rotorstrike.Game;

namespace Rotorstrike.Game.Tests;

[Collection(ClassWideState.Name)]
public sealed class StoreTests : IDisposable
{
    public void Dispose() => FlowTestGame.ResetClassWideState();

    /// <summary>
    /// Keys are written before the scene loads, because the controller picks its selection and
    /// texts from them on entry. A null heliNum leaves HeliNum unset, which is not the same as
    /// storing 0. The caller disposes the returned game.
    /// </summary>
    private static FlowTestGame Hangar(out StoreController2 store, int cash = 0, int? heliNum = null, Action<IKeyValueStore>? keys = null)
    {
        var t = new FlowTestGame();
        t.Store.SetInt("cash", cash);
        if (heliNum is int n) t.Store.SetInt("HeliNum", n);
        keys?.Invoke(t.Store);
        t.Load(GameScenes.Store);
        store = t.Component<StoreController2>();
        return t;
    }

    /// <summary>
    /// The comparison is strict: the tiger costs 2000, so exactly 2000 is refused and 2001 buys it
    /// with 1 left over.
    /// </summary>
    [Theory]
    [InlineData(2000, "You dont have enough money", 2000, 0)]
    [InlineData(2001, "You got a new helicopter", 1, 1)]
    public void Buying_needs_more_cash_than_the_price(int cash, string message, int cashAfter, int owned)
    {
        using var t = Hangar(out var s, cash);
        s.ChangeHeli(s.Tiger!);
        // On a helicopter not yet owned, enter goes through the purchase instead of leaving the
        // scene.
        s.enter();
        Assert.Equal(message, s.text!.Text);
        Assert.Equal(cashAfter, t.Store.GetInt("cash"));
        Assert.Equal(owned, t.Store.GetInt("tigerstat"));
        Assert.Equal(owned == 1, s.ShowsPlay);
        Assert.Equal(owned == 1, s.Upgrade!.GameObject.ActiveSelf);
        // The lock is only checked after a frame has run; the texts and the upgrade button are
        // already right when enter returns.
        t.Frame();
        Assert.Equal(owned != 1, s.Lockk!.ActiveSelf); // the lock follows the button's face
        Assert.True(s.PriceTag!.ActiveSelf);
    }

    /// <summary>
    /// Only the value 1 means owned. With 2 stored the tiger is sold again: 5000 - 2000 leaves 3000
    /// and the key is rewritten to 1, so the second purchase is refused.
    /// </summary>
    [Fact]
    public void An_owned_key_holding_2_counts_as_not_owned()
    {
        using var t = Hangar(out var s, 5000, keys: k => k.SetInt("tigerstat", 2));
        s.ChangeHeli(s.Tiger!);
        Assert.False(s.ShowsPlay);
        s.BuyHeli();
        Assert.Equal(1, t.Store.GetInt("tigerstat"));
        Assert.Equal(3000, t.Store.GetInt("cash"));
        s.BuyHeli();
        Assert.Equal("You already have this helicopter", s.text!.Text);
    }

    /// <summary>
    /// The count of one-shot sounds rises by two for one enter, and the refused purchase leaves the
    /// player in the hangar.
    /// </summary>
    [Fact]
    public void Enter_on_a_helicopter_not_owned_clicks_twice_and_buys()
    {
        using var t = Hangar(out var s, 100);
        s.ChangeHeli(s.Cobra!);
        int before = t.Game.Audio.OneShotCount;
        s.enter();
        Assert.Equal(before + 2, t.Game.Audio.OneShotCount);
        Assert.Equal(GameScenes.Store, t.Game.Scenes.CurrentName);
        Assert.Equal("You dont have enough money", s.text!.Text);
    }

    [Fact]
    public void The_mi17_cannot_be_bought_and_arrowing_onto_it_leaves_the_upgrade_hidden()
    {
        using var t = Hangar(out var s);
        s.ChangeHeli(s.Tiger!);
        // The mi17 sits to the left of the tiger in the ring. It shows Play with no ownership key
        // set, yet the upgrade button keeps the hidden state it had for the unowned tiger.
        s.Arr_Left();
        Assert.Equal("mi17showcase", s.CurrentHeli!.Name);
        Assert.True(s.ShowsPlay);
        Assert.False(s.Upgrade!.GameObject.ActiveSelf);
        Assert.False(s.PriceTag!.ActiveSelf);
        s.BuyHeli();
        Assert.Equal("cant get this in beginner level", s.text!.Text);

        // Entering with the mi17 already selected takes a different path from arrowing onto it:
        // here the upgrade button is shown.
        using var t2 = Hangar(out var entered, heliNum: 5);
        Assert.Equal("mi17showcase", entered.CurrentHeli!.Name);
        Assert.True(entered.Upgrade!.GameObject.ActiveSelf);
        Assert.False(entered.PriceTag!.ActiveSelf);
    }

    [Fact]
    public void Entry_shows_the_stats_and_price_of_the_selection_as_owned()
    {
        // Only HeliNum and TigerHP are set, so Life comes from the saved 780 while speed and
        // missiles show the values used when their keys are absent.
        using var t = Hangar(out var s, heliNum: 2, keys: k => k.SetInt("TigerHP", 780));
        Assert.Equal("Tiger", s.CurrentHeli!.Name);
        Assert.True(s.ShowsPlay); // presented as owned without reading its key
        Assert.Equal(("Life = 780", "speed = 65%", "Missiles = 25"), (s.Life!.Text, s.Speed!.Text, s.MissileCpacity!.Text));
        Assert.Equal("PRICE  2000$", s.Price!.Text);
        Assert.Equal(1, s.Store.GetInt("Rated"));
    }

    /// <summary>
    /// Valid selections run from 1 to 5, so 0 and 6 are the nearest values outside on either side.
    /// Both fall back to the gunship, leave tex null, and make later prices appear without the
    /// "PRICE" label.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(6)]
    public void A_selection_outside_the_table_shows_the_scene_default_with_bare_price_labels(int heliNum)
    {
        using var t = Hangar(out var s, heliNum: heliNum);
        Assert.Equal("Gunship", s.CurrentHeli!.Name);
        Assert.True(s.ShowsPlay);
        Assert.Null(s.tex);
        s.ChangeHeli(s.Havoc!);
        Assert.Equal("6000$", s.Price!.Text);
    }

    [Fact]
    public void The_ring_of_arrows_and_the_showcases_outside_the_table()
    {
        using var t = Hangar(out var s, heliNum: 5);
        var right = new List<string>();
        // Five steps from the mi17 visit every helicopter once and end where they began, which
        // proves the ring closes.
        for (int i = 0; i < 5; i++) { s.Arr_Right(); right.Add(s.CurrentHeli!.Name); }
        Assert.Equal(["Tiger", "Cobra", "havoc", "Gunship", "mi17showcase"], right);

        var text = t.Game.CreateObject("Text");
        s.ChangeHeli(text);
        Assert.Equal(("", "", "", ""), (s.Price!.Text, s.Life!.Text, s.Speed!.Text, s.MissileCpacity!.Text));
        Assert.False(s.purchse!.GameObject.ActiveSelf);
        // An object outside the ring has no neighbours, so the arrows leave the selection as it
        // is.
        s.Arr_Left();
        s.Arr_Right();
        Assert.Same(text, s.CurrentHeli);

        s.ChangeHeli(t.Game.CreateObject("Apache Longbow"));
        Assert.Equal(("PRICE  8000$+", "Life = n/a"), (s.Price.Text, s.Life.Text));
        Assert.True(s.CommingSoon!.ActiveSelf);
    }

    /// <summary>
    /// The first message schedules its clearing about three seconds ahead, and a later message does
    /// not postpone it. The second message appears at 2 s and is gone at 3.1 s, after little more
    /// than one second on screen.
    /// </summary>
    [Fact]
    public void A_second_message_is_cleared_by_the_first_ones_call()
    {
        using var t = Hangar(out var s, 10);
        s.ChangeHeli(s.Tiger!);
        s.BuyHeli();
        t.Seconds(2);
        s.ChangeHeli(s.Mi17!);
        s.BuyHeli();
        Assert.Equal("cant get this in beginner level", s.text!.Text);
        t.Seconds(1.1);
        Assert.Equal("", s.text.Text);
    }

    [Fact]
    public void Enter_with_an_owned_helicopter_selects_it_and_opens_mission_selection()
    {
        using var t = Hangar(out var s, keys: k => k.SetInt("Cobrastat", 1));
        s.ChangeHeli(s.Cobra!);
        s.enter();
        Assert.Equal(3, t.Store.GetInt("HeliNum"));
        t.UntilScene(GameScenes.Missions);
    }

    [Fact]
    public void Upgrade_marks_the_way_back_and_escape_goes_to_the_menu()
    {
        using var t = Hangar(out var s, keys: k => k.SetInt("Havocstat", 1));
        s.ChangeHeli(s.Havoc!);
        s.Upgrde();
        // The marker lets the upgrade scene's back action return here, and HeliNum tells that
        // scene which helicopter to show.
        Assert.Equal(("store2", 4), (MainMenuController.PreviousScene, t.Store.GetInt("HeliNum")));
        t.UntilScene(GameScenes.Upgrade);

        using var t2 = Hangar(out var s2);
        s2.RewVideoPanelPanel!.SetActive(true);
        // Escape closes an open reward panel first; only the next press, with the panel gone,
        // leaves for the menu. The log lines tell the two branches apart.
        t2.Key(Key.Escape);
        Assert.False(s2.RewVideoPanelPanel.ActiveSelf);
        Assert.Contains("bbb", t2.LogLines);
        t2.Key(Key.Escape);
        Assert.Contains("ccc", t2.LogLines);
        t2.UntilScene(GameScenes.MainMenu);
    }

    [Fact]
    public void Rating_opens_the_store_page()
    {
        using var t = Hangar(out var s);
        s.RateUs!.SetActive(true);
        s.rate();
        Assert.False(s.RateUs.ActiveSelf);
        Assert.Equal(t.Platform.Settings.GameStorePage(t.Game.Application.Identifier), t.Game.Application.OpenedUrls[^1].OriginalString);
    }
}
