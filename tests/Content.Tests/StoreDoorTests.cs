using System.Numerics;
using GizmoDepot.Content.Store;
using GizmoDepot.Engine.Animation;
using GizmoDepot.Engine.Rendering;
using GizmoDepot.Engine.Rendering.Poses;

namespace GizmoDepot.Content.Tests;

/// <summary>The store's automatic doors as people pass through them.</summary>
public class StoreDoorTests
{
    /// <summary>
    /// People walk out one after the other, closer together than the door's close delay: the door
    /// (played as the renderer plays it) is open whenever someone is in the leaves' way. The store is
    /// bought up to the wing, so nobody else uses the doors (repair customers walk through the wing's).
    /// </summary>
    [Theory]
    [InlineData("Entrance Door", 1.3f)]
    [InlineData("Entrance Door", 1.8f)]
    [InlineData("Wing Door", 1.5f)]
    public void PeopleWalkingOutOneAfterAnother_NeverMeetAClosedLeaf(string doorName, float gap)
    {
        var (host, store, _) = StoreRun.Launch(StoreRun.Bought(0, StoreRun.UpToTheWing));
        var door = host.Scene.FindObject(doorName)!;
        var anim = door.GetComponent<AnimationController>()!;
        var at = door.Transform.Position;
        var walkers = Enumerable.Range(0, 3).Select(_ => host.Scene.Instantiate(store.Templates.Customer, at + new Vector3(0, 0, -8f), Quaternion.Identity)).ToArray();
        var pose = new PoseState();
        var source = new AnimationPoseSource(anim);
        const float speed = 3.6f;
        float t = 0f, dt = host.FrameTime;
        var met = new List<string>();
        while (t < 2 * gap + 16f / speed)
        {
            for (int i = 0; i < walkers.Length; i++)
            {
                // Straight through the doorway's middle, from inside the store to the street.
                float z = -8f + speed * MathF.Max(0f, t - i * gap);
                walkers[i].Transform.Position = at + new Vector3(0.4f * (i - 1), 0, MathF.Min(z, 8f));
            }
            host.Step();
            t += dt;
            PoseAnimator.Advance(pose, source, dt);
            foreach (var w in walkers)
            {
                // The leaves stand in the wall's thickness; a walker's body reaches 0.35 beyond its centre.
                float along = w.Transform.Position.Z - (at.Z + StoreLayout.WallThickness / 2f);
                if (MathF.Abs(along) < StoreLayout.WallThickness / 2f + 0.35f && pose.Door < 0.95f)
                    met.Add($"t {t:0.00}: a walker at {along:+0.00;-0.00} from the leaves, door {pose.Door:0.00} open");
            }
        }
        Assert.True(met.Count == 0, string.Join("; ", met.Take(5)));
        // Once everyone is out, the door closes.
        host.RunFor(1f);
        PoseAnimator.Advance(pose, source, 1f);
        Assert.Equal(0f, pose.Door);
    }

    [Fact]
    public void OpenLeaves_SlideIntoTheWallBesideTheOpening()
    {
        var (host, _) = StoreViewTests.Grown();
        foreach (var doorName in new[] { "Entrance Door", "Wing Door" })
        {
            var door = host.Scene.FindObject(doorName)!;
            foreach (var leaf in door.Transform.Children)
            {
                var part = leaf.SceneObject.GetComponent<PosePart>()!;
                Assert.Equal(PoseRole.SlidingDoor, part.Role);
                var glass = leaf.SceneObject.GetComponent<Visual>()!;
                // Fully open: the glass's extent along x, moved by the slide.
                float centre = leaf.Position.X + glass.Offset.X + part.Direction * part.Amount;
                float near = MathF.Min(MathF.Abs(centre - glass.Size.X / 2f - door.Transform.Position.X), MathF.Abs(centre + glass.Size.X / 2f - door.Transform.Position.X));
                Assert.True(near >= StoreLayout.EntranceHalfWidth - 0.05f, $"{doorName}'s {leaf.SceneObject.Name} open reaches {near:0.00} from the middle");
            }
        }
    }
}
