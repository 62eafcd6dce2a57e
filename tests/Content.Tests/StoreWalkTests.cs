using System.Numerics;
using GizmoDepot.Content.Store;
using GizmoDepot.Content.Views;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Game.Customers;

namespace GizmoDepot.Content.Tests;

/// <summary>
/// The clerk walked as a person walks it with a held stick: pointed straight at where it means to
/// go, re-aimed every frame, never steered round anything. The store's furniture, its queues and its
/// helpers must let it slide round them and arrive.
/// </summary>
public class StoreWalkTests
{
    public enum State { Fresh, Grown }

    [Theory]
    [InlineData(State.Fresh, 4)]
    [InlineData(State.Grown, 4)]
    [InlineData(State.Grown, 5)] // another crowd
    public void AStraightStickFromEveryRingToEveryOther_ArrivesWithinTwiceTheStraightLineTime(State state, int seed)
    {
        var walk = StraightStickWalk.Launch(state == State.Grown, seed);
        var rings = walk.Rings();
        var late = new List<string>();
        float worst = 0f;
        string worstName = "";
        foreach (var from in rings)
            foreach (var to in rings)
            {
                if (from == to) continue;
                var (ratio, end) = walk.Walk(from, to);
                string name = $"{from.Name} -> {to.Name}";
                if (ratio > worst) { worst = ratio; worstName = name; }
                if (ratio > 2f) late.Add($"{name}: {(float.IsPositiveInfinity(ratio) ? "never" : $"{ratio:0.00}×")} (ended at {end.X:0.0}, {end.Z:0.0})");
            }
        TestContext.Current.TestOutputHelper?.WriteLine($"{state}: {rings.Count} rings, worst {worst:0.00}× ({worstName})");
        Assert.True(late.Count == 0, $"{state}: {late.Count} walks late or stuck:\n" + string.Join("\n", late));
        Assert.Empty(walk.Run.Errors);
    }
}

/// <summary>A store to walk in with a straight stick, with customers kept in every checkout's queue.</summary>
internal sealed class StraightStickWalk
{
    public readonly record struct Ring(string Name, Vector3 At, float Radius);

    public StoreRun Run { get; }
    private readonly int _queued;

    private StraightStickWalk(StoreRun run, int queued)
    {
        Run = run;
        _queued = queued;
    }

    /// <summary>The fresh store (its first checkout's queue held at three), or the store grown in full after a minute of trade (helpers about, customers coming in).</summary>
    public static StraightStickWalk Launch(bool grown, int seed = 4, int queued = 3)
    {
        var prefs = new MemoryPrefs();
        if (grown) StoreLayout.MarkFullyGrown(prefs);
        var run = StoreRun.Launch(prefs, seed: seed);
        var walk = new StraightStickWalk(run, queued);
        if (grown)
        {
            // Helpers hired, stocking; customers in the aisles and the queues.
            run.Host.RunFor(60f);
        }
        walk.FillQueues();
        run.Host.RunFor(grown ? 5f : 8f);
        return walk;
    }

    /// <summary>Every station's ring in the store now, by the station's name.</summary>
    public List<Ring> Rings() =>
        Run.Scene.FindAll<StationPulse>()
            .Select(p => new Ring(p.Transform.Parent!.SceneObject.Name, p.Transform.Position with { Y = 0f }, p.Radius * p.Transform.LossyScale.X))
            .ToList();

    /// <summary>Keeps at least the set number of customers in every checkout's queue (served ones leave).</summary>
    private void FillQueues()
    {
        var made = new List<NPCAI>();
        foreach (var desk in Run.Store.Desks)
        {
            for (int n = desk._Queue.Count; n < _queued; n++)
            {
                var at = desk.startQueueFrom!.Position - new Vector3(0, 0, MainDesk.QueueSpacing * n);
                var customer = Run.Scene.Instantiate(Run.Store.Templates.Customer, at, Quaternion.Identity).GetComponent<NPCAI>()!;
                // As one that has done its shopping: it goes to its place in the queue and waits there.
                customer.startMovementCalled = true;
                customer.Considered = desk;
                desk.RegisterintoQueue(customer);
                customer.RefreshQueueLocation();
                made.Add(customer);
            }
        }
        if (made.Count == 0) return;
        // A customer holds still for a while after it comes in from the street; these are past that.
        Run.Host.RunFor(0.6f);
        foreach (var customer in made)
        {
            if (!customer.Exists) continue;
            customer.CancelInvoke(nameof(NPCAI.StartMoving));
            customer.agent.IsStopped = false;
        }
    }

    /// <summary>
    /// The straight line from <paramref name="a"/> to <paramref name="b"/>; between the main room and the
    /// wing, the two straight legs through the opening in the wall between them (a clerk's radius in
    /// from its sides), the shortest a walk from one to the other can be.
    /// </summary>
    public static float StraightLine(Vector3 a, Vector3 b)
    {
        const float wall = StoreLayout.RoomMaxX + StoreLayout.WallThickness / 2f, clerk = 0.4f;
        if (a.X < wall == b.X < wall) return MathX.FlatDistance(a, b);
        float best = float.MaxValue;
        for (int i = 0; i <= 64; i++)
        {
            float z = StoreLayout.EastOpeningMinZ + clerk + (StoreLayout.EastOpeningMaxZ - StoreLayout.EastOpeningMinZ - 2f * clerk) * i / 64f;
            var gap = new Vector3(wall, 0f, z);
            best = MathF.Min(best, MathX.FlatDistance(a, gap) + MathX.FlatDistance(gap, b));
        }
        return best;
    }

    /// <summary>
    /// Puts the clerk on <paramref name="from"/>'s ring and walks it to <paramref name="to"/>'s with the
    /// stick held at the ring's middle; the time taken against the straight line's at the base speed
    /// (infinite if it never got there), and where it ended.
    /// </summary>
    public (float ratio, Vector3 end) Walk(Ring from, Ring to, Action? everyFrame = null)
    {
        FillQueues();
        var host = Run.Host;
        var player = Run.Store.Player;
        StoreViewTests.Stand(host, Run.Store, from.At);
        host.Step(2);
        var start = player.Transform.Position;
        Assert.Equal(Tuning.PlayerSpeed, player.Speed);
        float straight = MathF.Max(StraightLine(start, to.At) - to.Radius, 0.1f) / Tuning.PlayerSpeed;
        float limit = 3f * straight + 2f;
        float t = 0f;
        bool Arrived() => MathX.FlatDistance(player.Transform.Position, to.At) <= to.Radius;
        host.BeforeFrame = scene =>
        {
            var d = MathX.Flat(to.At - player.Transform.Position);
            scene.Input.Stick = d.LengthSquared() < 1e-6f ? Vector2.Zero : Vector2.Normalize(new Vector2(d.X, d.Z));
        };
        while (!Arrived() && t < limit)
        {
            host.Step();
            everyFrame?.Invoke();
            t += host.FrameTime;
        }
        host.BeforeFrame = null;
        Run.Scene.Input.Stick = Vector2.Zero;
        return (Arrived() ? t / straight : float.PositiveInfinity, player.Transform.Position);
    }
}

