/*
 * Starts the real game as a child process with a run far too long to finish by itself, waits until
 * its log shows the store at play, and sends it a signal through the kill command. The run must
 * then end in order: exit code 0, one summary line saying the progress was saved, and nothing on
 * the error output.
 */
using System.Diagnostics;
using GizmoDepot.Engine.Diagnostics;

namespace GizmoDepot.Desktop.Tests.Hosting;

/// <summary>A headless run ended by a signal, as a service manager or Ctrl+C ends it.</summary>
public class QuitSignalTests
{
    [Theory]
    [InlineData("TERM")]
    [InlineData("INT")]
    public async Task ASignal_EndsAHeadlessRun_WithItsSummaryAndTheProgressSaved(string signal)
    {
        using var folder = new GameProcess.Folder();
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { typeof(Program).Assembly.Location, "--headless", "--seconds=1000000", "--autoplay", "--data-dir", folder.Path }) psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        // Both outputs are read from the start, as a child that fills an unread pipe would block.
        var stdout = game.StandardOutput.ReadToEndAsync(TestContext.Current.CancellationToken);
        var stderr = game.StandardError.ReadToEndAsync(TestContext.Current.CancellationToken);
        try
        {
            // Playing: the store has said something in its log.
            var log = folder.File(LogFile.FileName);
            // Polls for up to 15 seconds (150 times 100 ms); the assertion after it reports a
            // timeout.
            for (int i = 0; i < 150 && !(File.Exists(log) && File.ReadAllText(log).Contains("Get Item")); i++) Thread.Sleep(100);
            Assert.Contains("Get Item", File.ReadAllText(log));
            Assert.False(game.HasExited);
            using (var kill = Process.Start("kill", ["-s", signal, game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])) kill.WaitForExit();
            Assert.True(game.WaitForExit(20_000), "the game ended");
            var (said, complained) = (await stdout, await stderr);
            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {complained}");
            // The dot does not match a line break, so the count of frames and the saved progress
            // must stand on the same line.
            Assert.Matches(@"^headless: \d+ frames, .*progress saved", said.Trim());
            Assert.Equal("", complained);
        }
        finally
        {
            // A failed assertion must not leave the endless run behind.
            if (!game.HasExited) game.Kill();
        }
    }
}
