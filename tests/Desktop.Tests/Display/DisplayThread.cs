using System.Collections.Concurrent;

namespace GizmoDepot.Desktop.Tests.Display;

/// <summary>
/// Runs window work on one long-lived thread: a raylib window and its GL context belong to the
/// thread that made them, and tests may run on any thread. Tests that need a display skip, with the
/// reason, when none is there (DISPLAY unset); CI runs them under Xvfb.
/// </summary>
internal static class DisplayThread
{
    private static readonly BlockingCollection<Action> Work = new();
    private static readonly Lazy<Thread> Worker = new(() =>
    {
        var t = new Thread(() => { foreach (var a in Work.GetConsumingEnumerable()) a(); }) { IsBackground = true, Name = "raylib" };
        t.Start();
        return t;
    });

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static void SkipWithoutDisplay() =>
        Assert.SkipUnless(HasDisplay, "No display (DISPLAY is unset): window tests run under Xvfb, as in CI.");

    public static T Run<T>(Func<T> work)
    {
        SkipWithoutDisplay();
        _ = Worker.Value;
        var done = new TaskCompletionSource<T>(TaskCreationOptions.RunContinuationsAsynchronously);
        Work.Add(() =>
        {
            try { done.SetResult(work()); }
            catch (Exception e) { done.SetException(e); }
        });
        return done.Task.GetAwaiter().GetResult();
    }

    public static void Run(Action work) => Run(() => { work(); return 0; });
}

/// <summary>Window tests share one display and one thread: they run one at a time.</summary>
[CollectionDefinition("Display", DisableParallelization = true)]
public sealed class DisplayCollection;
