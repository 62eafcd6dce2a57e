using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Engine.Tests.Storage;

namespace GizmoDepot.Desktop.Tests.Hosting;

public class LongRunTests
{
    private const string LongRuns = "GIZMO_LONG_RUNS";

    /// <summary>
    /// The autopilot plays the store twice from a new game with the same seed: once on a save that
    /// never fails, once on one where writes fail at random (disk full, read-only, I/O error, locked).
    /// Both end with the same money in the game and the same progress on disk, and the failing one
    /// says so in a few lines, never in one per frame. Retries follow the game's clock, as they follow
    /// the wall clock in a window, so a fast headless run retries as often as a played one. The suite
    /// runs a shorter stretch with more faults; the full ten thousand seconds run with GIZMO_LONG_RUNS=1.
    /// </summary>
    [Theory]
    [InlineData(1_500, 4, false)]
    [InlineData(10_000, 50, true)]
    public void AStoreThatFailsAtRandomMoments_EndsWithTheSameMoneyAndProgress_AsOneThatNeverFails(int seconds, int oneWriteIn, bool isLong)
    {
        if (isLong) Assert.SkipUnless(Environment.GetEnvironmentVariable(LongRuns) == "1", $"The full {seconds} s run takes about a minute; set {LongRuns}=1 to run it.");
        using var calm = new GameProcess.Folder();
        using var stormy = new GameProcess.Folder();

        int calmMoney;
        using (var run = StoreRun.Start(calm.Path).Play(seconds))
        {
            Assert.Empty(run.Errors);
            calmMoney = run.Money;
        }

        var random = new Random(11);
        Exception[] faults = [FaultyFile.DiskFull(), FaultyFile.ReadOnly(), FaultyFile.IoError(), FaultyFile.Locked()];
        FaultyFile? file = null;
        Scene? scene = null;
        int stormyMoney;
        string[] errors;
        using (var run = StoreRun.Start(stormy.Path, (folder, log) =>
               {
                   file = new FaultyFile(new SqlitePrefsFile(folder, log),
                       op => op == FaultyFile.Operation.Write && random.Next(oneWriteIn) == 0 ? faults[random.Next(faults.Length)] : null);
                   return SavedProgress.Open(file, log, () => scene?.Time.Time ?? 0);
               }))
        {
            scene = run.Scene;
            run.Play(seconds);
            stormyMoney = run.Money;
            errors = run.Errors;
        }

        // The store grew (its money went into spots), so the two runs had real saving to do.
        int bought = StoreRun.Saved(calm.Path).Count(kv => kv.Key.StartsWith("unlock.", StringComparison.Ordinal) && kv.Value == 1);
        Assert.True(bought >= 3, $"the autopilot bought {bought} spots and ended with {calmMoney}");
        Assert.Equal(calmMoney, stormyMoney);
        Assert.Equal(StoreRun.Saved(calm.Path), StoreRun.Saved(stormy.Path));
        Assert.True(file!.FailedWrites > 0, $"no write failed in {file.Writes}");
        Assert.All(errors, e => Assert.StartsWith("progress cannot be saved: ", e));
        // A line when saving stops, none while it is retried, and at most one of each fault a minute.
        Assert.InRange(errors.Length, 1, Math.Min(file.FailedWrites, 4 + 4 * seconds / (int)SavedProgress.QuietSeconds));
    }
}
