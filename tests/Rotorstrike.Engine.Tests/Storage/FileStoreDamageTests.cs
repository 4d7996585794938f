/*
 * Checks what FileStore does when its data file is damaged: the bad bytes are kept under a
 * timestamped name, one line is logged and the store opens empty. Each test writes a store, closes
 * it, overwrites the data file and opens the store again, so the damage is met during opening. The
 * fixed clock makes the timestamped name predictable. xUnit builds a new instance for each case,
 * so no case sees another's directory or log.
 */
using System.Security.Cryptography;
using System.Text;

namespace Rotorstrike.Engine.Tests.Storage;

public sealed class FileStoreDamageTests : IDisposable
{
    private static readonly DateTimeOffset Now = new(2026, 12, 23, 7, 15, 0, TimeSpan.Zero);
    /// <summary>
    /// The suffix is Now written as UTC date, "T", time and "Z", so the two constants must change
    /// together.
    /// </summary>
    private const string AsideName = FileStore.DataFileName + ".damaged-20261223T071500Z";

    private readonly TempDirectory _dir = new();
    private readonly Log _log = Log.Captured();

    public void Dispose() => _dir.Dispose();

    private FileStore Open() => new(_dir.Path, _log, new FixedClock(Now));

    private string DataFile => _dir.File(FileStore.DataFileName);

    /// <summary>
    /// The bytes are read after the using block has closed the store: by then both values are on
    /// disk and the directory is free for the next Open.
    /// </summary>
    private byte[] WriteValidStore()
    {
        using (var store = Open())
        {
            store.SetInt("cash", 500);
            store.SetInt("sound", 1);
        }
        // Without a previous generation there is nothing to fall back to.
        File.Delete(_dir.File(FileStore.PreviousFileName));
        return File.ReadAllBytes(DataFile);
    }

    /// <summary>Content with a correct checksum line, so only the structure checks can catch it.</summary>
    private static byte[] Sealed(string body)
    {
        byte[] b = Encoding.UTF8.GetBytes(body);
        string sum = "sha256 " + Convert.ToHexStringLower(SHA256.HashData(b)) + "\n";
        return [.. b, .. Encoding.ASCII.GetBytes(sum)];
    }

    public static TheoryData<string> Damages() => new()
    {
        "garbage", "empty", "half", "last byte cut", "value changed", "checksum line cut",
        "trailing line", "sealed wrong header", "sealed newer version", "sealed entry without =",
        "sealed bad escape", "sealed short escape", "sealed raw space in key", "sealed value overflow",
        "sealed value not a number", "sealed duplicate key", "sealed non-ascii",
    };

    /// <summary>
    /// The kinds without "sealed" leave the checksum wrong, missing or not last, while the sealed
    /// ones match their checksum and must fail on their content. "checksum line cut" searches
    /// backwards from Length - 2 to skip the file's final newline, so it finds the newline that
    /// ends the last entry and keeps everything up to it. In "sealed value overflow", 2147483648 is
    /// int.MaxValue + 1.
    /// </summary>
    private static byte[] Damage(string kind, byte[] valid) => kind switch
    {
        "garbage" => Encoding.ASCII.GetBytes("this is not a store\n"),
        "empty" => [],
        "half" => valid[..(valid.Length / 2)],
        "last byte cut" => valid[..^1],
        "value changed" => Encoding.ASCII.GetBytes(Encoding.ASCII.GetString(valid).Replace("cash=500", "cash=900")),
        "checksum line cut" => valid[..(Array.LastIndexOf(valid, (byte)'\n', valid.Length - 2) + 1)],
        "trailing line" => [.. valid, .. Encoding.ASCII.GetBytes("cash=1\n")],
        "sealed wrong header" => Sealed("hello\ncash=1\n"),
        "sealed newer version" => Sealed("rotorstrike-store 2\ncash=1\n"),
        "sealed entry without =" => Sealed("rotorstrike-store 1\ncash\n"),
        "sealed bad escape" => Sealed("rotorstrike-store 1\nca%ZZZZsh=1\n"),
        "sealed short escape" => Sealed("rotorstrike-store 1\ncash%00=1\n"),
        "sealed raw space in key" => Sealed("rotorstrike-store 1\nca sh=1\n"),
        "sealed value overflow" => Sealed("rotorstrike-store 1\ncash=2147483648\n"),
        "sealed value not a number" => Sealed("rotorstrike-store 1\ncash=1.5\n"),
        "sealed duplicate key" => Sealed("rotorstrike-store 1\ncash=1\ncash=2\n"),
        "sealed non-ascii" => Sealed("rotorstrike-store 1\nкэш=1\n"),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void DamagedFileIsReportedOnceKeptAsideAndTheStoreStartsEmpty(string kind)
    {
        byte[] damaged = Damage(kind, WriteValidStore());
        File.WriteAllBytes(DataFile, damaged);

        using (var store = Open())
        {
            Assert.False(store.HasKey("cash"));
            Assert.False(store.HasKey("sound"));
            // The 1 is the default passed in; HasKey has just shown that the stored 1 is gone.
            Assert.Equal(1, store.GetInt("sound", 1));

            string line = Assert.Single(_log.Lines);
            Assert.Contains("damaged", line);
            Assert.Contains(_dir.File(AsideName), line);
            Assert.DoesNotContain("\n", line);
            // Compared byte for byte, so the "empty" kind must leave a copy of zero length as
            // well.
            Assert.Equal(damaged, File.ReadAllBytes(_dir.File(AsideName)));

            store.SetInt("cash", 7);
        }

        // The fresh store is sound: it reopens silently and the damaged copy is untouched.
        using (var store = Open()) Assert.Equal(7, store.GetInt("cash"));
        // The log is shared by both stores, so one line in total means the second opening added
        // none.
        Assert.Single(_log.Lines);
        Assert.Equal(damaged, File.ReadAllBytes(_dir.File(AsideName)));
    }

    /// <summary>
    /// The clock stands still, so both copies want the same name; the second has to take the "-1"
    /// suffix.
    /// </summary>
    [Fact]
    public void SecondDamageInTheSameSecondDoesNotOverwriteTheFirstCopy()
    {
        WriteValidStore();
        File.WriteAllText(DataFile, "first damage");
        // Opening is what finds the damage, and Dispose frees the directory for the next Open.
        Open().Dispose();
        File.WriteAllText(DataFile, "second damage");
        Open().Dispose();

        Assert.Equal(2, _log.Lines.Count);
        Assert.Equal("first damage", File.ReadAllText(_dir.File(AsideName)));
        Assert.Equal("second damage", File.ReadAllText(_dir.File(AsideName + "-1")));
        Assert.Contains(_dir.File(AsideName + "-1"), _log.Lines[1]);
    }
}
