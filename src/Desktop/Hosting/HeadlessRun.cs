using System.Diagnostics;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Engine.UI;
using GizmoDepot.Game.Progression;

namespace GizmoDepot.Desktop.Hosting;

/// <summary>
/// The game without a window: the scene runs at a fixed 1/60 s frame time for the asked number of
/// seconds of game time, with the UI's input pass before each frame as in the window, then one
/// summary line. No raylib call is made on this path, so it needs no display.
/// </summary>
internal static class HeadlessRun
{
    public const float FrameTime = 1f / 60f;

    /// <summary>The frames that still belong to the start: after them the start-up profile is complete.</summary>
    private const int StartFrames = 10;

    /// <summary>Runs the scene for <paramref name="seconds"/> of game time, or until <paramref name="quitRequested"/> says to end (a signal); the summary either way.</summary>
    public static int Run(GameSession session, float seconds, TextWriter output, Func<bool>? quitRequested = null)
    {
        var scene = session.Scene;
        var clock = Stopwatch.StartNew();
        int frames = 0;
        // Game time, not real time: a paused game (time scale 0) would never get there, so stop
        // at the frame count that covers the seconds at full speed.
        int limit = (int)Math.Ceiling(seconds / FrameTime - 1e-4);
        while (frames < limit && quitRequested?.Invoke() != true)
        {
            UIEventSystem.Process(scene);
            scene.Step(FrameTime);
            scene.Input.EndFrame();
            session.AfterFrame();
            frames++;
            if (frames == StartFrames) StartupProfile.FinishInBackground();
        }
        clock.Stop();
        int objects = 0;
        scene.VisitAll(o => { if (o.ActiveInHierarchy) objects++; });
        // The last save: when the file still does not take it, the store is closed and opened again
        // for one more try (on a nearly full disk closing frees its log).
        session.SaveAtExit();
        var progress = session.Progress;
        bool saved = progress.UnsavedCount == 0 && progress.MayWrite;
        output.WriteLine(Summary(frames, scene.Time.Time, objects, session.ErrorLines, clock.Elapsed.TotalSeconds,
            scene.FindFirst<GameManager>()?.cash, saved ? null : progress.Fault, saved || !progress.MayWrite ? null : progress.UnsavedText()));
        return 0;
    }

    /// <summary>
    /// The run in one line; the money is left out for a scene without a game manager, the saving state
    /// always said, and what could not be saved named key by key (<paramref name="unsaved"/>).
    /// </summary>
    public static string Summary(int frames, double gameSeconds, int objects, int errors, double wallSeconds, int? money = null, StoreFault? notSaved = null,
        string? unsaved = null) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"headless: {frames} frames, {gameSeconds:0.00} s of game time, {objects} objects shown, {errors} error lines, {(money is int m ? $"money {NumberFormat.N0(m)}, " : "")}{(notSaved is StoreFault f ? StoreFaults.Headline(f) : "progress saved")}{(string.IsNullOrEmpty(unsaved) ? "" : $" (not saved: {unsaved})")}, {wallSeconds:0.00} s wall ({(wallSeconds > 0 ? frames / wallSeconds : 0):0} frames/s)");
}
