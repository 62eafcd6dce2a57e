using System.Numerics;
using GizmoDepot.Engine.Storage;
using static GizmoDepot.Game.Tests.Tutorial.TutorialScene;

namespace GizmoDepot.Game.Tests.Tutorial;

/// <summary>What shows the player where to go: the arrow at its feet, the arrow over the target, the camera pan.</summary>
public class TutorialGuidanceTests
{
    [Fact]
    public void TheArrowOverTheTarget_Shows1sAfterTheStepStarts_AndHidesWhileThePlayerIsWithin10OfIt()
    {
        var offset = new Vector3(0, 3, 0);
        var t = Launch(new MemoryPrefs(), 2, (t, _) =>
        {
            t.Step(0).highlightArrowOnTop = true;
            t.Step(0).highlightArrowOffset = offset;
        });
        double started = t.Now;
        var arrow = Assert.Single(t.TopArrows);
        Assert.Same(arrow, t.Tutorial.toparrow);
        Assert.False(arrow.ActiveSelf);
        AssertAt(started + 1.0, t.When(() => arrow.ActiveSelf, 2f), "the top arrow");
        Assert.True(t.Tutorial.ArrowOn);
        StoreFixture.AssertNear(t.Step(0).Position!.Transform.Position + offset, arrow.Transform.Position);

        // Within 10 of the arrow (it hangs 3 over a target 10 away: 5.8 from here) it goes, and comes back farther off.
        t.Player.Transform.Position = new Vector3(5, 0, 0);
        t.Host.RunFor(0.15f);
        Assert.False(arrow.ActiveSelf);
        t.Player.Transform.Position = new Vector3(-1, 0, 0);
        t.Host.RunFor(0.15f);
        Assert.True(arrow.ActiveSelf);

        // The step completes: the arrow goes, and the next step (without one) never shows it.
        t.Reach(0);
        Assert.False(arrow.ActiveSelf);
        t.Host.RunFor(2f);
        Assert.False(arrow.ActiveSelf);
        Assert.False(t.Tutorial.ArrowOn);
    }

    [Fact]
    public void TheArrowAtThePlayersFeet_IsShownUnlessTheStepHidesIt_AndTurnsTowardsTheTarget()
    {
        var t = Launch(new MemoryPrefs(), 2, (t, _) => t.Step(1).hideArrow = true);
        var arrow = t.Player.Arrow!;
        Assert.True(arrow.ActiveSelf);
        var target = t.Step(0).Position!.Transform.Position;
        Assert.Equal(target, t.Player.tutorialarrowlookat);
        t.Host.Step();
        StoreFixture.AssertNear(Vector3.Normalize(target - arrow.Transform.Position), arrow.Transform.Forward);

        t.Reach(0);
        Assert.False(arrow.ActiveSelf);
        Assert.Equal(t.Step(1).Position!.Transform.Position, t.Player.tutorialarrowlookat);
    }

    [Fact]
    public void ACameraPan_StopsThePlayer_ShowsThePoint_AndGivesControlBackWithTheTopArrowOnceTheCameraIsHome()
    {
        var point = new Vector3(0, 0, 30);
        var t = Launch(new MemoryPrefs(), 1, (t, scene) =>
        {
            var s = t.Step(0);
            s.ShowCam = scene.CreateObject("Look Here", point).Transform;
            s.camTime = 2f;
            s.highlightArrowOnTop = true;
        }, cameraRelative: true);
        double started = t.Now;
        var rig = t.Rig.Transform;
        t.Scene.Input.Stick = new Vector2(0, 1); // the player holds the stick forward all along

        t.When(() => !t.Rig.willfollow, 2f);
        AssertAt(started + 1.0, t.Now, "the pan");
        Assert.False(t.Player.Movement);
        var stoodAt = t.Player.Transform.Position;
        t.Host.RunFor(0.5f);
        StoreFixture.AssertNear(point, rig.Position);
        Assert.False(t.Tutorial.toparrow!.ActiveSelf); // the arrow waits for the camera

        // camTime after the pan began, the camera goes home in 0.5 s; then the player walks again.
        double home = t.When(() => t.Rig.willfollow, 4f);
        AssertAt(started + 1.0 + 2.0 + 0.5, home, "control back", frames: 3);
        Assert.True(t.Player.Movement);
        StoreFixture.AssertNear(stoodAt, t.Player.Transform.Position);
        StoreFixture.AssertNear(new Vector3(stoodAt.X, 0, stoodAt.Z), rig.Position);
        Assert.True(t.Tutorial.toparrow.ActiveSelf);
        Assert.True(t.Tutorial.ArrowOn);
        t.Host.RunFor(0.2f);
        Assert.True(t.Player.Transform.Position.Z > stoodAt.Z + 0.5f);
    }
}
