namespace GizmoDepot.Engine.Storage;

/// <summary>
/// The game's saved progress: signed 32-bit integers under text keys. What the game sets during a
/// frame is committed at the end of that frame (<see cref="CommitFrame"/>, which the scene calls), all
/// of it in one transaction: the file only ever holds a state the game was in, and never one in which
/// a purchase is paid and not yet bought. The game never deletes a key.
/// </summary>
public interface IPrefs
{
    /// <summary>The value under <paramref name="key"/>, or <paramref name="defaultValue"/> when absent.</summary>
    int GetInt(string key, int defaultValue);

    /// <summary>The value under <paramref name="key"/>, or 0 when absent.</summary>
    int GetInt(string key) => GetInt(key, 0);

    void SetInt(string key, int value);

    /// <summary>
    /// The frame is over: everything set since the last commit goes to the file together, or (when
    /// the file does not take it) is kept whole and tried again whole. Free when nothing changed.
    /// </summary>
    void CommitFrame() { }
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
