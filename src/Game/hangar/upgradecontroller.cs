/*
 * Runs the upgrade shop on top of the key-value store, which holds the levels, stats and cash; the
 * widgets only mirror it. Awake picks the helicopter, shows its model and restores the saved
 * levels. A purchase goes from a button method through Buy to the static TryUpgrade, which alone
 * decides and writes, and Buy turns its result into a new indicator or a message. The cash labels
 * are re-read from the store in Update and FixedUpdate, so a purchase needs no refresh call.
 */
using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>Which stat an upgrade raises.</summary>
public enum UpgradeStat { Speed, Armour, Missiles }

#pragma warning disable CS8981 // the class keeps the lower-case name the scenes are wired to
/// <summary>
/// The upgrade shop: three paid levels each of speed, armour and missile capacity for the
/// helicopter chosen in "HeliNum"; each level writes a fixed value into the stat key.
/// </summary>
public sealed class upgradecontroller : Behaviour
#pragma warning restore CS8981
{
    public const float MessageSeconds = 3f;

    public Sprite? onepoint;
    public Sprite? twopoint;
    public Sprite? threepoint;
    public GameObject? CurrentHeli;
    public UiImage? Speed;
    public UiImage? health;
    public UiImage? Missilecapacity;
    public UiText? Info;
    public UiText? speeddollarText;
    public UiText? healthdollarText;
    public UiText? missiledollarText;
    public GameObject? Appache;
    public GameObject? Tiger;
    public GameObject? Cobra;
    public GameObject? Havoc;
    public GameObject? Mi17;
    public UiText? dollars;
    public AudioClip? click;

    private static readonly string[] s_dollarButtons = ["Dollar button", "Dollar button B"];
    [NonSerialized] private readonly NumberText _cashText = new();

    protected override void Awake()
    {
        // An index without a matching row ends the setup here: no model is switched on and the
        // price labels keep their scene text.
        if (HeliModels.ByIndex(Store.GetInt(StoreKeys.HeliNum, StoreKeys.HeliNumDefault)) is not { } row) return;
        CurrentHeli = row.Index switch { 1 => Appache, 2 => Tiger, 3 => Cobra, 4 => Havoc, _ => Mi17 };
        CurrentHeli.SetActiveIfAlive(true);
        foreach (var stat in s_stats)
        {
            int level = Store.GetInt(LevelKey(row, stat), 0);
            // A saved level 2 brings back the second sprite and the "1500$" label. Level 0, or a
            // value outside 1..3, shows the first price and leaves the indicator's sprite
            // untouched.
            if (level is >= 1 and <= 3) SetLevel(stat, level);
            else SetText(CostLabel(stat), "500$");
        }
    }

    private static readonly UpgradeStat[] s_stats = [UpgradeStat.Speed, UpgradeStat.Armour, UpgradeStat.Missiles];

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) back();
        int cash = Store.GetInt(StoreKeys.Cash, 0);
        foreach (var name in s_dollarButtons)
        {
            var button = FindObject(name);
            // GetChild(0) needs a child, so a missing or childless button is skipped and the loop
            // goes on to the next name.
            if (button is null || button.Transform.ChildCount == 0) continue;
            if (button.Transform.GetChild(0).GameObject.GetComponent<UiText>() is { } label) label.Text = _cashText.For(cash);
        }
    }

    protected override void FixedUpdate()
    {
        if (dollars is not null) dollars.Text = _cashText.For(Store.GetInt(StoreKeys.Cash, 0));
    }

    // ---- buying ----

    public void speedUgrade() => Buy(UpgradeStat.Speed);
    public void healthUpgrade() => Buy(UpgradeStat.Armour);
    public void MissileUpgrade() => Buy(UpgradeStat.Missiles);

    private void Buy(UpgradeStat stat)
    {
        Click();
        // The row comes from the shown model's name, not from HeliNum. Without a model it is null,
        // which TryUpgrade answers with NotEnoughCash.
        var row = CurrentHeli is null ? null : HeliModels.ByShowcaseName(CurrentHeli.Name);
        switch (TryUpgrade(Store, row, stat, out int reached))
        {
            case UpgradeResult.Upgraded: SetLevel(stat, reached); return;
            case UpgradeResult.FullyUpgraded: Message("Fully Upgraded"); return;
            case UpgradeResult.NotSaved: Message(HeliPurchase.NotSavedMessage); return;
            default: Message("You don't have enough cash"); return;
        }
    }

    internal enum UpgradeResult { NotEnoughCash, FullyUpgraded, Upgraded, NotSaved }

    /// <summary>
    /// The shop's rule: below the first price nothing sells; a level 0..2 sells for its price.
    /// The stat, the level and the cash are written in one batch, so a crash or a failed write
    /// leaves all three as they were or all three bought.
    /// </summary>
    internal static UpgradeResult TryUpgrade(IKeyValueStore store, HeliModel? row, UpgradeStat stat, out int reached)
    {
        reached = 0;
        int cash = store.GetInt(StoreKeys.Cash, 0);
        // This runs before the level is read, so a fully upgraded stat also reports NotEnoughCash
        // while the cash is below the first price.
        if (row is null || cash < HeliModels.UpgradeCosts[0]) return UpgradeResult.NotEnoughCash;
        string levelKey = LevelKey(row, stat);
        int level = store.GetInt(levelKey, 0);
        // The range test must stay to the left of the price test, because level is the index into
        // UpgradeCosts. Level 3 then reports FullyUpgraded; other levels outside 0..2 count as not
        // enough cash.
        if (level is < 0 or > 2 || cash < HeliModels.UpgradeCosts[level])
            return level == 3 ? UpgradeResult.FullyUpgraded : UpgradeResult.NotEnoughCash;

        int next = level + 1;
        try
        {
            store.Batch(() =>
            {
                // The old level is the index for both value and price: going from level 1 to 2
                // writes entry 1 of the values, stores 2 and takes UpgradeCosts[1] off the cash.
                store.SetInt(StatKey(row, stat), Values(row, stat)[level]);
                store.SetInt(levelKey, next);
                store.SetInt(StoreKeys.Cash, CashMath.Add(cash, -(long)HeliModels.UpgradeCosts[level]));
            });
        }
        catch (StoreWriteException)
        {
            return UpgradeResult.NotSaved;
        }
        // Set only once the batch has returned, so reached stays 0 for a result other than
        // Upgraded.
        reached = next;
        return UpgradeResult.Upgraded;
    }

    /// <summary>Takes <paramref name="Amount"/> off the cash (saturating at the 32-bit limits).</summary>
    public void transaction(int Amount) => Store.SetInt(StoreKeys.Cash, CashMath.Add(Store.GetInt(StoreKeys.Cash, 0), -(long)Amount));

    /// <summary>Back to the screen that opened the shop; with no marker the shop stays.</summary>
    public void back()
    {
        Click();
        switch (MainMenuController.PreviousScene)
        {
            case "MainMenu": Scenes.Load(GameScenes.MainMenu); break;
            case "store2": Scenes.Load(GameScenes.Store); break;
        }
    }

    public void dismiss() => SetText(Info, "");

    // ---- the ladder ----

    private void SetLevel(UpgradeStat stat, int level)
    {
        var indicator = Indicator(stat);
        if (indicator is not null) indicator.Sprite = level switch { 1 => onepoint, 2 => twopoint, _ => threepoint };
        // Shows the price of the next level, so level 1 reads "1000$". These texts and the "500$"
        // in Awake are separate from HeliModels.UpgradeCosts; a price change has to be made in
        // both.
        SetText(CostLabel(stat), level switch { 1 => "1000$", 2 => "1500$", _ => "n/a" });
    }

    private UiImage? Indicator(UpgradeStat stat) => stat switch
    {
        UpgradeStat.Speed => Speed, UpgradeStat.Armour => health, _ => Missilecapacity,
    };

    private UiText? CostLabel(UpgradeStat stat) => stat switch
    {
        UpgradeStat.Speed => speeddollarText, UpgradeStat.Armour => healthdollarText, _ => missiledollarText,
    };

    /// <summary>
    /// The level key counts the steps bought, while StatKey names the value those steps set;
    /// TryUpgrade writes both together.
    /// </summary>
    public static string LevelKey(HeliModel row, UpgradeStat stat) => stat switch
    {
        UpgradeStat.Speed => row.SpeedUpgradeKey, UpgradeStat.Armour => row.HealthUpgradeKey, _ => row.MissileUpgradeKey,
    };

    public static string StatKey(HeliModel row, UpgradeStat stat) => stat switch
    {
        UpgradeStat.Speed => row.TopSpeedKey, UpgradeStat.Armour => row.HPKey, _ => row.MissleCapacityKey,
    };

    /// <summary>
    /// Needs an entry for indexes 0, 1 and 2, since TryUpgrade reads it with the level held before
    /// the purchase.
    /// </summary>
    private static int[] Values(HeliModel row, UpgradeStat stat) => stat switch
    {
        UpgradeStat.Speed => row.Upgrades.TopSpeed, UpgradeStat.Armour => row.Upgrades.HP, _ => row.Upgrades.MissleCapacity,
    };

    private void Message(string message)
    {
        SetText(Info, message);
        Invoke(dismiss, MessageSeconds);
    }

    private static void SetText(UiText? label, string value)
    {
        if (label is not null) label.Text = value;
    }

    private void Click() => ClickSound.Play(this, click);
}
