using System.Collections;
using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>
/// The splash screen: grants the starting cash on the first launch, resets the video-for-cash
/// offer on every launch, fills its bar in about ten seconds, then opens the main menu. Its object
/// outlives the splash scene and shows nothing afterwards.
/// </summary>
public sealed class SplashManager : Behaviour
{
    public const float Step = 0.02f;
    public const float StepSeconds = 0.2f;
    public const float InterstitialDelay = 5.1f;

    public UiSlider? loadingSlider;
    public UiText? TextLoading;
    public UiText? TextPercentage;

    protected override void Awake()
    {
        if (!Store.HasKey(StoreKeys.WatchVideo))
        {
            Store.SetInt(StoreKeys.Cash, StoreKeys.FirstLaunchCash);
            Store.SetInt(StoreKeys.WatchVideo, 0);
        }
        Store.SetInt(StoreKeys.WatchVideo, 0);
    }

    protected override void Start()
    {
        DontDestroyOnLoad(GameObject);
        StartCoroutine(Splash());
        Invoke(showinst, InterstitialDelay);
    }

    protected override void Update()
    {
        if (Scenes.CurrentIndex == 0) return;
        // The screen's elements went with the splash scene; only those that remain are hidden.
        if (TextLoading.IsAlive()) TextLoading.GameObject.SetActive(false);
        if (TextPercentage.IsAlive()) TextPercentage.GameObject.SetActive(false);
        if (loadingSlider.IsAlive()) loadingSlider.GameObject.SetActive(false);
    }

    private static readonly WaitForSeconds s_step = new(StepSeconds);

    /// <summary>One step every 0.2 s of game time until the bar is full (a missing bar counts as full), then the menu.</summary>
    public IEnumerator Splash()
    {
        while (loadingSlider.IsAlive() && loadingSlider.Value < 1f)
        {
            loadingSlider.Value += Step;
            yield return s_step;
            if (TextLoading.IsAlive()) TextLoading.Text = LoadingDots.Next(TextLoading.Text);
            if (TextPercentage.IsAlive() && loadingSlider.IsAlive()) TextPercentage.Text = LoadingDots.Percent(loadingSlider.Value);
        }
        AdsScript.InstanceIn(Game)?.Hide2();
        if (loadingSlider.IsAlive()) loadingSlider.Value = 1f;
        if (TextPercentage.IsAlive()) TextPercentage.Text = "100%";
        Scenes.Load(GameScenes.MainMenuIndex);
    }

    public void showinst()
    {
        Log.Write("aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaad");
        AdsScript.InstanceIn(Game)?.ShowInterstitial();
    }
}
