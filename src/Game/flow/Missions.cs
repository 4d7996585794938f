using System.Collections;
using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>
/// Mission selection: hides the locks of unlocked missions, shows the cash, starts the chosen
/// mission behind the loading overlay with a progress bar, and goes back to the hangar.
/// </summary>
public sealed class Missions : Behaviour
{
    [NonSerialized] public AsyncOperation? asyncvar;
    public UiText? Loadingtext;
    public UiImage? LoadingBar;
    public GameObject? Lock2;
    public GameObject? Lock3;
    public GameObject? Lock4;
    public GameObject? Lock5;
    public GameObject? Lock6;
    public GameObject? Lock7;
    public GameObject? Lock8;
    public GameObject? Lock9;
    public GameObject? Lock10;
    public AudioClip? click;
    public bool check;

    [NonSerialized] private readonly NumberText _cashText = new();
    [NonSerialized] private string? _logLine;
    [NonSerialized] private int _logHeliNum;

    protected override void Start() => Refresh();

    protected override void Update()
    {
        if (Input.GetKeyDown(Key.Escape))
        {
            Click();
            Scenes.Load(GameScenes.Store);
        }
        var dollar = FindObject("Dollar button");
        if (dollar is not null && dollar.Transform.ChildCount > 0 && dollar.Transform.GetChild(0).GameObject.GetComponent<UiText>() is { } label)
            label.Text = _cashText.For(Store.GetInt(StoreKeys.Cash, 0));
        Refresh();
    }

    /// <summary>Logs the selection, clears the start guard and hides the locks up to "Unlockedmissions".</summary>
    private void Refresh()
    {
        int heliNum = Store.GetInt(StoreKeys.HeliNum, StoreKeys.HeliNumDefault);
        if (_logLine is null || heliNum != _logHeliNum)
        {
            _logHeliNum = heliNum;
            _logLine = Scenes.CurrentName + " i " + heliNum.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        Log.Write(_logLine);
        check = false;
        int n = Store.GetInt(StoreKeys.UnlockedMissions, 1);
        if (n < 2 || n > 10) return;
        for (int mission = 2; mission <= n; mission++) LockOf(mission).SetActiveIfAlive(false);
    }

    private GameObject? LockOf(int mission) => mission switch
    {
        2 => Lock2, 3 => Lock3, 4 => Lock4, 5 => Lock5, 6 => Lock6, 7 => Lock7, 8 => Lock8, 9 => Lock9, 10 => Lock10,
        _ => null,
    };

    /// <summary>Starts the named mission when it is unlocked; at most one start between two refreshes.</summary>
    public void LoadLevel(string name)
    {
        if (check) return;
        Click();
        if (!MayStart(name, Store.GetInt(StoreKeys.UnlockedMissions, 0)))
        {
            check = true;
            return;
        }
        LoadingOverlay.Show(Game);
        StartCoroutine(Load());
        asyncvar = Scenes.LoadAsync(name);
        check = true;
    }

    /// <summary>Mission 1 always; mission n (by its exact scene name) when <paramref name="unlocked"/> ≥ n.</summary>
    public static bool MayStart(string name, int unlocked)
    {
        var names = GameScenes.MissionNames;
        for (int n = 2; n <= names.Count; n++)
            if (name == names[n - 1]) return unlocked >= n;
        return name == names[0];
    }

    public IEnumerator Load()
    {
        AdsScript.InstanceIn(Game)?.ShowInterstitial();
        // Started just before the load is requested: wait a frame for it, then for its end.
        while (asyncvar is null) yield return null;
        yield return asyncvar;
    }

    public void back()
    {
        Click();
        Scenes.Load(GameScenes.Store);
    }

    protected override void OnGui()
    {
        if (asyncvar is null) return;
        int pct = (int)(asyncvar.Progress * 100f);
        if (Loadingtext is not null) Loadingtext.Text = Percentages.Text(pct, "%");
        if (LoadingBar is not null)
        {
            var s = LoadingBar.Transform.LocalScale;
            LoadingBar.Transform.LocalScale = new System.Numerics.Vector3(pct / 100f, s.Y, s.Z);
        }
    }

    private void Click() => ClickSound.Play(this, click);
}
