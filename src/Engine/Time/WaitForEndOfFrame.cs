namespace GizmoDepot.Engine.Time;

/// <summary>Yield this to resume at the end of the current frame (after the after-update steps).</summary>
public sealed class WaitForEndOfFrame
{
    public static readonly WaitForEndOfFrame Instance = new();
}
