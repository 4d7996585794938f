/*
 * Exercises the mission selection screen: which locks show, which missions may start, and how a
 * load begins and is displayed. Selection loads the scene with an optional unlocked number, where
 * null leaves the key absent. Tests then call LoadLevel and watch asyncvar, which stays null after
 * a refusal and holds the load after a start. Frames matter between taps, because a started load
 * blocks further ones until the next refresh.
 */
using Rotorstrike.Engine;
using Rotorstrike.Game;

namespace Rotorstrike.Game.Tests;

[Collection(ClassWideState.Name)]
public sealed class MissionsTests : IDisposable
{
    public void Dispose() => FlowTestGame.ResetClassWideState();

    private static FlowTestGame Selection(out Missions missions, int? unlocked)
    {
        var t = new FlowTestGame();
        if (unlocked is int u) t.Store.SetInt("Unlockedmissions", u);
        t.Load(GameScenes.Missions);
        missions = t.Component<Missions>();
        return t;
    }

    /// <summary>
    /// Lists the locks of missions 2 to 10 in order, so element i belongs to mission i + 2.
    /// </summary>
    private static bool[] LocksShown(Missions m) =>
        [m.Lock2!.ActiveSelf, m.Lock3!.ActiveSelf, m.Lock4!.ActiveSelf, m.Lock5!.ActiveSelf, m.Lock6!.ActiveSelf,
         m.Lock7!.ActiveSelf, m.Lock8!.ActiveSelf, m.Lock9!.ActiveSelf, m.Lock10!.ActiveSelf];

    [Theory]
    [InlineData(null, 0, "GamePlay1", "GamePlay2")]
    [InlineData(5, 4, "Level5", "Level6")]
    [InlineData(11, 0, "Level10", "Level11")]
    public void Locks_and_starts_follow_the_unlocked_missions(int? unlocked, int hidden, string starts, string refused)
    {
        using var t = Selection(out var m, unlocked);
        // With hidden at 4, n > 5 expects locks 6 to 10 to show. A stored 11 takes none away,
        // although Level10 still starts.
        Assert.Equal(Enumerable.Range(2, 9).Select(n => n > hidden + 1), LocksShown(m));
        m.LoadLevel(refused);
        Assert.Null(m.asyncvar);
        t.Frame();
        m.LoadLevel(starts);
        Assert.NotNull(m.asyncvar);
        t.UntilScene(starts);
    }

    /// <summary>
    /// A mission starts when its number is at most the unlocked one, and the first starts even at
    /// 0. Names must match in case.
    /// </summary>
    [Theory]
    [InlineData("GamePlay1", 0, true)]
    [InlineData("GamePlay2", 1, false)]
    [InlineData("GamePlay2", 2, true)]
    [InlineData("Level10", 9, false)]
    [InlineData("Level10", 10, true)]
    [InlineData("gameplay1", 10, false)]
    [InlineData("mainmenu", 10, false)]
    public void Start_test(string name, int unlocked, bool starts) => Assert.Equal(starts, Missions.MayStart(name, unlocked));

    [Fact]
    public void Two_taps_before_a_refresh_start_one_load_and_a_tap_after_it_another()
    {
        using var t = Selection(out var m, 3);
        m.LoadLevel("GamePlay2");
        var first = m.asyncvar;
        m.LoadLevel("GamePlay3");
        Assert.Same(first, m.asyncvar);
        t.Frame();
        m.LoadLevel("GamePlay3");
        Assert.NotSame(first, m.asyncvar);
        t.UntilScene("GamePlay3");
    }

    [Fact]
    public void The_bar_and_percentage_show_the_real_progress()
    {
        using var t = Selection(out var m, 1);
        t.Game.Scenes.AsyncLoadFrames = 20;
        m.LoadLevel("GamePlay1");
        // Eighteen of the twenty load frames give 18 / 20 = 0.9.
        t.Frame(18);
        Assert.Equal(0.9f, m.asyncvar!.Progress, 4);
        t.Frame(); // the next GUI pass shows it
        Assert.Equal("90%", m.Loadingtext!.Text);
        Assert.Equal(0.9f, m.LoadingBar!.Transform.LocalScale.X, 4);
        Assert.Equal(1f, m.LoadingBar.Transform.LocalScale.Y);
    }

    [Fact]
    public void Escape_and_back_return_to_the_hangar_and_the_refresh_logs_the_selection()
    {
        using var t = Selection(out _, 1);
        t.Store.SetInt("HeliNum", 3);
        t.Frame();
        Assert.Equal("Missions i 3", t.LogLines[^1]);
        t.Key(Key.Escape);
        Assert.Equal(GameScenes.Store, t.Game.Scenes.CurrentName);
    }
}
