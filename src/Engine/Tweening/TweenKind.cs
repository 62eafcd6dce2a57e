namespace GizmoDepot.Engine.Tweening;

/// <summary>What a tween moves: a transform's placement in one of several ways, a value, or nothing (a delayed call).</summary>
internal enum TweenKind { Move, MoveBy, LocalMove, Jump, LocalJump, Rotate, LocalRotate, Scale, Forward, Float, Vector, DelayedCall }
