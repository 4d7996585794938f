namespace Rotorstrike.Engine;

/// <summary>The values a batch replaced, so that they can be put back.</summary>
internal sealed class BatchJournal
{
    private readonly List<(string Key, bool Had, int Old)> _entries = new(16);

    public int Depth { get; private set; }
    public bool Aborted { get; private set; }
    public bool Active => Depth > 0;
    public int Count => _entries.Count;
    public string KeyAt(int i) => _entries[i].Key;

    public void Begin() => Depth++;

    /// <summary>True when this end closes the outermost batch.</summary>
    public bool End(bool commit)
    {
        if (Depth == 0) throw new InvalidOperationException("EndBatch without BeginBatch");
        if (!commit) Aborted = true;
        return --Depth == 0;
    }

    /// <summary>Remembers the value <paramref name="key"/> had before the batch first touched it.</summary>
    public void Note(string key, Dictionary<string, int> values)
    {
        foreach (var e in _entries) if (e.Key == key) return;
        bool had = values.TryGetValue(key, out int old);
        _entries.Add((key, had, old));
    }

    public void PutBack(Dictionary<string, int> values)
    {
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var (key, had, old) = _entries[i];
            if (had) values[key] = old;
            else values.Remove(key);
        }
    }

    public void Clear()
    {
        _entries.Clear();
        Aborted = false;
    }
}
