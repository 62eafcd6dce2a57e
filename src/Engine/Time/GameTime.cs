namespace GizmoDepot.Engine.Time;

/// <summary>
/// The scene's clocks. Game time is scaled by <see cref="TimeScale"/> (0 freezes it); real time is not.
/// Only the host advances it, once per frame, with the real frame time it measured (or a fixed step).
/// </summary>
public sealed class GameTime
{
    /// <summary>Real frame times above this (a stall: window dragged, minimised) are cut to it.</summary>
    public float MaximumDeltaTime { get; set; } = 0.1f;

    public float TimeScale { get; set; } = 1f;

    /// <summary>
    /// The game stands still (the pause menu is open): no game time passes, whatever the time scale
    /// says, and real time goes on. Kept apart from the time scale, which the game sets itself when
    /// it is hidden, so being shown again never lifts a pause the player asked for.
    /// </summary>
    public bool Paused { get; set; }

    /// <summary>Scaled frame time of the current frame, in seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real frame time of the current frame (after the stall clamp), in seconds.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the scene started.</summary>
    public double Time { get; private set; }

    /// <summary>Real seconds since the scene started.</summary>
    public double RealTime { get; private set; }

    /// <summary>Number of frames begun so far; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    internal void Advance(float realDelta)
    {
        if (!(realDelta >= 0f)) realDelta = 0f; // NaN and negatives count as no time
        if (realDelta > MaximumDeltaTime) realDelta = MaximumDeltaTime;
        UnscaledDeltaTime = realDelta;
        float scale = Paused || !(TimeScale > 0f) ? 0f : TimeScale;
        DeltaTime = realDelta * scale;
        Time += DeltaTime;
        RealTime += realDelta;
        FrameCount++;
    }
}
