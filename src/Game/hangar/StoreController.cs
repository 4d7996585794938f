/*
 * Runs a store screen on which the player switches the shown helicopter and buys it with the
 * stored cash. Start finds the shown object and keeps the price label's text as a prefix;
 * ChangeHeli swaps objects and relabels the price; BuyHeli picks a model by the shown object's
 * name and leaves the payment to HeliPurchase. CurrentHeli and tex carry the state between these
 * calls.
 */
using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>
/// The older store with a price-only showcase switch: the Gunship counts as owned, the Tiger and
/// the Cobra can be bought. No scene of the game carries it.
/// </summary>
public sealed class StoreController : Behaviour
{
    public const float MessageSeconds = 3f;

    public GameObject? CurrentHeli;
    public UiText? text;
    public UiText? DollarText;
    public UiText? Price;
    [NonSerialized] public string? tex;

    protected override void Start()
    {
        CurrentHeli = FindWithTag("Player");
        SetText(DollarText, CashLabel());
        // Read before the next line overwrites the label, so tex holds just the text the scene
        // gave it, and prices are appended to that.
        tex = Price?.Text ?? "";
        SetText(Price, tex + "400000$");
    }

    public void ChangeHeli(GameObject Heli)
    {
        // Hiding comes first, so picking the object already on show leaves it visible.
        CurrentHeli.SetActiveIfAlive(false);
        Heli.SetActiveIfAlive(true);
        CurrentHeli = Heli;
        DisableText();
        // These amounts are display text; the sum taken is the Price of the row passed to Buy, so
        // a price change has to be made in both places.
        string label = Heli.Name switch
        {
            "Tiger" => "2000$",
            "Gunship" => "8000$",
            "Cobra" => "4000$",
            _ => "6000+ $",
        };
        SetText(Price, (tex ?? "") + label);
    }

    public void BuyHeli()
    {
        switch (CurrentHeli?.Name)
        {
            case "Gunship":
                Message("You already have this helicopter");
                break;
            case "Tiger":
                Buy(HeliModels.Tiger);
                break;
            case "Cobra":
                Buy(HeliModels.Cobra);
                break;
            default:
                Message("cant get this in beginner level");
                break;
        }
    }

    private void Buy(HeliModel row)
    {
        // The row must have an ownership key. Bought has no case here and falls through to the
        // success lines.
        switch (HeliPurchase.TryBuy(Store, row, row.OwnershipKey!))
        {
            case PurchaseResult.AlreadyOwned: Message("You already have this helicopter"); return;
            case PurchaseResult.NotEnoughCash: Message("You dont have enough money"); return;
            case PurchaseResult.NotSaved: Message(HeliPurchase.NotSavedMessage); return;
        }
        Message("You get a new helicopter");
        SetText(DollarText, CashLabel());
    }

    public void back() => Scenes.Load(GameScenes.MainMenu);

    public void DisableText() => SetText(text, "");

    private void Message(string message)
    {
        SetText(text, message);
        Invoke(DisableText, MessageSeconds);
    }

    private string CashLabel() => Store.GetInt(StoreKeys.Cash, 0).ToString(System.Globalization.CultureInfo.InvariantCulture) + " $";

    private static void SetText(UiText? label, string value)
    {
        if (label is not null) label.Text = value;
    }
}
