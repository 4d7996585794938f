/*
 * Checks FileStore in ordinary use: integers under string keys, defaults for missing keys, values
 * that survive reopening, and one open store per directory. Tests of stored data write in one
 * using block and read in another, because closing the first store frees the directory and a new
 * instance has to load from disk. The log is shared by the stores of a test, so an empty log at
 * its end shows that none of them had anything to report.
 */
namespace Rotorstrike.Engine.Tests.Storage;

public sealed class FileStoreTests : IDisposable
{
    private readonly TempDirectory _dir = new();
    private readonly Log _log = Log.Captured();

    public void Dispose() => _dir.Dispose();

    private FileStore Open() => new(_dir.Path, _log);

    [Fact]
    public void EmptyStoreReadsDefaults()
    {
        using var store = Open();
        // An omitted argument is filled in from the declaration on the static type, so this call
        // checks the default that the interface declares.
        IKeyValueStore kv = store;
        Assert.Equal(0, kv.GetInt("x"));
        Assert.Equal(7, kv.GetInt("x", 7));
        Assert.False(kv.HasKey("x"));
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void ValuesSurviveReopening()
    {
        using (var store = Open())
        {
            store.SetInt("cash", 500);
            store.SetInt("sound", 1);
            store.SetInt("cash", 420);
            store.SetInt("manualcalib", 0); // a default-valued write still creates the key
        }
        using (var store = Open())
        {
            // The default -1 differs from the stored values, so a lost key cannot pass for a
            // stored one.
            Assert.Equal(420, store.GetInt("cash", -1));
            Assert.Equal(1, store.GetInt("sound", -1));
            Assert.True(store.HasKey("manualcalib"));
            Assert.Equal(0, store.GetInt("manualcalib", -1));
            Assert.False(store.HasKey("HeliNum"));
        }
        Assert.Empty(_log.Lines);
    }

    /// <summary>
    /// These keys collide with the file's own syntax: the "=" separator, line ends, "%" escapes,
    /// the checksum line and the header. The lone surrogates have no UTF-8 form, so keys are
    /// escaped by UTF-16 unit: "a=b" is stored as "a%003Db".
    /// </summary>
    public static TheoryData<string> OddKeys() => new()
    {
        "", " ", "a=b", "=", "==1", "line\nbreak", "\r\n", "tab\tkey", "%0041", "%", "100%",
        "back\\slash", "ключ", "直升机", "\U0001F681", "\uD800", "\uDC00x", "\0", "sha256 00",
        "rotorstrike-store 1", new string('k', 5000),
    };

    [Theory]
    [MemberData(nameof(OddKeys))]
    public void OddKeysRoundTripAndStayDistinct(string key)
    {
        using (var store = Open())
        {
            store.SetInt(key, 11);
            // This key is the first one extended by the separator, so the two entries stay apart
            // only if "=" inside a key is escaped.
            store.SetInt(key + "=2", 22);
            store.SetInt("plain", 33);
        }
        using (var store = Open())
        {
            Assert.Equal(11, store.GetInt(key, -1));
            Assert.Equal(22, store.GetInt(key + "=2", -1));
            Assert.Equal(33, store.GetInt("plain", -1));
        }
        Assert.Empty(_log.Lines);
    }

    [Fact]
    public void KeysAreCaseSensitiveAndValuesKeepTheirFullRange()
    {
        using (var store = Open())
        {
            store.SetInt("tigerstat", 1);
            store.SetInt("Tigerstat", 2);
            // int.MinValue has no positive counterpart in int, so a parser that read the digits
            // first and negated them afterwards would overflow.
            store.SetInt("min", int.MinValue);
            store.SetInt("max", int.MaxValue);
            store.SetInt("neg", -1);
        }
        using (var store = Open())
        {
            Assert.Equal(1, store.GetInt("tigerstat"));
            Assert.Equal(2, store.GetInt("Tigerstat"));
            Assert.False(store.HasKey("TIGERSTAT"));
            Assert.Equal(int.MinValue, store.GetInt("min"));
            Assert.Equal(int.MaxValue, store.GetInt("max"));
            Assert.Equal(-1, store.GetInt("neg"));
        }
    }

    [Fact]
    public void WritingTheStoredValueTouchesNoFile()
    {
        using var store = Open();
        store.SetInt("sound", 1);
        Assert.True(store.Flush());
        string file = store.FilePath;
        var old = new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        // With the file dated far in the past, any rewrite shows, however coarse the file system's
        // timestamps are.
        File.SetLastWriteTimeUtc(file, old);

        store.SetInt("sound", 1);
        Assert.True(store.Flush());
        Assert.Equal(old, File.GetLastWriteTimeUtc(file));

        // A changed value must move the timestamp, which proves that the check above is able to
        // notice a write.
        store.SetInt("sound", 0);
        Assert.True(store.Flush());
        Assert.NotEqual(old, File.GetLastWriteTimeUtc(file));
    }

    [Fact]
    public void SecondStoreOnTheSameDirectoryIsRefusedUntilTheFirstCloses()
    {
        var first = Open();
        first.SetInt("cash", 5);

        var ex = Assert.Throws<StoreInUseException>(Open);
        Assert.Contains(_dir.Path, ex.Message);
        Assert.DoesNotContain("\n", ex.Message);

        first.Dispose();
        using var second = Open();
        Assert.Equal(5, second.GetInt("cash"));
    }

    [Fact]
    public void LeftoverTempFileOfAnUnfinishedWriteIsIgnored()
    {
        using (var store = Open()) store.SetInt("cash", 500);
        // The leftover has a valid header but no checksum line. If the store used it, cash would
        // read 9 or a damage line would be logged.
        File.WriteAllText(_dir.File(FileStore.DataFileName + ".tmp"), "rotorstrike-store 1\ncash=9");

        using (var store = Open())
        {
            Assert.Equal(500, store.GetInt("cash"));
            store.SetInt("cash", 600);
        }
        using (var store = Open()) Assert.Equal(600, store.GetInt("cash"));
        Assert.Empty(_log.Lines);
        // The save of 600 has to leave no temp file behind, not even the one planted here.
        Assert.False(File.Exists(_dir.File(FileStore.DataFileName + ".tmp")));
    }

    [Fact]
    public void WritesAfterDisposeThrow()
    {
        var store = Open();
        store.Dispose();
        Assert.Throws<ObjectDisposedException>(() => store.SetInt("cash", 1));
    }

    [Fact]
    public void MissingDirectoryIsCreated()
    {
        string nested = Path.Combine(_dir.Path, "a", "b");
        using (var store = new FileStore(nested, _log)) store.SetInt("x", 1);
        using (var store = new FileStore(nested, _log)) Assert.Equal(1, store.GetInt("x"));
    }
}
