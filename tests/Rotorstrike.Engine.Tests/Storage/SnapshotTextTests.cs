namespace Rotorstrike.Engine.Tests.Storage;

/// <summary>The writer's reusable snapshot: the file format the store reads, and no garbage once its buffers fit.</summary>
public sealed class SnapshotTextTests
{
    /// <summary>
    /// The snapshot file as the format has it: the header, one "key=value" line per key in ordinal
    /// order (characters other than letters, digits, "_", "-" and "." as "%XXXX"), then the SHA-256
    /// of all that as a "sha256 " line.
    /// </summary>
    private static byte[] Expected(IReadOnlyDictionary<string, int> values)
    {
        var body = new System.Text.StringBuilder("rotorstrike-store 1\n");
        foreach (var key in values.Keys.Order(StringComparer.Ordinal))
        {
            foreach (char c in key)
                body.Append(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.' ? c.ToString() : $"%{(int)c:X4}");
            body.Append('=').Append(values[key].ToString(System.Globalization.CultureInfo.InvariantCulture)).Append('\n');
        }
        var bytes = System.Text.Encoding.ASCII.GetBytes(body.ToString());
        var sum = System.Text.Encoding.ASCII.GetBytes("sha256 " + Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes)) + "\n");
        return [.. bytes, .. sum];
    }

    public static TheoryData<string[], int[]> Stores => new()
    {
        { [], [] },
        { ["cash", "sound", "HeliNum"], [2_147_483_000, 1, 3] },
        { ["a b", "%", "ü", "x=y", "Zed", "zed"], [-1, int.MinValue, int.MaxValue, 0, 7, -42] },
        { Enumerable.Range(0, 150).Select(i => "upgrade_" + i).ToArray(), Enumerable.Range(0, 150).Select(i => i * 1001 - 70_000).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Stores))]
    public void Builds_the_snapshot_file_of_the_values(string[] keys, int[] values)
    {
        var store = keys.Zip(values).ToDictionary(p => p.First, p => p.Second, StringComparer.Ordinal);
        var text = new SnapshotText();
        Assert.Equal(Expected(store), text.Build(store).ToArray());
        store[keys.Length > 0 ? keys[0] : "cash"] = 5; // a second snapshot from the same buffers
        store["zz new key"] = -9;
        Assert.Equal(Expected(store), text.Build(store).ToArray());
    }

    [Fact]
    public void A_snapshot_after_a_kill_allocates_nothing()
    {
        var store = new Dictionary<string, int>(StringComparer.Ordinal) { ["cash"] = 500, ["sound"] = 1, ["HeliNum"] = 2, ["Unlockedmissions"] = 4 };
        var text = new SnapshotText();
        text.Build(store);
        long fewest = long.MaxValue;
        for (int round = 0; round < 3 && fewest != 0; round++)
        {
            store["cash"] += 1000;
            long before = GC.GetAllocatedBytesForCurrentThread();
            text.Build(store);
            fewest = Math.Min(fewest, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0L, fewest);
    }
}
