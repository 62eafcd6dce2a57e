using System.Numerics;
using GizmoDepot.Desktop.Rendering;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Rendering;

namespace GizmoDepot.Desktop.Tests.Rendering;

public class StaticGeometryTests
{
    /// <summary>A few static visuals and the renderer's side of the walk: each frame offers the shown ones at their placement.</summary>
    private sealed class Fixture
    {
        public readonly StaticGeometry Meshes = new(new MeshLibrary());
        public readonly Visual Floor, Shelf, ShelfTop;
        public readonly Dictionary<Visual, Matrix4x4> World = new();
        public readonly HashSet<Visual> Hidden = new();
        private long _frame;

        public Fixture()
        {
            var scene = new Scene("Static", 1);
            Visual floor = null!, shelf = null!, top = null!;
            scene.Build(() =>
            {
                floor = Add(scene, "Floor");
                shelf = Add(scene, "Shelf");
                top = Add(scene, "Shelf Top");
            });
            (Floor, Shelf, ShelfTop) = (floor, shelf, top);
            World[Floor] = Matrix4x4.CreateScale(8, 0.1f, 8) * Matrix4x4.CreateTranslation(0, -0.05f, 0);
            World[Shelf] = Matrix4x4.CreateScale(2, 1, 1) * Matrix4x4.CreateTranslation(0, 0.5f, 0);
            World[ShelfTop] = Matrix4x4.CreateScale(2.2f, 0.1f, 1.2f) * Matrix4x4.CreateTranslation(0, 1.05f, 0);
        }

        private static Visual Add(Scene scene, string name)
        {
            var v = scene.CreateObject(name).AddComponent<Visual>();
            v.Static = true;
            return v;
        }

        /// <summary>One frame: the visuals drawn with the moving ones instead of from the meshes.</summary>
        public List<Visual> Step()
        {
            Meshes.BeginFrame(++_frame);
            var moving = new List<Visual>();
            foreach (var (v, world) in World)
                if (!Hidden.Contains(v) && !Meshes.Offer(v, world)) moving.Add(v);
            Meshes.EndFrame();
            return moving;
        }

        public void Steps(int frames)
        {
            for (int i = 0; i < frames; i++) Step();
        }
    }

    [Fact]
    public void AStillScene_IsBuiltOnce_AndShowingOrHidingAVisual_BuildsItOnceMore()
    {
        var f = new Fixture();
        f.Steps(30);
        Assert.Equal(1, f.Meshes.Builds);
        Assert.Equal(3, f.Meshes.Visuals);

        f.Hidden.Add(f.ShelfTop);
        f.Steps(30);
        Assert.Equal((2, 2), (f.Meshes.Builds, f.Meshes.Visuals));

        f.Hidden.Clear();
        Assert.Empty(f.Step());
        f.Steps(29);
        Assert.Equal((3, 3), (f.Meshes.Builds, f.Meshes.Visuals));
    }

    [Fact]
    public void AModelThatMoves_LeavesTheMeshesWhole_UntilItHasStayedPut()
    {
        var f = new Fixture();
        f.Steps(10);
        // The shelf pops in: both its visuals change in the same frame and leave in one rebuild.
        f.World[f.Shelf] *= Matrix4x4.CreateTranslation(0, 0.2f, 0);
        f.World[f.ShelfTop] *= Matrix4x4.CreateTranslation(0, 0.2f, 0);
        Assert.Equal([f.Shelf, f.ShelfTop], f.Step());
        Assert.Equal((2, 1), (f.Meshes.Builds, f.Meshes.Visuals));

        // Still moving: still drawn with the moving visuals, and nothing is built again.
        for (int i = 0; i < 20; i++)
        {
            f.World[f.Shelf] *= Matrix4x4.CreateTranslation(0, -0.01f, 0);
            Assert.Contains(f.Shelf, f.Step());
        }
        // Then it stays put: back in the meshes once a settling time has passed, in one build.
        var moving = Enumerable.Range(0, StaticGeometry.SettleFrames + 1).Select(_ => f.Step()).ToList();
        Assert.Contains(f.Shelf, moving[StaticGeometry.SettleFrames - 2]);
        Assert.Empty(moving[^1]);
        Assert.Equal((4, 3), (f.Meshes.Builds, f.Meshes.Visuals));
    }

    [Fact]
    public void AColourChange_CountsAsAMove()
    {
        var f = new Fixture();
        f.Steps(5);
        f.Floor.Color = new Color(0.2f, 0.9f, 0.2f);
        Assert.Equal([f.Floor], f.Step());
        Assert.Equal(2, f.Meshes.Builds);
    }
}
