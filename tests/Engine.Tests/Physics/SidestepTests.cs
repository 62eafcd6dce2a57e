using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Hosting;
using GizmoDepot.Engine.Physics;
using static GizmoDepot.Engine.Tests.Physics.PhysicsScene;

namespace GizmoDepot.Engine.Tests.Physics;

/// <summary>
/// A body walked by position with a straight stick (re-aimed at the goal every frame, never steered)
/// into furniture and standing people: with a side-step reach it goes round them instead of standing
/// at them, and it is never left inside a solid nor squeezed between two.
/// </summary>
public class SidestepTests
{
    private const float Radius = 0.4f, Speed = 6f, Reach = 8f;

    public enum Layout
    {
        /// <summary>A counter 4.8 long across the way, the walk meeting it 1 from its left end.</summary>
        CounterNearItsLeftEnd,
        /// <summary>The same, 1 from its right end.</summary>
        CounterNearItsRightEnd,
        /// <summary>A customer standing dead ahead.</summary>
        StandingCustomer,
        /// <summary>Two counters 2 long end to end with a gap of 0.7 between them (narrower than the body), the walk aimed at the gap.</summary>
        TwoCountersWithANarrowGap,
        /// <summary>A counter with a customer standing 0.5 off its face, the walk meeting the counter between them.</summary>
        CustomerCloseToACounter,
        /// <summary>A counter 3 long, its nearer end (1 away) outside the body's area: it goes round the other end (2 away).</summary>
        NearerEndOutsideTheArea,
    }

    /// <summary>A walk from (0, 0, −3) to (0, 0, 3) across the layout; what the body met, as shapes to check clearance against.</summary>
    private static (HeadlessHost host, SceneObject body, List<PlanarShape> solids) Build(Layout layout, float reach = Reach)
    {
        SceneObject body = null!;
        var solids = new List<SceneObject>();
        var host = HeadlessHost.Create(s =>
        {
            SceneObject Counter(float x, float length)
            {
                var o = Box(s, "Counter", new Vector3(x, 0.5f, 0f), new Vector3(length, 1f, 1.1f));
                o.GetComponent<BoxCollider>()!.NavObstacle = true;
                return o;
            }
            switch (layout)
            {
                case Layout.CounterNearItsLeftEnd: solids.Add(Counter(1.4f, 4.8f)); break;
                case Layout.CounterNearItsRightEnd: solids.Add(Counter(-1.4f, 4.8f)); break;
                case Layout.StandingCustomer: solids.Add(Capsule(s, "Customer", Vector3.Zero, 0.35f)); break;
                case Layout.TwoCountersWithANarrowGap:
                    solids.Add(Counter(-1.35f, 2f));
                    solids.Add(Counter(1.35f, 2f));
                    break;
                case Layout.CustomerCloseToACounter:
                    solids.Add(Counter(0f, 4.8f));
                    solids.Add(Capsule(s, "Customer", new Vector3(-0.6f, 0f, -0.55f - 0.5f - 0.35f), 0.35f));
                    break;
                case Layout.NearerEndOutsideTheArea: solids.Add(Counter(0.5f, 3f)); break;
            }
            body = Capsule(s, "Player", new Vector3(0f, 0f, -3f), Radius, body: true);
            var rb = body.GetComponent<RigidBody>()!;
            rb.SidestepReach = reach;
            if (layout == Layout.NearerEndOutsideTheArea) rb.AreaMin = new Vector2(-1f, -10f);
        });
        return (host, body, solids.Select(o => o.GetComponent<Collider>()!.ComputeShape()).ToList());
    }

    /// <summary>Walks the body at the goal with a straight stick: the seconds it took to get within 0.3 (infinite if it did not), its deepest in a solid and its trail.</summary>
    private static (float seconds, float deepest, List<Vector2> trail) WalkStraight(HeadlessHost host, SceneObject body, List<PlanarShape> solids, Vector3 goal, float limit)
    {
        var trail = new List<Vector2>();
        float deepest = 0f;
        for (float t = 0f; t < limit; t += host.FrameTime)
        {
            host.Scene.Step(host.FrameTime);
            var p = body.Transform.Position;
            var at = new Vector2(p.X, p.Z);
            trail.Add(at);
            foreach (var s in solids) deepest = MathF.Max(deepest, Radius - s.DistanceTo(at));
            var d = goal - p;
            d.Y = 0f;
            if (d.Length() <= 0.3f) return (t, deepest, trail);
            body.Transform.Position += Vector3.Normalize(d) * MathF.Min(Speed * host.FrameTime, d.Length());
        }
        return (float.PositiveInfinity, deepest, trail);
    }

    [Theory]
    [InlineData(Layout.CounterNearItsLeftEnd)]
    [InlineData(Layout.CounterNearItsRightEnd)]
    [InlineData(Layout.StandingCustomer)]
    [InlineData(Layout.TwoCountersWithANarrowGap)]
    [InlineData(Layout.CustomerCloseToACounter)]
    [InlineData(Layout.NearerEndOutsideTheArea)]
    public void AStraightStickIntoWhatIsInTheWay_GoesRoundIt_WithinTwiceTheStraightLineTime_NeverInsideASolid(Layout layout)
    {
        var (host, body, solids) = Build(layout);
        var goal = new Vector3(0f, 0f, 3f);
        float straight = (6f - 0.3f) / Speed;
        var (seconds, deepest, trail) = WalkStraight(host, body, solids, goal, 4f * straight);

        Assert.True(seconds <= 2f * straight, $"{layout}: {seconds:0.00} s against {straight:0.00} s in a straight line; ended at {trail[^1]}");
        Assert.True(deepest <= 0.12f, $"{layout}: {deepest:0.000} deep in a solid after a walk step");
        // What is left after the physics step (before the next walk step) is never in a solid.
        host.Step();
        foreach (var s in solids)
        {
            var p = body.Transform.Position;
            Assert.True(s.DistanceTo(new Vector2(p.X, p.Z)) - Radius > -0.02f, $"{layout}: left in a solid at {p}");
        }

        // Which way round: the nearer end, the area's side, never through the gap.
        float leftmost = trail.Min(p => p.X), rightmost = trail.Max(p => p.X);
        switch (layout)
        {
            case Layout.CounterNearItsLeftEnd:
                Assert.True(leftmost < -1f - Radius + 0.05f && rightmost < 1f, $"round the left end: x {leftmost:0.00}…{rightmost:0.00}");
                break;
            case Layout.CounterNearItsRightEnd:
                Assert.True(rightmost > 1f + Radius - 0.05f && leftmost > -1f, $"round the right end: x {leftmost:0.00}…{rightmost:0.00}");
                break;
            case Layout.NearerEndOutsideTheArea:
                Assert.True(leftmost >= -1f - 1e-3f && rightmost > 2f + Radius - 0.05f, $"round the right end, inside the area: x {leftmost:0.00}…{rightmost:0.00}");
                break;
            case Layout.TwoCountersWithANarrowGap:
                Assert.DoesNotContain(trail, p => MathF.Abs(p.Y) < 0.4f && MathF.Abs(p.X) < 1f);
                break;
        }
    }

    [Fact]
    public void HeadOnIntoALongWall_WithNoWayPastInReach_TheBodyStands_AndWithoutAReachIntoACounterItStandsToo()
    {
        // A wall 30 long: the ends are beyond the reach.
        SceneObject body = null!;
        var host = HeadlessHost.Create(s =>
        {
            Box(s, "Wall", new Vector3(0f, 1f, 0f), new Vector3(30f, 2f, 0.5f)).GetComponent<BoxCollider>()!.NavObstacle = true;
            body = Capsule(s, "Player", new Vector3(0.3f, 0f, -2f), Radius, body: true);
            body.GetComponent<RigidBody>()!.SidestepReach = Reach;
        });
        var shapes = new List<PlanarShape> { host.Scene.FindFirst<BoxCollider>()!.ComputeShape() };
        var (seconds, deepest, trail) = WalkStraight(host, body, shapes, new Vector3(0.3f, 0f, 2f), 2f);
        Assert.True(float.IsPositiveInfinity(seconds));
        Assert.True(deepest <= 0.12f);
        Assert.InRange(trail[^1].X, 0.25f, 0.35f);
        Assert.InRange(trail[^1].Y, -0.25f - Radius - 0.02f, -0.25f - Radius + 0.02f);

        // The default body has no reach: at a counter's middle it stops dead, as before.
        var (host2, body2, solids2) = Build(Layout.CounterNearItsLeftEnd, reach: 0f);
        var (seconds2, _, trail2) = WalkStraight(host2, body2, solids2, new Vector3(0f, 0f, 3f), 2f);
        Assert.True(float.IsPositiveInfinity(seconds2));
        Assert.InRange(trail2[^1].X, -0.05f, 0.05f);
    }

    [Fact]
    public void ACustomerWalkingIntoTheBodyAgainstACounter_ShovesItAlongTheFace_NeverIntoTheCounter()
    {
        // The body stands against a counter's face; a customer (a collider moved by position, as an
        // agent moves it) walks into it from behind, pressing it against the face.
        SceneObject body = null!, customer = null!;
        var host = HeadlessHost.Create(s =>
        {
            Box(s, "Counter", new Vector3(0f, 0.5f, 0f), new Vector3(4.8f, 1f, 1.1f)).GetComponent<BoxCollider>()!.NavObstacle = true;
            body = Capsule(s, "Player", new Vector3(0f, 0f, -0.55f - Radius), Radius, body: true);
            body.GetComponent<RigidBody>()!.SidestepReach = Reach;
            customer = Capsule(s, "Customer", new Vector3(0.1f, 0f, -2.2f), 0.35f);
        });
        var counter = host.Scene.FindFirst<BoxCollider>()!.ComputeShape();
        float worst = float.MaxValue;
        for (int f = 0; f < 60; f++)
        {
            // Straight at the body and the face behind it, 1.2 units a second, to 0.3 short of the face:
            // through where the body stands.
            if (f < 50) customer.Transform.Position += new Vector3(0f, 0f, 0.02f);
            host.Step();
            var p = body.Transform.Position;
            worst = MathF.Min(worst, counter.DistanceTo(new Vector2(p.X, p.Z)) - Radius);
        }
        Assert.True(worst > -0.02f, $"pushed {-worst:0.000} into the counter");
        Assert.True(MathF.Abs(body.Transform.Position.X) > 0.5f, $"shoved aside along the face: {body.Transform.Position}");
    }
}
