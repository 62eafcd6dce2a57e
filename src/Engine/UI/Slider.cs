using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Maths;

namespace GizmoDepot.Engine.UI;

/// <summary>
/// A value between a minimum and a maximum, shown by a fill rectangle (and an optional handle)
/// whose anchors follow the value. An interactable slider follows the pointer while pressed.
/// </summary>
public sealed class Slider : Component, IPointerHandler, IRaycastTarget
{
    private float _min;
    private float _max = 1f;
    private float _value;

    public bool Interactable;
    public bool WholeNumbers;

    /// <summary>Stretched from the slider's left edge to the value.</summary>
    public UIRect? FillRect;

    /// <summary>Anchored at the value along the width.</summary>
    public UIRect? HandleRect;

    public readonly List<Action<float>> OnValueChanged = new();

    public float MinValue
    {
        get => _min;
        set { _min = value; SetValue(_value); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = value; SetValue(_value); }
    }

    public float Value
    {
        get => _value;
        set => SetValue(value);
    }

    /// <summary>The value as a fraction of the range (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get => _max > _min ? MathX.Clamp01((_value - _min) / (_max - _min)) : 0f;
        set => Value = MathX.Lerp(_min, _max, MathX.Clamp01(value));
    }

    bool IRaycastTarget.BlocksPointer => Interactable;

    private void SetValue(float v)
    {
        if (float.IsNaN(v)) v = _min;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = MathF.Round(v);
        bool changed = v != _value;
        _value = v;
        UpdateVisuals();
        if (!changed) return;
        for (int i = 0; i < OnValueChanged.Count; i++) OnValueChanged[i](v);
    }

    /// <summary>Moves the fill and the handle to the current value.</summary>
    public void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (FillRect != null && FillRect.Exists)
        {
            FillRect.AnchorMin = Vector2.Zero;
            FillRect.AnchorMax = new Vector2(t, 1f);
        }
        if (HandleRect != null && HandleRect.Exists)
        {
            HandleRect.AnchorMin = new Vector2(t, 0f);
            HandleRect.AnchorMax = new Vector2(t, 1f);
        }
    }

    void IPointerHandler.OnPointerDown(PointerEvent e) => Follow(e.Position);

    void IPointerHandler.OnPointerDrag(PointerEvent e) => Follow(e.Position);

    private void Follow(Vector2 pointer)
    {
        if (!Interactable) return;
        var rect = GetComponent<UIRect>();
        if (rect == null) return;
        var r = rect.ScreenRect;
        if (r.Width <= 0f) return;
        NormalizedValue = (pointer.X - r.X) / r.Width;
    }
}
