using GizmoDepot.Content.Store;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Game.Employees;
using GizmoDepot.Game.Progression;

namespace GizmoDepot.Desktop.Tests.Hosting;

/// <summary>
/// The save a stop leaves behind, at every moment it can be left: the guided store played by its
/// autopilot on the real SQLite file, with a copy of the file (and its write-ahead log) taken right
/// after each commit, which is exactly what a kill or a power cut at that moment leaves (a commit is
/// whole in the file or not there). Each copy must be a state the game was in: it passes the ledger
/// check, and relaunched it plays on with no money it did not earn and nothing bought lost.
/// </summary>
public class SaveAtEveryCommitTests
{
    /// <summary>Every one of the first commits is kept; after them, every commit that buys, hires, credits a reward or takes a pile.</summary>
    private const int EveryCommitUpTo = 300;

    [Fact]
    public void ASaveStoppedAfterAnyCommit_BalancesItsBooks_AndRelaunchedLosesNothingBought_AndGainsNothing()
    {
        using var folder = new GameProcess.Folder();
        var play = Path.Combine(folder.Path, "play");
        var copies = new List<(int Commit, string Folder, string Why)>();
        using (var run = StoreRun.Start(play, (at, log) => SavedProgress.Open(new CopyingFile(new SqlitePrefsFile(at, log), folder.Path, copies), log), guided: true))
            run.Play(900);

        // The run reached every kind of change the store saves, so each was cut right after.
        Assert.True(copies.Count > EveryCommitUpTo, $"only {copies.Count} commits");
        foreach (var why in new[] { "hire", "upgrade", "reward", "pile", "spot" })
            Assert.Contains(copies, c => c.Why.Contains(why, StringComparison.Ordinal));

        var failures = new List<string>();
        foreach (var (commit, copy, why) in copies)
        {
            var saved = SqlitePrefs.ReadSnapshot(Path.Combine(copy, SqlitePrefs.FileName), null);
            int Get(string key, int fallback) => saved.TryGetValue(key, out var v) ? v : fallback;
            var problems = StoreLedger.OutOfRange(saved).Concat(StoreLedger.Problems(Get)).ToList();
            if (problems.Count > 0)
            {
                failures.Add($"commit {commit} ({why}): {string.Join("; ", problems)}");
                continue;
            }
            if (failures.Count > 5) break;
            if (Relaunched(copy, saved) is { } lost) failures.Add($"commit {commit} ({why}), relaunched: {lost}");
        }
        Assert.True(failures.Count == 0, string.Join("\n", failures.Take(10)));
    }

    // What a relaunch on the copy plays with after a few frames, against what the copy holds.
    private static string? Relaunched(string copy, IReadOnlyDictionary<string, int> saved)
    {
        using var progress = SavedProgress.Open(copy, new Log());
        var (scene, _) = StoreScene.Create(progress, seed: 1, guided: true);
        for (int i = 0; i < 3; i++) scene.Step(1f / 60f);
        var gm = scene.FindFirst<GameManager>()!;
        var problems = new List<string>();
        if ((long)gm.cash > (long)StoreLedger.StartingMoney + gm.Earned - gm.Spent)
            problems.Add($"money {gm.cash} is more than earned {gm.Earned} − spent {gm.Spent}");
        foreach (var spot in StoreDefinition.Standard.Spots)
            if (saved.GetValueOrDefault(spot.Id) == 1 && progress.GetInt(spot.Id) != 1) problems.Add($"{spot.Id} is no longer bought");
        foreach (var track in Enum.GetValues<UpgradeDataEnum>())
            if (SaveKeys.IndexKey(track) is { } key && progress.GetInt(key, -1) < saved.GetValueOrDefault(key, -1)) problems.Add($"{key} went down");
        int hires = saved.GetValueOrDefault(SaveKeys.NewEmployeeIndex, -1) + 1;
        int helpers = scene.FindAll<NPCAI_Helper>().Count;
        if (helpers != hires) problems.Add($"{helpers} helpers for {hires} hires");
        return problems.Count == 0 ? null : string.Join("; ", problems);
    }

    /// <summary>The store's file, with a copy of it (main file and log) kept after each commit worth keeping.</summary>
    private sealed class CopyingFile(IPrefsFile inner, string root, List<(int, string, string)> copies) : IPrefsFile
    {
        private int _commits;

        public string Location => inner.Location;
        public string? Recovery => inner.Recovery;
        public IReadOnlyDictionary<string, int> ReadWithoutWriting(ICollection<string>? oddities = null) => inner.ReadWithoutWriting(oddities);
        public IPrefsStore Open(bool atLaunch) => new Store(this, inner.Open(atLaunch));

        private void Committed(IReadOnlyCollection<KeyValuePair<string, int>> values)
        {
            _commits++;
            var why = string.Join(",", values.Select(kv => Kind(kv.Key)).Where(k => k != null).Distinct());
            if (_commits > EveryCommitUpTo && why.Length == 0) return;
            var copy = Path.Combine(root, $"commit-{_commits:D5}");
            Directory.CreateDirectory(copy);
            foreach (var suffix in new[] { "", "-wal" })
            {
                var from = inner.Location + suffix;
                if (File.Exists(from)) File.Copy(from, Path.Combine(copy, SqlitePrefs.FileName + suffix));
            }
            copies.Add((_commits, copy, why));
        }

        private static string? Kind(string key) => key switch
        {
            SaveKeys.HelperAICount or SaveKeys.NewEmployeeIndex => "hire",
            SaveKeys.PlayerCapacityIndex or SaveKeys.PlayerSpeedIndex or SaveKeys.EmployeeCarryCapacityIndex or SaveKeys.EmployeeSpeedIndex => "upgrade",
            SaveKeys.TutorialRewardOwed => "reward",
            _ when key.StartsWith(StoreLayout.StartingCashName, StringComparison.Ordinal) => "pile",
            _ when key.StartsWith("unlock.", StringComparison.Ordinal) => "spot",
            _ => null,
        };

        private sealed class Store(CopyingFile file, IPrefsStore inner) : IPrefsStore
        {
            public IReadOnlyDictionary<string, int> ReadAll(ICollection<string>? oddities = null) => inner.ReadAll(oddities);

            public void Write(IReadOnlyCollection<KeyValuePair<string, int>> values)
            {
                inner.Write(values);
                file.Committed(values);
            }

            public void Dispose() => inner.Dispose();
        }
    }
}
