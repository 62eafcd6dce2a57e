namespace GizmoDepot.Engine;

/// <summary>The walkable grid of the scene and the agents walking on it.</summary>
public sealed class NavigationWorld
{
    private readonly Scene _scene;

    internal NavigationWorld(Scene scene) => _scene = scene;

    /// <summary>Frame step 3, first part: agents move along their paths.</summary>
    internal void Step(float deltaTime)
    {
        _ = _scene;
        _ = deltaTime;
    }
}
