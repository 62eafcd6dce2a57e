using GizmoDepot.Engine.Storage;

namespace GizmoDepot.Engine.Tests.Storage;

/// <summary>Preferences in memory that count the writes they take.</summary>
internal sealed class CountingPrefs : IPrefs
{
    private readonly MemoryPrefs _inner = new();
    public int Writes;

    public int GetInt(string key, int defaultValue) => _inner.GetInt(key, defaultValue);

    public void SetInt(string key, int value)
    {
        Writes++;
        _inner.SetInt(key, value);
    }
}
