using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Rendering.Poses;

namespace GizmoDepot.Engine.Animation;

/// <summary>
/// The parameters a character's poses are driven by: named bools, triggers and floats, and layer
/// weights (layer 1 is the carrying pose). Game code sets them; the renderer reads them and turns
/// them into poses, consuming a trigger when the pose it starts plays. Setting an unknown name
/// creates the parameter; reading one gives false or 0. Reading and setting a known name allocates nothing.
/// </summary>
public sealed class AnimationController : Component, IPoseParameters
{
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    private readonly List<Parameter> _parameters = new();
    private float[] _layerWeights = { 1f, 0f };

    /// <summary>Bumped by every change of a parameter or weight, so a renderer can skip unchanged controllers.</summary>
    public int Version { get; private set; }

    public int ParameterCount => _parameters.Count;
    public string GetParameterName(int index) => _parameters[index].Name;
    public AnimationParameterKind GetParameterKind(int index) => _parameters[index].Kind;

    public void SetBool(string name, bool value) => Set(name, AnimationParameterKind.Bool, value ? 1f : 0f);
    public bool GetBool(string name) => Get(name) != 0f;

    public void SetFloat(string name, float value) => Set(name, AnimationParameterKind.Float, value);
    public float GetFloat(string name) => Get(name);

    /// <summary>Sets the trigger; it stays set until a pose consumes it or it is reset.</summary>
    public void SetTrigger(string name) => Set(name, AnimationParameterKind.Trigger, 1f);
    public void ResetTrigger(string name) => Set(name, AnimationParameterKind.Trigger, 0f);
    public bool GetTrigger(string name) => Get(name) != 0f;

    /// <summary>True (and clears it) when the trigger was set: the pose it starts plays once per set.</summary>
    public bool ConsumeTrigger(string name)
    {
        if (!_index.TryGetValue(name, out int i)) return false;
        var p = _parameters[i];
        if (p.Value == 0f) return false;
        p.Value = 0f;
        _parameters[i] = p;
        Version++;
        return true;
    }

    /// <summary>Blend weight of a layer, clamped to [0, 1]; layer 0 starts at 1, others at 0.</summary>
    public void SetLayerWeight(int layer, float weight)
    {
        if (layer < 0) return;
        if (layer >= _layerWeights.Length) Array.Resize(ref _layerWeights, layer + 1);
        float w = MathX.Clamp01(weight);
        if (_layerWeights[layer] == w) return;
        _layerWeights[layer] = w;
        Version++;
    }

    public float GetLayerWeight(int layer) => layer >= 0 && layer < _layerWeights.Length ? _layerWeights[layer] : 0f;

    public int LayerCount => _layerWeights.Length;

    private void Set(string name, AnimationParameterKind kind, float value)
    {
        if (_index.TryGetValue(name, out int i))
        {
            var p = _parameters[i];
            if (p.Value == value && p.Kind == kind) return;
            p.Value = value;
            p.Kind = kind;
            _parameters[i] = p;
        }
        else
        {
            _index.Add(name, _parameters.Count);
            _parameters.Add(new Parameter { Name = name, Kind = kind, Value = value });
        }
        Version++;
    }

    private float Get(string name) => _index.TryGetValue(name, out int i) ? _parameters[i].Value : 0f;

    private struct Parameter
    {
        public string Name;
        public AnimationParameterKind Kind;
        public float Value;
    }
}
