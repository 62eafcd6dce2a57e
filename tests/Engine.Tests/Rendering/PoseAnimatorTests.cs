/*
 * Drives PoseAnimator in fixed steps and checks the joint poses that come out. A test sets flags,
 * triggers or layer weights on a PoseParameterSet, calls Advance to carry them into a PoseState,
 * and then reads the pose of a role with Joint. The PoseState holds the progress between steps, so
 * a changed parameter shows in a joint only after Advance has run. Tests share no state; each
 * makes its own pair.
 */
using System.Numerics;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Rendering.Poses;

namespace GizmoDepot.Engine.Tests.Rendering;

public class PoseAnimatorTests
{
    private const float Dt = 1f / 60f;

    /// <summary>
    /// Rounds to whole steps, so 0.5 seconds is 30 of them; a plain cast could lose one when the
    /// float division lands just under a whole number.
    /// </summary>
    private static void Run(PoseState s, IPoseParameters p, float seconds)
    {
        for (int i = 0; i < (int)MathF.Round(seconds / Dt); i++) PoseAnimator.Advance(s, p, Dt);
    }

    /// <summary>
    /// Euler angles can come back as 350 for a turn of -10; taking the difference from 0 restores
    /// the sign that the left and right comparison needs.
    /// </summary>
    private static float PitchOf(PoseOffset o) => MathX.DeltaAngle(0f, MathX.ToEuler(o.Rotation).X);

    [Fact]
    public void Walk_SwingsTheLegsInOppositeDirections_AndSettlesWhenItStops()
    {
        var p = new PoseParameterSet();
        var s = new PoseState();
        p.SetBool(PoseParameters.Walk, true);
        float maxLeft = 0f;
        // The legs are compared on every step, while the peak is gathered over the whole second,
        // since a single step may fall anywhere in the swing.
        for (int i = 0; i < 60; i++)
        {
            PoseAnimator.Advance(s, p, Dt);
            float l = PitchOf(PoseAnimator.Joint(s, PoseRole.LegLeft)), r = PitchOf(PoseAnimator.Joint(s, PoseRole.LegRight));
            Assert.Equal(-l, r, 2);
            maxLeft = MathF.Max(maxLeft, MathF.Abs(l));
        }
        Assert.True(maxLeft > PoseAnimator.LegSwing * 0.8f, $"legs swung only {maxLeft}°");
        Assert.True(PoseAnimator.Joint(s, PoseRole.Body).Translation.Y >= 0f);

        p.SetBool(PoseParameters.Walk, false);
        // Half a second must be enough to settle. The body has to return to exactly zero, while
        // the leg is compared to three decimals.
        Run(s, p, 0.5f);
        Assert.Equal(0f, PitchOf(PoseAnimator.Joint(s, PoseRole.LegLeft)), 3);
        Assert.Equal(Vector3.Zero, PoseAnimator.Joint(s, PoseRole.Body).Translation);
    }

    [Fact]
    public void CarryLayer_HoldsBothArmsForward_WhetherWalkingOrNot()
    {
        var p = new PoseParameterSet();
        var s = new PoseState();
        p.SetLayerWeight(PoseParameters.CarryLayer, 1f);
        // The second pass goes on with the same state and the layer weight still at 1, so walking
        // must not add any swing to the carrying arms.
        foreach (bool walking in new[] { false, true })
        {
            p.SetBool(PoseParameters.Walk, walking);
            Run(s, p, 0.4f);
            foreach (var arm in new[] { PoseRole.ArmLeft, PoseRole.ArmRight })
                Assert.Equal(PoseAnimator.CarryArmPitch, PitchOf(PoseAnimator.Joint(s, arm)), 1);
        }
        // An arm hanging down (−y) points forward (+z) once raised.
        var hand = Vector3.Transform(-Vector3.UnitY, PoseAnimator.Joint(s, PoseRole.ArmRight).Rotation);
        Assert.True(hand.Z > 0.9f, $"hand at {hand}");
    }

    [Fact]
    public void LidAndDoor_OpenOnTheirTrigger_WhichIsConsumed_AndShutOnTheOther()
    {
        var p = new PoseParameterSet();
        var s = new PoseState();
        p.SetTrigger(PoseParameters.BoxOpen);
        p.SetTrigger(PoseParameters.DoorOpen);
        PoseAnimator.Advance(s, p, Dt);
        // ConsumeTrigger returns false because the single Advance above has already taken the
        // trigger.
        Assert.False(p.ConsumeTrigger(PoseParameters.BoxOpen));
        Assert.False(p.ConsumeTrigger(PoseParameters.DoorOpen));
        Run(s, p, 0.5f);
        // The lid reaches from its hinge towards +z; open, its far edge stands up and leans back past the hinge.
        var edge = Vector3.Transform(Vector3.UnitZ, PoseAnimator.Joint(s, PoseRole.Lid).Rotation);
        // The unit edge starts at +z and turns up, so its height is the sine and its reach the
        // cosine. An angle over 90 degrees makes the cosine negative, which is the lean past the
        // hinge.
        float rad = PoseAnimator.LidOpenAngle * MathX.Deg2Rad;
        Assert.Equal(MathF.Sin(rad), edge.Y, 3);
        Assert.Equal(MathF.Cos(rad), edge.Z, 3);
        Assert.Equal(PoseAnimator.DoorOpenAngle, MathX.ToEuler(PoseAnimator.Joint(s, PoseRole.Door, direction: 1f).Rotation).Y, 1);
        // The mirrored door turns by the negative angle, which ToEuler reports as 360 minus it.
        Assert.Equal(360f - PoseAnimator.DoorOpenAngle, MathX.ToEuler(PoseAnimator.Joint(s, PoseRole.Door, direction: -1f).Rotation).Y, 1);

        p.SetTrigger(PoseParameters.BoxClose);
        p.SetTrigger(PoseParameters.DoorClose);
        // After 12 steps the lid must be partway, and after 24 more both values must be exactly 0,
        // so closing has to stop at the end rather than approach it.
        Run(s, p, 0.2f);
        Assert.InRange(s.Lid, 0.01f, 0.99f); // on its way
        Run(s, p, 0.4f);
        Assert.Equal(0f, s.Lid);
        Assert.Equal(0f, s.Door);
    }

    /// <summary>
    /// The side sets the sign differently by role: a right-hand door gives -1 but a right-hand
    /// sliding leaf gives 1. An arm without a side matches no role.
    /// </summary>
    [Theory]
    [InlineData("ArmL", PoseRole.ArmLeft, 1f)]
    [InlineData("LegR", PoseRole.LegRight, 1f)]
    [InlineData("Lid", PoseRole.Lid, 1f)]
    [InlineData("DoorR", PoseRole.Door, -1f)]
    [InlineData("Leaf Left", PoseRole.SlidingDoor, -1f)]
    [InlineData("LeafR", PoseRole.SlidingDoor, 1f)]
    [InlineData("Arm", PoseRole.None, 1f)]
    public void ModelsNameTheirJoints(string name, PoseRole role, float direction) =>
        Assert.Equal((role, direction), PoseNames.RoleOf(name));

    [Fact]
    public void SlidingLeaves_SlideApartByTheirAmount_WhenTheDoorOpens()
    {
        var p = new PoseParameterSet();
        var s = new PoseState();
        p.SetTrigger(PoseParameters.DoorOpen);
        Run(s, p, 1f);
        // Once fully open, the offset is direction times amount: -1 times 2.2 gives -2.2 along x.
        Assert.Equal(-2.2f, PoseAnimator.Joint(s, PoseRole.SlidingDoor, direction: -1f, amount: 2.2f).Translation.X, 4);
        Assert.Equal(2.2f, PoseAnimator.Joint(s, PoseRole.SlidingDoor, direction: 1f, amount: 2.2f).Translation.X, 4);
    }

    [Fact]
    public void Device_SpinsFromStart_AndHopsOnceWhenTheRepairFinishes()
    {
        var p = new PoseParameterSet();
        var s = new PoseState();
        Run(s, p, 0.2f);
        Assert.Equal(0f, s.SpinAngle);
        p.SetTrigger(PoseParameters.Start);
        Run(s, p, 1f);
        Assert.True(s.Spinning);
        // An exact match: within the second the speed must have reached SpinRate and stayed there.
        Assert.Equal(PoseAnimator.SpinRate, s.SpinSpeed);

        p.SetBool(PoseParameters.FinishRepair, true);
        PoseAnimator.Advance(s, p, Dt);
        Assert.False(s.Spinning);
        // Stops near the middle of the hop, where the lift and the scale are large.
        Run(s, p, PoseAnimator.FinishHopSeconds / 2f);
        var mid = PoseAnimator.Joint(s, PoseRole.Device);
        Assert.True(mid.Translation.Y > 0.3f && mid.Scale > 1.2f, $"hop {mid}");
        // FinishRepair is still true here, so a hop that restarted while the flag is held would
        // show up as a lifted or enlarged device.
        Run(s, p, PoseAnimator.FinishHopSeconds);
        var rest = PoseAnimator.Joint(s, PoseRole.Device);
        Assert.Equal(Vector3.Zero, rest.Translation);
        Assert.Equal(1f, rest.Scale);
    }

    [Fact]
    public void APausedGame_HoldsItsPoses()
    {
        var p = new PoseParameterSet();
        var s = new PoseState();
        p.SetBool(PoseParameters.Walk, true);
        Run(s, p, 0.3f);
        float phase = s.WalkPhase;
        // Walk stays on, so only the zero step length can be what holds the phase.
        for (int i = 0; i < 30; i++) PoseAnimator.Advance(s, p, 0f);
        Assert.Equal(phase, s.WalkPhase);
    }
}
