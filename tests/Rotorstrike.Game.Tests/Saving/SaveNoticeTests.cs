/*
 * Checks when SaveNotice appears as a FileStore's writes start to fail, recover and fail again.
 * Failure is forced by putting a directory where the data file belongs, and each Flush makes the
 * store try the disk at once. The notice needs a frame afterwards to pick up the result.
 */
using Rotorstrike.Engine;
using Rotorstrike.Game;

namespace Rotorstrike.Game.Tests.Saving;

[Collection(ClassWideState.Name)]
public sealed class SaveNoticeTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "rotorstrike-tests", Guid.NewGuid().ToString("N"));
    private string Blocker => Path.Combine(_dir, FileStore.DataFileName);

    public void Dispose()
    {
        FlowTestGame.ResetClassWideState();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void Failing_saves_show_one_notice_in_any_scene_that_returns_after_saving_recovers()
    {
        using var store = new FileStore(_dir, Log.Captured());
        using var t = new FlowTestGame(store);
        t.Load(GameScenes.MainMenu);
        var notice = t.Component<SaveNotice>();
        Assert.Null(notice.Text);

        // Pending writes are flushed first, so the file can then be swapped for a directory.
        store.Flush();
        File.Delete(Blocker);
        Directory.CreateDirectory(Blocker);
        store.SetInt("cash", 1);
        store.Flush();
        t.Frame();
        Assert.Equal(SaveNotice.Prefix + store.SaveProblem, notice.Text);
        Assert.Contains(t.Game.Gui.DrawList, c => c.Text == notice.Text);

        t.Load(GameScenes.Store);
        // The same component survives the scene change, so its text and its timer carry on.
        Assert.Same(notice, t.Component<SaveNotice>());
        Assert.NotNull(notice.Text);
        t.Seconds(SaveNotice.ShowSeconds + 0.5);
        Assert.Null(notice.Text);
        store.SetInt("cash", 2);
        store.Flush();
        t.Frame();
        Assert.Null(notice.Text); // once, not at every failed write

        Directory.Delete(Blocker);
        store.SetInt("cash", 3);
        // A successful flush ends the first run of failures; without it the next failure would
        // stay silent, as the one above did.
        Assert.True(store.Flush());
        t.Frame();
        Assert.Null(notice.Text);
        File.Delete(Blocker);
        Directory.CreateDirectory(Blocker);
        store.SetInt("cash", 4);
        store.Flush();
        t.Frame();
        Assert.StartsWith(SaveNotice.Prefix, notice.Text);
    }
}
