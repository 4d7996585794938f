/*
 * Walks StoreController through a small hand-built scene and checks the message, price and cash
 * texts after each step. The gunship, havoc, cobra and tiger are tried in turn against one purse
 * of 4500. The order matters, because buying the cobra leaves too little for the tiger.
 */
using Rotorstrike.Engine;
using Rotorstrike.Game;

namespace Rotorstrike.Game.Tests;

[Collection(ClassWideState.Name)]
public sealed class OlderStoreTests : IDisposable
{
    public void Dispose() => FlowTestGame.ResetClassWideState();

    [Fact]
    public void The_older_store_sells_the_tiger_and_the_cobra_only()
    {
        using var t = new FlowTestGame(registerScenes: false);
        t.Store.SetInt("cash", 4500);
        StoreController store = null!;
        GameObject tiger = null!, cobra = null!, havoc = null!;
        t.Game.Scenes.Add("old", g =>
        {
            var gunship = g.CreateObject("Gunship");
            gunship.Tag = "Player";
            tiger = g.CreateObject("Tiger");
            cobra = g.CreateObject("Cobra");
            havoc = g.CreateObject("havoc");
            store = g.CreateObject("Store").AddComponent<StoreController>();
            store.text = g.CreateObject("Message").AddComponent<UiText>();
            store.DollarText = g.CreateObject("Cash").AddComponent<UiText>();
            store.Price = g.CreateObject("Price").AddComponent<UiText>();
            // Text set here survives as a prefix: the controller appends the amount, so the entry
            // check reads "Price: 400000$".
            store.Price.Text = "Price: ";
        });
        t.Load("old");
        Assert.Equal(("4500 $", "Price: 400000$"), (store.DollarText!.Text, store.Price!.Text));
        store.BuyHeli();
        Assert.Equal("You already have this helicopter", store.text!.Text);
        store.ChangeHeli(havoc);
        Assert.Equal("Price: 6000+ $", store.Price.Text);
        store.BuyHeli();
        Assert.Equal("cant get this in beginner level", store.text.Text);
        store.ChangeHeli(cobra);
        store.BuyHeli();
        // The cobra costs 4000, so 4500 - 4000 leaves 500, and Cobrastat becomes 1 to record
        // ownership.
        Assert.Equal(("You get a new helicopter", "500 $", 1), (store.text.Text, store.DollarText.Text, t.Store.GetInt("Cobrastat")));
        store.ChangeHeli(tiger);
        store.BuyHeli();
        Assert.Equal("You dont have enough money", store.text.Text);
    }
}
