/*
 * Tests the log file on real folders: turning over by size into a second file, setting aside a big
 * earlier log, running short of space, and the time before each line. Each test opens a log,
 * writes lines, closes it and only then reads the contents back. FreeSpace can be replaced by a
 * function, so a nearly full disk can be played without filling one, and Problem collects what the
 * log reports about itself.
 */
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Tests.Storage;

namespace GizmoDepot.Engine.Tests.Diagnostics;

public class LogFileTests
{
    /// <summary>
    /// The number is padded to six digits so that text order is number order (000999 before
    /// 001000), and the x's bring the text to 92 characters, so that files fill quickly.
    /// </summary>
    private static LogLine Line(int i) => new(LogLevel.Debug, $"line {i:D6} " + new string('x', 80), i);

    [Fact]
    public void ALongPlay_KeepsTheLastFewMegabytes_InTheLogAndTheOneBefore()
    {
        using var folder = new TempFolder();
        const long max = 16 * 1024;
        using (var log = LogFile.Open(folder.Path, max)!)
            for (int i = 0; i < 2000; i++) log.Write(Line(i)); // about 190 kB

        var current = File.ReadAllLines(folder.File(LogFile.FileName));
        var before = File.ReadAllLines(folder.File(LogFile.FileName + ".1"));
        Assert.InRange(new FileInfo(folder.File(LogFile.FileName)).Length, 1, max);
        // The older file was full when it was set aside, so it ends within 200 bytes of the limit,
        // more than the length of one line. The current file may have any length up to the limit.
        Assert.InRange(new FileInfo(folder.File(LogFile.FileName + ".1")).Length, max - 200, max + 200);
        // Each turnover replaces the older file; none is kept under a further number.
        Assert.Equal(2, Directory.GetFiles(folder.Path).Length);
        // The newest lines are all there, in order, across the two files.
        var kept = before.Concat(current).ToArray();
        Assert.Equal("[debug] " + Line(1999).Text, LogFile.Untimed(kept[^1]));
        // Whole lines are compared, time first. Lines written in the same millisecond are told
        // apart by their padded number.
        for (int i = 1; i < kept.Length; i++)
            Assert.True(string.CompareOrdinal(kept[i - 1], kept[i]) < 0, $"out of order at {i}: {kept[i]}");
    }

    [Fact]
    public void ABigLogFromAnEarlierRun_IsSetAsideAtLaunch()
    {
        using var folder = new TempFolder();
        File.WriteAllText(folder.File(LogFile.FileName), new string('o', 20_000));
        using (var log = LogFile.Open(folder.Path, 16 * 1024)!)
            log.Write(Line(1));
        // The old log is over the limit of 16,384 bytes but is moved whole, with nothing cut off.
        Assert.Equal(20_000, new FileInfo(folder.File(LogFile.FileName + ".1")).Length);
        Assert.EndsWith("[debug] " + Line(1).Text, File.ReadAllText(folder.File(LogFile.FileName)).TrimEnd());
    }

    [Fact]
    public void OnAFullDisk_LinesAreDropped_OneProblemIsReported_AndClosingDoesNotThrow()
    {
        // Large enough that the log does not give way to the save when it opens.
        using var disk = SmallDisk.Mount(1024);
        var problems = new List<string>();
        var log = LogFile.Open(disk.Path)!;
        // The disk's free space is not looked at: this is the disk that fills up all at once.
        log.FreeSpace = () => null;
        log.Problem = problems.Add;
        // Written while there is room, so this line has to survive on the disk. The 499 that
        // follow meet a full disk and may raise one problem between them, not one each.
        log.Write(Line(0));
        disk.Fill();
        for (int i = 1; i < 500; i++) log.Write(Line(i));
        log.Dispose();

        var problem = Assert.Single(problems);
        Assert.Contains("cannot be written", problem);
        Assert.Contains("[debug] " + Line(0).Text, File.ReadAllText(disk.File(LogFile.FileName)));
    }

    [Fact]
    public void OnANearlyFullDisk_TheLogGivesWay_ItsOlderFileFirst_ThenItStopsWithOneLine_AndGoesOnOnceThereIsRoom()
    {
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, LogFile.FileName + ".1"), "an older log");
        long free = 100 * 1024;
        var problems = new List<string>();
        var log = LogFile.Open(folder.Path)!;
        // With no wait between looks at the free space, the rise to 10 MB below is noticed by the
        // very next line.
        log.SpaceCheckMillis = 0;
        log.Problem = problems.Add;
        // The lambda captures the variable, not its value, so assigning free later changes what
        // the log sees.
        log.FreeSpace = () => free;
        for (int i = 0; i < 5; i++) log.Write(Line(i));
        Assert.False(File.Exists(Path.Combine(folder.Path, LogFile.FileName + ".1")));
        free = 10 * 1024 * 1024;
        log.Write(Line(5));
        log.Dispose();

        var lines = File.ReadAllLines(Path.Combine(folder.Path, LogFile.FileName));
        Assert.Single(lines, l => l.Contains("the log stops here", StringComparison.Ordinal));
        // Lines that arrive during the shortage are dropped for good, not held back until there is
        // room.
        Assert.DoesNotContain(lines, l => l.Contains(Line(1).Text, StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("the log goes on", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains(Line(5).Text, StringComparison.Ordinal));
        Assert.Single(problems);
    }

    [Fact]
    public void EveryLine_StartsWithTheTimeItWasWritten_AndItsTextFollowsUnchanged()
    {
        using var folder = new TempFolder();
        // A second of slack on each side, because written times are cut to milliseconds and could
        // otherwise fall just before this one.
        var before = DateTime.Now.AddSeconds(-1);
        using (var log = LogFile.Open(folder.Path)!)
        {
            log.Write(new LogLine(LogLevel.Debug, "Get Item", 1));
            log.Write(new LogLine(LogLevel.Error, "Not Enough Balance", 2));
        }
        var lines = File.ReadAllLines(folder.File(LogFile.FileName));
        Assert.Matches(@"^---- \d{4}-\d\d-\d\d \d\d:\d\d:\d\d gizmo-depot ", lines[0]);
        // The first line is the header checked above, so the log's own lines start at the second.
        Assert.Equal(["[debug] Get Item", "[error] Not Enough Balance"], lines.Skip(1).Select(LogFile.Untimed));
        foreach (var line in lines.Skip(1))
        {
            Assert.Matches(@"^\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3} \[(debug|error)\] ", line);
            var at = DateTime.ParseExact(line[..LogFile.TimeFormat.Length], LogFile.TimeFormat, System.Globalization.CultureInfo.InvariantCulture);
            Assert.InRange(at, before, DateTime.Now.AddSeconds(1));
        }
        // A line without a time (an older game's log) reads as it is.
        Assert.Equal("[debug] Get Item", LogFile.Untimed("[debug] Get Item"));
    }
}
