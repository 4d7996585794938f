namespace Rotorstrike.Engine.Tests.Storage;

/// <summary>
/// Store files exactly as an earlier build of the game left them on a player's disk (a fresh
/// controls choice, the first mission won, an upgrade bought). Their checksum lines were made by
/// that build, so a change to the digest, the header or the line format that stops them loading
/// costs players their progress and fails here.
/// </summary>
public sealed class EarlierStoreFileTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly Log _log = Log.Captured();

    public void Dispose() => _dir.Dispose();

    public static TheoryData<string, string, string> Files() => new()
    {
        {
            "desktop controls chosen",
            "rotorstrike-store 1\n_s_watch_vid=0\ncontrols=1\n"
            + "sha256 76d1a477be0fd9d80b7f400d2607f3ee6d9978da15c91463deddee38f3220467\n",
            "_s_watch_vid=0 controls=1"
        },
        {
            "first mission won",
            "rotorstrike-store 1\nUnlockedmissions=2\ncash=1909\n"
            + "sha256 0367a07c787f57ea5bdd9554113b330f31c20ee79a91e5043827fe711cc1ee61\n",
            "Unlockedmissions=2 cash=1909"
        },
        {
            "speed upgrade bought",
            "rotorstrike-store 1\nHeliNum=5\nMi17TopSpeed=50\nMi17speedupgrade=1\nUnlockedmissions=2\n_s_watch_vid=0\ncash=1409\n"
            + "sha256 c7098947b439e4782f2a2232eb049c4b29218650bd7260b300cc4ac8322d31a5\n",
            "HeliNum=5 Mi17TopSpeed=50 Mi17speedupgrade=1 Unlockedmissions=2 _s_watch_vid=0 cash=1409"
        },
    };

    private static (string Key, int Value)[] Pairs(string values) =>
        [.. values.Split(' ').Select(p => p.Split('=')).Select(kv => (kv[0], int.Parse(kv[1])))];

    private static void AssertHolds(FileStore store, (string Key, int Value)[] pairs)
    {
        foreach (var (key, value) in pairs)
            Assert.Equal(value, store.GetInt(key, -1));
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void An_earlier_build_s_store_loads_as_the_current_generation_and_keeps_every_value(string what, string file, string values)
    {
        File.WriteAllText(_dir.File(FileStore.DataFileName), file);
        var pairs = Pairs(values);
        using (var store = new FileStore(_dir.Path, _log))
        {
            Assert.True(store.LoadedGeneration == "current", what);
            AssertHolds(store, pairs);
            store.SetInt("played", 1);
        }
        Assert.Empty(_log.Lines);
        Assert.Empty(Directory.GetFiles(_dir.Path, FileStore.DataFileName + ".damaged-*"));

        // Rewritten by this build, it still holds what the earlier one wrote.
        using var again = new FileStore(_dir.Path, _log);
        AssertHolds(again, pairs);
        Assert.Equal(1, again.GetInt("played", -1));
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void An_earlier_build_s_previous_generation_is_what_a_lost_current_file_falls_back_to(string what, string file, string values)
    {
        File.WriteAllText(_dir.File(FileStore.PreviousFileName), file);
        File.WriteAllText(_dir.File(FileStore.DataFileName), "rotorstrike-store 1\ncash=5\n"); // cut before its checksum
        using var store = new FileStore(_dir.Path, _log);
        Assert.True(store.LoadedGeneration == "previous", what);
        AssertHolds(store, Pairs(values));
    }
}
