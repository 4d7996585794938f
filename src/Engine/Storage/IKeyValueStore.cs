namespace Rotorstrike.Engine;

/// <summary>
/// The persistent store of integers under string keys. Keys are case-sensitive. Every write is
/// durable when the call returns; reads are served from memory.
/// </summary>
public interface IKeyValueStore
{
    /// <summary>The stored value, or <paramref name="defaultValue"/> when the key is absent.</summary>
    int GetInt(string key, int defaultValue);

    /// <summary>The stored value, or 0 when the key is absent.</summary>
    int GetInt(string key) => GetInt(key, 0);

    void SetInt(string key, int value);

    bool HasKey(string key);
}

/// <summary>A store that lives only as long as the process (tests, demos).</summary>
public sealed class MemoryStore : IKeyValueStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue) => _values.TryGetValue(key, out int v) ? v : defaultValue;
    public int GetInt(string key) => GetInt(key, 0);
    public void SetInt(string key, int value) => _values[key] = value;
    public bool HasKey(string key) => _values.ContainsKey(key);

    public IReadOnlyDictionary<string, int> Values => _values;
}
