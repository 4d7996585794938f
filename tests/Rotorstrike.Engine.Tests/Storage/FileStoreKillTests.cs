/*
 * Checks that FileStore's data outlives a process that dies without closing it. A Probe child
 * process opens the same directory and reports its progress on stdout; the test waits for a given
 * line, kills the child and opens the store itself to see what is left. The child must be dead
 * before that, because a directory held by a live store is refused.
 */
namespace Rotorstrike.Engine.Tests.Storage;

/// <summary>The store seen from a second process, with the writer killed outright.</summary>
public sealed class FileStoreKillTests : IDisposable
{
    private const int BurstLength = 500;

    private readonly TempDirectory _dir = new();
    private readonly Log _log = Log.Captured();

    public void Dispose() => _dir.Dispose();

    private FileStore Open() => new(_dir.Path, _log);

    [Fact]
    public void WriteSurvivesTheWriterBeingKilledRightAfterItReturns()
    {
        using (var store = Open())
        {
            store.SetInt("cash", 100);
            store.SetInt("sound", 1);
        }

        // 500 replaces the 100 stored above, so the read below can tell the probe's write from the
        // older one.
        using (var probe = new Probe("set", _dir.Path, "cash", "500"))
        {
            probe.ReadUntil("written");
            probe.Kill();
        }

        using (var store = Open())
        {
            Assert.Equal(500, store.GetInt("cash"));
            Assert.Equal(1, store.GetInt("sound"));
        }
        Assert.Empty(_log.Lines);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(40)]
    [InlineData(250)]
    public void KillDuringABurstLeavesASoundFileHoldingAPrefixOfTheWrites(int killAfter)
    {
        using (var probe = new Probe("burst", _dir.Path, BurstLength.ToString()))
        {
            // The probe keeps running until the kill lands, so more writes than the awaited one
            // may be kept.
            probe.ReadUntil("written " + killAfter);
            probe.Kill();
        }

        using var store = Open();
        Assert.Empty(_log.Lines);
        Assert.Empty(Directory.GetFiles(_dir.Path, FileStore.DataFileName + ".damaged*"));

        int kept = 0;
        while (store.HasKey("k" + kept))
        {
            Assert.Equal(kept, store.GetInt("k" + kept));
            kept++;
        }
        // Each key k0, k1 and so on holds its own number, and kept is the first number missing.
        // With killAfter 40, writes 0 to 40 had returned, so kept must be at least 41.
        Assert.True(kept > killAfter, $"only {kept} writes kept, but {killAfter + 1} had returned");
        for (int i = kept; i < BurstLength; i++)
            Assert.False(store.HasKey("k" + i), $"k{i} stored without k{kept}");
    }

    [Fact]
    public void LiveProcessHoldsTheStoreAndItsDeathReleasesIt()
    {
        using (var store = Open()) store.SetInt("cash", 3);

        using (var probe = new Probe("hold", _dir.Path))
        {
            probe.ReadUntil("open");
            var ex = Assert.Throws<StoreInUseException>(Open);
            Assert.Contains(_dir.Path, ex.Message);
            probe.Kill();
        }

        using (var store = Open()) Assert.Equal(3, store.GetInt("cash"));
    }
}
