using Rotorstrike.Engine;
using Rotorstrike.Kit;

namespace Rotorstrike.Game;

/// <summary>
/// The mission's pause, game-over and mission-complete handling, on the object "Plane": the
/// pause menu with a random tip, the two end dialogs with the cash summary, and the buttons
/// that leave a mission. It is the only writer of the mission flags.
/// </summary>
public partial class Pause : Behaviour
{
    public const string ObjectName = "Plane";

    public GameObject? TopBar;
    public GameObject? PauseMenu;
    public GameObject? GameOverDialog;
    public GameObject? MissionCompdialog;
    public AudioClip? click;
    public UiText? PauseTip;
    public UiText? gameOverTip;
    public string[] Tips = new string[6];
    public UiText? PreviousCashText;
    public UiText? DestructionCashText;
    public UiText? AmmoUsedText;
    public UiText? MissionRewardText;
    public UiText? TotalCashText;
    public int PreviousCash;
    public int DestructionCash;
    public int AmmoUsedCash;
    public int MissionRewardCash;
    public int TotalCash;
    public bool isEscapeLocked;

    public static readonly string[] TipTexts =
    [
        "TIP : Calliberate for better control",
        "TIP : Use Guided missiles when required",
        "TIP : Upgrade heli for deadly missions",
        "TIP : Use ammo efficiently",
        "TIP : Use Radar for better detection of enemies.",
        "TIP : Destroy Enemies from Guided Missiles from safe distance ",
    ];

    private AdsScript? Ads => AdsScript.InstanceIn(Game);

    protected override void Awake()
    {
        GameServices.InstallPauseState(Game);
        PreviousCash = Store.GetInt(StoreKeys.Cash, 0);
        if (Store.GetInt(StoreKeys.Sound, StoreKeys.SoundDefault) == 0) Audio.ListenerVolume = 0f;
        // The ad shown on the way in may still be up: the mission must not start under it.
        Ads?.HoldPlayUnderFullScreenAd();
    }

    protected override void Start()
    {
        // The end flags may still hold the last mission's values: cleared first, so that this
        // mission's unpause really runs (hides the bottom banners over the touch areas, restores
        // time and sound) instead of stopping at the previous mission's game over.
        ResetFlags();
        unpause();
        for (int i = 0; i < TipTexts.Length && i < Tips.Length; i++) Tips[i] = TipTexts[i];
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(Key.Escape) || isEscapeLocked) return;
        if (p) unpause(); else pause();
    }

    // ---- pausing ----

    public void unpause()
    {
        if (Gameover || MissionComplete) return;
        Ads?.Hide2();
        Time.TimeScale = 1f;
        SetPlayerRadar(true);
        Audio.Paused = false;
        p = false;
        PauseMenu.SetActiveIfAlive(false);
        TopBar.SetActiveIfAlive(true);
    }

    public void pause()
    {
        TopBar.SetActiveIfAlive(false);
        Ads?.Show2();
        Ads?.ShowVideoInterstitial();
        Click();
        if (Gameover || MissionComplete) return;
        Time.TimeScale = 0f;
        p = true;
        SetPlayerRadar(false);
        Audio.Paused = true;
        PauseMenu.SetActiveIfAlive(true);
        if (PauseTip is not null) PauseTip.Text = RandomTip();
    }

    public void Resume()
    {
        Click();
        unpause();
    }

    // ---- leaving ----

    public void Menu()
    {
        LoadingOverlay.Show(Game);
        Click();
        unpause();
        Ads?.Hide2();
        Ads?.ShowInterstitial();
        Scenes.Load(GameScenes.Store);
    }

    public void Restart()
    {
        LoadingOverlay.Show(Game);
        Click();
        unpause();
        Ads?.Hide2();
        Scenes.Load(Scenes.CurrentIndex);
    }

    public void next()
    {
        LoadingOverlay.Show(Game);
        unpause();
        Ads?.Hide2();
        if (NextMission(Scenes.CurrentName) is { } scene) Scenes.Load(scene);
    }

    /// <summary>The mission after <paramref name="scene"/>; the last one follows itself; null for other scenes.</summary>
    public static string? NextMission(string scene)
    {
        var names = GameScenes.MissionNames;
        for (int i = 0; i < names.Count; i++)
            if (names[i] == scene) return names[Math.Min(i + 1, names.Count - 1)];
        return null;
    }

    // ---- the two ends ----

    public void GameOver()
    {
        Log.Write("...................................repeat2");
        isEscapeLocked = true;
        TopBar.SetActiveIfAlive(false);
        if (GameOverDialog is null || !GameOverDialog.ActiveSelf)
        {
            Ads?.Show2();
            Ads?.ShowVideoInterstitial();
        }
        GameOverDialog.SetActiveIfAlive(true);
        Gameover = true;
        if (gameOverTip is not null) gameOverTip.Text = RandomTip();
    }

    /// <summary>The mission-complete dialog with its cash summary; stores the new total (never below 0).</summary>
    public void Missioncomplete()
    {
        isEscapeLocked = true;
        Log.Write("...................................repeat1");
        TopBar.SetActiveIfAlive(false);
        if (MissionCompdialog is null || !MissionCompdialog.ActiveSelf)
        {
            Ads?.Show2();
            Ads?.ShowVideoInterstitial();
        }
        MissionCompdialog.SetActiveIfAlive(true);
        MissionComplete = true;

        SetText(PreviousCashText, PreviousCash);
        DestructionCash = Clamp((long)Store.GetInt(StoreKeys.Cash, 0) - PreviousCash);
        SetText(DestructionCashText, DestructionCash);
        // Every player model carries the tally; without a helicopter nothing was spent that counts.
        AmmoUsedCash = FindWithTag("Player")?.GetComponent<AmmoUsedCost>()?.AmmoUsedPrice ?? 0;
        SetText(AmmoUsedText, AmmoUsedCash);
        MissionRewardCash = Random.Range(1000, 2000);
        SetText(MissionRewardText, MissionRewardCash);
        TotalCash = Clamp((long)PreviousCash + DestructionCash - AmmoUsedCash + MissionRewardCash);
        Store.SetInt(StoreKeys.Cash, TotalCash > 0 ? TotalCash : 0);
        SetText(TotalCashText, TotalCash);
        p = true;
    }

    // ---- helpers ----

    private string RandomTip() => Tips[Random.Range(0, 6)] ?? "";

    private void SetPlayerRadar(bool enabled)
    {
        var radar = FindWithTag("Player")?.GetComponent<RadarOverlay>();
        if (radar is not null) radar.Enabled = enabled;
    }

    private static int Clamp(long value) => (int)Math.Clamp(value, int.MinValue, int.MaxValue);

    private static void SetText(UiText? label, int value)
    {
        if (label is not null) label.Text = value.ToString(System.Globalization.CultureInfo.InvariantCulture) + " $";
    }

    private void Click() => ClickSound.Play(this, click);
}
