namespace Rotorstrike.Game;

/// <summary>
/// A decimal number with an optional prefix and suffix, formatted only when the number changes,
/// so that counters shown every frame do not allocate a string per frame.
/// </summary>
public sealed class NumberText(string prefix = "", string suffix = "")
{
    private long _value = long.MinValue;
    private string _text = "";
    private string?[]? _table;
    private long _tableFrom;

    /// <summary>At most this many texts are made ahead.</summary>
    public const int MaxPrepared = 10_000;

    /// <summary>
    /// Makes the texts of <paramref name="from"/>…<paramref name="to"/> now (a scene's start), so that a
    /// counter running through them in play (shells, missiles) allocates nothing; a wider range keeps
    /// its first <see cref="MaxPrepared"/>.
    /// </summary>
    public void Prepare(long from, long to)
    {
        if (to < from) return;
        int count = (int)Math.Min(to - from + 1, MaxPrepared);
        _table = new string[count];
        _tableFrom = from;
        for (int i = 0; i < count; i++) _table[i] = Format(from + i);
    }

    public string For(long value)
    {
        if (_table is not null && value >= _tableFrom && value - _tableFrom < _table.Length)
        {
            _value = value;
            return _text = _table[value - _tableFrom]!;
        }
        if (value != _value)
        {
            _value = value;
            _text = Format(value);
        }
        return _text;
    }

    private string Format(long value) => string.Concat(prefix, value.ToString(System.Globalization.CultureInfo.InvariantCulture), suffix);
}
