using System.Numerics;
using GizmoDepot.Engine.Navigation;
using static GizmoDepot.Engine.Tests.Navigation.NavScene;

namespace GizmoDepot.Engine.Tests.Navigation;

public class CrowdTests
{
    [Fact]
    public void AQueueStandsStill_WhileACrowdWalksThroughIt_AndNobodyOverlaps()
    {
        var queue = new List<NavAgent>();
        var walkers = new List<NavAgent>();
        var spots = new List<Vector3>();
        var host = Create(-36f, -30f, 36f, 30f, s =>
        {
            for (int i = 0; i < 20; i++)
            {
                spots.Add(new Vector3(-28.5f + 3f * i, 0f, 0f));
                queue.Add(Agent(s, new Vector3(-28.5f + 3f * i + 0.7f, 0f, -6f), speed: 3f, stoppingDistance: 0.1f, name: $"queue {i}"));
            }
            // Walkers cross the line: half of them straight at a standing agent, half through the gaps.
            for (int i = 0; i < 20; i++)
            {
                float x = -28.5f + 3f * i + (i % 2 == 0 ? 0f : 1.5f);
                walkers.Add(Agent(s, new Vector3(x, 0f, 20f), speed: 3.5f, stoppingDistance: 0.5f, name: $"walker {i}"));
            }
        }, cellSize: 0.5f);
        for (int i = 0; i < 20; i++) queue[i].Destination = spots[i];

        // The queue forms first.
        Assert.True(host.RunUntil(() => queue.All(Arrived), 10f), "the queue did not form within 10 s");
        var held = queue.Select(a => a.Transform.Position).ToArray();
        for (int i = 0; i < 20; i++) walkers[i].Destination = walkers[i].Transform.Position with { Z = -20f };

        var all = queue.Concat(walkers).ToArray();
        float worstOverlap = 0f, worstDrift = 0f;
        bool walkersArrived = false;
        for (int f = 0; f < 60 * 30; f++)
        {
            host.Step();
            for (int i = 0; i < 20; i++) worstDrift = MathF.Max(worstDrift, Vector3.Distance(held[i], queue[i].Transform.Position));
            for (int i = 0; i < all.Length; i++)
                for (int j = i + 1; j < all.Length; j++)
                {
                    float gap = Vector3.Distance(all[i].Transform.Position, all[j].Transform.Position) - all[i].Radius - all[j].Radius;
                    worstOverlap = MathF.Max(worstOverlap, -gap);
                }
            if (walkers.All(Arrived)) { walkersArrived = true; break; }
        }
        Assert.True(walkersArrived, "the walkers did not all get through within 30 s");
        Assert.True(worstDrift < 1e-4f, $"a standing agent drifted {worstDrift}");
        Assert.True(worstOverlap < 1e-3f, $"two agents overlapped by {worstOverlap}");
        Assert.All(queue, a => Assert.True(Arrived(a)));

        // And the queue keeps standing for 10 s more.
        host.RunFor(10f);
        for (int i = 0; i < 20; i++) Assert.True(Vector3.Distance(held[i], queue[i].Transform.Position) < 1e-4f);
    }

    /// <summary>
    /// A walker whose way runs through a standing queue with gaps a little wider than itself (it fits
    /// between two bodies, not between their keep-apart rings), or narrower than itself, goes round the
    /// queue instead of pressing into a gap for ever; the queue never moves.
    /// </summary>
    [Theory]
    [InlineData(1.3f)]
    [InlineData(1.1f)]
    [InlineData(0.8f)]
    public void AWalkerBlockedByAStandingQueue_GoesRoundIt_AndTheQueueStaysPut(float spacing)
    {
        var queue = new List<NavAgent>();
        NavAgent walker = null!;
        var host = Create(-12f, -8f, 12f, 8f, s =>
        {
            for (int i = -4; i <= 4; i++) queue.Add(Agent(s, new Vector3(i * spacing, 0f, 0f), radius: 0.3f, name: $"queue {i}"));
            walker = Agent(s, new Vector3(spacing / 2f, 0f, -5f), speed: 3f, stoppingDistance: 0.1f, radius: 0.3f, name: "walker");
        }, cellSize: 0.5f);
        var held = queue.Select(a => a.Transform.Position).ToArray();
        walker.Destination = new Vector3(spacing / 2f, 0f, 5f);

        float worstOverlap = 0f;
        bool arrived = host.RunUntil(() =>
        {
            foreach (var a in queue)
                worstOverlap = MathF.Max(worstOverlap, a.Radius + walker.Radius - Vector3.Distance(a.Transform.Position, walker.Transform.Position));
            return Arrived(walker);
        }, 20f);
        Assert.True(arrived, $"the walker stands stuck at {walker.Transform.Position}");
        // Pressed into a gap narrower than itself before it turns away, a walker is squeezed between two
        // bodies that never give way: it is held out of them to within a hair, never walks through.
        Assert.True(worstOverlap < 0.01f, $"the walker overlapped the queue by {worstOverlap}");
        for (int i = 0; i < queue.Count; i++) Assert.Equal(held[i], queue[i].Transform.Position);
    }

    [Fact]
    public void TwoAgentsWalkingHeadOn_PassEachOther()
    {
        NavAgent a = null!, b = null!;
        var host = Create(-10f, -5f, 10f, 5f, s =>
        {
            a = Agent(s, new Vector3(-6f, 0f, 0f), speed: 3f, stoppingDistance: 0.1f);
            b = Agent(s, new Vector3(6f, 0f, 0f), speed: 3f, stoppingDistance: 0.1f);
        });
        a.Destination = new Vector3(6f, 0f, 0f);
        b.Destination = new Vector3(-6f, 0f, 0f);
        Assert.True(host.RunUntil(() => Arrived(a) && Arrived(b), 12f));
    }

    [Fact]
    public void TheSameCrowdWalkedTwice_EndsInTheSamePlaces()
    {
        Assert.Equal(Walk(), Walk());

        static Vector3[] Walk()
        {
            var agents = new List<NavAgent>();
            var host = Create(-10f, -10f, 10f, 10f, s =>
            {
                Block(s, -2f, -2f, 2f, 2f);
                var rnd = new Random(4);
                for (int i = 0; i < 16; i++)
                    agents.Add(Agent(s, new Vector3(-9f + (float)rnd.NextDouble() * 3f, 0f, -9f + 1.1f * i), speed: 2f + i % 3));
            });
            for (int i = 0; i < agents.Count; i++) agents[i].Destination = new Vector3(8f, 0f, 8f - 1.05f * i);
            host.RunFor(4f);
            return agents.Select(a => a.Transform.Position).ToArray();
        }
    }
}
