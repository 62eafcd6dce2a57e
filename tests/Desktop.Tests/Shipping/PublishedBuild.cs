using System.Diagnostics;
using GizmoDepot.Desktop.Tests.Hosting;

[assembly: AssemblyFixture(typeof(GizmoDepot.Desktop.Tests.Shipping.PublishedBuild))]

namespace GizmoDepot.Desktop.Tests.Shipping;

/// <summary>
/// The linux-x64 build a player gets, published once per test run (on first use) into a temporary
/// folder with the README's command, its intermediate files kept apart from the source tree's; and,
/// on first use too, the Windows build and the Linux packages made of the published folder.
/// Removed when the tests end.
/// </summary>
public sealed class PublishedBuild : IDisposable
{
    private readonly string _temp = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "gizmo-published-" + Guid.NewGuid().ToString("N"));
    private readonly Lazy<string> _folder;
    private readonly Lazy<string> _windowsFolder;
    private readonly Lazy<string> _packages;

    public PublishedBuild()
    {
        _folder = new Lazy<string>(() => Publish("linux-x64"), LazyThreadSafetyMode.ExecutionAndPublication);
        _windowsFolder = new Lazy<string>(() => Publish("win-x64"), LazyThreadSafetyMode.ExecutionAndPublication);
        _packages = new Lazy<string>(MakePackages, LazyThreadSafetyMode.ExecutionAndPublication);
    }

    /// <summary>The published folder (publishing it first if this is the first use).</summary>
    public string Folder => _folder.Value;

    /// <summary>The published game's executable.</summary>
    public string Game => System.IO.Path.Combine(Folder, "gizmo-depot");

    /// <summary>The Windows build, published the same way (on first use).</summary>
    public string WindowsFolder => _windowsFolder.Value;

    /// <summary>The folder holding the .deb and the .tar.gz that packaging/linux/make-packages makes of <see cref="Folder"/> (on first use).</summary>
    public string Packages => _packages.Value;

    private string Publish(string runtime)
    {
        var output = System.IO.Path.Combine(_temp, runtime, "gizmo-depot");
        var psi = new ProcessStartInfo("dotnet");
        foreach (var a in new[] { "publish", Repository.Path("src", "Desktop"), "-c", "Release", "-r", runtime, "-o", output,
                     "--artifacts-path", System.IO.Path.Combine(_temp, runtime, "artifacts"), "-nodeReuse:false", "--disable-build-servers" })
            psi.ArgumentList.Add(a);
        // The test host's own MSBuild settings must not steer this build.
        var environment = psi.Environment.Keys.Where(k => k.StartsWith("MSBUILD", StringComparison.OrdinalIgnoreCase))
            .ToDictionary(k => k, string? (_) => null);
        environment["DOTNET_NOLOGO"] = "1";
        environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        var (exit, stdout, stderr) = GameProcess.Exec(psi, environment, TimeSpan.FromMinutes(10));
        if (exit != 0) throw new InvalidOperationException($"dotnet publish -r {runtime} failed ({exit}):\n{stdout}\n{stderr}");
        return output;
    }

    private string MakePackages()
    {
        var output = System.IO.Path.Combine(_temp, "packages");
        var (exit, stdout, stderr) = GameProcess.Exec(new ProcessStartInfo(Repository.Path("packaging", "linux", "make-packages")) { ArgumentList = { Folder, output } },
            null, TimeSpan.FromMinutes(5));
        if (exit != 0) throw new InvalidOperationException($"make-packages failed ({exit}):\n{stdout}\n{stderr}");
        return output;
    }

    /// <summary>
    /// Runs the published game with <paramref name="args"/> the way a player's machine would, with
    /// no .NET on PATH (every folder holding a dotnet is left out) and no DOTNET_ROOT.
    /// </summary>
    public (int exit, string stdout, string stderr) RunWithoutDotnet(IEnumerable<string> args, string? workingFolder = null) =>
        RunWithoutDotnet(Game, args, workingFolder);

    public static (int exit, string stdout, string stderr) RunWithoutDotnet(string program, IEnumerable<string> args, string? workingFolder = null,
        IReadOnlyDictionary<string, string?>? environment = null)
    {
        var psi = new ProcessStartInfo(program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (workingFolder != null) psi.WorkingDirectory = workingFolder;
        var without = psi.Environment.Keys.Where(k => k.StartsWith("DOTNET_", StringComparison.Ordinal)).ToDictionary(k => k, string? (_) => null);
        without["PATH"] = PathWithoutDotnet();
        foreach (var (name, value) in environment ?? new Dictionary<string, string?>()) without[name] = value;
        return GameProcess.Exec(psi, without, TimeSpan.FromMinutes(5));
    }

    /// <summary>A headless run's one-line summary without its wall-clock time, which differs from run to run.</summary>
    public static string Summary(string stdout) => System.Text.RegularExpressions.Regex.Replace(stdout.Trim(), @", [0-9.]+ s wall \(\d+ frames/s\)$", "");

    /// <summary>This machine's PATH less every folder that holds a dotnet (the SDK's command).</summary>
    public static string PathWithoutDotnet() => string.Join(':',
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Where(folder => !File.Exists(System.IO.Path.Combine(folder, "dotnet"))));

    public void Dispose()
    {
        try { if (Directory.Exists(_temp)) Directory.Delete(_temp, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }
}
