/*
 * Runs the real game as a process on a machine made to look soundless, and checks that it plays
 * its 90 frames, keeps the console quiet and notes the missing sound in its log file. The
 * environment in NoSound hides the sound servers, and a data folder of the test's own holds the
 * log it reads afterwards.
 */
using GizmoDepot.Desktop.Tests.Display;
using GizmoDepot.Desktop.Tests.Hosting;
using GizmoDepot.Engine.Diagnostics;

namespace GizmoDepot.Desktop.Tests.Audio;

/// <summary>
/// Tests of one xUnit collection don't run side by side, so the display is used by one at a time.
/// </summary>
[Collection("Display")]
public class NoAudioDeviceTests
{
    /// <summary>Neither sound server nor sound card: what CI and Xvfb have, made sure of on any machine.</summary>
    private static readonly Dictionary<string, string?> NoSound = new()
    {
        ["PULSE_SERVER"] = "unix:/nonexistent-gizmo-depot/pulse",
        ["ALSA_CONFIG_PATH"] = "/nonexistent-gizmo-depot/alsa.conf",
        ["JACK_NO_START_SERVER"] = "1",
    };

    [Fact]
    public void WithoutAnAudioDevice_TheWindowPlaysSilently_AndTheGameSaysSoOnceInItsLog()
    {
        DisplayThread.SkipWithoutDisplay();
        var folder = Path.Combine(Path.GetTempPath(), "gizmo-no-sound-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (exit, stdout, stderr) = GameProcess.Run(["--frames", "90", "--size", "640x360", "--data-dir", folder], NoSound);
            Assert.True(exit == 0, $"exit {exit}: {stderr}");
            // Nothing on the console: not the system's sound library either.
            Assert.Equal("", stdout);
            Assert.DoesNotContain("ALSA", stderr);
            var log = File.ReadAllLines(Path.Combine(folder, LogFile.FileName));
            Assert.Single(log, l => l.Contains("Sound is off"));
            Assert.Contains(log, l => l.Contains("First frame on screen"));
        }
        finally
        {
            // A folder that was never made also raises an IOException, so cleaning up can't hide
            // the reason the test failed.
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
