/*
 * Checks how the follow rig closes on the player's floor position while it keeps its own height.
 * The tests build a scene through Rig, with the rig at (0, 12, 0) and the player at (6, 0, -3),
 * then step the host and compare the rig's position with a share of that gap. The share is the
 * rig's speed times the frame time, so the expected numbers follow from those two values and
 * change with either.
 */
using System.Numerics;
using GizmoDepot.Engine.Hosting;
using GizmoDepot.Engine.Tweening;
using GizmoDepot.Game.Player;
using static GizmoDepot.Game.Tests.Player.PlayerScene;

namespace GizmoDepot.Game.Tests.Player;

public class FollowTests
{
    /// <summary>
    /// The setup callback runs inside the scene build, before a frame is stepped, so it can replace
    /// the rig's values ahead of their first use. The null! locals are filled by the same build,
    /// which must have run by the time Host returns.
    /// </summary>
    private static (HeadlessHost host, Follow rig, PlayerController player) Rig(float frameTime = Frame, Action<Follow>? setup = null)
    {
        Follow rig = null!;
        PlayerController player = null!;
        var host = Host(s =>
        {
            // Starts at 30 so that the 60 read after creation can only come from the rig.
            s.TargetFrameRate = 30;
            player = PlayerBuild.Player(s, new Vector3(6f, 0f, -3f));
            rig = s.CreateObject("CameraRig", new Vector3(0f, 12f, 0f)).AddComponent<Follow>();
            rig.objectToFollow = player.SceneObject;
            setup?.Invoke(rig);
        }, frameTime);
        return (host, rig, player);
    }

    [Fact]
    public void AtCreation_ItAsksForSixtyFramesASecond_AndKeepsItsOwnRate()
    {
        var (host, rig, _) = Rig(setup: r => r.speed = 3f);

        Assert.Equal(60, host.Scene.TargetFrameRate);
        Assert.Equal(3f, rig.OgSpeed);
        Assert.Same(rig, host.Scene.Get<Follow>());
    }

    [Theory]
    // against a wall, frame time → share of the floor gap closed in one frame
    [InlineData(false, 1f / 60f, 1f / 30f)]
    [InlineData(true, 1f / 60f, 1f / 60f)]   // the wall rate of 1
    [InlineData(false, 0.1f, 0.2f)]
    public void EachFrame_ItClosesItsRateTimesFrameTimeOfTheFloorGap_KeepingItsHeight(bool wall, float frameTime, float share)
    {
        var (host, rig, player) = Rig(frameTime);
        player.wallCollided = wall;

        host.Step();

        // At rate 2 and 1/60 s the share is 1/30, which moves the rig from (0, 12, 0) to (0.2, 12,
        // -0.1).
        AssertNear(new Vector3(6f * share, 12f, -3f * share), rig.Transform.Position, 1e-5f);
        Assert.Equal(wall ? 1f : 2f, rig.speed);
        Assert.Equal(2f, rig.OgSpeed);

        player.wallCollided = false; // off the wall, its own rate again
        host.Step();
        Assert.Equal(2f, rig.speed);
    }

    [Fact]
    public void AFrameLongEnoughToOvershoot_LandsExactlyOverThePlayer()
    {
        // 15 × 0.1 s asks for 1.5 gaps; without a cap at one whole gap the rig would land at x 9
        // instead of 6.
        var (host, rig, _) = Rig(0.1f, r => r.speed = 15f);

        host.Step();

        Assert.Equal(new Vector3(6f, 12f, -3f), rig.Transform.Position);
    }

    [Fact]
    public void WithFollowingOff_ItStaysPut_AndPicksUpAgainWhenSwitchedOn()
    {
        var (host, rig, _) = Rig(setup: r => r.willfollow = false);

        host.Step(10);
        Assert.Equal(new Vector3(0f, 12f, 0f), rig.Transform.Position);

        rig.willfollow = true;
        host.Step();
        AssertNear(new Vector3(0.2f, 12f, -0.1f), rig.Transform.Position, 1e-5f);
    }

    [Theory]
    [InlineData(false, 6f)]   // during the per-frame steps: the move made later in the frame is seen next frame
    [InlineData(true, 10f)]   // after them: this frame's move is followed at once
    public void FollowingAfterTheUpdates_SeesTheMovesMadeLaterInTheFrame(bool late, float followedX)
    {
        var (host, rig, player) = Rig(0.1f, r =>
        {
            r.m_LateUpdate = late;
            r.speed = 10f; // a whole gap per frame
        });
        // Closes the first gap fully, so the rig stands at x 6 before the tween starts.
        host.Step();
        // The tween lasts half a frame, so it is finished within the next step and the player ends
        // at x 10.
        player.Transform.TweenMove(new Vector3(10f, 0f, -3f), 0.05f); // tweens move between the updates

        host.Step();

        Assert.Equal(followedX, rig.Transform.Position.X);
    }
}
