using System.Diagnostics;
using System.Runtime.InteropServices;
using GizmoDepot.Engine.Storage;

namespace GizmoDepot.Engine.Tests.Storage;

public class SqlitePrefsCrashTests
{
    /// <summary>
    /// A child process stores an increasing counter and prints each value after SetInt returns. It is
    /// killed (SIGKILL on Linux) mid-loop, several times over the same store: the store must always
    /// hold the last printed value, or the one after it if the kill came between write and print.
    /// </summary>
    [Fact]
    public void WritesSurviveTheProcessBeingKilled()
    {
        using var folder = new TempFolder();
        var lastPrinted = 0;

        foreach (var printsBeforeKill in new[] { 150, 40, 400 })
        {
            var printed = RunWriterUntilKilled(folder.Path, printsBeforeKill);
            Assert.True(printed.Count >= printsBeforeKill, $"the writer printed only {printed.Count} values");
            Assert.Equal(lastPrinted + 1, printed[0]); // it carried on from what the last run stored

            using var prefs = SqlitePrefs.Open(folder.Path);
            Assert.Null(prefs.RecoveryMessage);
            var stored = prefs.GetInt("counter");
            Assert.InRange(stored, printed[^1], printed[^1] + 1);
            lastPrinted = stored;
        }
    }

    /// <summary>Starts the writer, kills it once it has printed <paramref name="prints"/> values, returns every complete line.</summary>
    private static List<int> RunWriterUntilKilled(string folder, int prints)
    {
        var writerDll = Path.Combine(AppContext.BaseDirectory, "GizmoDepot.PrefsWriter.dll");
        Assert.True(File.Exists(writerDll), $"missing {writerDll}");
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("exec");
        start.ArgumentList.Add(writerDll);
        start.ArgumentList.Add(folder);

        using var child = Process.Start(start)!;
        var values = new List<int>();
        try
        {
            var deadline = Stopwatch.StartNew();
            while (values.Count < prints)
            {
                var line = child.StandardOutput.ReadLine();
                if (line == null)
                    Assert.Fail($"the writer stopped on its own: {child.StandardError.ReadToEnd()}");
                values.Add(int.Parse(line));
                Assert.True(deadline.Elapsed < TimeSpan.FromSeconds(60), "the writer is far too slow");
            }
        }
        finally
        {
            child.Kill();
            child.WaitForExit();
        }

        // Whatever it printed before dying; a last line without its newline may be cut short, so drop it.
        var rest = child.StandardOutput.ReadToEnd();
        var lines = rest.Split('\n');
        values.AddRange(lines.Take(lines.Length - 1).Select(int.Parse));
        return values;
    }

    /// <summary>The dotnet host that runs this test process, so the child runs on the same runtime.</summary>
    private static string DotnetHost()
    {
        var root = Path.GetFullPath(Path.Combine(RuntimeEnvironment.GetRuntimeDirectory(), "..", "..", ".."));
        var host = Path.Combine(root, OperatingSystem.IsWindows() ? "dotnet.exe" : "dotnet");
        return File.Exists(host) ? host : "dotnet";
    }
}
