/*
 * Gives physics tests objects that log their own contacts. Box and Capsule create a tagged object
 * with one collider and a ContactRecorder, whose callbacks all go through Add. Tests then step the
 * host and compare Log with the exact sequence they expect, so a repeated or extra contact fails
 * as surely as a missing one.
 */
using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Physics;

namespace GizmoDepot.Engine.Tests.Physics;

/// <summary>Writes every contact its object hears as "Kind:OtherTag", with the frame it came in.</summary>
public sealed class ContactRecorder : Component
{
    /// <summary>
    /// Add appends to both lists together, so entry i of Frames belongs to entry i of Events.
    /// </summary>
    public readonly List<string> Events = new();
    public readonly List<long> Frames = new();

    private void Add(string kind, Collider other)
    {
        Events.Add($"{kind}:{other.Tag}");
        Frames.Add(Scene.Time.FrameCount);
    }

    protected internal override void OnTriggerEnter(Collider other) => Add("TriggerEnter", other);
    protected internal override void OnTriggerExit(Collider other) => Add("TriggerExit", other);
    protected internal override void OnCollisionEnter(Collider other) => Add("CollisionEnter", other);
    protected internal override void OnCollisionExit(Collider other) => Add("CollisionExit", other);
}

/// <summary>Tiny scenes for the physics rules: objects with one collider and a recorder.</summary>
public static class PhysicsScene
{
    /// <summary>
    /// Adds no rigid body. A test that wants a moving box adds one itself.
    /// </summary>
    public static SceneObject Box(Scene s, string tag, Vector3 pos, Vector3 size, bool trigger = false, float yaw = 0f)
    {
        var o = s.CreateObject(tag, pos, MathX.Euler(0f, yaw, 0f));
        o.Tag = tag;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        o.AddComponent<ContactRecorder>();
        return o;
    }

    public static SceneObject Capsule(Scene s, string tag, Vector3 pos, float radius = 0.5f, bool body = false, bool kinematic = false, bool trigger = false)
    {
        var o = s.CreateObject(tag, pos);
        o.Tag = tag;
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = 2f;
        // The centre is raised by half the height, so the object's position is at the capsule's
        // foot.
        c.Center = new Vector3(0f, 1f, 0f);
        c.IsTrigger = trigger;
        // kinematic has no effect unless body is true.
        if (body) o.AddComponent<RigidBody>().IsKinematic = kinematic;
        o.AddComponent<ContactRecorder>();
        return o;
    }

    /// <summary>
    /// Returns the recorder's own list, which keeps growing as the host steps.
    /// </summary>
    public static List<string> Log(SceneObject o) => o.GetComponent<ContactRecorder>()!.Events;
}
