using GizmoDepot.Engine.Core;

namespace GizmoDepot.Game.Player;

/// <summary>
/// The player's stay in a zone that acts only for a player who means it (a spot takes money, the
/// upgrades zone and the staff room open their panels): how long it has stood still there since it
/// last walked. Walking through never gets it to <see cref="StopTime"/>; stopping does, and then the
/// zone does its part once for the stay.
/// </summary>
public sealed class ZoneStop
{
    /// <summary>Seconds of standing still in a zone before it acts.</summary>
    public const float StopTime = 0.5f;

    /// <summary>Below this speed (units a second) a player who has let go of the stick stands still (a nudge from a passer-by is more).</summary>
    public const float StillSpeed = 0.25f;

    // Thirty frames at 60 frames a second add up to a hair under half a second in single precision.
    private const float Slack = 1e-4f;

    public ZoneStop(SceneObject zone) => Zone = zone;

    /// <summary>The zone's trigger object.</summary>
    public SceneObject Zone { get; }

    /// <summary>Seconds stood still since the player last walked here.</summary>
    public float Still { get; private set; }

    /// <summary>The player stood still long enough: the zone has acted, for as long as the player stays.</summary>
    public bool Reached { get; private set; }

    /// <summary>How far the stop has come, 0 (walking) to 1 (reached), for the zone's filling ring.</summary>
    public float Share => Reached ? 1f : Math.Clamp(Still / StopTime, 0f, 1f);

    /// <summary>Counts one frame of <paramref name="deltaTime"/>, still or not; true on the frame the stop is reached.</summary>
    public bool Step(bool still, float deltaTime)
    {
        if (Reached) return false;
        Still = still ? Still + deltaTime : 0f;
        if (Still < StopTime - Slack) return false;
        Reached = true;
        return true;
    }

    /// <summary>Whether a player with this stick deflection that moved <paramref name="moved"/> over a frame of <paramref name="deltaTime"/> stands still.</summary>
    public static bool IsStill(float stickLength, float moved, float deltaTime) =>
        stickLength < StickMotion.ZeroLength && moved <= StillSpeed * deltaTime + 1e-5f;
}
