namespace GizmoDepot.Engine.Time;

/// <summary>Yield this from a routine to resume after some seconds of real time. Reusable.</summary>
public sealed class WaitForSecondsRealtime(float seconds)
{
    public float Seconds { get; set; } = seconds;
}
