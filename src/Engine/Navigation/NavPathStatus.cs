namespace GizmoDepot.Engine.Navigation;

/// <summary>How a path reaches the destination it was asked for.</summary>
public enum NavPathStatus
{
    /// <summary>The path ends at the destination.</summary>
    Complete,
    /// <summary>The destination is blocked or cut off; the path ends at the nearest reachable point.</summary>
    Partial,
    /// <summary>No path: the start has no walkable cell anywhere on the grid.</summary>
    Invalid,
}
