using System.Numerics;
using GizmoDepot.Engine.Hosting;
using GizmoDepot.Engine.Navigation;

namespace GizmoDepot.Game.Tests.Customers;

public class ArrivalTests
{
    public static TheoryData<string, float, float, float, bool, bool, bool> Cases() => new()
    {
        // case, stopping distance, goal distance, seconds walked, then stopped, at path end, at destination
        { "walking", 0.3f, 6f, 0.3f, false, false, false },
        { "come to rest", 0.3f, 6f, 4f, false, true, true },
        { "stopped on the way", 0.3f, 6f, 0.3f, true, false, false },
        // 0.65 away: its square (0.42) is within 0.5, the path still to walk is not.
        { "stopped 0.65 short", 0.5f, 0.65f, 0f, true, false, true },
        // Resting 2 short of the point: within its path's stopping distance, never at the destination.
        { "stopping distance 2", 2f, 6f, 4f, false, true, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void AWalker_CountsAsArrivedOnlyAtRest_ByItsPathOrBySquaredDistance(string situation, float stopping, float goal, float walked, bool stop, bool atPathEnd, bool atDestination)
    {
        NavAgent agent = null!;
        var host = HeadlessHost.Create(scene =>
        {
            scene.Navigation.Configure(-10f, -10f, 10f, 10f, 0.25f);
            agent = scene.CreateObject("Walker", new Vector3(-3f, 0f, 0f)).AddComponent<NavAgent>();
            agent.Speed = 4f;
            agent.Acceleration = 100f;
            agent.StoppingDistance = stopping;
        });
        host.Step();
        agent.Destination = new Vector3(-3f + goal, 0f, 0f);
        host.RunFor(walked);
        if (stop) agent.IsStopped = true;

        Assert.True(atPathEnd == Arrival.AtPathEnd(agent), $"{situation}: at path end");
        Assert.True(atDestination == Arrival.AtDestination(agent), $"{situation}: at destination");
    }
}
