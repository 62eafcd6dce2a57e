/*
 * Tests how a navigation agent ends its walk: where it stops, when its velocity becomes zero, how
 * its remaining distance falls, and what stopping and resuming do. Each test lays out a floor with
 * the helpers of NavScene, sets the agent's Destination once and steps the host, checking during
 * the walk or at its end. Three signs of arrival have to agree: zero velocity, a remaining
 * distance within the stopping distance, and the Arrived helper.
 */
using System.Numerics;
using GizmoDepot.Engine.Navigation;
using static GizmoDepot.Engine.Tests.Navigation.NavScene;

namespace GizmoDepot.Engine.Tests.Navigation;

public class ArrivalTests
{
    /// <summary>
    /// Pairs two speeds, two frame times and four stopping distances: sixteen cases.
    /// </summary>
    public static TheoryData<float, float, float> Cases()
    {
        var data = new TheoryData<float, float, float>();
        foreach (float speed in new[] { 2f, 5f })
            foreach (float frame in new[] { 1f / 60f, 0.1f })
                foreach (float stop in new[] { 0f, 0.1f, 0.5f, 0.9f })
                    data.Add(speed, frame, stop); // 5 × 0.1 walks 0.5 a frame: longer than the 0.1 stopping distance
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void AnAgentArrives_WithinItsStoppingDistance_WithVelocityExactlyZero_NeverPastTheGoal(float speed, float frameTime, float stoppingDistance)
    {
        var start = new Vector3(0.1f, 0f, 0.2f);
        var goal = new Vector3(7.37f, 0f, 1.13f);
        NavAgent agent = null!;
        var host = Create(-5f, -5f, 15f, 5f, s => agent = Agent(s, start, speed, stoppingDistance), frameTime: frameTime);
        agent.Destination = goal;
        // Nothing stands on this floor, so the way is a straight line and the projection onto it
        // measures progress; more than the full length means the goal was overrun.
        var along = Vector3.Normalize(goal - start);
        float full = Vector3.Distance(start, goal);

        int arrivedFrame = -1;
        Vector3 arrivedAt = default;
        // The time for the walk plus 3 s, so the loop runs on after arrival and can catch later
        // drift. At speed 5 with frames of 0.1 s: 7.33 / 5 + 3 = 4.47 s, or 44 frames.
        int frames = (int)((full / speed + 3f) / frameTime);
        for (int f = 0; f < frames; f++)
        {
            host.Step();
            var p = agent.Transform.Position;
            Assert.True(Vector3.Dot(p - start, along) <= full + 1e-5f, $"frame {f}: past the goal at {p}");
            // The first frame with zero velocity counts as the arrival. Before it the arrival test
            // must fail in each frame, and after it the position must stay exactly equal.
            if (arrivedFrame < 0 && agent.Velocity == Vector3.Zero)
            {
                arrivedFrame = f;
                arrivedAt = p;
                Assert.True(Arrived(agent), $"velocity zero at {p} but the arrival test fails");
            }
            else if (arrivedFrame >= 0)
            {
                Assert.Equal(Vector3.Zero, agent.Velocity);
                Assert.Equal(arrivedAt, p);
            }
            else Assert.False(Arrived(agent));
        }
        Assert.True(arrivedFrame >= 0, "never arrived");
        Assert.True(Vector3.Distance(arrivedAt, goal) <= stoppingDistance + 1e-5f, $"stopped {Vector3.Distance(arrivedAt, goal)} from the goal");
        Assert.True(agent.RemainingDistance <= stoppingDistance);
        if (stoppingDistance == 0f) Assert.Equal(goal, arrivedAt);
    }

    [Theory]
    [InlineData(4f, 0.7f, 1f)]    // a spot given at a model's height, above the floor
    [InlineData(4f, 0f, 9f)]      // the street, beyond the walkable floor
    public void AGoalAboveOrOffTheFloor_StillPassesTheGamesArrivalTestExactly(float x, float y, float z)
    {
        NavAgent agent = null!;
        var host = Create(-5f, -5f, 10f, 5f, s => agent = Agent(s, Vector3.Zero, speed: 4f));
        // Neither goal can be stood on: one is 0.7 above the floor, the other at z = 9 where the
        // floor ends at 5. The path must still end, with the agent at height 0.
        agent.Destination = new Vector3(x, y, z);
        Assert.True(host.RunUntil(() => !agent.HasPath, 10f));
        Assert.True(Arrived(agent));
        Assert.Equal(0f, agent.Transform.Position.Y);
    }

    [Fact]
    public void RemainingDistance_IsThePathLengthAroundACorner_FallsSteadily_AndIsWithinStoppingOnlyOnArrival()
    {
        // An L-shaped corridor 2 wide: east along z ∈ [−1, 1], then north along x ∈ [9, 11].
        NavAgent agent = null!;
        var host = Create(-1f, -1f, 11f, 11f, s =>
        {
            Block(s, -1f, 1f, 9f, 11f);
            agent = Agent(s, Vector3.Zero, speed: 4f, stoppingDistance: 0.5f);
        });
        var goal = new Vector3(10f, 0f, 10f);
        agent.Destination = goal;

        // Around the grown corner near (9.4, 0.6): about 2 × 9.42, far more than the straight 14.1.
        float remaining = agent.RemainingDistance;
        // The path and its length are ready as soon as Destination is set, before any frame has
        // run.
        Assert.Equal(PathLength(agent), remaining, 3);
        Assert.InRange(remaining, 18.5f, 19.4f);
        Assert.Equal(NavPathStatus.Complete, agent.PathStatus);

        bool arrived = false;
        for (int f = 0; f < 60 * 10 && !arrived; f++)
        {
            host.Step();
            float now = agent.RemainingDistance;
            Assert.True(now <= remaining + 1e-4f, $"frame {f}: remaining rose from {remaining} to {now}");
            arrived = agent.Velocity == Vector3.Zero;
            // Both must turn true in the same frame: moving on within 0.5 of the end fails, and so
            // does standing still farther away.
            Assert.Equal(arrived, now <= agent.StoppingDistance);
            remaining = now;
        }
        Assert.True(arrived);
        Assert.True(Arrived(agent));
    }

    [Fact]
    public void StoppingFreezesTheAgentAtOnce_AndClearingItResumesTheSamePath_FacingTheWayItWalks()
    {
        NavAgent agent = null!;
        var host = Create(-1f, -1f, 11f, 11f, s =>
        {
            Block(s, -1f, 1f, 9f, 11f);
            agent = Agent(s, Vector3.Zero, speed: 4f);
        });
        agent.Destination = new Vector3(10f, 0f, 10f);
        // ToArray copies the corners now; a lazy query would read the path only when compared,
        // after the walk. The first point is left out on both sides.
        var corners = Enumerable.Range(0, agent.PathPointCount).Select(i => agent.GetPathPoint(i)).Skip(1).ToArray();
        host.RunFor(1f);
        var v = agent.Velocity;
        Assert.True(Vector3.Dot(agent.Transform.Forward, Vector3.Normalize(v)) > 0.999f, "not facing its motion");

        agent.IsStopped = true;
        // Checked without a step in between: setting IsStopped clears the velocity itself.
        Assert.Equal(Vector3.Zero, agent.Velocity);
        var held = agent.Transform.Position;
        float remaining = agent.RemainingDistance;
        host.RunFor(1f);
        Assert.Equal(held, agent.Transform.Position);
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // The path is kept during the stop, so the distance left is unchanged, not zero.
        Assert.Equal(remaining, agent.RemainingDistance);

        agent.IsStopped = false;
        Assert.True(host.RunUntil(() => Arrived(agent), 10f));
        Assert.Equal(new Vector3(10f, 0f, 10f), agent.Transform.Position);
        // Same corners as before the stop: the path was not replaced.
        var after = Enumerable.Range(0, agent.PathPointCount).Select(i => agent.GetPathPoint(i)).Skip(1).ToArray();
        Assert.Equal(corners, after);
    }
}
