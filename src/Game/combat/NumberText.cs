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
    private long _tableFrom, _tableStep = 1;

    /// <summary>At most this many texts are made ahead.</summary>
    public const int MaxPrepared = 10_000;

    /// <summary>
    /// Makes the texts of <paramref name="from"/>…<paramref name="to"/> now (a scene's start), so that a
    /// counter running through them in play (shells, missiles) allocates nothing; a wider range keeps
    /// its first <see cref="MaxPrepared"/>.
    /// </summary>
    public void Prepare(long from, long to) => Prepare(from, to, 1);

    /// <summary>
    /// Makes the texts of <paramref name="from"/>, <paramref name="from"/> + <paramref name="step"/>, …
    /// up to <paramref name="to"/> now: a balance that moves only by multiples of a step (kill rewards)
    /// allocates nothing for any value it can reach.
    /// </summary>
    public void Prepare(long from, long to, long step)
    {
        if (to < from || step < 1) return;
        int count = (int)Math.Min((to - from) / step + 1, MaxPrepared);
        _table = new string[count];
        _tableFrom = from;
        _tableStep = step;
        for (int i = 0; i < count; i++) _table[i] = Format(from + i * step);
    }

    public string For(long value)
    {
        if (_table is not null && value >= _tableFrom)
        {
            long offset = value - _tableFrom;
            long slot = offset / _tableStep;
            if (slot < _table.Length && slot * _tableStep == offset)
            {
                _value = value;
                return _text = _table[slot]!;
            }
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
