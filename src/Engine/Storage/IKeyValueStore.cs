namespace Rotorstrike.Engine;

/// <summary>
/// The persistent store of integers under string keys. Keys are case-sensitive. Reads are served
/// from memory; a write is seen by the next read at once and reaches the disk shortly after, in
/// order. <see cref="Flush"/> and the end of a batch wait until it is there.
/// </summary>
public interface IKeyValueStore
{
    /// <summary>The stored value, or <paramref name="defaultValue"/> when the key is absent.</summary>
    int GetInt(string key, int defaultValue);

    /// <summary>The stored value, or 0 when the key is absent.</summary>
    int GetInt(string key) => GetInt(key, 0);

    void SetInt(string key, int value);

    bool HasKey(string key);

    /// <summary>
    /// Starts a batch: the writes up to the matching <see cref="EndBatch"/> reach the disk in one
    /// snapshot or not at all. Batches nest; an inner one joins the outermost.
    /// </summary>
    void BeginBatch() { }

    /// <summary>
    /// Ends the batch begun last. With <paramref name="commit"/> the outermost end writes the batch
    /// and returns once it is durable; when that fails, every value the batch changed is put back
    /// and <see cref="StoreWriteException"/> is thrown. Without it the batch's values are put back.
    /// </summary>
    void EndBatch(bool commit) { }

    /// <summary>Returns once every write so far is on the disk; false when that failed.</summary>
    bool Flush() => true;

    /// <summary>Why writes are not reaching the disk, or null while they are.</summary>
    string? SaveProblem => null;
}

/// <summary>A store that lives only as long as the process (tests, demos).</summary>
public sealed class MemoryStore : IKeyValueStore
{
    // Room for a game's keys: the first write of a new one (a first kill's reward) grows nothing.
    private readonly Dictionary<string, int> _values = new(FileStore.KeyRoom, StringComparer.Ordinal);
    private readonly BatchJournal _batch = new();

    public int GetInt(string key, int defaultValue) => _values.TryGetValue(key, out int v) ? v : defaultValue;
    public int GetInt(string key) => GetInt(key, 0);

    public void SetInt(string key, int value)
    {
        if (_batch.Active) _batch.Note(key, _values);
        _values[key] = value;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void BeginBatch() => _batch.Begin();

    public void EndBatch(bool commit)
    {
        if (!_batch.End(commit)) return;
        if (_batch.Aborted) _batch.PutBack(_values);
        _batch.Clear();
    }

    public IReadOnlyDictionary<string, int> Values => _values;
}
