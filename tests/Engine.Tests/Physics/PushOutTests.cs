/*
 * Checks how bodies are pushed out of what they overlap, and the contacts that go with it. Each
 * test places colliders at known distances, drives or places a body so that it overlaps, steps the
 * host, and compares the final position with one worked out by hand. Immovable colliders keep
 * their place and the body takes the whole correction, while two bodies share it.
 */
using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Hosting;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Physics;
using static GizmoDepot.Engine.Tests.Physics.PhysicsScene;

namespace GizmoDepot.Engine.Tests.Physics;

public class PushOutTests
{
    /// <summary>
    /// Either the rigid body's velocity carries the player, or the test shifts its position before
    /// each frame.
    /// </summary>
    public enum Drive { Velocity, Position }

    [Theory]
    [InlineData(Drive.Velocity, 0f)]
    [InlineData(Drive.Position, 0f)]
    [InlineData(Drive.Velocity, 30f)]
    [InlineData(Drive.Position, 30f)]
    [InlineData(Drive.Position, -60f)]
    public void ABodyDrivenIntoAWall_StopsAtItsFace_AndGetsCollisionBeginAndEndWithTheWallsTag(Drive drive, float wallYaw)
    {
        const float radius = 0.5f, speed = 4f;
        SceneObject player = null!, wall = null!;
        var host = HeadlessHost.Create(s =>
        {
            // A wall 1 thick and 20 long whose face towards the player is 2.5 units away along its normal.
            var normal = new Vector3(-MathF.Cos(wallYaw * MathX.Deg2Rad), 0f, MathF.Sin(wallYaw * MathX.Deg2Rad));
            // The wall's centre is 3 from the origin and half its thickness is 0.5, which leaves
            // the face at 2.5. With yaw 0 the normal is (-1, 0, 0) and the centre (3, 0, 0).
            wall = Box(s, "Wall", -normal * 3f, new Vector3(1f, 2f, 20f), yaw: wallYaw);
            player = Capsule(s, "Player", Vector3.Zero, radius, body: true);
        });
        var body = player.GetComponent<RigidBody>()!;
        // One shape serves the whole run, since the wall is not expected to move.
        var wallShape = wall.GetComponent<BoxCollider>()!.ComputeShape();
        var towards = Vector3.Normalize(wall.Transform.Position);
        if (drive == Drive.Velocity) body.Velocity = towards * speed;
        else host.BeforeFrame = _ => player.Transform.Position += towards * speed * host.FrameTime;

        // Holds the smallest gap between body and wall seen after any step; a negative value means
        // overlap.
        float deepest = float.MaxValue;
        // The gap of 2 units closes in about 30 frames at 4 / 60 per frame, so the body pushes
        // against the wall for the other 60 or so.
        for (int f = 0; f < 90; f++)
        {
            host.Step();
            var p = player.Transform.Position;
            deepest = MathF.Min(deepest, wallShape.DistanceTo(new Vector2(p.X, p.Z)) - radius);
        }
        var end = player.Transform.Position;
        Assert.InRange(wallShape.DistanceTo(new Vector2(end.X, end.Z)) - radius, -1e-4f, 1e-4f);
        Assert.True(deepest > -1e-4f, $"the body sank {-deepest} into the wall after a step");
        if (drive == Drive.Velocity)
        {
            var v = body.Velocity;
            // The part of the velocity that points into the wall must be gone.
            Assert.True(Vector3.Dot(v, towards) < 1e-4f, $"velocity into the wall is left: {v}");
        }
        // A single enter, although the body was pressed against the wall for many frames.
        Assert.Equal(new[] { "CollisionEnter:Wall" }, Log(player));
        Assert.Equal(new[] { "CollisionEnter:Player" }, Log(wall));

        // Walk away: the contact ends once, on both sides.
        host.BeforeFrame = null;
        // Both drives are stopped before the body is moved back, otherwise it would head for the
        // wall again.
        body.Velocity = Vector3.Zero;
        player.Transform.Position -= towards * 0.5f;
        host.Step(3);
        Assert.Equal(new[] { "CollisionEnter:Wall", "CollisionExit:Wall" }, Log(player));
        Assert.Equal(new[] { "CollisionEnter:Player", "CollisionExit:Player" }, Log(wall));
    }

    [Fact]
    public void ABodyPushedIntoACorner_EndsClearOfBothWalls()
    {
        SceneObject player = null!, left = null!, front = null!;
        var host = HeadlessHost.Create(s =>
        {
            left = Box(s, "Wall", new Vector3(-2f, 0f, 0f), new Vector3(1f, 2f, 10f));
            front = Box(s, "Wall", new Vector3(0f, 0f, 2f), new Vector3(10f, 2f, 1f));
            player = Capsule(s, "Player", Vector3.Zero, 0.4f, body: true);
        });
        // Drives into both walls at once. In 60 frames it would travel 3 units on each axis, far
        // beyond either face.
        player.GetComponent<RigidBody>()!.Velocity = new Vector3(-3f, 0f, 3f);
        host.Step(60);
        var p = player.Transform.Position;
        // The faces are at x = -1.5 and z = 1.5, and the radius of 0.4 leaves the centre at -1.1
        // and 1.1.
        Assert.Equal(-1.1f, p.X, 3);
        Assert.Equal(1.1f, p.Z, 3);
        // One enter for each wall; the entries look alike because the walls share a tag.
        Assert.Equal(new[] { "CollisionEnter:Wall", "CollisionEnter:Wall" }, Log(player));
    }

    [Fact]
    public void TwoBodiesPushedTogether_SplitTheOverlap_AndAStandingCustomerBlocksThePlayer()
    {
        SceneObject a = null!, b = null!, customer = null!;
        var host = HeadlessHost.Create(s =>
        {
            a = Capsule(s, "Player", Vector3.Zero, 0.5f, body: true);
            b = Capsule(s, "Box", new Vector3(0.8f, 0f, 0f), 0.5f, body: true);
            // The customer has a collider but no rigid body, so it cannot be pushed.
            customer = Capsule(s, "Customer", new Vector3(0f, 0f, 5f), 0.5f);
        });
        host.Step();
        // The radii add up to 1 and the centres are 0.8 apart, so the overlap is 0.2 and each body
        // moves 0.1.
        Assert.Equal(-0.1f, a.Transform.Position.X, 4);
        Assert.Equal(0.9f, b.Transform.Position.X, 4);

        // Now 0.8 from the customer, again an overlap of 0.2. The player takes all of it and ends
        // at z = 4.
        a.Transform.Position = new Vector3(0f, 0f, 4.2f);
        host.Step();
        Assert.Equal(new Vector3(0f, 0f, 5f), customer.Transform.Position);
        Assert.Equal(4f, a.Transform.Position.Z, 4);
        // The jump also ends the contact with the other body, and that exit comes before the new
        // enter.
        Assert.Equal(new[] { "CollisionEnter:Box", "CollisionExit:Box", "CollisionEnter:Customer" }, Log(a));
    }
}
