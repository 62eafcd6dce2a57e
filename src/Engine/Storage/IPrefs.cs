namespace GizmoDepot.Engine;

/// <summary>
/// The game's saved progress: signed 32-bit integers under text keys. A write is durable when the
/// call returns. The game never deletes a key and never asks for a flush.
/// </summary>
public interface IPrefs
{
    /// <summary>The value under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent.</summary>
    int GetInt(string key, int defaultValue);

    /// <summary>The value under <paramref name="key"/>, or 0 when absent.</summary>
    int GetInt(string key) => GetInt(key, 0);

    void SetInt(string key, int value);
}

/// <summary>Preferences kept in memory only: tests and throw-away scenes.</summary>
public sealed class MemoryPrefs : IPrefs
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);

    public int GetInt(string key, int defaultValue) => _values.TryGetValue(key, out var v) ? v : defaultValue;
    public int GetInt(string key) => GetInt(key, 0);
    public void SetInt(string key, int value) => _values[key] = value;

    public IReadOnlyDictionary<string, int> Values => _values;
}
