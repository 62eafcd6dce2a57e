namespace GizmoDepot.Engine;

/// <summary>Planar physics of the scene: colliders on the floor plane, triggers, contacts, push-out.</summary>
public sealed class PhysicsWorld
{
    private readonly Scene _scene;

    internal PhysicsWorld(Scene scene) => _scene = scene;

    /// <summary>Frame step 3 (after navigation agents moved): find contacts, send events, push bodies out.</summary>
    internal void Step(float deltaTime)
    {
        _ = _scene;
        _ = deltaTime;
    }
}
