namespace GizmoDepot.Engine.Animation;

/// <summary>What a named animation parameter holds.</summary>
public enum AnimationParameterKind { Bool, Trigger, Float }
