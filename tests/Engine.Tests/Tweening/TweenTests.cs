/*
 * Tests the easing curves and the tweens that move, scale, turn or feed values over time. Most
 * tests build a headless host with a fixed frame length, start tweens through a transform or the
 * scene's tween engine, and step a counted number of frames to a point whose value is known.
 * Handles returned by the engine set the ease, callback, id and chain, and can kill the tween. A
 * tween count of 0 at the end shows that finished, killed or orphaned tweens were released.
 */
using System.Numerics;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Tweening;

namespace GizmoDepot.Engine.Tests.Tweening;

public class TweenTests
{
    // Expected values at fractions 0, 0.25, 0.5, 0.75, 1, worked out by hand from each curve's formula.
    public static TheoryData<Ease, float[]> Curves => new()
    {
        { Ease.Linear, [0f, 0.25f, 0.5f, 0.75f, 1f] },
        { Ease.OutQuad, [0f, 0.4375f, 0.75f, 0.9375f, 1f] },
        { Ease.InQuad, [0f, 0.0625f, 0.25f, 0.5625f, 1f] },
        { Ease.InOutQuad, [0f, 0.125f, 0.5f, 0.875f, 1f] },
        { Ease.InSine, [0f, 0.0761205f, 0.2928932f, 0.6173166f, 1f] },
        { Ease.OutSine, [0f, 0.3826834f, 0.7071068f, 0.9238795f, 1f] },
        { Ease.InOutSine, [0f, 0.1464466f, 0.5f, 0.8535534f, 1f] },
        { Ease.InCubic, [0f, 0.015625f, 0.125f, 0.421875f, 1f] },
        { Ease.OutCubic, [0f, 0.578125f, 0.875f, 0.984375f, 1f] },
        { Ease.OutBounce, [0f, 0.4726563f, 0.765625f, 0.9726563f, 1f] },
        { Ease.OutBack, [0f, 0.8174097f, 1.0876975f, 1.0641366f, 1f] },
    };

    /// <summary>
    /// As an example, OutQuad at 0.25 is 1 - 0.75² = 0.4375. OutBack goes above 1 on its way (about
    /// 1.088 half-way), so Evaluate must not clamp its result. The tolerance leaves room for float
    /// rounding in the sine curves.
    /// </summary>
    [Theory]
    [MemberData(nameof(Curves))]
    public void Easings_AtQuarterSteps(Ease ease, float[] expected)
    {
        float[] at = [0f, 0.25f, 0.5f, 0.75f, 1f];
        for (int i = 0; i < at.Length; i++)
            Assert.True(MathF.Abs(expected[i] - Easing.Evaluate(ease, at[i])) < 1e-5f, $"{ease} at {at[i]}: {Easing.Evaluate(ease, at[i])}");
    }

    [Fact]
    public void DefaultEase_IsOutQuad()
    {
        var host = Fixtures.Empty(0.1f);
        var o = host.Scene.CreateObject("O");
        o.Transform.TweenMove(new Vector3(10, 0, 0), 1f);
        // Five frames of 0.1 s are half the duration. OutQuad gives 1 - 0.5² = 0.75 there, so X is
        // 7.5, where a linear tween would be at 5.
        host.Step(5);
        Assert.Equal(7.5f, o.Transform.Position.X, 3);
    }

    [Fact]
    public void Jump_PeaksAtItsPowerOverTheStraightLineAtMidTime_AndLandsExactlyOnItsEnd()
    {
        var host = Fixtures.Empty(0.05f);
        var o = host.Scene.CreateObject("Bill", new Vector3(0, 1, 0));
        var end = new Vector3(4, 3, -2);
        bool done = false;
        // One hop of height 5 over 1 s. The linear ease keeps the path fraction equal to the time
        // fraction, so half-way the straight line is at (2, 2, -1) and the object at Y = 7.
        o.Transform.TweenJump(end, 5f, 1, 1f).SetEase(Ease.Linear).OnComplete(() => done = true);
        host.Step(10); // half-way
        var straight = Vector3.Lerp(new Vector3(0, 1, 0), end, 0.5f);
        Assert.Equal(straight.Y + 5f, o.Transform.Position.Y, 3);
        Assert.Equal(straight.X, o.Transform.Position.X, 3);
        host.Step(10);
        Assert.True(done);
        // Compared without a tolerance: the arc must add nothing at all at the end.
        Assert.Equal(end, o.Transform.Position);
    }

    /// <summary>
    /// Picks which tween the test below starts and which value it reads back.
    /// </summary>
    public enum Landing { Float, FloatDown, Vector, Move, LocalMove, Scale, Jump }

    /// <summary>Every kind of tween ends exactly on its end value, whatever rounding the curve brings on the way.</summary>
    [Theory]
    [InlineData(Landing.Float)]
    [InlineData(Landing.FloatDown)]
    [InlineData(Landing.Vector)]
    [InlineData(Landing.Move)]
    [InlineData(Landing.LocalMove)]
    [InlineData(Landing.Scale)]
    [InlineData(Landing.Jump)]
    public void EveryKind_LandsExactlyOnItsEndValue(Landing kind)
    {
        var host = Fixtures.Empty(1f / 60f);
        var o = host.Scene.CreateObject("Item", new Vector3(0.1f, 0.2f, 0.3f));
        // These decimals have no exact binary form, so adding a scaled difference to the start
        // value could miss the end by a last bit. The exact comparisons below would show that.
        var end = new Vector3(0.05f, 1.7f, -3.3f);
        // Reads the property that the chosen tween drives; the Vector case replaces it below with
        // one that reads the captured vector.
        Func<Vector3> read = kind switch
        {
            Landing.LocalMove => () => o.Transform.LocalPosition,
            Landing.Scale => () => o.Transform.LocalScale,
            _ => () => o.Transform.Position,
        };
        // NaN equals no expected number, so a setter that never ran cannot pass.
        float value = float.NaN;
        Vector3 vector = default;
        switch (kind)
        {
            case Landing.Float: host.Scene.Tweens.Value(1f, 0.05f, 0.7f, v => value = v); break;
            case Landing.FloatDown: host.Scene.Tweens.Value(1.3f, 0.1f, 0.7f, v => value = v).SetEase(Ease.InOutSine); break;
            case Landing.Vector: host.Scene.Tweens.Value(new Vector3(0.7f), end, 0.7f, v => vector = v); read = () => vector; break;
            case Landing.Move: o.Transform.TweenMove(end, 0.7f); break;
            case Landing.LocalMove: o.Transform.TweenLocalMove(end, 0.7f); break;
            case Landing.Scale: o.Transform.TweenScale(end, 0.7f); break;
            case Landing.Jump: o.Transform.TweenJump(end, 2f, 2, 0.7f); break;
        }
        // Runs past the 0.7 s duration, so the value read is the one the finished tween left
        // behind.
        host.RunFor(1f);
        Assert.Equal(0, host.Scene.Tweens.Count);
        if (kind == Landing.Float) Assert.Equal(0.05f, value);
        else if (kind == Landing.FloatDown) Assert.Equal(0.1f, value);
        else Assert.Equal(end, read());
    }

    [Fact]
    public void Jump_WithTwoHops_TouchesTheLineBetweenThem()
    {
        // With two hops, the half-way point is where the first lands and the second starts, so the
        // height is 0. A quarter of the way is the top of the first hop, at the full height of 1.
        var p = TweenEngine.JumpPoint(Vector3.Zero, new Vector3(2, 0, 0), 1f, 2, 0.5f, 0.5f);
        Assert.Equal(0f, p.Y, 5);
        Assert.Equal(1f, TweenEngine.JumpPoint(Vector3.Zero, Vector3.Zero, 1f, 2, 0.25f, 0.25f).Y, 5);
    }

    [Fact]
    public void Rotate_TakesTheShortestWay()
    {
        var host = Fixtures.Empty(0.05f);
        // From 350 to 10 degrees the short way is 20 degrees through 0, so half-way is 0.
        // Interpolating the plain numbers would pass through 180.
        var o = host.Scene.CreateObject("Door", Vector3.Zero, MathX.Euler(0, 350, 0));
        o.Transform.TweenRotate(new Vector3(0, 10, 0), 1f).SetEase(Ease.Linear);
        host.Step(10);
        float yaw = o.Transform.EulerAngles.Y;
        // The angle is compared by difference because a yaw just below 0 may read as nearly 360.
        Assert.True(MathF.Abs(MathX.DeltaAngle(0f, yaw)) < 0.1f, $"half-way yaw {yaw} should be 0 (through north), not 180");
        host.Step(10);
        Assert.True(MathF.Abs(MathX.DeltaAngle(10f, o.Transform.EulerAngles.Y)) < 0.01f);
    }

    [Fact]
    public void Forward_TurnsToFaceADirection()
    {
        var host = Fixtures.Empty(0.05f);
        var o = host.Scene.CreateObject("Customer");
        o.Transform.TweenForward(new Vector3(1, 0, 0), 0.5f);
        host.Step(10);
        Core.LifecycleTests.AssertClose(new Vector3(1, 0, 0), o.Transform.Forward, 1e-3f);
    }

    [Fact]
    public void TweenOnDestroyedObject_StopsWithoutCallingBack()
    {
        var host = Fixtures.Empty(0.05f);
        var o = host.Scene.CreateObject("Item");
        bool called = false;
        var h = o.Transform.TweenMove(new Vector3(5, 0, 0), 1f).OnComplete(() => called = true);
        host.Step(5);
        host.Scene.Destroy(o);
        // Thirty frames are 1.5 s, longer than the whole tween, so a surviving one would have
        // completed and called back by now.
        host.Step(30);
        Assert.False(called);
        Assert.False(h.IsActive);
        Assert.Equal(0, host.Scene.Tweens.Count);
    }

    /// <summary>
    /// Says what ends the chain early: the running link's target goes, a waiting link's target
    /// goes, or the running link's setter throws.
    /// </summary>
    public enum ChainBreak { FirstTargetDestroyed, WaitingLinksTargetDestroyed, SetterThrows }

    /// <summary>
    /// An item destroyed during its landing pop (swell, then settle back) or any chain whose link ends
    /// early: the links after it go too, so no tween waits for ever on a predecessor that cannot complete.
    /// </summary>
    [Theory]
    [InlineData(ChainBreak.FirstTargetDestroyed)]
    [InlineData(ChainBreak.WaitingLinksTargetDestroyed)]
    [InlineData(ChainBreak.SetterThrows)]
    public void AChainWhoseLinkEndsEarly_LeavesNoLiveTweenBehind(ChainBreak how)
    {
        var host = Fixtures.Empty(0.05f);
        var item = host.Scene.CreateObject("Item");
        var other = host.Scene.CreateObject("Other");
        var calls = new List<string>();
        // The setter throws once the value passes 0.2, which comes well before the 0.5 s end, so
        // the first link breaks midway.
        var first = how == ChainBreak.SetterThrows
            ? host.Scene.Tweens.Value(0f, 1f, 0.5f, v => { if (v > 0.2f) throw new InvalidOperationException("setter"); })
            : item.Transform.TweenScale(1.5f, 0.5f);
        // In the waiting case only this link sits on the other object. The first link can then
        // complete, while the last one, whose own target is still alive, must go because its
        // predecessor did.
        var middle = (how == ChainBreak.WaitingLinksTargetDestroyed ? other : item).Transform.TweenScale(1f, 0.5f).OnComplete(() => calls.Add("middle"));
        var last = item.Transform.TweenMove(Vector3.One, 0.5f).OnComplete(() => calls.Add("last"));
        // Links first to middle and middle to last, so that last waits for middle and not for
        // first.
        first.OnComplete(() => calls.Add("first")).Then(middle).Then(last);
        // Three frames are 0.15 s: the first link is still running and the other two are waiting
        // when a target is destroyed.
        host.Step(3);
        if (how == ChainBreak.FirstTargetDestroyed) host.Scene.Destroy(item);
        if (how == ChainBreak.WaitingLinksTargetDestroyed) host.Scene.Destroy(other);
        // Twice the 1.5 s the whole chain would take, so a link that could still run would have
        // shown itself in the list.
        host.RunFor(3f);

        Assert.Equal(how == ChainBreak.WaitingLinksTargetDestroyed ? ["first"] : [], calls);
        Assert.False(middle.IsActive);
        Assert.False(last.IsActive);
        Assert.Equal(0, host.Scene.Tweens.Count);
    }

    /// <summary>An id given to a tween is matched as well as its target: killing the target's tweens takes it too, and so does killing the id.</summary>
    [Fact]
    public void ATweenGivenAnId_IsKilledByItsTarget_AndByItsId()
    {
        var host = Fixtures.Empty(0.05f);
        var o = host.Scene.CreateObject("O");
        var id = new object();
        var tweens = host.Scene.Tweens;
        var named = o.Transform.TweenMove(Vector3.One, 1f).SetId(id);
        var plain = o.Transform.TweenScale(Vector3.One * 2f, 1f);
        // The id comes on top of the target: the transform counts both tweens, the id only the
        // named one.
        Assert.Equal((2, 1), (tweens.CountFor(o.Transform), tweens.CountFor(id)));
        Assert.Equal(2, tweens.Kill(o.Transform));
        Assert.False(named.IsActive || plain.IsActive);

        var again = o.Transform.TweenMove(Vector3.One, 1f).SetId(id);
        var other = o.Transform.TweenScale(Vector3.One * 2f, 1f);
        // Killing by id takes the named tween alone and leaves its neighbour on the same transform
        // running.
        Assert.Equal(1, tweens.Kill(id));
        Assert.False(again.IsActive);
        Assert.True(other.IsActive);
    }

    [Fact]
    public void StaleHandle_CannotKillALaterTweenThatReusesItsSlot()
    {
        var host = Fixtures.Empty(0.05f);
        var o = host.Scene.CreateObject("O");
        var first = o.Transform.TweenMove(Vector3.One, 0.05f);
        host.Step(2); // completes, its state goes back to the pool
        var second = o.Transform.TweenMove(new Vector3(3, 0, 0), 1f);
        // The first handle outlived its tween. Killing through it must do nothing, even where the
        // second tween now uses the same pooled state.
        first.Kill();
        Assert.True(second.IsActive);
    }

    [Fact]
    public void Then_StartsTheNextTweenFromWhereThePreviousEnded()
    {
        var host = Fixtures.Empty(0.05f);
        var o = host.Scene.CreateObject("O");
        var order = new List<string>();
        var a = o.Transform.TweenMove(new Vector3(2, 0, 0), 0.2f).OnComplete(() => order.Add("a"));
        // Created while the object is still at the origin, but its start must be read when it
        // begins to run, after the first tween has ended.
        var b = host.Scene.Tweens.Move(o.Transform, new Vector3(2, 0, 4), 0.2f).SetEase(Ease.Linear).OnComplete(() => order.Add("b"));
        a.Then(b);
        // Four frames of 0.05 s finish the first tween exactly. The object stands at that tween's
        // end because the second does not move it until the following frame.
        host.Step(4);
        Assert.Equal(["a"], order);
        Assert.Equal(new Vector3(2, 0, 0), o.Transform.Position);
        host.Step(2);
        Assert.Equal(2f, o.Transform.Position.X, 4);
        Assert.Equal(2f, o.Transform.Position.Z, 4); // half of 0→4: started from a's end, not from the origin
        // Two frames are needed to finish the second tween; the third is to spare.
        host.Step(3);
        Assert.Equal(["a", "b"], order);
    }

    [Fact]
    public void KillByTarget_StopsEveryTweenOfThatTransform()
    {
        var host = Fixtures.Empty();
        var o = host.Scene.CreateObject("O");
        var other = host.Scene.CreateObject("Other");
        o.Transform.TweenMove(Vector3.One, 1f);
        o.Transform.TweenScale(2f, 1f);
        other.Transform.TweenScale(2f, 1f);
        // Returns the number killed, here the move and the scale; the tween on the other object is
        // the one left.
        Assert.Equal(2, o.Transform.KillTweens());
        Assert.Equal(1, host.Scene.Tweens.Count);
    }

    [Fact]
    public void RealTimeTween_RunsWhileTheGameIsPaused()
    {
        var host = Fixtures.Empty(0.1f);
        var scaled = host.Scene.CreateObject("Scaled");
        var real = host.Scene.CreateObject("Real");
        scaled.Transform.TweenMove(Vector3.One, 0.5f);
        // Passing true puts this tween on real time, so a time scale of 0 does not hold it.
        real.Transform.TweenMove(Vector3.One, 0.5f).SetUpdate(true);
        host.Scene.Time.TimeScale = 0f;
        // Six frames of 0.1 s run past the 0.5 s duration: the real-time tween has landed and the
        // scaled one has not moved at all.
        host.Step(6);
        Assert.Equal(Vector3.Zero, scaled.Transform.Position);
        Assert.Equal(Vector3.One, real.Transform.Position);
    }

    [Fact]
    public void LinkedDelayedCall_IsDroppedWhenItsObjectIsDestroyed()
    {
        var host = Fixtures.Empty();
        var o = host.Scene.CreateObject("Box");
        int calls = 0;
        // Passing the object ties the call to its life. This call adds 1 and the next adds 10, so
        // the total tells which of them ran.
        host.Scene.Tweens.DelayedCall(0.5f, () => calls++, o);
        host.Scene.Tweens.DelayedCall(0.5f, () => calls += 10);
        host.Scene.Destroy(o);
        host.RunFor(1f);
        Assert.Equal(10, calls);
    }

    /// <summary>
    /// Callbacks and value setters that start tweens while the frame's tweens run (so the engine's
    /// storage grows under it): every tween still lands where it should, the new ones start next frame.
    /// </summary>
    [Fact]
    public void TweensStartedFromCallbacksAndSetters_WhileTweensRun_AllLandRight()
    {
        var host = Fixtures.Empty(0.05f);
        var objects = Enumerable.Range(0, 100).Select(i => host.Scene.CreateObject("O" + i)).ToList();
        var landed = new List<int>();
        foreach (var (o, i) in objects.Select((o, i) => (o, i)))
        {
            // Each object gets its own target, so a tween writing to the wrong object would show
            // up in the positions.
            var to = new Vector3(i, 0, 1);
            // The scale tween starts inside the completion callback of the move, while the engine
            // is still going through the frame's tweens.
            o.Transform.TweenMove(to, 0.1f).OnComplete(() =>
                o.Transform.TweenScale(2f, 0.1f).OnComplete(() => landed.Add(i)));
        }
        // The setter runs more than once, so this flag makes it start the hundred rotations a
        // single time.
        bool spawned = false;
        host.Scene.Tweens.Value(0f, 1f, 0.1f, _ =>
        {
            if (spawned) return;
            spawned = true;
            foreach (var o in objects) o.Transform.TweenLocalRotate(new Vector3(0, 90, 0), 0.1f);
        });
        host.RunFor(0.5f);
        // Sorted first, because only the set of landings matters here: each object exactly once,
        // in whatever order.
        Assert.Equal(Enumerable.Range(0, 100), landed.Order());
        foreach (var (o, i) in objects.Select((o, i) => (o, i)))
        {
            Assert.Equal(new Vector3(i, 0, 1), o.Transform.Position);
            Assert.Equal(new Vector3(2f), o.Transform.LocalScale);
            Assert.Equal(90f, o.Transform.LocalEulerAngles.Y, 3);
        }
        Assert.Equal(0, host.Scene.Tweens.Count);
    }

    [Fact]
    public void MoveBy_AddsItsOffsetToWhateverElseMovesTheObject()
    {
        var host = Fixtures.Empty(0.05f);
        var walker = host.Scene.CreateObject("Walker");
        var held = host.Scene.CreateObject("Held");
        walker.Transform.TweenMoveBy(new Vector3(0f, 0f, -0.1f), 0.2f);
        held.Transform.TweenMove(new Vector3(0f, 0f, -0.1f), 0.2f);
        // Both are walked +x a step a frame; a move tween holds its object on its line, a move-by does not.
        host.BeforeFrame = _ =>
        {
            // A quarter is exact in binary, so four frames add up to exactly 1 and the comparison
            // below needs no tolerance.
            walker.Transform.Position += new Vector3(0.25f, 0f, 0f);
            held.Transform.Position += new Vector3(0.25f, 0f, 0f);
        };
        host.Step(4);
        Assert.Equal(new Vector3(1f, 0f, -0.1f), walker.Transform.Position);
        // The plain move writes the whole position each frame, so the steps in x are overwritten
        // and x stays at 0.
        Assert.Equal(new Vector3(0f, 0f, -0.1f), held.Transform.Position);
        // After the move-by has ended, the walking goes on to x = 6 × 0.25 = 1.5 while z stays at
        // -0.1, so the offset is not added again.
        host.Step(2);
        Assert.Equal(1.5f, walker.Transform.Position.X, 5);
        Assert.Equal(-0.1f, walker.Transform.Position.Z, 5);
    }
}
