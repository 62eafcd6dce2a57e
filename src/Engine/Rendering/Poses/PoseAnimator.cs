using System.Numerics;
using GizmoDepot.Engine.Maths;

namespace GizmoDepot.Engine.Rendering.Poses;

/// <summary>
/// The game's procedural poses, computed from animation parameters: the walk cycle, the carrying
/// pose (layer 1), talking, repairing, a box lid and a door opening and closing, and a device's
/// repair spin and finishing hop. Pure arithmetic on a <see cref="PoseState"/>, so it is tested
/// headless; the renderer advances it once per frame with the scaled frame time (a paused game
/// holds its poses).
/// </summary>
public static class PoseAnimator
{
    /// <summary>Full strides per second at walking pace.</summary>
    public const float StrideRate = 1.7f;
    public const float LegSwing = 32f;
    public const float ArmSwing = 28f;
    /// <summary>Arms held forward to carry a stack.</summary>
    public const float CarryArmPitch = -78f;
    public const float LidOpenAngle = 110f;
    public const float DoorOpenAngle = 95f;
    public const float LidSeconds = 0.35f;
    public const float DoorSeconds = 0.45f;
    /// <summary>Degrees per second of a device on the workbench.</summary>
    public const float SpinRate = 540f;
    public const float FinishHopSeconds = 0.5f;

    public static void Advance(PoseState s, IPoseParameters p, float dt)
    {
        if (!(dt > 0f)) dt = 0f;
        s.Time += dt;

        s.WalkWeight = Approach(s.WalkWeight, p.GetBool(PoseParameters.Walk) ? 1f : 0f, dt * 6f);
        if (s.WalkWeight > 0f) s.WalkPhase = (s.WalkPhase + dt * StrideRate * MathF.Tau) % MathF.Tau;
        else s.WalkPhase = 0f;
        s.Carry = MathX.Clamp01(p.GetLayerWeight(PoseParameters.CarryLayer));
        s.TalkWeight = Approach(s.TalkWeight, p.GetBool(PoseParameters.Talk) ? 1f : 0f, dt * 5f);
        s.RepairWeight = Approach(s.RepairWeight, p.GetBool(PoseParameters.Repair) ? 1f : 0f, dt * 5f);

        if (p.ConsumeTrigger(PoseParameters.BoxOpen)) s.LidTarget = 1f;
        if (p.ConsumeTrigger(PoseParameters.BoxClose)) s.LidTarget = 0f;
        s.Lid = Approach(s.Lid, s.LidTarget, dt / LidSeconds);
        if (p.ConsumeTrigger(PoseParameters.DoorOpen)) s.DoorTarget = 1f;
        if (p.ConsumeTrigger(PoseParameters.DoorClose)) s.DoorTarget = 0f;
        s.Door = Approach(s.Door, s.DoorTarget, dt / DoorSeconds);

        bool finish = p.GetBool(PoseParameters.FinishRepair);
        if (p.ConsumeTrigger(PoseParameters.Start))
        {
            s.Spinning = true;
            s.FinishAge = float.PositiveInfinity;
        }
        else if (s.Spinning && finish && !s.FinishFlag)
        {
            // The repair finished: the device completes its turn while it hops once, then rests.
            s.Spinning = false;
            s.FinishAge = 0f;
            s.FinishFromAngle = s.SpinAngle;
            s.SpinSpeed = 0f;
            s.SpinAngle = 0f;
        }
        else if (!float.IsPositiveInfinity(s.FinishAge)) s.FinishAge += dt;
        s.FinishFlag = finish;
        if (s.Spinning)
        {
            s.SpinSpeed = Approach(s.SpinSpeed, SpinRate, dt * SpinRate * 2.5f);
            s.SpinAngle = (s.SpinAngle + s.SpinSpeed * dt) % 360f;
        }
    }

    /// <summary>The pose of one joint.</summary>
    public static PoseOffset Joint(PoseState s, PoseRole role, float direction = 1f, float amount = 1f)
    {
        float w = s.WalkWeight, sin = MathF.Sin(s.WalkPhase), t = s.Time;
        switch (role)
        {
            case PoseRole.LegLeft:
                return Pitch(LegSwing * sin * w * amount);
            case PoseRole.LegRight:
                return Pitch(-LegSwing * sin * w * amount);
            case PoseRole.ArmLeft:
            case PoseRole.ArmRight:
                {
                    bool right = role == PoseRole.ArmRight;
                    float free = 1f - s.Carry;
                    float swing = (right ? 1f : -1f) * ArmSwing * sin * w * free;
                    float talk = s.TalkWeight * (right ? -35f + 12f * MathF.Sin(t * 5f) : -10f);
                    float repair = s.RepairWeight * (right ? -70f + 28f * MathF.Sin(t * 12f) : -45f);
                    float pitch = swing + CarryArmPitch * s.Carry + free * (talk + repair);
                    float roll = (right ? -1f : 1f) * 8f * s.Carry;
                    return new PoseOffset(MathX.Euler(pitch * amount, 0f, roll * amount), Vector3.Zero, 1f);
                }
            case PoseRole.Head:
                {
                    float pitch = s.TalkWeight * 7f * MathF.Sin(t * 6f) + s.RepairWeight * 18f;
                    float yaw = s.TalkWeight * 10f * MathF.Sin(t * 2.3f);
                    return new PoseOffset(MathX.Euler(pitch * amount, yaw * amount, 0f), Vector3.Zero, 1f);
                }
            case PoseRole.Body:
                {
                    float bob = 0.06f * MathF.Abs(sin) * w;
                    float lean = 4f * w + 10f * s.RepairWeight;
                    return new PoseOffset(MathX.Euler(lean * amount, 0f, 0f), new Vector3(0f, bob * amount, 0f), 1f);
                }
            case PoseRole.Lid:
                return Pitch(-LidOpenAngle * Smooth(s.Lid) * direction * amount);
            case PoseRole.Door:
                return new PoseOffset(MathX.Euler(0f, DoorOpenAngle * Smooth(s.Door) * direction * amount, 0f), Vector3.Zero, 1f);
            case PoseRole.SlidingDoor:
                // Amount is the distance the leaf slides (about its width).
                return new PoseOffset(Quaternion.Identity, new Vector3(Smooth(s.Door) * direction * amount, 0f, 0f), 1f);
            case PoseRole.Device:
                {
                    if (s.FinishAge >= FinishHopSeconds) return new PoseOffset(MathX.Euler(0f, s.SpinAngle * amount, 0f), Vector3.Zero, 1f);
                    float f = s.FinishAge / FinishHopSeconds, k = MathF.Sin(MathF.PI * f);
                    var turn = MathX.Euler(0f, MathX.Lerp(s.FinishFromAngle, 360f, Smooth(f)) * amount, 0f);
                    return new PoseOffset(turn, new Vector3(0f, 0.35f * k * amount, 0f), 1f + 0.25f * k * amount);
                }
            default:
                return PoseOffset.None;
        }
    }

    private static PoseOffset Pitch(float degrees) => new(MathX.Euler(degrees, 0f, 0f), Vector3.Zero, 1f);

    private static float Smooth(float x) => x * x * (3f - 2f * x);

    private static float Approach(float value, float target, float step) =>
        value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);
}
