namespace GizmoDepot.Engine;

/// <summary>A shape on the floor plane with a height. Triggers report enter/exit; solid ones block rigid bodies.</summary>
public abstract class Collider : Component
{
    public bool IsTrigger;
}
