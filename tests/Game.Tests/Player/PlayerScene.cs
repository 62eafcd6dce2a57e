using System.Numerics;
using GizmoDepot.Engine.Animation;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Hosting;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Physics;
using GizmoDepot.Engine.Rendering;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Game.Player;

namespace GizmoDepot.Game.Tests.Player;

/// <summary>Tiny scenes for the player and its props: volumes, walls, walkers, a camera.</summary>
internal static class PlayerScene
{
    public const float Frame = 1f / 60f;

    /// <summary>Builds and loads a scene at 1/60 s a frame.</summary>
    public static HeadlessHost Host(Action<Scene> build, float frameTime = Frame, int seed = 5, IPrefs? prefs = null)
    {
        return HeadlessHost.Create(build, seed, prefs: prefs ?? new MemoryPrefs(), frameTime: frameTime);
    }

    /// <summary>A box volume (a trigger unless <paramref name="trigger"/> is false) with a tag.</summary>
    public static SceneObject Volume(Scene s, string tag, Vector3 position, Vector3 size, bool trigger = true, Transform? parent = null)
    {
        var o = s.CreateObject(tag, position, parent: parent);
        o.Tag = tag;
        var box = o.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return o;
    }

    /// <summary>An upright capsule with a rigid body, as tall as a person.</summary>
    public static SceneObject Walker(Scene s, string name, Vector3 position, float radius = 0.4f)
    {
        var o = s.CreateObject(name, position);
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = radius;
        capsule.Height = 2f;
        capsule.Center = new Vector3(0f, 1f, 0f);
        o.AddComponent<RigidBody>();
        return o;
    }

    /// <summary>A camera at <paramref name="position"/> turned by yaw and pitch (degrees), made the main one.</summary>
    public static Camera Camera(Scene s, Vector3 position, float yaw, float pitch = 0f)
    {
        var o = s.CreateObject("Camera", position, MathX.Euler(pitch, yaw, 0f));
        var camera = o.AddComponent<Camera>();
        s.MainCamera = camera;
        return camera;
    }

    public static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    public static void AssertNear(float expected, float actual, float tolerance = 1e-4f) =>
        Assert.True(MathF.Abs(expected - actual) <= tolerance, $"expected {expected}, got {actual}");
}

/// <summary>Notes every contact its object hears: kind, the other object's name, the frame.</summary>
internal sealed class ContactJournal : Component
{
    public readonly List<(string kind, string other, long frame)> Events = new();

    private void Add(string kind, Collider other) => Events.Add((kind, other.SceneObject.Name, Scene.Time.FrameCount));

    protected override void OnTriggerEnter(Collider other) => Add("enter", other);
    protected override void OnTriggerExit(Collider other) => Add("exit", other);
    protected override void OnCollisionEnter(Collider other) => Add("begin", other);
    protected override void OnCollisionExit(Collider other) => Add("end", other);

    public long[] FramesOf(string kind) => Events.Where(e => e.kind == kind).Select(e => e.frame).ToArray();
}

/// <summary>
/// The player for tests: a capsule with a rigid body, <paramref name="models"/> hidden character models
/// (each with its animation controller), a stack anchor, a hidden full-stack marker and a hidden arrow.
/// </summary>
internal static class PlayerBuild
{
    public static PlayerController Player(Scene s, Vector3 position, int models = 1, bool cameraRelative = false, playerBorder? border = null)
    {
        var o = s.CreateObject("Player", position);
        o.Tag = "Player";
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.Radius = 0.4f;
        capsule.Height = 2f;
        capsule.Center = new Vector3(0f, 1f, 0f);
        o.AddComponent<RigidBody>();
        var player = o.AddComponent<PlayerController>();
        player.cameraRelative = cameraRelative;
        player.border = border ?? new playerBorder { negativeX = -50f, PositiveX = 50f, negativeZ = -50f, PositiveZ = 50f };
        player.Models = new SceneObject[models];
        for (int i = 0; i < models; i++)
        {
            var model = s.CreateObject($"Model{i}", o.Transform);
            model.AddComponent<AnimationController>();
            model.SetActive(false);
            player.Models[i] = model;
        }
        player.StackParent = s.CreateObject("Stack", position + new Vector3(0f, 1f, 0.5f), parent: o.Transform).Transform;
        player.MAxedObject = s.CreateObject("Maxed", o.Transform);
        player.MAxedObject.SetActive(false);
        player.Arrow = s.CreateObject("Arrow", position + Vector3.UnitY * 2f, parent: o.Transform);
        player.Arrow.SetActive(false);
        return player;
    }

    /// <summary>The animation controller of the model the player chose (after the first frame).</summary>
    public static AnimationController Anim(PlayerController p) => p._anim ?? throw new InvalidOperationException("no model chosen yet");
}
