/*
 * Checks the timed sequence by which a box packs an item, and that a box whose item has been
 * destroyed stays quiet. The first test calls AddObject, steps frame by frame and notes when each
 * stage is first seen, then compares those moments with the expected times. CarryScene supplies
 * the scene and the loose phone.
 */
using System.Numerics;
using GizmoDepot.Engine.Animation;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Game.Carrying;
using static GizmoDepot.Game.Tests.StoreFixture;

namespace GizmoDepot.Game.Tests.Carrying;

public class BoxTests
{
    private static readonly Template BoxTemplate = new("Box", root =>
    {
        root.AddComponent<AnimationController>();
        var b = root.AddComponent<box>();
        // The item ends up as a child of this point, half a unit above the box's origin.
        b.place = root.Scene.CreateObject("Place", parent: root.Transform).Transform;
        b.place.LocalPosition = new Vector3(0f, 0.5f, 0f);
    });

    [Fact]
    public void ABoxPackedOnTheFrameItIsMade_OpensFirst_SwallowsTheItem_ClosesOnLanding_AndReportsAt1_7s()
    {
        var s = CarryScene.Create();
        s.Host.Step();
        var phone = s.Loose(2, new Vector3(-2f, 1f, 0f));
        // No frame is stepped between making the box and AddObject, so packing is asked of a box
        // that has not yet had its first frame.
        var boxObj = s.Scene.Instantiate(BoxTemplate, new Vector3(3f, 0f, 0f), Quaternion.Identity);
        var b = boxObj.GetComponent<box>()!;
        var lid = boxObj.GetComponent<AnimationController>()!;
        int reported = 0;
        b.AddObject(phone, () => reported++);
        double calledAt = s.Scene.Time.RealTime;

        var events = new Dictionary<string, float>();
        // Keeps only the first frame on which a condition holds, as most of them stay true
        // afterwards.
        void Note(string e, bool happened)
        {
            if (happened && !events.ContainsKey(e)) events[e] = (float)(s.Scene.Time.RealTime - calledAt);
        }
        bool opened = false, closedAfterOpen = false;
        for (int f = 0; f < 120; f++)
        {
            s.Host.Step();
            if (lid.ConsumeTrigger("boxOpen")) opened = true;
            // Counts only once an opening has been seen, so a close trigger that came before it
            // would not pass.
            if (lid.ConsumeTrigger("boxClose")) closedAfterOpen = opened;
            Note("in box", phone.Transform.Parent == b.place);
            Note("landed", Vector3.Distance(phone.Transform.Position, b.place!.Position) < 1e-4f);
            Note("closed", closedAfterOpen);
            Note("hidden", !phone.ActiveSelf);
            Note("reported", reported > 0);
        }

        // Each moment within a frame of its time after the call (a tween made by a callback starts next frame).
        void At(string e, float seconds) => Assert.InRange(events[e], seconds - 0.001f, seconds + 2 * Frame + 0.001f);
        // Accepts 0.499 s up to two frames and a millisecond past 0.5 s. A stage that never
        // happened has no entry, and the lookup itself then fails the test.
        At("in box", 0.5f);
        At("landed", 0.7f);
        At("closed", 0.7f);
        At("hidden", 1.2f);
        At("reported", 1.7f);
        Assert.Equal(1, reported);
        AssertNear(new Vector3(0.5f), phone.Transform.LocalScale);
        Assert.True(phone.Exists); // it stays inside the box, hidden
    }

    [Fact]
    public void ABoxWhoseItemIsGoneBeforePacking_DoesNothing()
    {
        var s = CarryScene.Create();
        s.Host.Step();
        var phone = s.Loose(2);
        var b = s.Scene.Instantiate(BoxTemplate).GetComponent<box>()!;
        int reported = 0;
        b.AddObject(phone, () => reported++);
        // Destroyed after the call but before any frame has run, so the box finds out only once
        // its routine is under way.
        s.Scene.Destroy(phone);
        // Longer than the 1.7 s a full packing takes, so a late report would still be caught.
        s.Host.RunFor(2f);
        Assert.Equal(0, reported);
        Assert.Empty(s.Scene.Log.CapturedTexts(LogLevel.Error));
    }
}
