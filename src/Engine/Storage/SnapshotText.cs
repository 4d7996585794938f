using System.Globalization;
using System.Text;

namespace Rotorstrike.Engine;

/// <summary>
/// The store's snapshot file, built into buffers kept from one write to the next: the writer
/// thread puts a snapshot on the disk after every kill, and would otherwise leave a few kilobytes
/// of garbage each time.
/// </summary>
internal sealed class SnapshotText
{
    private readonly List<string> _keys = new(FileStore.KeyRoom);
    private readonly StringBuilder _text = new(1024);
    private byte[] _bytes = new byte[1024];
    // A comparison, not the comparer: sorting with a comparer makes a delegate of it at each call.
    private static readonly Comparison<string> s_ordinal = string.CompareOrdinal;

    /// <summary>The snapshot of <paramref name="values"/>; valid until the next call.</summary>
    public ReadOnlySpan<byte> Build(Dictionary<string, int> values)
    {
        _keys.Clear();
        foreach (var pair in values) _keys.Add(pair.Key);
        _keys.Sort(s_ordinal);

        var sb = _text.Clear();
        sb.Append(FileStore.Header).Append('\n');
        Span<char> number = stackalloc char[11];
        foreach (string key in _keys)
        {
            FileStore.EncodeKey(sb, key);
            values[key].TryFormat(number, out int digits, default, CultureInfo.InvariantCulture);
            sb.Append('=').Append(number[..digits]).Append('\n');
        }

        int bodyLength = sb.Length, total = bodyLength + FileStore.ChecksumPrefix.Length + Sha256.HashBytes * 2 + 1;
        if (_bytes.Length < total) _bytes = new byte[Math.Max(total, _bytes.Length * 2)];
        var bytes = _bytes.AsSpan();
        int at = 0;
        foreach (var chunk in sb.GetChunks()) at += Encoding.ASCII.GetBytes(chunk.Span, bytes[at..]);

        Span<byte> digest = stackalloc byte[Sha256.HashBytes];
        Sha256.HashData(bytes[..bodyLength], digest);
        at += Encoding.ASCII.GetBytes(FileStore.ChecksumPrefix, bytes[at..]);
        Span<char> hex = stackalloc char[Sha256.HashBytes * 2];
        Convert.TryToHexStringLower(digest, hex, out _);
        at += Encoding.ASCII.GetBytes(hex, bytes[at..]);
        bytes[at++] = (byte)'\n';
        return bytes[..at];
    }
}
