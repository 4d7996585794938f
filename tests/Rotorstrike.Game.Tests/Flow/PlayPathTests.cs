using Rotorstrike.Engine;
using Rotorstrike.Game;

namespace Rotorstrike.Game.Tests;

/// <summary>
/// The whole way through the game by mouse and keys: splash, menu, the video-for-cash offer,
/// hangar, a won mission, a purchase, an upgrade, a lost mission; then a second launch on the
/// same durable store that finds everything kept.
/// </summary>
[Collection(ClassWideState.Name)]
public sealed class PlayPathTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rotorstrike-path-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        FlowTestGame.ResetClassWideState();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Splash_to_missions_and_back_keeps_cash_ownership_levels_and_unlocks_across_launches()
    {
        int cashAfterUpgrade;
        using (var store = new FileStore(_dir, Log.Captured()))
        {
            using var t = new FlowTestGame(store);
            t.Game.LoadSceneNow(GameScenes.SplashIndex);
            t.UntilScene(GameScenes.MainMenu, 15);
            Assert.Equal(500, store.GetInt("cash"));
            Assert.False(t.Game.Find("Next").IsShown()); // nothing owned yet: no paging arrows

            // The video-for-cash offer pays once.
            t.Frame(20);
            t.Click("Menu Canvas/Menu/Free Cash Button");
            t.Click("VideoDialog/Box/Watch Button");
            Assert.Equal(1500, store.GetInt("cash"));
            Assert.False(t.Game.Find("VideoDialog").IsShown()); // paid: the dialog closes
            t.Seconds(1.5); // the video ends

            // Menu → hangar with the Mi17 on the pad → missions → mission 1.
            t.Click("Menu Canvas/Menu/Play Button");
            t.UntilScene(GameScenes.Store);
            t.Frame(2);
            Assert.Equal(5, store.GetInt("HeliNum"));
            t.Click("Hangar Canvas/Buy Play Button");
            t.UntilScene(GameScenes.Missions);
            t.Frame(2);
            t.Click("Missions Canvas/Mission 1");
            t.UntilScene("GamePlay1");
            t.Frame(2);
            Assert.True(t.Game.Find("mi17") is { } mi17 && mi17.CompareTag("Player"));

            // Pause and resume with Escape (once the mission's opening ad is gone: Escape would close it), then win: every target gone.
            t.UntilNoFullScreenAd();
            t.Key(Key.Escape);
            Assert.True(Pause.p);
            Assert.Equal(0f, t.Game.Time.TimeScale);
            t.Click("Pause/Box/Resume Button");
            Assert.False(Pause.p);
            foreach (var target in t.Game.FindGameObjectsWithTag("cub")) t.Game.Destroy(target);
            t.Frame(3);
            Assert.True(Pause.MissionComplete);
            var pause = t.Component<Pause>();
            int won = store.GetInt("cash");
            Assert.Equal(Math.Max(0, 1500 + pause.DestructionCash - pause.AmmoUsedCash + pause.MissionRewardCash), won);
            Assert.True(won >= 2001, $"cash after the mission: {won}");
            Assert.Equal(2, store.GetInt("Unlockedmissions"));
            t.Click("MissionComp/Box/Menu Button");
            t.UntilScene(GameScenes.Store);
            t.Frame(2);

            // Buy the Tiger, upgrade its speed, come back to the hangar.
            t.Click("Hangar Canvas/Arrow Right");
            Assert.Equal("Tiger", t.Component<StoreController2>().CurrentHeli!.Name);
            t.Click("Hangar Canvas/Buy Play Button");
            Assert.Equal(1, store.GetInt("tigerstat"));
            Assert.Equal(won - 2000, store.GetInt("cash"));
            t.Click("Hangar Canvas/Upgrade Button");
            t.UntilScene(GameScenes.Upgrade);
            t.Frame(2);
            t.Click("Upgrade Canvas/Rows/SPEED Buy");
            Assert.Equal(1, store.GetInt("Tigerspeedupgrade"));
            Assert.Equal(75, store.GetInt("TigerTopSpeed"));
            cashAfterUpgrade = store.GetInt("cash");
            Assert.Equal(won - 2500, cashAfterUpgrade);
            t.Click("Upgrade Canvas/Back Button");
            t.UntilScene(GameScenes.Store);
            t.Frame(2);

            // Mission 2 with the Tiger, lost: kill rewards stay, nothing else changes.
            t.Click("Hangar Canvas/Buy Play Button");
            t.UntilScene(GameScenes.Missions);
            t.Frame(2);
            Assert.False(t.Game.Find("Lock2").IsShown());
            t.Click("Missions Canvas/Mission 2");
            t.UntilScene("GamePlay2");
            t.Frame(2);
            MissionPlay.DismissBriefing(t);
            var tiger = t.Game.FindWithTag("Player")!;
            Assert.Equal("Tiger", tiger.Name);
            Assert.Equal(75f, tiger.GetComponent<HeliController>()!.speedmax);
            Assert.False(Pause.MissionComplete);
            tiger.GetComponent<DamageManager>()!.ApplyDamage(100_000, null);
            t.Frame(2);
            Assert.True(Pause.Gameover);
            t.Key(Key.Escape);
            Assert.False(Pause.p);
            Assert.Equal(cashAfterUpgrade, store.GetInt("cash"));
            t.Click("GameOver/Box/Menu Button");
            t.UntilScene(GameScenes.Store);
        }

        // A second launch on the same store.
        using (var store = new FileStore(_dir, Log.Captured()))
        {
            Assert.Equal(cashAfterUpgrade, store.GetInt("cash"));
            Assert.Equal(1, store.GetInt("tigerstat"));
            Assert.Equal(1, store.GetInt("Tigerspeedupgrade"));
            Assert.Equal(2, store.GetInt("Unlockedmissions"));
            using var t = new FlowTestGame(store);
            t.Game.LoadSceneNow(GameScenes.SplashIndex);
            t.UntilScene(GameScenes.MainMenu, 15);
            t.Frame(2);
            Assert.Equal(cashAfterUpgrade, store.GetInt("cash")); // no second starting grant
            Assert.Equal(0, store.GetInt("_s_watch_vid"));       // the offer is open again
            Assert.True(t.Game.Find("Next").IsShown());          // the Tiger is owned: paging arrows
            Assert.True(t.Game.Find("Tiger").IsShown());         // the menu opens on the helicopter last chosen
            t.Click("Menu Canvas/Menu/Upgrade Button");
            t.UntilScene(GameScenes.Upgrade);
            t.Frame(2);
            Assert.Equal("1000$", t.TextOf("Upgrade Canvas/Rows/SPEED Cost"));
        }
    }
}
