/*
 * Sets animation parameters on a character and a delivery box, draws frames in a window, then
 * reads back the poses the renderer worked out from them. The scene is built and loaded on the
 * test's thread, and only the window work goes through DisplayThread. That call blocks until the
 * work ends, so the last check sees the scene after every frame.
 */
using System.Numerics;
using GizmoDepot.Content.Art;
using GizmoDepot.Desktop.Window;
using GizmoDepot.Engine.Animation;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Rendering;
using GizmoDepot.Engine.Rendering.Poses;

namespace GizmoDepot.Desktop.Tests.Display;

[Collection("Display")]
public class PoseTests
{
    [Fact]
    public void TheRendererPlaysControllerParameters_OnModelsJointsFoundByName()
    {
        var scene = new Scene("Poses", 2);
        scene.Screen.Resize(640, 360);
        AnimationController walker = null!, box = null!;
        SceneObject lid = null!;
        scene.Build(() =>
        {
            var root = scene.CreateObject("Root");
            var character = Models.Character(root, "Walker", Models.PlayerOutfit);
            walker = character.AddComponent<AnimationController>();
            var boxObj = Models.Child(root, "Box", new Vector3(2, 0, 0));
            lid = Models.DeliveryBox(boxObj);
            box = boxObj.AddComponent<AnimationController>();
            var cam = scene.CreateObject("Camera", new Vector3(0, 4, -6));
            // Target minus position: (1, 1, 0) - (0, 4, -6) = (1, -3, 6), so the camera looks down
            // at (1, 1, 0).
            cam.Transform.Rotation = MathX.LookRotation(-cam.Transform.Position + new Vector3(1, 1, 0));
            cam.AddComponent<Camera>();
        });
        scene.Load();
        walker.SetBool(PoseParameters.Walk, true);
        walker.SetLayerWeight(PoseParameters.CarryLayer, 1f);
        box.SetTrigger(PoseParameters.BoxOpen);
        // Read before any frame runs, so a lid rotation written back to the scene would show at
        // the end.
        var lidRest = lid.Transform.LocalRotation;

        DisplayThread.Run(() =>
        {
            using var window = GameWindow.Open(scene, new WindowSettings { Width = 640, Height = 360, Uncapped = true, FixedFrameTime = 1f / 60f });
            window.Input = new ScriptedInput();
            // Forty fixed steps of 1/60 s make about 0.67 s of game time at any drawing speed,
            // within which the walk must blend in past 0.99 and the lid open fully.
            window.Run(40);
            var walk = window.Renderer.PoseOf(walker)!;
            Assert.True(walk.WalkWeight > 0.99f && walk.WalkPhase > 0f, "the walk cycle runs");
            Assert.Equal(1f, walk.Carry);
            var lidPose = window.Renderer.PoseOf(box)!;
            Assert.False(box.GetTrigger(PoseParameters.BoxOpen), "the lid's pose consumed its trigger");
            Assert.Equal(1f, lidPose.Lid);
        });
        // Poses live in the renderer: the game's transforms are untouched.
        Assert.Equal(lidRest, lid.Transform.LocalRotation);
    }
}
