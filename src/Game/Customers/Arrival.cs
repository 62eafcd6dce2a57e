using System.Collections;
using System.Numerics;
using GizmoDepot.Engine;

namespace GizmoDepot.Game;

/// <summary>
/// When a walking character counts as arrived. Every walker (shopping and repair customers,
/// employees) walks with its own navigation agent and asks these. An agent never overshoots, its
/// velocity is exactly zero once it has come to rest, and its destination is where it will stand (for
/// a blocked goal, the nearest point it can reach).
/// </summary>
public static class Arrival
{
    /// <summary>
    /// At the end of its path: the path still to walk within the stopping distance, and at rest. The
    /// shelf and the checkout desk ask this of a customer before they serve it.
    /// </summary>
    public static bool AtPathEnd(NavAgent? agent) =>
        agent != null && agent.RemainingDistance <= agent.StoppingDistance && agent.Velocity == Vector3.Zero;

    /// <summary>
    /// At its destination: the squared straight-line distance to it within the plain stopping
    /// distance, and at rest. The walking routines wait for this. An agent comes to rest about its
    /// stopping distance short of the point, and that counts only while the stopping distance is at
    /// most 1 (its square is then no larger), so walkers keep theirs below 1.
    /// </summary>
    public static bool AtDestination(NavAgent? agent) =>
        agent != null &&
        (agent.Destination - agent.Transform.Position).LengthSquared() <= agent.StoppingDistance &&
        agent.Velocity == Vector3.Zero;

    /// <summary>The debug line a walker writes once it has arrived.</summary>
    public const string ReachedLine = "<color=green> Reached </color>";

    /// <summary>
    /// The walk tracker every walking routine runs: from the end of this frame on, it shows the walk
    /// (<paramref name="walkParameter"/>) until the walker is <see cref="AtDestination"/>, checking at
    /// the end of each frame; then it turns the walker towards <paramref name="lookDir"/> for
    /// <paramref name="turnFrames"/> frames (four times the frame time of the way each frame), faces it
    /// exactly, and runs <paramref name="onReached"/>.
    /// </summary>
    public static IEnumerator Track(Component walker, NavAgent? agent, AnimationController? anim, string walkParameter,
        Vector3 lookDir, int turnFrames, bool logReached, Action? onReached)
    {
        yield return WaitForEndOfFrame.Instance;
        while (true)
        {
            anim?.SetBool(walkParameter, true);
            if (AtDestination(agent)) break;
            yield return WaitForEndOfFrame.Instance;
        }
        anim?.SetBool(walkParameter, false);
        var t = walker.Transform;
        for (int i = 0; i < turnFrames; i++)
        {
            var forward = t.Forward;
            t.Forward = forward + (lookDir - forward) * MathX.Clamp01(4f * walker.Time.DeltaTime);
            yield return null;
        }
        if (logReached) walker.Log.Debug(ReachedLine);
        t.Forward = lookDir;
        onReached?.Invoke();
    }
}
