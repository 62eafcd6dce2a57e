using System.Numerics;

namespace GizmoDepot.Engine.Navigation;

// Walkers that stand stuck: standing agents are never pushed and are not on the grid, so a path may
// run through a queue whose gaps a walker cannot pass (narrower than it, or too narrow for the room
// walkers keep round each other). A walker that comes no closer to its goal for a while gets a path
// planned round the agents standing near it.
public sealed partial class NavigationWorld
{
    /// <summary>Seconds a walker may go without coming <see cref="ProgressStep"/> closer before it looks for a way round.</summary>
    public const float StuckSeconds = 1f;

    private const float ProgressStep = 0.2f;
    // Standing agents further than this from the walker are left out of its detour.
    private const float DetourReach = 12f;
    // Cells a detour search may close (about 0.1 µs each) before the walker keeps its path instead.
    private const int DetourBudget = 6000;

    /// <summary>Detours planned round standing agents so far; for tests and the benchmark.</summary>
    public int DetourCount { get; private set; }

    private int _standingVersion; // bumped whenever an agent starts or stops walking
    private Vector2[] _detourPoints = new Vector2[16];

    /// <summary>Counts the agents that started or stopped walking, so a stuck walker knows when the crowd round it changed.</summary>
    private void NoteWalking(NavAgent a, bool walking)
    {
        if (a.WasWalking == walking) return;
        a.WasWalking = walking;
        _standingVersion++;
    }

    /// <summary>After a walker's move: has it come closer? If not for <see cref="StuckSeconds"/>, try a detour.</summary>
    private void TrackProgress(NavGrid? grid, int i, float dt)
    {
        var a = _agents[i];
        if (a.RemainingDistance < a.BestRemaining - ProgressStep)
        {
            a.BestRemaining = a.RemainingDistance;
            a.StuckFor = 0f;
            return;
        }
        a.StuckFor += dt;
        if (a.StuckFor < StuckSeconds) return;
        a.StuckFor = 0f;
        a.BestRemaining = a.RemainingDistance;
        if (grid == null) return;
        // Once per place and crowd: again only after it got on, or somebody started or stopped walking.
        if (a.DetourStanding == _standingVersion && a.RemainingDistance > a.DetourRemaining - 1f) return;
        a.DetourStanding = _standingVersion;
        a.DetourRemaining = a.RemainingDistance;
        TryDetour(grid, i);
    }

    private void TryDetour(NavGrid grid, int i)
    {
        var a = _agents[i];
        var pos = _to[i];
        var end = a.End;
        grid.ClearAvoided();
        int marked = 0;
        for (int j = 0; j < _agents.Count; j++)
        {
            if (j == i || _walking[j]) continue;
            var p = _to[j];
            // Nobody can reach a goal that a standing agent covers: no way round helps.
            float touch = a.Radius + _radius[j];
            if (Vector2.DistanceSquared(p, end) < touch * touch) return;
            if (Vector2.DistanceSquared(p, pos) > DetourReach * DetourReach) continue;
            grid.Avoid(p, touch + SeparationGap * 0.5f);
            marked++;
        }
        if (marked == 0) return;
        var status = grid.FindDetour(pos, a.Goal, ref _detourPoints, out int count, DetourBudget);
        if (status == NavPathStatus.Invalid) return;
        DetourCount++;
        a.UsePath(pos, _detourPoints, count, status);
        a.DetourRemaining = a.RemainingDistance;
    }
}
