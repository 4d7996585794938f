namespace Rotorstrike.Game;

/// <summary>
/// "left/total" texts, formatted only when either number changes; <see cref="Prepare"/> makes
/// the texts of a range of totals ahead so that a counter moving inside it allocates nothing.
/// </summary>
public sealed class FractionText
{
    private int _left = -1, _total = -1;
    private string _text = "";
    private string[][]? _table;
    private int _totalFrom;

    /// <summary>At most this many texts are made ahead.</summary>
    public const int MaxPrepared = 20_000;

    /// <summary>Makes the texts of every 0…total / total for the totals <paramref name="fromTotal"/>…<paramref name="toTotal"/>.</summary>
    public void Prepare(int fromTotal, int toTotal)
    {
        fromTotal = Math.Max(0, fromTotal);
        if (toTotal < fromTotal) return;
        var rows = new List<string[]>();
        long made = 0;
        for (int total = fromTotal; total <= toTotal && made + total + 1 <= MaxPrepared; total++)
        {
            var row = new string[total + 1];
            for (int left = 0; left <= total; left++) row[left] = Format(left, total);
            rows.Add(row);
            made += row.Length;
        }
        _table = rows.ToArray();
        _totalFrom = fromTotal;
    }

    public string For(int left, int total)
    {
        if (left == _left && total == _total) return _text;
        _left = left;
        _total = total;
        int row = total - _totalFrom;
        _text = _table is not null && row >= 0 && row < _table.Length && left >= 0 && left <= total
            ? _table[row][left]
            : Format(left, total);
        return _text;
    }

    private static string Format(int left, int total) => string.Concat(
        left.ToString(System.Globalization.CultureInfo.InvariantCulture), "/",
        total.ToString(System.Globalization.CultureInfo.InvariantCulture));
}
