namespace Rotorstrike.Game;

/// <summary>
/// A decimal number with an optional prefix and suffix, formatted only when the number changes,
/// so that counters shown every frame do not allocate a string per frame.
/// </summary>
public sealed class NumberText(string prefix = "", string suffix = "")
{
    private long _value = long.MinValue;
    private string _text = "";

    public string For(long value)
    {
        if (value != _value)
        {
            _value = value;
            _text = string.Concat(prefix, value.ToString(System.Globalization.CultureInfo.InvariantCulture), suffix);
        }
        return _text;
    }
}
