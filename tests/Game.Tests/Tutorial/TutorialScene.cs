using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Hosting;
using GizmoDepot.Engine.Input;
using GizmoDepot.Engine.Physics;
using GizmoDepot.Engine.Rendering;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Engine.UI;
using GizmoDepot.Game.Player;
using GizmoDepot.Game.Progression;
using GizmoDepot.Game.Tutorial;

namespace GizmoDepot.Game.Tests.Tutorial;

/// <summary>
/// A tiny guided store: the game manager with its money label, the player (with its guiding arrow) and
/// the camera rig following it, a canvas with the step panel, the bar, the praise panel and the end
/// message, and a tutorial whose steps each wait on a tracker of one box ("Box k") and unlock one
/// object with a collider ("Unlock k", hidden in the scene until its step completes).
/// </summary>
internal sealed class TutorialScene
{
    public const float Frame = 1f / 100f; // 0.07 s is seven frames

    public HeadlessHost Host = null!;
    public GameManager Manager = null!;
    public PlayerController Player = null!;
    public Follow Rig = null!;
    public tutorial Tutorial = null!;
    public Slider Bar = null!;
    public Text Progress = null!, StepText = null!, FinishText = null!;
    public Image Icon = null!;
    public SceneObject TextBox = null!, Praise = null!, Hover = null!;
    public readonly List<MultpleCallBackTracker> Trackers = new();
    public readonly List<SceneObject> Boxes = new(), Unlocks = new();
    /// <summary>Every reward bill made, with the time it was made and the layer it flies in.</summary>
    public readonly List<(double time, SceneObject bill, SceneObject? layer)> Bills = new();
    /// <summary>Every top arrow made.</summary>
    public readonly List<SceneObject> TopArrows = new();

    public Scene Scene => Host.Scene;
    public tutorialData Step(int i) => Tutorial.tutorialdata[i];
    public Collider UnlockCollider(int i) => Unlocks[i].GetComponent<Collider>()!;
    public double Now => Scene.Time.Time;
    public int Started => Scene.Log.Count("Start Tutorial");

    /// <summary>
    /// Builds <paramref name="steps"/> steps (targets 10 units apart along +x, the player at the origin)
    /// and loads the scene; <paramref name="shape"/> may change any step or the tutorial before launch.
    /// Nothing has run yet: call <see cref="Host"/>.Step() for the first frame.
    /// </summary>
    public static TutorialScene Build(IPrefs prefs, int steps, Action<TutorialScene, Scene>? shape = null, bool cameraRelative = false)
    {
        var t = new TutorialScene();
        t.Host = StoreFixture.Host(scene =>
        {
            t.Manager = StoreFixture.AddManager(scene);
            t.Player = GizmoDepot.Game.Tests.Player.PlayerBuild.Player(scene, Vector3.Zero, cameraRelative: cameraRelative);
            var rig = scene.CreateObject("Camera Rig");
            t.Rig = rig.AddComponent<Follow>();
            t.Rig.objectToFollow = t.Player.SceneObject;
            GizmoDepot.Game.Tests.Player.PlayerScene.Camera(scene, new Vector3(0, 10, -8), 0f, 50f).Transform.SetParent(rig.Transform);

            var canvas = UIBuild.Canvas(scene, "Canvas", new Vector2(1280, 720));
            t.Hover = UIBuild.HoverLayer(canvas).SceneObject;
            var root = UIBuild.Stretched(canvas.Transform, "Tutorial");
            var tut = t.Tutorial = root.AddComponent<tutorial>();
            var box = UIBuild.Rect(root.Transform, "Step Panel", new Vector2(0.5f, 1f), new Vector2(0, -20), new Vector2(600, 80));
            t.TextBox = box.SceneObject;
            t.StepText = UIBuild.Label(box.Transform, "Text", "", 26f, new Vector2(0.5f), Vector2.Zero, new Vector2(500, 60));
            t.StepText.SceneObject.SetActive(false);
            t.Icon = UIBuild.Image(UIBuild.Rect(box.Transform, "Icon", new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(60, 60)), Color.White);
            t.Bar = UIBuild.Bar(box.Transform, "Bar", new Vector2(0.5f), new Vector2(0, -70), new Vector2(300, 30), Color.Black, Color.White);
            t.Progress = UIBuild.Label(t.Bar.Transform, "Done", "", 20f, new Vector2(0.5f), Vector2.Zero, new Vector2(100, 30));
            t.Praise = UIBuild.Rect(root.Transform, "Good Job", new Vector2(0.5f), Vector2.Zero, new Vector2(300, 80)).SceneObject;
            t.Praise.Transform.LocalScale = new Vector3(tutorial.PraiseScale);
            t.Praise.SetActive(false);
            t.FinishText = UIBuild.Label(root.Transform, "Finish", "Well done", 40f, new Vector2(0.5f), Vector2.Zero, new Vector2(400, 60));
            t.FinishText.SceneObject.SetActive(false);

            tut.text = t.StepText;
            tut.totalFinishedText = t.Progress;
            tut.Image = t.Icon;
            tut.StatusSlider = t.Bar;
            tut.TextBox = t.TextBox;
            tut.GoodJobBox = t.Praise;
            tut.FinishText = t.FinishText;
            tut.CashIconUI = new Template("Cash Icon", bill =>
            {
                bill.AddComponent<UIRect>();
                t.Bills.Add((bill.Scene.Time.Time, bill, bill.Transform.Parent?.SceneObject));
            });
            tut.TopArrowPrefab = new Template("Top Arrow", arrow => t.TopArrows.Add(arrow));

            var hide = new List<SceneObject?>();
            var colliders = new List<Collider?>();
            for (int i = 0; i < steps; i++)
            {
                var at = new Vector3(10f * (i + 1), 0f, 0f);
                var target = scene.CreateObject($"Target {i}", at);
                var tracker = target.AddComponent<MultpleCallBackTracker>();
                var thing = scene.CreateObject($"Box {i}", at);
                tracker.Objects.Add(thing);
                t.Trackers.Add(tracker);
                t.Boxes.Add(thing);

                var unlock = scene.CreateObject($"Unlock {i}", at + new Vector3(0, 0, 5));
                var collider = unlock.AddComponent<BoxCollider>();
                unlock.SetActive(false);
                t.Unlocks.Add(unlock);
                hide.Add(unlock);
                colliders.Add(collider);
                tut.tutorialdata.Add(new tutorialData
                {
                    tutorialText = $"Step {i}",
                    icon = $"icon {i}",
                    Position = target,
                    enableItemsatcallback = [unlock],
                    colliders = [collider],
                });
            }
            tut.WillHideAtTutorialStart = hide.ToArray();
            tut.willCollidersdisableAtStart = colliders.ToArray();
            shape?.Invoke(t, scene);
        }, prefs);
        t.Host.FrameTime = Frame;
        return t;
    }

    /// <summary>Builds and runs the first frame.</summary>
    public static TutorialScene Launch(IPrefs prefs, int steps, Action<TutorialScene, Scene>? shape = null, bool cameraRelative = false)
    {
        var t = Build(prefs, steps, shape, cameraRelative);
        t.Host.Step();
        return t;
    }

    /// <summary>Removes step <paramref name="i"/>'s box, then steps until its tracker fires; answers the time it fired.</summary>
    public double Reach(int i)
    {
        Scene.Destroy(Boxes[i]);
        Assert.True(Host.RunUntil(() => !Trackers[i].activeForChecking, 1f), $"step {i}'s tracker did not fire");
        return Now;
    }

    /// <summary>Presses the space key for one frame.</summary>
    public void PressSpace()
    {
        Scene.Input.SetKey(Key.Space, true, pressedThisFrame: true);
        Host.Step();
        Scene.Input.SetKey(Key.Space, false);
    }

    /// <summary>Steps until <paramref name="condition"/> holds and answers the time it first did.</summary>
    public double When(Func<bool> condition, float timeout = 10f)
    {
        Assert.True(Host.RunUntil(condition, timeout), "the awaited moment never came");
        return Now;
    }

    /// <summary>A moment is met within a frame; one reached through a chain of calls and tweens may take a frame per link.</summary>
    public static void AssertAt(double expected, double actual, string what, int frames = 1) =>
        Assert.True(Math.Abs(expected - actual) <= (frames + 0.5) * Frame, $"{what}: expected at {expected:0.000} s, came at {actual:0.000} s");
}
