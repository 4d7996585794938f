/*
 * Drives the hangar screen, where CurrentHeli is the model on show and its object name decides
 * which HeliModels row applies. Start shows the stored selection, the arrows go through ChangeHeli
 * to ShowHeli, and ShowHeli redraws price, stats and buttons from the store. The face of the
 * buy/play button then steers enter: the buy face leads to BuyHeli, the play face saves the
 * selection and loads the missions. Browsing alone does not change the stored selection;
 * StoreSelection writes it on the way to the missions or the upgrade screen.
 */
using Rotorstrike.Engine;
using Rotorstrike.Services;

namespace Rotorstrike.Game;

/// <summary>
/// The hangar: one helicopter at a time in a ring of five, its stats and price, the cash, the
/// buy/play button (its image is the screen's only record of ownership) and the upgrade button.
/// </summary>
public sealed class StoreController2 : Behaviour
{
    public const float MessageSeconds = 3f;

    public GameObject? CurrentHeli;
    public UiText? text;
    public UiText? DollarText;
    public UiText? Price;
    /// <summary>
    /// The price label's own text as found at entry, used as the prefix of later prices; stays null
    /// when the stored number matches no model, hence the null checks where it is read.
    /// </summary>
    [NonSerialized] public string? tex;
    public GameObject? Appache;
    public GameObject? Tiger;
    public GameObject? Cobra;
    public GameObject? Havoc;
    public GameObject? Mi17;
    public UiText? Life;
    public UiText? Speed;
    public UiText? MissileCpacity;
    public UiButton? purchse;
    public Sprite? play;
    public Sprite? Purchs;
    public UiButton? Upgrade;
    public GameObject? PriceTag;
    public GameObject? CommingSoon;
    public AudioClip? click;
    public GameObject? RateUs;
    public GameObject? Videodialog;
    public GameObject? RewVideoPanelPanel;
    public GameObject? Lockk;
    /// <summary>
    /// Showcase slots by model index, h1 for index 1 up to h5 for index 5; the arrows and Slot
    /// choose among them.
    /// </summary>
    public GameObject? h1;
    public GameObject? h2;
    public GameObject? h3;
    public GameObject? h4;
    public GameObject? h5;

    [NonSerialized] private readonly NumberText _cashText = new();
    /// <summary>
    /// Built again only when the selected number changes, so Update does not assemble the same
    /// string each frame.
    /// </summary>
    [NonSerialized] private string? _logLine;
    [NonSerialized] private int _logHeliNum;

    private UiImage? ButtonImage => purchse?.GetComponent<UiImage>();

    /// <summary>True when the buy/play button shows its play face (the shown helicopter counts as owned).</summary>
    public bool ShowsPlay => ButtonImage is { } image && play is not null && ReferenceEquals(image.Sprite, play);

    /// <summary>
    /// Changing the face changes what enter does and whether the lock shows, so it must follow
    /// ownership and not be used as mere decoration.
    /// </summary>
    private void SetFace(Sprite? face)
    {
        if (ButtonImage is { } image) image.Sprite = face;
    }

    // ---- entry ----

    protected override void Start()
    {
        Time.TimeScale = 1f;
        Store.SetInt(StoreKeys.Rated, 1);
        // A stored number without a matching row skips this block, leaving CurrentHeli, the price
        // and the stats as the scene set them.
        if (HeliModels.ByIndex(Store.GetInt(StoreKeys.HeliNum, StoreKeys.HeliNumDefault)) is { } row)
        {
            CurrentHeli = EntryField(row);
            // Must be read before the label is rewritten, or the first price would become part of
            // the prefix of later ones.
            tex = Price?.Text ?? "";
            SetText(Price, row.OwnershipKey is null ? tex : tex + PriceLabel(row));
            WriteStats(row);
            if (row.OwnershipKey is null) PriceTag.SetActiveIfAlive(false);
        }
        CurrentHeli.SetActiveIfAlive(true);
        SetText(DollarText, _cashText.For(Store.GetInt(StoreKeys.Cash, 0)));
        // The stored selection gets the play face without a look at its ownership key. An offered
        // model has to be handled after this, because ShowHeli sets the face again from the store.
        SetFace(play);
        ShowUpgrade(true);
        // The main menu sent an unowned helicopter here to be bought: it is shown as the arrows
        // show it (price, buy face), while the chosen helicopter stays what it was.
        if (ShowOnEntry is { } offered)
        {
            // Cleared before use because the field is static and outlives the scene; otherwise the
            // next visit would open on the same offer.
            ShowOnEntry = null;
            if (Slot(offered) is { } slot) ShowHeli(slot);
        }
    }

    /// <summary>
    /// An unowned helicopter the main menu had on show when the player left for the hangar; the
    /// hangar opens on it. Class-wide, like the menu's return marker; cleared at entry.
    /// </summary>
    public static HeliModel? ShowOnEntry;

    /// <summary>
    /// An index outside 1 to 5 gives null, and Start then drops the offer and keeps the selected
    /// model on show.
    /// </summary>
    private GameObject? Slot(HeliModel model) => model.Index switch
    {
        1 => h1, 2 => h2, 3 => h3, 4 => h4, 5 => h5, _ => null,
    };

    private GameObject? EntryField(HeliModel row) => row.Index switch
    {
        1 => Appache, 2 => Tiger, 3 => Cobra, 4 => Havoc, _ => Mi17,
    };

    /// <summary>"8000$" and so on; none for the free Mi17.</summary>
    public static string PriceLabel(HeliModel row) => row.OwnershipKey is null ? "" : row.Price.ToString(System.Globalization.CultureInfo.InvariantCulture) + "$";

    // ---- each frame ----

    protected override void Update()
    {
        int heliNum = Store.GetInt(StoreKeys.HeliNum, StoreKeys.HeliNumDefault);
        if (_logLine is null || heliNum != _logHeliNum)
        {
            _logHeliNum = heliNum;
            _logLine = Scenes.CurrentName + " i " + heliNum.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        Log.Write(_logLine);

        // The lock is derived from the face each frame, so a purchase or a switch needs no lock
        // handling of its own.
        Lockk.SetActiveIfAlive(!ShowsPlay);

        if (Input.GetKeyDown(Key.Escape))
        {
            // Escape closes one layer at a time: an open video panel takes the key, and a further
            // press leaves for the main menu.
            if (RewVideoPanelPanel.IsShown())
            {
                RewVideoPanelPanel.SetActiveIfAlive(false);
                Log.Write("bbb");
            }
            else
            {
                AdsScript.InstanceIn(Game)?.Hide2();
                Log.Write("ccc");
                Click();
                LoadingOverlay.Show(Game);
                Scenes.LoadAsync(GameScenes.MainMenu);
            }
        }

        SetText(DollarText, _cashText.For(Store.GetInt(StoreKeys.Cash, 0)));
    }

    // ---- the showcase ----

    public void ChangeHeli(GameObject Heli)
    {
        Click();
        ShowHeli(Heli);
    }

    /// <summary>
    /// Kept apart from ChangeHeli so that Start can show an offered model without the click sound.
    /// The object's name must match a showcase name, or it is treated as a model that is not for
    /// sale.
    /// </summary>
    private void ShowHeli(GameObject Heli)
    {
        // Hide before show: when both are the same object, the reverse order would leave nothing
        // visible.
        CurrentHeli.SetActiveIfAlive(false);
        Heli.SetActiveIfAlive(true);
        CurrentHeli = Heli;
        DisableText();
        // Starts from the state of an unowned model: buy face, no upgrade, button and price tag
        // visible. The branches below change only what differs, so these lines must stay ahead of
        // them.
        SetFace(Purchs);
        ShowUpgrade(false);
        purchse?.GameObject.SetActiveIfAlive(true);
        PriceTag.SetActiveIfAlive(true);

        string name = Heli.Name;
        var row = HeliModels.ByShowcaseName(name);
        // A row with an ownership key is for sale. For example, with a Price of 8000 the label
        // reads tex + "8000$", and only a stored 1 under the key turns the buy face into the play
        // face.
        if (row is { OwnershipKey: { } ownedKey })
        {
            CommingSoon.SetActiveIfAlive(false);
            SetText(Price, (tex ?? "") + PriceLabel(row));
            WriteStats(row);
            if (Store.GetInt(ownedKey, 0) == 1)
            {
                SetFace(play);
                ShowUpgrade(true);
            }
        }
        else if (row is not null)
        {
            // A row without an ownership key is free: it can be played at once and needs no price
            // tag.
            CommingSoon.SetActiveIfAlive(false);
            SetText(Price, tex ?? "");
            SetFace(play);
            WriteStats(row);
            PriceTag.SetActiveIfAlive(false);
        }
        else if (name == "Text")
        {
            SetText(Price, "");
            SetText(Life, "");
            SetText(Speed, "");
            SetText(MissileCpacity, "");
            ShowUpgrade(false);
            purchse?.GameObject.SetActiveIfAlive(false);
            PriceTag.SetActiveIfAlive(false);
        }
        else
        {
            SetText(Price, (tex ?? "") + "8000$+");
            SetText(Life, "Life = n/a");
            SetText(Speed, "speed = n/a");
            SetText(MissileCpacity, "Missiles = n/a");
            ShowUpgrade(false);
            purchse?.GameObject.SetActiveIfAlive(false);
            PriceTag.SetActiveIfAlive(false);
            CommingSoon.SetActiveIfAlive(true);
        }
    }

    public void Arr_Right()
    {
        // The new slot is looked up from the shown object's name, so renaming a showcase object
        // breaks the ring. Arr_Left must stay the inverse: with Tiger in h2 and Cobra in h3, right
        // from Tiger shows h3 and left from Cobra shows h2. An unlisted name gives null and the
        // arrow does nothing.
        var slot = CurrentHeli?.Name switch
        {
            "mi17showcase" => h2, "Tiger" => h3, "Cobra" => h4, "havoc" => h1, "Gunship" => h5, _ => null,
        };
        if (slot is not null) ChangeHeli(slot);
    }

    public void Arr_Left()
    {
        var slot = CurrentHeli?.Name switch
        {
            "mi17showcase" => h1, "Tiger" => h5, "Cobra" => h2, "havoc" => h3, "Gunship" => h4, _ => null,
        };
        if (slot is not null) ChangeHeli(slot);
    }

    // ---- buying and leaving ----

    public void enter()
    {
        Click();
        // Buying and playing take two presses: the first buys and, on success, sets the play face;
        // the next one gets past this check.
        if (!ShowsPlay)
        {
            BuyHeli();
            return;
        }
        StoreSelection();
        LoadingOverlay.Show(Game);
        Scenes.LoadAsync(GameScenes.Missions);
    }

    public void BuyHeli()
    {
        Click();
        var row = CurrentHeli is null ? null : HeliModels.ByShowcaseName(CurrentHeli.Name);
        // No helicopter on show, an unknown name and a free model without a key all end here, so
        // TryBuy gets a real key.
        if (row is not { OwnershipKey: { } ownedKey })
        {
            Message("cant get this in beginner level");
            return;
        }
        // The three refusals return with the screen unchanged apart from the message; Bought has
        // no case and continues below. The balance must be above the price: 8000 does not buy a
        // model priced 8000, 8001 does.
        switch (HeliPurchase.TryBuy(Store, row, ownedKey))
        {
            case PurchaseResult.AlreadyOwned: Message("You already have this helicopter"); return;
            case PurchaseResult.NotEnoughCash: Message("You dont have enough money"); return;
            case PurchaseResult.NotSaved: Message(HeliPurchase.NotSavedMessage); return;
        }
        Message("You got a new helicopter");
        SetText(DollarText, _cashText.For(Store.GetInt(StoreKeys.Cash, 0)));
        // Matches what ShowHeli sets for an owned model, so the screen is right without showing
        // the model again.
        SetFace(play);
        ShowUpgrade(true);
    }

    public void Upgrde()
    {
        Click();
        // Saved before the load starts, so that HeliNum already names the model on show.
        StoreSelection();
        MainMenuController.PreviousScene = "store2";
        LoadingOverlay.Show(Game);
        Scenes.LoadAsync(GameScenes.Upgrade);
    }

    /// <summary>
    /// Leaves without StoreSelection, so the helicopter chosen earlier stays selected whatever was
    /// browsed.
    /// </summary>
    public void back()
    {
        Click();
        Scenes.Load(GameScenes.MainMenu);
    }

    /// <summary>
    /// Does not check ownership itself; enter calls it only behind the play face. A name without a
    /// row leaves the stored number as it was.
    /// </summary>
    private void StoreSelection()
    {
        if (CurrentHeli.IsAlive() && HeliModels.ByShowcaseName(CurrentHeli.Name) is { } row)
            Store.SetInt(StoreKeys.HeliNum, row.Index);
    }

    // ---- rate and watch-video panels ----

    public void rate()
    {
        Application.OpenUrl(PlatformServices.Of(Game).Settings.GameStorePage(Application.Identifier));
        Store.SetInt(StoreKeys.Rated, 1);
        RateUs.SetActiveIfAlive(false);
    }

    public void DissmisRate() => RateUs.SetActiveIfAlive(false);

    public void ShowVideoDialog() => Videodialog.SetActiveIfAlive(true);
    public void CloseVideoDialog() => Videodialog.SetActiveIfAlive(false);

    // ---- messages ----

    /// <summary>Shows <paramref name="message"/>; its own delayed call clears the line 3 s later.</summary>
    private void Message(string message)
    {
        SetText(text, message);
        Invoke(DisableText, MessageSeconds);
    }

    public void DisableText() => SetText(text, "");

    /// <summary>
    /// Each stat is the stored value under the model's key, or the row's own store figure while
    /// nothing is stored.
    /// </summary>
    private void WriteStats(HeliModel row)
    {
        SetText(Life, "Life = " + Store.GetInt(row.HPKey, row.StoreHP).ToString(System.Globalization.CultureInfo.InvariantCulture));
        SetText(Speed, "speed = " + Store.GetInt(row.TopSpeedKey, row.StoreTopSpeed).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%");
        SetText(MissileCpacity, "Missiles = " + Store.GetInt(row.MissleCapacityKey, row.StoreMissleCapacity).ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    private void ShowUpgrade(bool shown) => Upgrade?.GameObject.SetActiveIfAlive(shown);

    private static void SetText(UiText? label, string value)
    {
        if (label is not null) label.Text = value;
    }

    private void Click() => ClickSound.Play(this, click);
}
