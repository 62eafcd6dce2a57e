/*
 * Checks the move FollowTarget makes in a frame: FollowSpeed × frame time of the remaining gap,
 * capped at the whole gap, and none once its target has been destroyed.
 */
using System.Numerics;
using GizmoDepot.Game.Player;
using static GizmoDepot.Game.Tests.Player.PlayerScene;

namespace GizmoDepot.Game.Tests.Player;

public class FollowTargetTests
{
    /// <summary>
    /// The last value is the share of the gap closed after one frame: 6 × 0.1 = 0.6, while 20 × 0.1
    /// = 2 is held at 1.
    /// </summary>
    [Theory]
    [InlineData(2f, 1f / 60f, 1f / 30f)]   // the usual rate closes a thirtieth of the gap a frame
    [InlineData(6f, 0.1f, 0.6f)]
    [InlineData(20f, 0.1f, 1f)]            // a long frame lands on the target, never past it
    [InlineData(0f, 1f / 60f, 0f)]
    public void EachFrame_ClosesRateTimesFrameTimeOfTheGap_OnAllThreeAxes(float followSpeed, float frameTime, float fraction)
    {
        FollowTarget follower = null!;
        // Differs on each axis, so an axis left out or mixed up would show.
        var target = new Vector3(6f, 3f, -9f);
        var host = Host(s =>
        {
            var goal = s.CreateObject("Goal", target);
            follower = s.CreateObject("Follower").AddComponent<FollowTarget>();
            follower.FollowSpeed = followSpeed;
            follower.Target = goal.Transform;
        }, frameTime);

        host.Step();

        AssertNear(target * fraction, follower.Transform.Position);
    }

    [Fact]
    public void WithoutATarget_ItStaysPut()
    {
        FollowTarget follower = null!;
        var host = Host(s =>
        {
            var goal = s.CreateObject("Goal", new Vector3(5f, 0f, 0f));
            follower = s.CreateObject("Follower", new Vector3(1f, 0f, 0f)).AddComponent<FollowTarget>();
            follower.FollowSpeed = 2f;
            follower.Target = goal.Transform;
            // Destroyed after it was assigned and before the first frame, so this covers a target
            // that was lost, not one that was never set.
            s.DestroyImmediate(goal);
        });

        host.Step(10);

        AssertNear(new Vector3(1f, 0f, 0f), follower.Transform.Position);
    }
}
