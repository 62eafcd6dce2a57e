/*
 * Runs the game against a prepared save location and judges it by three things: the exit code,
 * what it printed, and what is left on disk afterwards. Most tests launch the game as a separate
 * process through `GameProcess`; those that need a first copy still playing, or a look inside the
 * scene, hold a `StoreRun` in this process instead. Order matters throughout: a save is made
 * before its disk is filled or turned read-only, a disk is made writable again in a `finally`
 * before it is disposed, and `StoreRun.Saved` is called only after the game has ended.
 */
using System.Diagnostics;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Engine.Tests.Storage;
using GizmoDepot.Game.Employees;
using GizmoDepot.Game.Progression;

namespace GizmoDepot.Desktop.Tests.Hosting;

/// <summary>
/// The machine against the save, for real: a disk with only a few hundred kilobytes, the lock's file
/// deleted under a running game, two copies on a read-only disk, a device or a pipe in the save's
/// place, a screenshot to a full disk, a data folder that is not one.
/// </summary>
public class SaveHolesTests
{
    [Fact]
    public void ADiskWithAFewHundredKilobytes_KeepsEverySave_TheLogGivesWayFirst()
    {
        // The long autoplay run makes the log and the save compete for the same small space.
        using var disk = SmallDisk.Mount(256);
        var (exit, stdout, stderr) = GameProcess.Run(["--headless", "--seconds", "1500", "--autoplay", "--data-dir", disk.Path, "--quiet"]);
        Assert.True(exit == 0, stderr);
        Assert.Contains("progress saved", stdout);
        // The printed money has thousands separators, so "money 1,500, progress saved" gives the
        // group "1,500" and then "1500"; the pattern's last comma is the one that ends the phrase.
        // Without a match the group is empty and `int.Parse` throws, which also fails the test.
        var money = System.Text.RegularExpressions.Regex.Match(stdout, @"money ([0-9,]+),").Groups[1].Value.Replace(",", "");
        Assert.Equal(int.Parse(money), StoreRun.Saved(disk.Path)[SaveKeys.MainCurrency]);
        // The log stopped, with one line saying why, rather than take the save's last space.
        Assert.Contains("the log stops here", File.ReadAllText(disk.File(LogFile.FileName)));
        (exit, stdout, _) = GameProcess.Run(["--check-save", "--data-dir", disk.Path]);
        Assert.True(exit == 0, stdout);
    }

    [Fact]
    public void ASecondCopy_IsKeptOut_WhateverIsDeletedInTheSaveFolder()
    {
        using var folder = new GameProcess.Folder();
        // This run keeps the save open in the test process while the launch below tries it from
        // another. The deletion spares names that begin with the save's own file name, so the
        // database and companions such as its "-wal" file stay.
        using var run = StoreRun.Start(folder.Path).Play(20);
        // Nothing in the folder carries the lock: deleting what a player might take for junk lets nobody in.
        foreach (var file in Directory.GetFiles(folder.Path).Where(f => !Path.GetFileName(f).StartsWith(SqlitePrefs.FileName, StringComparison.Ordinal)))
            File.Delete(file);
        var (exit, _, stderr) = GameProcess.Run(["--headless", "--seconds", "5", "--data-dir", folder.Path, "--quiet"]);
        Assert.Equal(1, exit);
        Assert.Contains("another copy of the game is already playing the save", stderr);
        // The first copy has to play on without an error line after both the deletions and the
        // refused launch.
        run.Play(20);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void TwoCopiesOnAReadOnlyDisk_TheSecondIsKeptOut()
    {
        using var disk = SmallDisk.Mount(1024);
        // The empty body is enough: starting, playing and disposing leaves a closed save on the
        // disk, which must exist before the disk turns read-only.
        using (var run = StoreRun.Start(disk.Path).Play(5)) { }
        disk.ReadOnly(true);
        try
        {
            // Declared inside the `try`, so this copy is disposed while the disk is still
            // read-only, before the `finally` makes it writable.
            using var first = StoreRun.Start(disk.Path).Play(5);
            Assert.Equal(StoreFault.ReadOnly, first.Session.Progress.Fault);
            var (exit, _, stderr) = GameProcess.Run(["--headless", "--seconds", "5", "--data-dir", disk.Path, "--quiet"]);
            Assert.Equal(1, exit);
            Assert.Contains("another copy of the game is already playing the save", stderr);
        }
        finally
        {
            disk.ReadOnly(false);
        }
    }

    [Fact]
    public void AReadOnlySave_WithItsLastChangesInTheLog_IsReadWhole_WithTheTempFolderFull()
    {
        using var save = SmallDisk.Mount(1024);
        using var temp = SmallDisk.Mount(256);
        using var folder = new GameProcess.Folder();
        // Copied while the store is open: the last commits are still in its write-ahead log, as a killed game leaves them.
        using (var prefs = SqlitePrefs.Open(folder.Path))
        {
            prefs.SetInt(SaveKeys.MainCurrency, 1234);
            foreach (var name in new[] { SqlitePrefs.FileName, SqlitePrefs.FileName + "-wal" })
                File.Copy(folder.File(name), save.File(name));
        }
        // Guards the setup: with an empty write-ahead log the 1234 would have to be in the main
        // file, and the launch would prove nothing about reading the log.
        Assert.True(new FileInfo(save.File(SqlitePrefs.FileName + "-wal")).Length > 0);
        save.ReadOnly(true);
        temp.Fill();
        try
        {
            // TMPDIR points the launch at the full disk, so reading the save cannot depend on room
            // for a temporary copy. Money 1,234 in the output shows that the commit in the log was
            // read.
            var (exit, stdout, stderr) = GameProcess.Run(["--headless", "--seconds", "1", "--data-dir", save.Path, "--quiet"],
                new Dictionary<string, string?> { ["TMPDIR"] = temp.Path });
            Assert.True(exit == 0, stderr);
            Assert.Contains("money 1,234, progress cannot be saved: the save is read-only", stdout);
        }
        finally
        {
            save.ReadOnly(false);
        }
    }

    // What stands in the save's place, and how it is made.
    public static readonly TheoryData<string> NotFiles = new() { "link to /dev/zero", "pipe", "link to nothing" };

    [Theory]
    [MemberData(nameof(NotFiles))]
    public void SomethingThatIsNotAFile_InTheSavesPlace_IsRefusedAtOnce_AndNothingIsMadeBesideIt(string what)
    {
        using var folder = new GameProcess.Folder();
        var path = folder.File(SqlitePrefs.FileName);
        // Each kind goes wrong differently if opened like a plain file: /dev/zero never ends, a
        // pipe blocks until something opens its other end, and a dangling link can have its target
        // created.
        switch (what)
        {
            case "link to /dev/zero": File.CreateSymbolicLink(path, "/dev/zero"); break;
            case "link to nothing": File.CreateSymbolicLink(path, folder.File("gone")); break;
            default:
                using (var mkfifo = Process.Start("mkfifo", path)!)
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }
                break;
        }
        var watch = Stopwatch.StartNew();
        var (exit, stdout, stderr) = GameProcess.Run(["--headless", "--seconds", "5", "--data-dir", folder.Path, "--quiet"]);
        Assert.Equal(1, exit);
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(30));
        Assert.Equal("", stdout);
        // The message is matched only up to "is ", so one assertion serves all three kinds.
        Assert.Contains($"the saved progress {path} is ", stderr);
        // The link or pipe must be the only entry: a log, a lock or the link's target "gone" would
        // show up here.
        Assert.Equal([SqlitePrefs.FileName], Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName));
    }

    // A --data-dir that cannot be a folder, and the words that say so.
    public static readonly TheoryData<string, string> NotFolders = new()
    {
        { "a file", "not a folder" },
        { "/dev/null", "not a folder" },
        { "under a file", "not a folder" },
        { "too long", "name too long" },
    };

    [Theory]
    [MemberData(nameof(NotFolders))]
    public void ADataDirThatCannotBeAFolder_IsAMistakeOnTheCommandLine(string what, string said)
    {
        using var folder = new GameProcess.Folder();
        File.WriteAllText(folder.File("notes.txt"), "a file");
        // The last case is a name of 300 characters, over the 255 bytes that common Linux file
        // systems allow for one name.
        var dataDir = what switch
        {
            "a file" => folder.File("notes.txt"),
            "/dev/null" => "/dev/null",
            "under a file" => Path.Combine(folder.File("notes.txt"), "save"),
            _ => folder.File(new string('x', 300)),
        };
        var error = new StringWriter();
        // Called in this process with its own writers. The code is 2 for a bad argument, where the
        // other failed launches in this class end with 1.
        Assert.Equal(2, Program.Run(["--headless", "--seconds", "1", "--data-dir", dataDir], new StringWriter(), error));
        Assert.Contains(said, error.ToString());
        Assert.Equal(["notes.txt"], Directory.GetFileSystemEntries(folder.Path).Select(Path.GetFileName));
    }

    [Fact]
    public void AScreenshotToAFullDisk_ExitsWithOne_AndLeavesNoCutPicture()
    {
        Assert.SkipWhen(string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY")), "The screenshot needs a display (run the tests under xvfb-run).");
        using var disk = SmallDisk.Mount(256);
        // The save gets a folder away from the full disk, so the picture is the only thing that
        // runs out of space.
        using var folder = new GameProcess.Folder();
        disk.Fill();
        var shot = disk.File("shot.png");
        var (exit, stdout, stderr) = GameProcess.Run(["--screenshot", shot, "--frames", "2", "--data-dir", folder.Path, "--quiet"]);
        Assert.True(exit == 1, $"exit {exit}: {stdout} {stderr}");
        Assert.DoesNotContain("screenshot:", stdout);
        Assert.Contains($"the screenshot could not be written to {shot}", stderr);
        Assert.False(File.Exists(shot));
    }

    [Fact]
    public void ANegativeHelperCountWithPaidHires_BringsBackThePaidHelpers_AndSavesTheCountInStep()
    {
        using var folder = new GameProcess.Folder();
        using (var prefs = SqlitePrefs.Open(folder.Path))
        {
            // The index counts from -1 for no hires, so 1 means two paid hires. The saved count of
            // -3 contradicts that, and the paid hires win: two helpers return and the count is
            // saved as 2.
            prefs.SetInt(SaveKeys.NewEmployeeIndex, 1);
            prefs.SetInt(SaveKeys.HelperAICount, -3);
        }
        using (var run = StoreRun.Start(folder.Path).Play(2))
        {
            Assert.Equal(2, run.Scene.FindAll<NPCAI_Helper>().Count);
            Assert.Single(run.Errors, e => e.Contains("Saved helperaicount -3 does not match the 2 hires paid for", StringComparison.Ordinal));
        }
        Assert.Equal(2, StoreRun.Saved(folder.Path)[SaveKeys.HelperAICount]);
    }

    // A native library of the game's that will not load, how the game is started, and what it says.
    public static readonly TheoryData<string, string, string> BrokenLibraries = new()
    {
        { "libe_sqlite3.so", "--headless", "the SQLite library (e_sqlite3) could not be loaded" },
        { "libraylib.so", "--window", "the window library (raylib) could not be loaded" },
    };

    [Theory]
    [MemberData(nameof(BrokenLibraries))]
    public void ANativeLibraryThatWillNotLoad_IsNamed_WithTheLoadersReason_AndTheGameExitsWithOne(string library, string how, string said)
    {
        if (how == "--window")
            Assert.SkipWhen(string.IsNullOrEmpty(System.Environment.GetEnvironmentVariable("DISPLAY")), "The window needs a display (run the tests under xvfb-run).");
        using var game = new GameProcess.Folder();
        using var data = new GameProcess.Folder();
        // The whole build output is copied, subfolders included, so a library can be spoiled
        // without touching the files this test process runs from.
        var built = Path.GetDirectoryName(typeof(Program).Assembly.Location)!;
        foreach (var file in Directory.GetFiles(built, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(game.Path, Path.GetRelativePath(built, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        // Not a library at all, as a build for another system's loader would look to this one.
        foreach (var copy in Directory.GetFiles(game.Path, library, SearchOption.AllDirectories))
            File.WriteAllText(copy, "not a shared library\n");
        // Starting the copied assembly makes the game look for its native libraries in the copy,
        // where the spoiled one is.
        var psi = new ProcessStartInfo("dotnet");
        psi.ArgumentList.Add(Path.Combine(game.Path, Path.GetFileName(typeof(Program).Assembly.Location)));
        foreach (var a in how == "--headless" ? new[] { "--headless", "--seconds", "1" } : ["--frames", "2"]) psi.ArgumentList.Add(a);
        psi.ArgumentList.Add("--data-dir");
        psi.ArgumentList.Add(data.Path);
        var (exit, _, stderr) = GameProcess.Exec(psi, null, TimeSpan.FromMinutes(1));
        Assert.Equal(1, exit);
        // `Assert.Single` returns the matching line, so the loader's reason is looked for on the
        // same line that names the library. The 21 bytes written above are fewer than an ELF
        // header, which the Linux loader reports as "file too short".
        var line = Assert.Single(stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains(said, StringComparison.Ordinal));
        // The loader's own words say why.
        Assert.Contains($"{library}: file too short", line);
        // A library that fails to load must not be reported as a storage problem.
        Assert.DoesNotContain("the disk", stderr);
    }
}
