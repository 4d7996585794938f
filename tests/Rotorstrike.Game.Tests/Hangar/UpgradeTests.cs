/*
 * Checks the upgrade scene run by upgradecontroller: the price ladder of each stat, refusals, and
 * where Escape leads. Shop stores the cash, the selected helicopter and any level keys, then loads
 * the scene, so the labels and sprites already reflect them. Tests call the upgrade methods and
 * compare the store with what the scene shows. Each stat has a level key from 0 to 3 and a
 * separate key for the value it grants.
 */
using Rotorstrike.Engine;
using Rotorstrike.Game;

namespace Rotorstrike.Game.Tests;

[Collection(ClassWideState.Name)]
public sealed class UpgradeTests : IDisposable
{
    public void Dispose() => FlowTestGame.ResetClassWideState();

    private static FlowTestGame Shop(out upgradecontroller shop, int cash, int heliNum = 1, Action<IKeyValueStore>? keys = null)
    {
        var t = new FlowTestGame();
        t.Store.SetInt("cash", cash);
        t.Store.SetInt("HeliNum", heliNum);
        keys?.Invoke(t.Store);
        t.Load(GameScenes.Upgrade);
        shop = t.Component<upgradecontroller>();
        return t;
    }

    /// <summary>
    /// The check for 500 cash comes before the check for a full stat, so a speed level of 3 still
    /// gets the cash message. AppcheHP stays absent, showing that a refusal writes no default value
    /// either.
    /// </summary>
    [Fact]
    public void Below_500_every_upgrade_is_refused_even_a_full_one()
    {
        using var t = Shop(out var u, 499, keys: k => k.SetInt("Appachespeedupgrade", 3));
        u.speedUgrade();
        Assert.Equal("You don't have enough cash", u.Info!.Text);
        u.healthUpgrade();
        u.MissileUpgrade();
        Assert.Equal(499, t.Store.GetInt("cash"));
        Assert.False(t.Store.HasKey("AppcheHP"));
        t.Seconds(3.1);
        Assert.Equal("", u.Info.Text);
    }

    /// <summary>
    /// Here exact cash is enough, unlike in the hangar: 1000 pays for level 2 and leaves 0, while
    /// 999 changes neither level, cash nor armour.
    /// </summary>
    [Theory]
    [InlineData(1000, 2, 0, 780)]
    [InlineData(999, 1, 999, 750)]
    public void The_second_armour_level_needs_1000(int cash, int levelAfter, int cashAfter, int hpAfter)
    {
        using var t = Shop(out var u, cash, keys: k => { k.SetInt("Appachehealthupgrade", 1); k.SetInt("AppcheHP", 750); });
        Assert.Equal("1000$", u.healthdollarText!.Text);
        Assert.Same(u.onepoint, u.health!.Sprite);
        u.healthUpgrade();
        Assert.Equal((levelAfter, cashAfter, hpAfter), (t.Store.GetInt("Appachehealthupgrade"), t.Store.GetInt("cash"), t.Store.GetInt("AppcheHP")));
    }

    [Fact]
    public void A_full_stat_says_so_and_writes_nothing()
    {
        using var t = Shop(out var u, 5000, 4, k => { k.SetInt("Havocmisileupgrade", 3); k.SetInt("HavocMissleCapacity", 50); });
        Assert.Equal("n/a", u.missiledollarText!.Text);
        Assert.Same(u.threepoint, u.Missilecapacity!.Sprite);
        u.MissileUpgrade();
        Assert.Equal("Fully Upgraded", u.Info!.Text);
        Assert.Equal((5000, 3, 50), (t.Store.GetInt("cash"), t.Store.GetInt("Havocmisileupgrade"), t.Store.GetInt("HavocMissleCapacity")));
    }

    /// <summary>
    /// A level above 3 matches no step of the ladder: the label falls back to the first price, no
    /// sprite is set, and even 5000 cash gets the refusal message.
    /// </summary>
    [Fact]
    public void A_level_key_holding_4_shows_the_first_price_and_sells_nothing()
    {
        using var t = Shop(out var u, 5000, 2, k => k.SetInt("Tigerspeedupgrade", 4));
        Assert.Equal("500$", u.speeddollarText!.Text);
        Assert.Null(u.Speed!.Sprite);
        u.speedUgrade();
        Assert.Equal("You don't have enough cash", u.Info!.Text);
        Assert.Equal(5000, t.Store.GetInt("cash"));
    }

    /// <summary>
    /// The steps cost 500, 1000 and 1500, so 3000 pays for exactly three: 2500 is left after the
    /// first and 0 after the last.
    /// </summary>
    [Fact]
    public void The_first_mi17_speed_level_lowers_its_speed_and_the_ladder_climbs_to_three()
    {
        using var t = Shop(out var u, 3000, 5);
        Assert.Equal("mi17showcase", u.CurrentHeli!.Name);
        u.speedUgrade();
        Assert.Equal((50, 1, 2500), (t.Store.GetInt("Mi17TopSpeed"), t.Store.GetInt("Mi17speedupgrade"), t.Store.GetInt("cash")));
        Assert.Equal("1000$", u.speeddollarText!.Text);
        u.speedUgrade();
        u.speedUgrade();
        Assert.Equal((67, 3, 0), (t.Store.GetInt("Mi17TopSpeed"), t.Store.GetInt("Mi17speedupgrade"), t.Store.GetInt("cash")));
        Assert.Equal("n/a", u.speeddollarText.Text);
        Assert.Same(u.threepoint, u.Speed!.Sprite);
    }

    /// <summary>
    /// Only the two known markers lead anywhere; null or an unknown name keeps the player in the
    /// upgrade scene.
    /// </summary>
    [Theory]
    [InlineData(null, GameScenes.Upgrade)]
    [InlineData("MainMenu", GameScenes.MainMenu)]
    [InlineData("store2", GameScenes.Store)]
    [InlineData("elsewhere", GameScenes.Upgrade)]
    public void Back_follows_the_return_marker(string? marker, string scene)
    {
        using var t = Shop(out _, 0);
        // Set after loading, since the marker is read when Escape is handled.
        MainMenuController.PreviousScene = marker;
        t.Key(Key.Escape);
        t.Frame();
        Assert.Equal(scene, t.Game.Scenes.CurrentName);
    }
}
