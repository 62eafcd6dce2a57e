/*
 * Forwards each pose parameter read straight to the wrapped AnimationController and keeps no copy,
 * so values are as current as the controller's and ConsumeTrigger acts on the controller itself.
 */
using GizmoDepot.Engine.Rendering.Poses;

namespace GizmoDepot.Engine.Animation;

/// <summary>An animation controller read as pose parameters.</summary>
public sealed class AnimationPoseSource(AnimationController controller) : IPoseParameters
{
    public AnimationController Controller { get; } = controller;
    public bool GetBool(string name) => Controller.GetBool(name);
    public float GetFloat(string name) => Controller.GetFloat(name);
    public float GetLayerWeight(int layer) => Controller.GetLayerWeight(layer);
    public bool ConsumeTrigger(string name) => Controller.ConsumeTrigger(name);
}
