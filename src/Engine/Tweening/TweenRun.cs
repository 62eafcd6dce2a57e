using System.Numerics;
using GizmoDepot.Engine.Core;

namespace GizmoDepot.Engine.Tweening;

/// <summary>
/// What a frame needs of a live tween, side by side with the others in one array, so the
/// once-a-frame pass reads that array front to back and touches only the objects it moves.
/// </summary>
internal struct TweenRun
{
    public Transform? Target;
    public TweenState State;
    // Positions and scales in x, y, z; rotations as quaternions; a float value in x.
    public Vector4 From, To;
    public float Elapsed, Duration, Delay, JumpPower;
    public int NumJumps;
    public int CheckedEpoch;  // the scene's destruction count when this tween last saw its objects alive
    public long HoldFrame;    // a chained tween released in this frame already has its time: skip this frame's step
    public TweenKind Kind;
    public Ease Ease;
    public bool Alive;
    public bool RealTime;
    public bool Started;      // start values captured
    public bool Waiting;      // chained: starts when its predecessor completes

    public Vector3 FromXyz => new(From.X, From.Y, From.Z);
    public Vector3 ToXyz => new(To.X, To.Y, To.Z);
    public Quaternion FromRotation => new(From.X, From.Y, From.Z, From.W);
    public Quaternion ToRotation => new(To.X, To.Y, To.Z, To.W);
}
