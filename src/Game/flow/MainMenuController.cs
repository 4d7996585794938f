/*
 * Drives the menu scene from button handlers and a per-frame Update, with currentheli as the main
 * state they share. Awake sets the switch sprites and arrow buttons from the store, Start takes
 * the object tagged "Player" as the shown helicopter, and Next and Previous swap it through
 * ChangeModel. Handlers that leave for another scene first run StoreSelection, which writes
 * "HeliNum" or hands the shown model to the hangar, and only then request the load. Escape in
 * Update closes an open panel or toggles the quit dialog, mirroring the ad calls of the panel
 * handlers.
 */
using Rotorstrike.Engine;
using Rotorstrike.Services;

namespace Rotorstrike.Game;

/// <summary>
/// The main menu: the showcase of owned helicopters with Next and Previous, the way to the hangar
/// and the upgrade shop, the settings, privacy-policy, quit and watch-video panels, the links and
/// the share button. Owns the return marker the upgrade shop reads.
/// </summary>
public sealed class MainMenuController : Behaviour
{
    public const string ShareChooserTitle = "Share Via";

    /// <summary>
    /// The showcase on display. Its object name drives Next, Previous and StoreSelection, so it
    /// must match a ShowcaseName exactly: "havoc" works, "Havoc" does not.
    /// </summary>
    public GameObject? currentheli;
    /// <summary>
    /// Stands for the model Gunship, whose ComponentField is "Appache"; the object names and the
    /// table say "Gunship".
    /// </summary>
    public GameObject? Appache;
    public GameObject? Tiger;
    public GameObject? Cobra;
    public GameObject? Havoc;
    public GameObject? Mi17;
    public UiText? dollars;
    public GameObject? quitdialog;
    public GameObject? Videodialog;
    public GameObject? Menu;
    public GameObject? SettingDialauge;
    public GameObject? PrivacyDialogue;
    /// <summary>
    /// Toggled by Escape to open and close the quit dialog; Dissmissquit clears it so that the next
    /// Escape opens the dialog again.
    /// </summary>
    public bool Quit;
    public UiButton? soundButton;
    public UiButton? calliberationButton;
    public Sprite? S_on;
    public Sprite? S_off;

    /// <summary>Where the upgrade shop returns: "MainMenu" or "store2"; null until set.</summary>
    public static string? PreviousScene;

    public GameObject? PreviousButton;
    public GameObject? nextButton;
    public AudioClip? click;

    private static readonly string[] s_dollarButtons = ["Dollar button", "Dollar button A", "Dollar button B"];
    /// <summary>
    /// One text cache serves the dollars label and the dollar buttons, since they show the same
    /// cash value.
    /// </summary>
    [NonSerialized] private readonly NumberText _cashText = new();

    private IKeyValueStore Prefs => Game.Store;
    /// <summary>
    /// May be null, so each call goes through ?. and the menu works without ads.
    /// </summary>
    private AdsScript? Ads => AdsScript.InstanceIn(Game);
    private ServiceSettings Settings => PlatformServices.Of(Game).Settings;

    // ---- life ----

    protected override void Awake()
    {
        // The stored value is inverted against the sprite: 0 shows the switch as on, 1 as off.
        SetSwitch(calliberationButton, Prefs.GetInt(StoreKeys.ManualCalib) == 0);
        int sound = Prefs.GetInt(StoreKeys.Sound, StoreKeys.SoundDefault);
        if (sound == 1) SetSwitch(soundButton, true);
        else if (sound == 0)
        {
            SetSwitch(soundButton, false);
            // The menu silences sources one by one, whereas a mission mutes the listener volume in
            // Pause.Awake.
            SourceOn(FindObject("FighterAI"))?.Stop();
            SourceOn(FindObject("Mi24"))?.Stop();
        }
        // Owned is false for the Mi17, so a player with only the free helicopter does not get the
        // arrows switched on here.
        if (Owned(HeliModels.Tiger) || Owned(HeliModels.Cobra) || Owned(HeliModels.Havoc) || Owned(HeliModels.Gunship))
        {
            PreviousButton.SetActiveIfAlive(true);
            nextButton.SetActiveIfAlive(true);
        }
    }

    protected override void Start()
    {
        Quit = false;
        currentheli = FindWithTag("Player");
        if (dollars is not null) dollars.Text = _cashText.For(Prefs.GetInt(StoreKeys.Cash, 0));
    }

    protected override void Update()
    {
        int cash = Prefs.GetInt(StoreKeys.Cash, 0);
        foreach (var name in s_dollarButtons)
        {
            var button = FindObject(name);
            // GetChild(0) needs a child; a button that is absent or has none is skipped and the
            // other names are still tried.
            if (button is null || button.Transform.ChildCount == 0) continue;
            var label = button.Transform.GetChild(0).GameObject.GetComponent<UiText>();
            if (label is not null) label.Text = _cashText.For(cash);
        }

        if (!Input.GetKeyDown(Key.Escape)) return;
        // The video panel is tested first, so one key press closes it without also toggling the
        // quit dialog.
        if (Videodialog.IsShown())
        {
            Ads?.Hide2();
            Videodialog.SetActiveIfAlive(false);
            Menu.SetActiveIfAlive(true);
        }
        else if (!SettingDialauge.IsShown() && !PrivacyDialogue.IsShown())
        {
            // The first press opens the dialog and the second closes it, as long as neither
            // settings nor privacy is shown.
            Quit = !Quit;
            if (Quit)
            {
                Ads?.Show2();
                quitdialog.SetActiveIfAlive(true);
                Menu.SetActiveIfAlive(false);
                Ads?.ShowVideoInterstitial();
            }
            else
            {
                Ads?.Hide2();
                quitdialog.SetActiveIfAlive(false);
                Menu.SetActiveIfAlive(true);
            }
        }
        else
        {
            // Must be read before the panels are hidden below: it picks the hide call matching the
            // show call, Show1 for privacy and Show2 for settings.
            if (PrivacyDialogue.IsShown()) Ads?.Hide1(); else Ads?.Hide2();
            quitdialog.SetActiveIfAlive(false);
            SettingDialauge.SetActiveIfAlive(false);
            PrivacyDialogue.SetActiveIfAlive(false);
            Menu.SetActiveIfAlive(true);
        }
    }

    // ---- leaving for the hangar and the shop ----

    public void play()
    {
        LoadingOverlay.Show(Game);
        Ads?.ShowInterstitial();
        Click();
        StoreSelection(toHangar: true);
        Scenes.LoadAsync(GameScenes.Store);
    }

    // Named after its button; the component's store of keys is reached as Prefs here.
    public new void Store()
    {
        LoadingOverlay.Show(Game);
        Ads?.ShowInterstitial();
        Ads?.Show2();
        Click();
        StoreSelection(toHangar: true);
        Scenes.LoadAsync(GameScenes.Store);
    }

    /// <summary>
    /// Passes toHangar as false, so an unowned helicopter on display is not carried over and the
    /// stored "HeliNum" stays. PreviousScene is set before the load so that the shop can return
    /// here.
    /// </summary>
    public void Upgrade()
    {
        LoadingOverlay.Show(Game);
        Ads?.ShowInterstitial();
        Click();
        StoreSelection(toHangar: false);
        PreviousScene = "MainMenu";
        Scenes.LoadAsync(GameScenes.Upgrade);
    }

    /// <summary>
    /// "HeliNum" from the shown showcase; a name outside the table leaves it unchanged. An unowned
    /// helicopter never becomes the chosen one (the hangar would present it as owned and fly it for
    /// free): the chosen one stays, and on the way to the hangar that opens on the shown one, to buy.
    /// </summary>
    private void StoreSelection(bool toHangar)
    {
        if (!currentheli.IsAlive() || HeliModels.ByShowcaseName(currentheli.Name) is not { } model) return;
        // IsOwned counts the keyless Mi17 as owned, unlike Owned below. With "havoc" shown and
        // "Havocstat" at 1, "HeliNum" becomes 4; at 0 it stays, and the hangar is told to open on
        // Havoc.
        if (model.IsOwned(Prefs)) Prefs.SetInt(StoreKeys.HeliNum, model.Index);
        else if (toHangar) StoreController2.ShowOnEntry = model;
    }

    /// <summary>The showcase the menu opens on: the chosen helicopter when it is owned, else the free Mi17.</summary>
    public static HeliModel FirstShown(IKeyValueStore store) =>
        HeliModels.ByIndex(store.GetInt(StoreKeys.HeliNum, HeliModels.Mi17.Index)) is { } chosen && chosen.IsOwned(store) ? chosen : HeliModels.Mi17;

    // ---- the showcase ----

    public void Next()
    {
        Click();
        // Tries the order Tiger, Cobra, Havoc, Gunship and skips unowned models, except that the
        // Gunship is reached without an ownership check. With Tiger and Havoc owned, "Gunship"
        // leads to Tiger, Tiger to Havoc, and Havoc back to the Gunship. No arm leads to the Mi17,
        // so once left it does not come back through the arrows.
        var next = currentheli?.Name switch
        {
            "Gunship" => Owned(HeliModels.Tiger) ? Tiger : Owned(HeliModels.Cobra) ? Cobra : Owned(HeliModels.Havoc) ? Havoc : null,
            "Tiger" => Owned(HeliModels.Cobra) ? Cobra : Owned(HeliModels.Havoc) ? Havoc : Appache,
            "Cobra" => Owned(HeliModels.Havoc) ? Havoc : Appache,
            "havoc" => Appache,
            "mi17showcase" => Appache,
            _ => null,
        };
        ChangeModel(next);
    }

    public void Previous()
    {
        Click();
        // The reverse order: with Tiger and Havoc owned, "Gunship" leads to Havoc, Havoc to Tiger,
        // and Tiger to the Gunship. If none of those three is owned, "Gunship" yields null and
        // stays on display.
        var next = currentheli?.Name switch
        {
            "Gunship" => Owned(HeliModels.Havoc) ? Havoc : Owned(HeliModels.Cobra) ? Cobra : Owned(HeliModels.Tiger) ? Tiger : null,
            "Tiger" => Appache,
            "Cobra" => Owned(HeliModels.Tiger) ? Tiger : Appache,
            "havoc" => Owned(HeliModels.Cobra) ? Cobra : Owned(HeliModels.Tiger) ? Tiger : Appache,
            "mi17showcase" => Owned(HeliModels.Havoc) ? Havoc : Owned(HeliModels.Cobra) ? Cobra : Owned(HeliModels.Tiger) ? Tiger : Appache,
            _ => null,
        };
        ChangeModel(next);
    }

    private void ChangeModel(GameObject? model)
    {
        // Null means there is nowhere to go or the field is unassigned; returning before the hide
        // keeps the current model visible.
        if (model is null) return;
        currentheli.SetActiveIfAlive(false);
        model.SetActiveIfAlive(true);
        currentheli = model;
    }

    /// <summary>
    /// Requires an ownership key, so the Mi17 yields false here although HeliModel.IsOwned yields
    /// true for it.
    /// </summary>
    private bool Owned(HeliModel model) => model.OwnershipKey is { } key && Prefs.GetInt(key, 0) == 1;

    // ---- switches ----

    public void sound()
    {
        // A stored value other than 0 or 1 changes neither setting nor sprite; only the click
        // follows.
        int value = Prefs.GetInt(StoreKeys.Sound, StoreKeys.SoundDefault);
        if (value == 1)
        {
            Prefs.SetInt(StoreKeys.Sound, 0);
            SetSwitch(soundButton, false);
            SourceOn(FindObject("FighterAI"))?.Stop();
            SourceOn(FindObject("Mi24"))?.Stop();
            SourceOn(FindWithTag("Player"))?.Stop();
            SourceOn(Game.MainCamera()?.GameObject)?.Stop();
        }
        else if (value == 0)
        {
            // Pause.Awake sets the listener volume to 0 when sound is off; without this reset,
            // sources started below could stay inaudible after such a mission.
            Audio.ListenerVolume = 1f;
            Prefs.SetInt(StoreKeys.Sound, 1);
            SetSwitch(soundButton, true);
            SourceOn(FindObject("FighterAI"))?.Play();
            SourceOn(FindObject("Mi24"))?.Play();
            SourceOn(FindWithTag("Player"))?.Play();
            SourceOn(Game.MainCamera()?.GameObject)?.Play();
        }
        Click();
    }

    public void Calliberation()
    {
        Click();
        switch (Prefs.GetInt(StoreKeys.ManualCalib))
        {
            case 0:
                SetSwitch(calliberationButton, false);
                Prefs.SetInt(StoreKeys.ManualCalib, 1);
                Log.Write("off");
                break;
            case 1:
                SetSwitch(calliberationButton, true);
                Prefs.SetInt(StoreKeys.ManualCalib, 0);
                Log.Write("on");
                break;
        }
    }

    /// <summary>
    /// Both switches share the S_on and S_off sprites; a missing button or image is ignored.
    /// </summary>
    private void SetSwitch(UiButton? button, bool on)
    {
        var image = button?.GetComponent<UiImage>();
        if (image is not null) image.Sprite = on ? S_on : S_off;
    }

    /// <summary>
    /// Lets a null object through, so callers can chain a lookup and ?.Stop() without checking that
    /// the object exists.
    /// </summary>
    private static AudioSource? SourceOn(GameObject? obj) => obj?.GetComponent<AudioSource>();

    // ---- panels ----

    public void settings()
    {
        Ads?.Show2();
        Click();
        Menu.SetActiveIfAlive(false);
        SettingDialauge.SetActiveIfAlive(true);
    }

    public void back()
    {
        Click();
        Ads?.Hide2();
        SettingDialauge.SetActiveIfAlive(false);
        Menu.SetActiveIfAlive(true);
    }

    public void PrivacypolicyOn()
    {
        Ads?.Show1();
        PrivacyDialogue.SetActiveIfAlive(true);
        Menu.SetActiveIfAlive(false);
    }

    public void PrivacypolicyOff()
    {
        Ads?.Hide1();
        PrivacyDialogue.SetActiveIfAlive(false);
        Menu.SetActiveIfAlive(true);
    }

    /// <summary>The menu's quit button; leaves <see cref="Quit"/> alone.</summary>
    public void OnQuitMM()
    {
        Ads?.ShowVideoInterstitial();
        Ads?.Show2();
        quitdialog.SetActiveIfAlive(true);
        Menu.SetActiveIfAlive(false);
    }

    public void Dissmissquit()
    {
        Click();
        Ads?.Hide2();
        Quit = false;
        quitdialog.SetActiveIfAlive(false);
        Menu.SetActiveIfAlive(true);
    }

    public void QuitApp()
    {
        Click();
        Application.Quit();
    }

    /// <summary>
    /// Leaves Menu as it is, unlike the other panels; the Escape branch in Update activates Menu
    /// again anyway.
    /// </summary>
    public void ShowVideoDialog() => Videodialog.SetActiveIfAlive(true);
    public void CloseVideoDialog() => Videodialog.SetActiveIfAlive(false);

    // ---- links and sharing ----

    public void more()
    {
        Click();
        // If the system cannot open the address, the OpenFailed handler added by
        // GameServices.Install shows a toast.
        Application.OpenUrl(Settings.DeveloperPageUrl);
    }

    public void More() => Application.OpenUrl(Settings.DeveloperPageUrl);
    public void Rate() => Application.OpenUrl(Settings.GameStorePage(Application.Identifier));
    public void Visit() => Application.OpenUrl(Settings.PrivacyPolicyUrl);

    /// <summary>The share sheet with the game's store page, through the device bridge.</summary>
    public void OKShare()
    {
        string subject = Application.ProductName;
        string text = Settings.GameStorePage(Application.Identifier);
        var bridge = PlatformServices.Of(Game).Device.Android;
        var intentClass = bridge.GetClass(AndroidBridge.IntentClass);
        var intent = bridge.NewObject(AndroidBridge.IntentClass);
        // Android's Intent setters return the intent itself, hence the JavaObject result; it can
        // be dropped because the same object is being filled in.
        intent.Call<JavaObject>("setAction", intentClass.GetStatic<string>("ACTION_SEND"));
        intent.Call<JavaObject>("setType", "text/plain");
        intent.Call<JavaObject>("putExtra", intentClass.GetStatic<string>("EXTRA_SUBJECT"), subject);
        intent.Call<JavaObject>("putExtra", intentClass.GetStatic<string>("EXTRA_TEXT"), text);
        var activity = bridge.GetClass(AndroidBridge.ActivityClass).GetStatic<JavaObject>("currentActivity");
        var chooser = intentClass.CallStatic<JavaObject>("createChooser", intent, ShareChooserTitle);
        // The chooser wraps the finished intent, so the action, type and extras are set before it
        // is created and started from the current activity.
        activity.Call("startActivity", chooser);
    }

    private void Click() => ClickSound.Play(this, click);
}
