using Rotorstrike.Engine;

namespace Rotorstrike.Game;

/// <summary>
/// The video-for-cash offer: 1000 cash as soon as a rewarded video starts, once until the offer
/// is reset (at every launch, and whenever a screen carrying the offer is created).
/// </summary>
public sealed class iab_Sab : Behaviour
{
    public const int RewardCash = 1000;

    /// <summary>The watch-video dialog.</summary>
    public GameObject? Videodialog;

    protected override void Awake()
    {
        if (!Store.HasKey(StoreKeys.WatchVideo)) Store.SetInt(StoreKeys.WatchVideo, 0);
        Store.SetInt(StoreKeys.WatchVideo, 0);
    }

    protected override void Start() => AdsScript.InstanceIn(Game)?.RequestBannerTopnew();

    public void WatchVideoForCash()
    {
        if (Store.GetInt(StoreKeys.WatchVideo, 0) == 2) AndroidToast.ShowLong(Game, "Already Get Cash form Rewarded Video");
        if (Store.GetInt(StoreKeys.WatchVideo, 0) != 0) return;
        AdsScript.InstanceIn(Game)?.ShowAnyRewardedVideo();
        if (Store.GetInt(StoreKeys.WatchVideo, 0) == 1)
        {
            if (Grant(Store)) AndroidToast.ShowLong(Game, "Rewarded video play successfuly");
            else AndroidToast.ShowLong(Game, NotSavedMessage);
        }
        else AndroidToast.ShowLong(Game, "Check Your internet Connection!");
    }

    public const string NotSavedMessage = "Reward not saved, try again later";

    /// <summary>The reward and the offer's "paid" state in one batch; false when it could not be saved.</summary>
    internal static bool Grant(IKeyValueStore store)
    {
        try
        {
            store.Batch(() =>
            {
                store.SetInt(StoreKeys.Cash, CashMath.Add(store.GetInt(StoreKeys.Cash, 0), RewardCash));
                store.SetInt(StoreKeys.WatchVideo, 2);
            });
            return true;
        }
        catch (StoreWriteException)
        {
            return false;
        }
    }

    /// <summary>The dialog's watch button: the offer, and the dialog closes once this press has paid.</summary>
    public void WatchVideoForCashAndClose()
    {
        bool spent = Store.GetInt(StoreKeys.WatchVideo, 0) == 2;
        WatchVideoForCash();
        if (!spent && Store.GetInt(StoreKeys.WatchVideo, 0) == 2) Videodialog.SetActiveIfAlive(false);
    }

    public void ShowVideoDialog() => Videodialog.SetActiveIfAlive(true);
    public void CloseVideoDialog() => Videodialog.SetActiveIfAlive(false);
}
