/*
 * Checks the Linux packages as finished products, by driving Debian's own tools and the packaged
 * game as child processes and comparing what they leave or print with the published folder and the
 * repository. The published build is one fixture shared by the test assembly, and asking it for
 * the packages is what triggers publishing and packing. Each test works only in its own temporary
 * folder, so the shared output stays as it was made. Tests that need a tool the machine lacks are
 * skipped instead of failed. The helpers at the top find the packages, probe for tools and run
 * them; they return exit codes and leave the judging to their callers.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using GizmoDepot.Desktop.Tests.Hosting;
using GizmoDepot.Engine.Diagnostics;

namespace GizmoDepot.Desktop.Tests.Shipping;

/// <summary>
/// The packages packaging/linux/make-packages makes of the published folder: the .deb installed
/// into a throwaway root by dpkg, run from there and removed again; its control fields, its
/// AppStream entry and lintian's view of it; and the .tar.gz of the folder.
/// </summary>
public class PackageTests(PublishedBuild build) : IDisposable
{
    /// <summary>
    /// Only a name until a test creates it. xunit builds a new instance of the class for each test,
    /// so tests never see each other's files.
    /// </summary>
    private readonly string _temp = Path.Combine(Path.GetTempPath(), "gizmo-package-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after each test, including those that never created the folder. A file still in use or
    /// not deletable leaves the folder behind instead of failing the test.
    /// </summary>
    public void Dispose()
    {
        try { if (Directory.Exists(_temp)) Directory.Delete(_temp, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>The folder with both packages, made on first use where dpkg-deb is at hand to make the .deb.</summary>
    private string Packages()
    {
        // The skip throws, so it has to come before build.Packages: without dpkg-deb the packaging
        // script is never started.
        Assert.SkipUnless(Tool("dpkg-deb", "--version").ok, "dpkg-deb (Debian's dpkg) builds and reads the .deb; there is none here.");
        return build.Packages;
    }

    /// <summary>
    /// Reading this can skip the test or start the whole publish and packaging, so tests take it
    /// once into a local, before their other work.
    /// </summary>
    private string Deb => Path.Combine(Packages(), $"gizmo-depot_{GameVersion.Text}_amd64.deb");

    private static (bool ok, string output) Tool(string name, params string[] args) => WindowIconTests.Tool(name, args);

    /// <summary>
    /// Arguments go in one by one through ArgumentList, so paths with spaces need no quoting. A
    /// non-zero exit is returned, not thrown; callers must check it.
    /// </summary>
    private static (int exit, string stdout, string stderr) Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return GameProcess.Exec(psi, null, TimeSpan.FromMinutes(2));
    }

    /// <summary>The .deb's files unpacked into a folder of this test's (no maintainer scripts run).</summary>
    private string Unpacked()
    {
        var folder = Path.Combine(_temp, "unpacked");
        Directory.CreateDirectory(folder);
        var x = Run("dpkg-deb", "-x", Deb, folder);
        Assert.True(x.exit == 0, x.stderr);
        return folder;
    }

    /// <summary>Every path under <paramref name="root"/> but dpkg's own records.</summary>
    private static List<string> Tree(string root) =>
        Directory.EnumerateFileSystemEntries(root, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(root, p)).Where(p => p != "var" && !p.StartsWith("var/", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal).ToList();

    [Fact]
    public void TheDeb_InstallsWithDpkgIntoAThrowawayRoot_TheGameRunsFromUsrBin_AndRemovingItLeavesNothing()
    {
        var deb = Deb;
        Assert.SkipUnless(Tool("dpkg", "--version").ok, "dpkg installs the .deb into a throwaway root; there is none here.");
        // dpkg as root, or under fakeroot for anyone else: it records files as root's.
        string[] dpkg = Environment.IsPrivilegedProcess ? ["dpkg"] : ["fakeroot", "dpkg"];
        // Root passes at once; fakeroot is probed for only when the tests run as an ordinary user.
        Assert.SkipUnless(Environment.IsPrivilegedProcess || Tool("fakeroot", "-v").ok, "dpkg needs root or fakeroot to unpack a package; neither is here.");
        var root = Path.Combine(_temp, "root");
        // dpkg keeps its database under var/lib/dpkg of the root it is given and expects these
        // folders and the status file before the first install. This scaffolding is why Tree
        // leaves var out.
        foreach (var d in new[] { "info", "updates", "triggers" }) Directory.CreateDirectory(Path.Combine(root, "var", "lib", "dpkg", d));
        Directory.CreateDirectory(Path.Combine(root, "var", "log"));
        File.WriteAllText(Path.Combine(root, "var", "lib", "dpkg", "status"), "");
        // The root holds no other package, so the libraries the game depends on are taken as present
        // (they are this machine's, as on a player's machine apt brings them).
        (int exit, string stdout, string stderr) Dpkg(params string[] args) => Run(dpkg[0], [.. dpkg[1..], $"--root={root}", "--force-depends", "--force-not-root", .. args]);

        // For an ordinary user this runs "fakeroot dpkg --root=... --force-depends
        // --force-not-root -i" and the package: the array's first item is the program, the rest
        // come before the options.
        var install = Dpkg("-i", deb);
        Assert.True(install.exit == 0, $"dpkg -i: exit {install.exit}: {install.stdout}{install.stderr}");

        // The game in /usr/lib, started through the link in /usr/bin; the menu's files in the system's folders.
        var link = new FileInfo(Path.Combine(root, "usr", "bin", "gizmo-depot"));
        // The target must be relative to resolve inside the throwaway root; an absolute one would
        // lead to the machine's own /usr/lib.
        Assert.Equal("../lib/gizmo-depot/gizmo-depot", link.LinkTarget);
        var lib = Path.Combine(root, "usr", "lib", "gizmo-depot");
        // Names at the top of the published folder that the package must not carry into its lib
        // folder. The menu entry and icons are looked for below in the system's folders.
        string[] notInLib = ["install", "uninstall", "gizmo-depot.desktop", "icons"];
        // Compares top-level names only, both sides sorted because the file system lists them in
        // no set order.
        Assert.Equal(Directory.EnumerateFileSystemEntries(build.Folder).Select(Path.GetFileName).Except(notInLib).Order(StringComparer.Ordinal),
            Directory.EnumerateFileSystemEntries(lib).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        var entry = Path.Combine(root, "usr", "share", "applications", "gizmo-depot.desktop");
        Assert.Contains("Exec=gizmo-depot", File.ReadAllLines(entry));
        // An extra check where the tool exists; without it the test goes on instead of being
        // skipped.
        if (Tool("desktop-file-validate", "--version").ok)
        {
            var validate = Tool("desktop-file-validate", entry);
            Assert.True(validate.ok, $"desktop-file-validate: {validate.output}");
        }
        foreach (int size in Desktop.Window.GameIcon.Sizes)
            Assert.Equal(File.ReadAllBytes(Repository.Path("packaging", "linux", "icons", "hicolor", $"{size}x{size}", "apps", "gizmo-depot.png")),
                File.ReadAllBytes(Path.Combine(root, "usr", "share", "icons", "hicolor", $"{size}x{size}", "apps", "gizmo-depot.png")));
        foreach (var file in new[] { "doc/gizmo-depot/copyright", "doc/gizmo-depot/changelog.gz", "man/man6/gizmo-depot.6.gz", "metainfo/org.gizmodepot.GizmoDepot.metainfo.xml" })
            Assert.True(File.Exists(Path.Combine(root, "usr", "share", file)), $"/usr/share/{file} is missing");

        // Installed, stripped and started through the link, with no .NET on the machine, it plays.
        var version = PublishedBuild.RunWithoutDotnet(link.FullName, ["--version"]);
        Assert.True(version.exit == 0, $"exit {version.exit}: {version.stderr}");
        Assert.Equal($"gizmo-depot {GameVersion.Text}", version.stdout.Trim());
        using var data = new GameProcess.Folder();
        // Five seconds at 60 frames a second gives the 300 frames expected below. The data folder
        // lies outside the root, so the save can't count as a leftover after removal.
        var run = PublishedBuild.RunWithoutDotnet(link.FullName, ["--headless", "--seconds", "5", "--data-dir", data.Path, "--quiet"], workingFolder: Path.GetTempPath());
        Assert.True(run.exit == 0, $"exit {run.exit}: {run.stdout}{run.stderr}");
        Assert.StartsWith("headless: 300 frames, 5.00 s of game time,", run.stdout.Trim());
        Assert.Contains("progress saved", run.stdout);
        if (Environment.IsPrivilegedProcess && Tool("setpriv", "--version").ok)
        {
            // A player is no root: the game writes nothing beside itself, all of it in the player's home.
            using var home = new GameProcess.Folder();
            // Only root can switch user, hence the condition above. HOME is set by env after the
            // switch, and the XDG entries are null so that the save's place follows from HOME:
            // .local/share/gizmo-depot.
            var asPlayer = PublishedBuild.RunWithoutDotnet("setpriv", ["--reuid=65534", "--regid=65534", "--clear-groups", "/usr/bin/env", $"HOME={home.Path}", link.FullName, "--headless", "--seconds", "2"],
                workingFolder: "/", environment: new Dictionary<string, string?> { ["XDG_DATA_HOME"] = null, ["XDG_STATE_HOME"] = null, ["XDG_CACHE_HOME"] = null });
            Assert.True(asPlayer.exit == 0, $"as a player: exit {asPlayer.exit}: {asPlayer.stdout}{asPlayer.stderr}");
            Assert.Contains("progress saved", asPlayer.stdout);
            Assert.True(File.Exists(Path.Combine(home.Path, ".local", "share", "gizmo-depot", "prefs.db")));
        }

        var remove = Dpkg("-r", "gizmo-depot");
        Assert.True(remove.exit == 0, $"dpkg -r: exit {remove.exit}: {remove.stdout}{remove.stderr}");
        // Even an empty folder left outside var fails this.
        Assert.Empty(Tree(root));
    }

    [Fact]
    public void TheDebsControl_NamesTheVersion_AndTheNewestGlibcTheFolderAsksFor_AndEveryFileIsRoots()
    {
        var deb = Deb;
        // The exit code is not looked at; a field that can't be read shows up as a failed
        // comparison.
        string Field(string name) => Run("dpkg-deb", "-f", deb, name).stdout.Trim();
        Assert.Equal("gizmo-depot", Field("Package"));
        Assert.Equal(GameVersion.Text, Field("Version"));
        Assert.Equal("amd64", Field("Architecture"));
        Assert.Equal("games", Field("Section"));

        var listing = Run("dpkg-deb", "-c", deb).stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.All(listing, line => Assert.Contains(" root/root ", line));

        // The libc6 it asks for is the newest GLIBC_ symbol version any library in the folder needs.
        Assert.SkipUnless(Tool("objdump", "--version").ok, "objdump (binutils) reads the libraries' symbol versions; there is none here.");
        // Version compares by number, so 2.34 beats 2.9, which text order would reverse. A
        // three-part symbol such as GLIBC_2.2.5 counts as 2.2. With no match at all Max gives
        // null, which the next assertion catches.
        var needed = Directory.GetFiles(build.Folder).Where(f => f.EndsWith(".so", StringComparison.Ordinal) || Path.GetFileName(f) == "gizmo-depot")
            .SelectMany(f => Regex.Matches(Tool("objdump", "-T", f).output, @"GLIBC_(\d+)\.(\d+)").Select(m => new Version(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(m.Groups[2].Value, CultureInfo.InvariantCulture))))
            .Max();
        Assert.NotNull(needed);
        // If the newest symbol is GLIBC_2.34, Depends must hold "libc6 (>= 2.34)"; a higher or
        // lower bound fails.
        Assert.Contains($"libc6 (>= {needed})", Field("Depends"));
    }

    [Fact]
    public void TheAppstreamEntry_CarriesEveryChangelogVersion_AndScreenshotsOfDocs_AndPassesAppstreamcli()
    {
        var metainfo = Path.Combine(Unpacked(), "usr", "share", "metainfo", "org.gizmodepot.GizmoDepot.metainfo.xml");
        var component = XDocument.Load(metainfo).Root!;
        Assert.Equal("gizmo-depot.desktop", component.Element("launchable")?.Value);

        // Takes the first word after "## ", so "## 1.2.0 notes" gives 1.2.0, while "###" headings
        // don't match. The comparison below also holds the releases to the changelog's order.
        var versions = File.ReadLines(Repository.Path("CHANGELOG.md")).Select(l => Regex.Match(l, @"^## (\S+)")).Where(m => m.Success).Select(m => m.Groups[1].Value);
        var releases = component.Element("releases")!.Elements("release").ToList();
        Assert.Equal(versions, releases.Select(r => (string?)r.Attribute("version")));
        Assert.All(releases, r => Assert.Matches(@"^\d{4}-\d\d-\d\d$", (string?)r.Attribute("date") ?? ""));
        Assert.All(releases, r => Assert.NotEmpty(r.Element("description")!.Elements("ul").Elements("li")));

        var images = component.Element("screenshots")!.Elements("screenshot").Select(s => s.Element("image")!.Value).ToList();
        Assert.NotEmpty(images);
        Assert.All(images, url =>
        {
            Assert.StartsWith("https://", url);
            // Only the part after the last slash counts: an address ending in /shop.png needs
            // docs/shop.png. Nothing is downloaded.
            Assert.True(File.Exists(Repository.Path("docs", url[(url.LastIndexOf('/') + 1)..])), $"{url} names no picture in docs/");
        });

        // Placed last so that the checks above still run where the tool is missing.
        Assert.SkipUnless(Tool("appstreamcli", "--version").ok, "appstreamcli (appstream) validates the entry; .ci/run installs it.");
        var validate = Run("appstreamcli", "validate", "--no-net", metainfo);
        Assert.True(validate.exit == 0, $"appstreamcli validate: {validate.stdout}{validate.stderr}");
    }

    [Fact]
    public void Lintian_FindsNothingThePackageDoesNotExplain()
    {
        var deb = Deb;
        Assert.SkipUnless(Tool("lintian", "--version").ok, "lintian checks the .deb against Debian's policy; .ci/run installs it.");
        // Every tag at every level, overridden ones aside (each override says why, in the package).
        var (exit, stdout, stderr) = Run("lintian", "--pedantic", "--display-info", "--fail-on", "error,warning,info,pedantic", deb);
        Assert.True(exit == 0, $"lintian: exit {exit}:\n{stdout}{stderr}");
        // Catches what the exit code lets through: experimental tags (X) are not in the fail-on
        // list. Overridden tags print with O and don't match.
        Assert.DoesNotContain(stdout.Split('\n'), line => Regex.IsMatch(line, "^[EWIPX]: "));
    }

    [Fact]
    public void TheTarball_IsThePublishedFolderUnderItsVersionedName_AndRunsFromThere()
    {
        // Goes through Packages() although tar needs no dpkg-deb, because one script run makes
        // both packages.
        var tarball = Path.Combine(Packages(), $"gizmo-depot-{GameVersion.Text}-linux-x64.tar.gz");
        var top = $"gizmo-depot-{GameVersion.Text}";
        // tar's -C needs the folder to exist already.
        Directory.CreateDirectory(_temp);
        var x = Run("tar", "-xzf", tarball, "-C", _temp);
        Assert.True(x.exit == 0, x.stderr);
        // Exactly one entry at the top, so unpacking never scatters files. This relies on nothing
        // else having been put in the folder.
        Assert.Equal([top], Directory.GetFileSystemEntries(_temp).Select(Path.GetFileName));
        var folder = Path.Combine(_temp, top);
        // One line per file, its relative path and Unix mode, so a lost execute bit fails as a
        // missing file does. Contents and empty folders are not compared.
        static IEnumerable<string> Files(string root) => Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories)
            .Select(f => $"{Path.GetRelativePath(root, f)} {(OperatingSystem.IsWindows() ? "" : File.GetUnixFileMode(f))}").Order(StringComparer.Ordinal);
        Assert.Equal(Files(build.Folder), Files(folder));

        var version = PublishedBuild.RunWithoutDotnet(Path.Combine(folder, "gizmo-depot"), ["--version"]);
        Assert.Equal($"gizmo-depot {GameVersion.Text}", version.stdout.Trim());
    }
}
