using GizmoDepot.Content.Store;
using GizmoDepot.Desktop.Hosting;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Platform;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Game.Progression;

namespace GizmoDepot.Desktop.Tests.Hosting;

/// <summary>
/// The store played by its autopilot in this process, as <c>--headless --autoplay</c> plays it,
/// in stretches, so a test can change the machine between them. Every log line is kept.
/// </summary>
internal sealed class StoreRun : IDisposable
{
    public GameSession Session { get; }
    public Scene Scene => Session.Scene;
    public GameManager Manager { get; }
    public StringWriter Output { get; } = new();
    public StringWriter Error { get; } = new();

    private StoreRun(GameSession session)
    {
        Session = session;
        Manager = session.Scene.FindFirst<GameManager>()!;
    }

    /// <summary>Starts the store on the saved progress in <paramref name="folder"/> (or on the one <paramref name="open"/> opens there).</summary>
    public static StoreRun Start(string folder, Func<string, Log, SavedProgress>? open = null, int seed = 1, bool guided = false)
    {
        var error = new StringWriter();
        var session = GameSession.Start(new Options { DataDir = folder, Quiet = true, Headless = true, Seconds = 1, Autoplay = true },
            scene => StoreScene.Build(scene, autopilot: true, guided: guided), new StringWriter(), error, defaultSeed: seed,
            openProgress: log =>
            {
                log.StartCapture();
                return open?.Invoke(folder, log) ?? SavedProgress.Open(folder, log);
            });
        Assert.True(session != null, error.ToString());
        // One moment for every run: two runs of the same game save the same time last seen.
        session!.Scene.Platform.Clock = new ManualWallClock(FixedNow);
        return new StoreRun(session);
    }

    /// <summary>Plays on for <paramref name="seconds"/> of game time.</summary>
    public StoreRun Play(float seconds)
    {
        HeadlessRun.Run(Session, seconds, Output);
        return this;
    }

    /// <summary>The wall clock's time in every run (2027-01-15 08:00 UTC).</summary>
    public const long FixedNow = 1_800_000_000;

    public int Money => Manager.cash;

    public string[] Errors => Scene.Log.CapturedTexts(LogLevel.Error).ToArray();

    public void Dispose() => Session.Dispose();

    /// <summary>What a relaunch finds in <paramref name="folder"/> (the game must have ended).</summary>
    public static IReadOnlyDictionary<string, int> Saved(string folder)
    {
        using var prefs = SqlitePrefs.Open(folder);
        return prefs.ReadAll();
    }

    /// <summary>The money of the same store, same seed, played for <paramref name="seconds"/> on a save that never fails.</summary>
    public static int MoneyWithoutFaults(float seconds, int seed = 1)
    {
        var folder = Path.Combine(Path.GetTempPath(), "gizmo-reference-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var run = Start(folder, seed: seed).Play(seconds);
            Assert.Empty(run.Errors);
            return run.Money;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
