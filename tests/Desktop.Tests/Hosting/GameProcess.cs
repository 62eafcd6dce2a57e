using System.Diagnostics;

namespace GizmoDepot.Desktop.Tests.Hosting;

/// <summary>The game's own command, run as a separate process the way a player starts it.</summary>
internal static class GameProcess
{
    private static string GameDll => typeof(Program).Assembly.Location;

    /// <summary>
    /// Runs <c>gizmo-depot ARGS</c> and waits for it. <paramref name="environment"/> sets (or, with a
    /// null value, removes) variables; <paramref name="asPlayer"/> runs it as an ordinary user
    /// ("nobody") when the tests run as root, so that file permissions apply to it.
    /// </summary>
    public static (int exit, string stdout, string stderr) Run(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, bool asPlayer = false)
    {
        ProcessStartInfo psi;
        if (asPlayer && Environment.IsPrivilegedProcess)
        {
            psi = new ProcessStartInfo("setpriv");
            foreach (var a in new[] { "--reuid=65534", "--regid=65534", "--clear-groups", "dotnet" }) psi.ArgumentList.Add(a);
            psi.Environment["HOME"] = Path.GetTempPath();
            psi.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
        }
        else psi = new ProcessStartInfo("dotnet");
        psi.Environment["DOTNET_NOLOGO"] = "1";
        psi.ArgumentList.Add(GameDll);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return Exec(psi, environment, TimeSpan.FromMinutes(2));
    }

    /// <summary>
    /// Starts <paramref name="psi"/> (its output redirected here) with <paramref name="environment"/>
    /// applied (a null value removes a variable), waits for it and returns what it said; kills it
    /// and fails after <paramref name="timeout"/>.
    /// </summary>
    public static (int exit, string stdout, string stderr) Exec(ProcessStartInfo psi, IReadOnlyDictionary<string, string?>? environment, TimeSpan timeout)
    {
        psi.RedirectStandardOutput = psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{psi.FileName} {string.Join(' ', psi.ArgumentList)} did not finish in {timeout.TotalSeconds:0} s");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    /// <summary>No display at all, as on a server or in a plain terminal session.</summary>
    public static readonly IReadOnlyDictionary<string, string?> NoDisplay = new Dictionary<string, string?> { ["DISPLAY"] = null, ["WAYLAND_DISPLAY"] = null };

    /// <summary>Skips a test that needs an ordinary user's permissions when it cannot have them here.</summary>
    public static void SkipUnlessPlayerPermissionsApply()
    {
        if (!Environment.IsPrivilegedProcess) return;
        var probe = Run(["--version"], asPlayer: true);
        Assert.SkipUnless(probe.exit == 0, $"The game cannot be run as an ordinary user here (setpriv to 'nobody': exit {probe.exit}, {probe.stderr.Trim()}); permissions do not apply to root.");
    }

    /// <summary>Sets a file's or folder's permissions, written as ls shows them ("r-xr-xr-x").</summary>
    public static void Chmod(string path, string mode)
    {
        if (OperatingSystem.IsWindows()) return;
        int bits = 0;
        for (int i = 0; i < 9; i++) if (mode[i] != '-') bits |= 1 << (8 - i);
        File.SetUnixFileMode(path, (UnixFileMode)bits);
    }

    /// <summary>A fresh folder that the ordinary user of <see cref="Run"/> may use; removed on Dispose.</summary>
    public sealed class Folder : IDisposable
    {
        public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "gizmo-game-tests-" + Guid.NewGuid().ToString("N"));

        public Folder()
        {
            Directory.CreateDirectory(Path);
            Chmod(Path, "rwxrwxrwx");
        }

        public string File(string name) => System.IO.Path.Combine(Path, name);

        public void Dispose()
        {
            try
            {
                Chmod(Path, "rwxrwxrwx");
                Directory.Delete(Path, recursive: true);
            }
            catch (IOException) { }
            catch (UnauthorizedAccessException) { }
        }
    }
}
