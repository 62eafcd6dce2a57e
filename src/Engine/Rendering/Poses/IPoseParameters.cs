namespace GizmoDepot.Engine.Rendering.Poses;

/// <summary>
/// The parameters the procedural poses read: named bools, floats and triggers and the layer
/// weights of an animation controller. A trigger is consumed by the pose that plays it.
/// </summary>
public interface IPoseParameters
{
    bool GetBool(string name);
    float GetFloat(string name);
    float GetLayerWeight(int layer);

    /// <summary>True once for each time the trigger was set; clears it.</summary>
    bool ConsumeTrigger(string name);
}

/// <summary>A plain set of pose parameters (scenes without an animation controller, tests).</summary>
public sealed class PoseParameterSet : IPoseParameters
{
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private readonly float[] _layers = new float[4];

    public void SetBool(string name, bool value) => _bools[name] = value;
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;
    public void SetFloat(string name, float value) => _floats[name] = value;
    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;
    public void SetTrigger(string name) => _triggers.Add(name);
    public bool ConsumeTrigger(string name) => _triggers.Remove(name);
    public void SetLayerWeight(int layer, float weight) { if (layer >= 0 && layer < _layers.Length) _layers[layer] = weight; }
    public float GetLayerWeight(int layer) => layer >= 0 && layer < _layers.Length ? _layers[layer] : 0f;
}
