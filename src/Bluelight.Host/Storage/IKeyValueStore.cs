namespace Bluelight.Host.Storage;

/// <summary>The device's store of integer entries. Keys are case-sensitive; an absent key reads as 0.</summary>
public interface IKeyValueStore
{
    /// <summary>The stored value, or 0 when the key is absent.</summary>
    int GetInt(string key);

    /// <summary>Stores a value; when this returns the value is durable.</summary>
    void SetInt(string key, int value);

    /// <summary>
    /// Stores several values as one change: when this returns they are durable together, and a crash
    /// or a failed write never leaves some of them stored and the others not.
    /// </summary>
    void SetInts(params ReadOnlySpan<(string Key, int Value)> entries);

    /// <summary>True when the key has been written.</summary>
    bool HasKey(string key);
}

/// <summary>A store that lives only as long as the process (tests, and the fallback when the data folder cannot be written).</summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, int> values = new(StringComparer.Ordinal);

    /// <summary>An empty store.</summary>
    public MemoryKeyValueStore()
    {
    }

    /// <summary>A store that starts with <paramref name="entries"/> (a copy).</summary>
    public MemoryKeyValueStore(IEnumerable<KeyValuePair<string, int>> entries)
    {
        ArgumentNullException.ThrowIfNull(entries);
        foreach ((string key, int value) in entries)
        {
            values[key] = value;
        }
    }

    /// <inheritdoc/>
    public int GetInt(string key) => values.GetValueOrDefault(key);

    /// <summary>Stores a value in memory only; it goes with the process.</summary>
    public void SetInt(string key, int value) => values[key] = value;

    /// <summary>Stores the values in memory only; they go with the process.</summary>
    public void SetInts(params ReadOnlySpan<(string Key, int Value)> entries)
    {
        foreach ((string key, int value) in entries)
        {
            values[key] = value;
        }
    }

    /// <inheritdoc/>
    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>The entries as they are now; a live view, not a copy.</summary>
    public IReadOnlyDictionary<string, int> Snapshot => values;
}
