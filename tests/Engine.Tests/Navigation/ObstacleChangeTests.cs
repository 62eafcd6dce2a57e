/*
 * Checks that agents respond when obstacles appear, vanish or enclose the goal. Each test builds a
 * floor with NavScene, sets a destination and reads the resulting path at once, then runs the host
 * and changes the obstacle or watches the agent stop. The destination has to be set before the
 * obstacle changes, because the subject is a path already in use. Arrival is judged by
 * NavScene.Arrived, which compares against the destination the agent reports, and that can differ
 * from the one requested.
 */
using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Navigation;
using GizmoDepot.Engine.Physics;
using static GizmoDepot.Engine.Tests.Navigation.NavScene;

namespace GizmoDepot.Engine.Tests.Navigation;

public class ObstacleChangeTests
{
    /// <summary>
    /// Three ways for the same wall to turn up: switched on, newly built, or moved in from outside
    /// the floor.
    /// </summary>
    public enum Arrival { Shown, Created, MovedIntoPlace }

    [Theory]
    [InlineData(Arrival.Shown)]
    [InlineData(Arrival.Created)]
    [InlineData(Arrival.MovedIntoPlace)]
    public void AnObstacleAppearingAcrossALivePath_IsWalkedAround(Arrival how)
    {
        NavAgent agent = null!;
        SceneObject wall = null!;
        var host = Create(-2f, -6f, 12f, 6f, s =>
        {
            if (how == Arrival.Shown) wall = Block(s, 5f, -3f, 6f, 3f, shown: false);
            // The floor starts at z = -6 and this box ends at -7. Even grown by the clearance of
            // 0.4 it reaches only -6.6, so it blocks nothing yet.
            if (how == Arrival.MovedIntoPlace) wall = Block(s, 5f, -13f, 6f, -7f); // off the floor for now
            agent = Agent(s, Vector3.Zero, speed: 3f);
        });
        agent.Destination = new Vector3(10f, 0f, 0f);
        Assert.Equal(2, agent.PathPointCount); // straight across while the floor is open
        // At speed 3 the agent covers at most 1.5 units, so it is moving but still well short of
        // the wall at x = 5.
        host.RunFor(0.5f);
        switch (how)
        {
            case Arrival.Shown: wall.SetActive(true); break;
            case Arrival.Created: host.Scene.Build(() => wall = Block(host.Scene, 5f, -3f, 6f, 3f)); break;
            // A box 1 by 6 centred here covers x 5 to 6 and z -3 to 3, the same footprint as in
            // the other two cases.
            case Arrival.MovedIntoPlace: wall.Transform.Position = new Vector3(5.5f, 0.5f, 0f); break;
        }

        // Taken after the switch, so that the shape describes the wall in its final place.
        var shape = wall.GetComponent<BoxCollider>()!.ComputeShape();
        bool arrived = host.RunUntil(() =>
        {
            var p = agent.Transform.Position;
            // Checked on each evaluation of the condition, not just at the end. The limit is the
            // bare radius of 0.3, while planning keeps 0.4, which leaves 0.1 of slack.
            Assert.True(shape.DistanceTo(Flat(p)) >= agent.Radius, $"walked into the new wall at {p}");
            return Arrived(agent);
        }, 15f);
        Assert.True(arrived);
    }

    /// <summary>
    /// Ways for an obstacle to stop counting, from removing the whole object down to clearing one
    /// flag on its collider.
    /// </summary>
    public enum Opening { Hidden, Destroyed, ColliderOff, NoLongerAnObstacle }

    [Theory]
    [InlineData(Opening.Hidden)]
    [InlineData(Opening.Destroyed)]
    [InlineData(Opening.ColliderOff)]
    [InlineData(Opening.NoLongerAnObstacle)]
    public void AnObstacleTakenAway_OpensTheShorterWay_ForAnAgentAlreadyWalkingAround(Opening how)
    {
        NavAgent agent = null!;
        SceneObject wall = null!;
        var host = Create(-2f, -6f, 12f, 6f, s =>
        {
            wall = Block(s, 5f, -4f, 6f, 4f);
            agent = Agent(s, Vector3.Zero, speed: 3f);
        });
        agent.Destination = new Vector3(10f, 0f, 0f);
        float around = agent.RemainingDistance;
        // The straight line is 10 long. Going round the bare corners at z = 4 takes about 6.4 + 1
        // + 5.7 = 13.1, so 11.5 separates the two clearly.
        Assert.True(around > 11.5f, $"expected a detour, got {around}");
        host.RunFor(0.5f);
        switch (how)
        {
            case Opening.Hidden: wall.SetActive(false); break;
            case Opening.Destroyed: host.Scene.Destroy(wall); break;
            case Opening.ColliderOff: wall.GetComponent<BoxCollider>()!.Enabled = false; break;
            case Opening.NoLongerAnObstacle: wall.GetComponent<BoxCollider>()!.NavObstacle = false; break;
        }
        // The new path is expected within two frames. The position is read after them, so both
        // sides of the comparison describe the same moment.
        host.Step(2);
        var p = agent.Transform.Position;
        // Now straight at the goal from where it is.
        Assert.Equal(Vector3.Distance(p, agent.Destination), agent.RemainingDistance, 2);
        Assert.True(host.RunUntil(() => Arrived(agent), 10f));
    }

    /// <summary>An agent that stopped at the nearest point to a blocked goal walks on once the way is free.</summary>
    [Theory]
    [InlineData(Opening.Hidden)]
    [InlineData(Opening.Destroyed)]
    public void AnAgentStandingAtTheEndOfAPartialPath_WalksOnWhenTheObstacleGoes(Opening how)
    {
        NavAgent agent = null!;
        SceneObject crate = null!;
        var host = Create(-2f, -6f, 14f, 6f, s =>
        {
            // The crate covers the goal at (10, 0, 0), so at first the agent can only get near it.
            crate = Block(s, 9f, -1f, 11f, 1f, name: "Crate");
            agent = Agent(s, Vector3.Zero, speed: 3f, stoppingDistance: 0.1f);
        });
        var goal = new Vector3(10f, 0f, 0f);
        agent.Destination = goal;
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        Assert.True(host.RunUntil(() => Arrived(agent), 10f));
        // Lets the agent stand for a while, so that the walk must resume from rest.
        host.RunFor(0.5f);

        if (how == Opening.Hidden) crate.SetActive(false);
        else host.Scene.Destroy(crate);
        // Arrived already holds at the old stopping place, so the status must also be Complete to
        // show that a new path was made and finished.
        Assert.True(host.RunUntil(() => Arrived(agent) && agent.PathStatus == NavPathStatus.Complete, 10f), $"stayed at {agent.Transform.Position}");
        // Stricter than Arrived, which compares the squared distance: with 0.1 that accepts about
        // 0.32 units, this only 0.1.
        Assert.True(Vector3.Distance(goal, agent.Transform.Position) <= agent.StoppingDistance);
        Assert.Equal(goal, agent.Destination);
    }

    /// <summary>
    /// The goal lies either within a solid box or on open floor that walls cut off.
    /// </summary>
    public enum Unreachable { InsideAnObstacle, InAClosedRoom }

    [Theory]
    [InlineData(Unreachable.InsideAnObstacle)]
    [InlineData(Unreachable.InAClosedRoom)]
    public void AGoalThatCannotBeReached_GivesAPartialPathToTheNearestPoint_ThatEndsWithVelocityZero(Unreachable where)
    {
        NavAgent agent = null!;
        var host = Create(-2f, -6f, 14f, 6f, s =>
        {
            if (where == Unreachable.InsideAnObstacle) Block(s, 9f, -1f, 11f, 1f);
            else
            {
                // Four overlapping walls form a closed ring. Inside it x 8.5 to 11.5 is open, or
                // 8.9 to 11.1 after the clearance, so the goal at 9.6 is on free floor that has no
                // way in.
                Block(s, 8f, -2f, 12f, -1.5f);
                Block(s, 8f, 1.5f, 12f, 2f);
                Block(s, 8f, -2f, 8.5f, 2f);
                Block(s, 11.5f, -2f, 12f, 2f);
            }
            agent = Agent(s, Vector3.Zero, speed: 3f, stoppingDistance: 0.1f);
        });
        // Off centre, so the near side is the nearest reachable one.
        agent.Destination = new Vector3(9.6f, 0f, 0f);
        Assert.Equal(NavPathStatus.Partial, agent.PathStatus);
        var end = agent.GetPathPoint(agent.PathPointCount - 1);
        // The near face of the obstacle (x 9 or 8) less the clearance of 0.4, give or take a cell.
        float expected = (where == Unreachable.InsideAnObstacle ? 9f : 8f) - 0.4f;
        // The allowed range is 8.3 to 8.6 for the box and 7.3 to 7.6 for the room.
        Assert.InRange(end.X, expected - 0.3f, expected);
        Assert.InRange(end.Z, -0.3f, 0.3f);

        // A partial path also has to end: HasPath turns false although the requested goal was not
        // reached.
        Assert.True(host.RunUntil(() => !agent.HasPath, 10f));
        Assert.Equal(Vector3.Zero, agent.Velocity);
        // The destination reads back as the point it could reach, so the game's arrival test holds there.
        Assert.Equal(new Vector3(9.6f, 0f, 0f), agent.RequestedDestination);
        Assert.Equal(new Vector3(end.X, 0f, end.Z), agent.Destination);
        Assert.True(Arrived(agent));
        Assert.True(agent.RemainingDistance <= agent.StoppingDistance);
        // Exact equality after another second shows that the agent neither drifts nor tries again.
        var held = agent.Transform.Position;
        host.RunFor(1f);
        Assert.Equal(held, agent.Transform.Position);
    }
}
