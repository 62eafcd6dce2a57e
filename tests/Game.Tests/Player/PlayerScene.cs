using System.Numerics;
using GizmoDepot.Engine;

namespace GizmoDepot.Game.Tests.Player;

/// <summary>Tiny scenes for the player and its props: volumes, walls, walkers, a camera.</summary>
internal static class PlayerScene
{
    public const float Frame = 1f / 60f;

    /// <summary>Builds and loads a scene at 1/60 s a frame; singletons of earlier tests are forgotten first.</summary>
    public static HeadlessHost Host(Action<Scene> build, float frameTime = Frame, int seed = 5)
    {
        GameManager.instance = null;
        return HeadlessHost.Create(build, seed, prefs: new MemoryPrefs(), frameTime: frameTime);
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
