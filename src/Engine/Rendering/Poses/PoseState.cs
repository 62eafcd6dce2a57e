using System.Numerics;

namespace GizmoDepot.Engine.Rendering.Poses;

/// <summary>Where one model's procedural poses are: phases and blend weights, advanced by the renderer.</summary>
public sealed class PoseState
{
    public float Time;
    public float WalkWeight;
    /// <summary>Stride phase in radians, [0, 2π).</summary>
    public float WalkPhase;
    public float Carry;
    public float TalkWeight;
    public float RepairWeight;
    /// <summary>Lid opening, 0 shut to 1 open, and where it is heading.</summary>
    public float Lid, LidTarget;
    public float Door, DoorTarget;
    public bool Spinning;
    public float SpinSpeed;
    public float SpinAngle;
    /// <summary>Seconds since the device's repair finished (infinite before).</summary>
    public float FinishAge = float.PositiveInfinity;
    /// <summary>The spin's angle when the repair finished; the hop completes the turn from there.</summary>
    public float FinishFromAngle;
    internal bool FinishFlag;

    /// <summary>The last frame it was advanced in (the renderer advances it once per frame).</summary>
    public long Frame = -1;
}

/// <summary>A joint's pose on top of its rest placement: turned, moved and scaled in its own space.</summary>
public readonly record struct PoseOffset(Quaternion Rotation, Vector3 Translation, float Scale)
{
    public static readonly PoseOffset None = new(Quaternion.Identity, Vector3.Zero, 1f);
}
