using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Hosting;
using GizmoDepot.Engine.Physics;
using static GizmoDepot.Engine.Tests.Physics.PhysicsScene;

namespace GizmoDepot.Engine.Tests.Physics;

/// <summary>
/// A body walked by position (as the player is) against furniture: only the part of the move into a
/// face is taken away, corners are rounded, and a long frame never carries it through.
/// </summary>
public class SlideTests
{
    // The player's size, and its top speed after every upgrade.
    private const float Radius = 0.4f, Speed = 9f;

    /// <summary>A counter 4 long (x −2…2) and 1.1 deep (z −0.55…0.55), and a body at rest against its −z face.</summary>
    private static (HeadlessHost host, SceneObject body, PlanarShape counter) Counter(float frameTime, float startX = -3f)
    {
        SceneObject body = null!, counter = null!;
        var host = HeadlessHost.Create(s =>
        {
            counter = Box(s, "Counter", new Vector3(0f, 0.5f, 0f), new Vector3(4f, 1f, 1.1f));
            body = Capsule(s, "Player", new Vector3(startX, 0f, -0.55f - Radius - 0.01f), Radius, body: true);
        }, frameTime: frameTime);
        return (host, body, counter.GetComponent<BoxCollider>()!.ComputeShape());
    }

    private static void Walk(HeadlessHost host, SceneObject body, Vector3 direction) =>
        host.BeforeFrame = _ => body.Transform.Position += Vector3.Normalize(direction) * Speed * host.FrameTime;

    private static float Clearance(PlanarShape shape, SceneObject body)
    {
        var p = body.Transform.Position;
        return shape.DistanceTo(new Vector2(p.X, p.Z)) - Radius;
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    [InlineData(1f / 20f)]
    [InlineData(0.1f)] // the longest frame the clock gives (a stall)
    public void WalkingAlongACounterAt45Degrees_KeepsTheSpeedAlongItsFace_AndNeverSinksIn(float frameTime)
    {
        var (host, body, counter) = Counter(frameTime, startX: -2f);
        Walk(host, body, new Vector3(1f, 0f, 1f));
        float x0 = body.Transform.Position.X;
        int frames = (int)MathF.Round(0.5f / frameTime);
        float worst = float.MaxValue;
        for (int i = 0; i < frames; i++)
        {
            // What the physics step leaves is what the frame shows after the walk's next step: look
            // between the step and the walk.
            host.Scene.Step(frameTime);
            worst = MathF.Min(worst, Clearance(counter, body));
            body.Transform.Position += Vector3.Normalize(new Vector3(1f, 0f, 1f)) * Speed * frameTime;
        }
        host.Scene.Step(frameTime);
        float along = (body.Transform.Position.X - x0) / (frames * frameTime);
        // Along the face goes cos 45° of the walk: 0.707 of the speed (the test asks for half at least).
        Assert.InRange(along / Speed, 0.65f, 0.75f);
        Assert.True(worst > -1e-3f, $"the body sank {-worst} into the counter");
        Assert.InRange(body.Transform.Position.Z, -0.55f - Radius - 0.02f, -0.55f - Radius + 1e-3f);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(0.1f)]
    public void WalkingPastTheCountersEnd_TheBodyRoundsTheCornerWithoutCatching(float frameTime)
    {
        // Touching the face, walking straight along it and a little into it, past its end at x 2.
        var (host, body, _) = Counter(frameTime, startX: 0f);
        Walk(host, body, new Vector3(1f, 0f, 0.15f));
        host.RunFor(1f);
        var p = body.Transform.Position;
        // 6 units of walk: past the corner, the body leaves the face and goes on at full speed.
        Assert.True(p.X > 5f, $"caught at the corner: {p}");
        Assert.True(p.Z > -0.55f - Radius, $"the body should have come round the corner towards +z: {p}");
    }

    [Fact]
    public void ALongFrame_DoesNotCarryABodyThroughAThinShelf_WhileAPlacementBeyondTheSweepLimitIsKept()
    {
        SceneObject body = null!, shelf = null!;
        var host = HeadlessHost.Create(s =>
        {
            shelf = Box(s, "Shelf", new Vector3(0f, 0.5f, 1f), new Vector3(4f, 1f, 0.6f));
            body = Capsule(s, "Player", new Vector3(0f, 0f, 0.3f), Radius, body: true);
        }, frameTime: 0.1f);
        host.Step();
        // Touching the shelf, then 0.9 units in one frame straight at it: the centre would end nearer
        // the far face than the near one.
        body.Transform.Position += new Vector3(0f, 0f, 0.9f);
        host.Step();
        Assert.Equal(1f - 0.3f - Radius, body.Transform.Position.Z, 3);

        // Put on the far side (3 units away): a placement, left where it was put.
        body.Transform.Position = new Vector3(0f, 0f, 3f);
        host.Step();
        Assert.Equal(3f, body.Transform.Position.Z, 4);
        Assert.Equal(["CollisionEnter:Shelf", "CollisionExit:Shelf"], Log(body));
    }
}
