using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using GizmoDepot.Desktop.Tests.Hosting;

namespace GizmoDepot.Desktop.Tests.Shipping;

/// <summary>
/// The published build's install and uninstall scripts, on a home folder of their own that already
/// holds another program's menu entry and icon and a saved game: install puts the entry and the
/// icons in place and the entry starts the game; uninstall leaves the home exactly as it found it.
/// </summary>
public class InstallTests(PublishedBuild build) : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "gizmo-install-" + Guid.NewGuid().ToString("N"));
    private string Home => Path.Combine(_root, "home");

    public void Dispose()
    {
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { }
    }

    /// <summary>A home with what a player already has there: another app's entry and icon, and (unless new to the game) a save.</summary>
    private string MakeHome(string? xdgDataHome, bool withSave = true)
    {
        var data = xdgDataHome ?? Path.Combine(Home, ".local", "share");
        void Put(string relative, string text)
        {
            var path = Path.Combine(data, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, text);
        }
        Put(Path.Combine("applications", "other-app.desktop"), "[Desktop Entry]\nType=Application\nName=Other\nExec=other\n");
        Put(Path.Combine("icons", "hicolor", "48x48", "apps", "other-app.png"), "not ours");
        if (withSave) Put(Path.Combine("gizmo-depot", "prefs.db"), "a saved game");
        Directory.CreateDirectory(Home);
        return data;
    }

    /// <summary>Every folder and file under the home, with each file's checksum.</summary>
    private List<string> Snapshot() =>
        Directory.EnumerateFileSystemEntries(_root, "*", SearchOption.AllDirectories)
            .Where(p => !p.StartsWith(Path.Combine(_root, "games"), StringComparison.Ordinal))
            .Select(p => Directory.Exists(p) ? $"{Path.GetRelativePath(_root, p)}/" : $"{Path.GetRelativePath(_root, p)} {Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(p)))}")
            .Order(StringComparer.Ordinal).ToList();

    /// <summary>The published build as the player placed it: the folder itself, or a link to it by another name.</summary>
    private string GameFolder(string name)
    {
        if (name == "as published") return build.Folder;
        var link = Path.Combine(_root, "games", name);
        Directory.CreateDirectory(Path.GetDirectoryName(link)!);
        Directory.CreateSymbolicLink(link, build.Folder);
        return link;
    }

    private (int exit, string stdout, string stderr) Script(string folder, string name, string? xdgDataHome)
    {
        var environment = new Dictionary<string, string?> { ["HOME"] = Home, ["XDG_DATA_HOME"] = xdgDataHome };
        return GameProcess.Exec(new ProcessStartInfo(Path.Combine(folder, name)), environment, TimeSpan.FromMinutes(1));
    }

    public static readonly TheoryData<string, bool> Places = new()
    {
        { "as published", false },
        { "My Games", true },
        { "it's \"$HOME\" `100%` \\ back", false },
    };

    [Theory]
    [MemberData(nameof(Places))]
    public void Install_PutsTheEntryAndIcons_WhoseExecStartsThisBuild_AndUninstall_LeavesTheHomeAsItWas(string place, bool xdg)
    {
        string? xdgDataHome = xdg ? Path.Combine(_root, "xdg-data") : null;
        // Without a save, the folders the install makes (the game's data folder among them) must go again.
        var data = MakeHome(xdgDataHome, withSave: !xdg);
        var before = Snapshot();
        var folder = GameFolder(place);

        var install = Script(folder, "install", xdgDataHome);
        Assert.True(install.exit == 0, $"install: exit {install.exit}: {install.stderr}");
        var entry = Path.Combine(data, "applications", "gizmo-depot.desktop");
        foreach (int size in Desktop.Window.GameIcon.Sizes)
            Assert.True(File.ReadAllBytes(Path.Combine(data, "icons", "hicolor", $"{size}x{size}", "apps", "gizmo-depot.png"))
                .AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(build.Folder, "icons", "hicolor", $"{size}x{size}", "apps", "gizmo-depot.png"))));
        if (WindowIconTests.Tool("desktop-file-validate", "--version").ok)
        {
            var validate = WindowIconTests.Tool("desktop-file-validate", entry);
            Assert.True(validate.ok, $"desktop-file-validate: {validate.output}");
        }

        // The menu starts what Exec says: read as the desktop reads it, it runs this very build
        // (a path with a % in it through sh, which GLib's launchers take; see ExecStartsTheProgram...).
        var keys = File.ReadLines(entry).Where(l => l.Contains('=')).ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);
        var argv = DesktopEntry.ExecArguments(keys["Exec"]);
        var game = Path.Combine(folder, "gizmo-depot");
        string[] expected = game.Contains('%') ? ["sh", "-c", "exec \"$0\" \"$@\"", game] : [game];
        Assert.Equal(expected, argv);
        Assert.Equal(game, DesktopEntry.Unescape(keys["TryExec"]));
        Assert.Equal("gizmo-depot", keys["Icon"]);
        var version = PublishedBuild.RunWithoutDotnet(argv[0], argv.Skip(1).Append("--version"));
        Assert.Equal($"gizmo-depot {Engine.Diagnostics.GameVersion.Text}", version.stdout.Trim());

        var uninstall = Script(folder, "uninstall", xdgDataHome);
        Assert.True(uninstall.exit == 0, $"uninstall: exit {uninstall.exit}: {uninstall.stderr}");
        Assert.Equal(before, Snapshot());
    }

    [Fact]
    public void InstallAgainAfterAMove_PointsAtTheNewPlace_AndUninstallTakesAllOfIt_ButAnEntryChangedSinceIsKept_AndStaysListedUntilItIsGone()
    {
        var data = MakeHome(null);
        var before = Snapshot();
        var entry = Path.Combine(data, "applications", "gizmo-depot.desktop");

        var nothing = Script(build.Folder, "uninstall", null);
        Assert.Equal(0, nothing.exit);
        Assert.Contains("nothing to remove", nothing.stdout);
        Assert.Equal(before, Snapshot());

        var first = GameFolder("old place");
        var moved = GameFolder("new place");
        Assert.Equal(0, Script(first, "install", null).exit);
        Assert.Equal(0, Script(moved, "install", null).exit);
        Assert.Contains(Path.Combine(moved, "gizmo-depot"), File.ReadAllText(entry));
        Assert.Equal(0, Script(moved, "uninstall", null).exit);
        Assert.Equal(before, Snapshot());

        Assert.Equal(0, Script(first, "install", null).exit);
        File.AppendAllText(entry, "# my own note\n");
        var kept = Script(first, "uninstall", null);
        Assert.Equal(1, kept.exit);
        Assert.Contains("gizmo-depot.desktop has changed since it was installed", kept.stderr);
        Assert.Contains("still in the application menu", kept.stderr);
        Assert.DoesNotContain("out of the application menu", kept.stdout + kept.stderr);
        Assert.True(File.Exists(entry));
        // The manifest still lists what was left (and only that), so that uninstall can finish later.
        var manifest = Path.Combine(data, "gizmo-depot", "install-manifest");
        Assert.Equal([entry], File.ReadLines(manifest).Where(l => l.StartsWith("f ", StringComparison.Ordinal)).Select(l => l.Split(' ', 3)[2]));
        // Everything else is gone: the home is as before, plus the entry the player wrote in and the manifest.
        string Line(string path) => $"{Path.GetRelativePath(_root, path)} {Convert.ToHexString(SHA256.HashData(File.ReadAllBytes(path)))}";
        Assert.Equal(before.Append(Line(entry)).Append(Line(manifest)).Order(StringComparer.Ordinal), Snapshot());

        var still = Script(first, "uninstall", null);
        Assert.Equal(1, still.exit);
        Assert.True(File.Exists(entry) && File.Exists(manifest));

        // Once the player has deleted the entry, uninstall finishes: the home is as it was.
        File.Delete(entry);
        var done = Script(first, "uninstall", null);
        Assert.Equal(0, done.exit);
        Assert.Contains("out of the application menu", done.stdout);
        Assert.Equal(before, Snapshot());
    }

    /// <summary>
    /// Places whose names a desktop entry has to escape: a space, quotes, a dollar sign, a
    /// backslash, and percent signs (one that reads like a field code among them).
    /// </summary>
    public static readonly TheoryData<string> AwkwardNames = new()
    {
        "100% fun",
        "50%f %%u",
        "it's \"$HOME\" `100%` \\ back",
        "plain name",
    };

    [Theory]
    [MemberData(nameof(AwkwardNames))]
    public void ExecStartsTheProgram_WhenGioLaunchesTheEntry_FromAPlaceWhoseNameNeedsEscaping(string name)
    {
        Assert.SkipUnless(WindowIconTests.Tool("gio", "version").ok, "gio (libglib2.0-bin) launches desktop entries as GLib's menus do; .ci/run installs it.");
        // The scripts and the entry beside a stand-in for the game that notes how it was started.
        var folder = Path.Combine(_root, "games", name);
        Directory.CreateDirectory(folder);
        foreach (var file in new[] { "install", "uninstall", "gizmo-depot.desktop" })
            File.Copy(Repository.Path("packaging", "linux", file), Path.Combine(folder, file));
        CopyFolder(Repository.Path("packaging", "linux", "icons"), Path.Combine(folder, "icons"));
        var started = Path.Combine(_root, "started");
        var standIn = Path.Combine(folder, "gizmo-depot");
        File.WriteAllText(standIn, "#!/bin/sh\nprintf '%s\\n' \"$0\" \"$#\" >\"$GIZMO_STARTED.new\" && mv \"$GIZMO_STARTED.new\" \"$GIZMO_STARTED\"\n");
        GameProcess.Chmod(standIn, "rwxr-xr-x");
        MakeHome(null, withSave: false);
        var data = Path.Combine(Home, ".local", "share");

        Assert.Equal(0, Script(folder, "install", null).exit);
        var entry = Path.Combine(data, "applications", "gizmo-depot.desktop");
        if (WindowIconTests.Tool("desktop-file-validate", "--version").ok)
        {
            var validate = WindowIconTests.Tool("desktop-file-validate", entry);
            Assert.True(validate.ok, $"desktop-file-validate: {validate.output}");
        }

        var psi = new ProcessStartInfo("gio");
        foreach (var a in new[] { "launch", entry }) psi.ArgumentList.Add(a);
        var environment = new Dictionary<string, string?> { ["HOME"] = Home, ["XDG_DATA_HOME"] = null, ["GIZMO_STARTED"] = started };
        var launch = GameProcess.Exec(psi, environment, TimeSpan.FromMinutes(1));
        Assert.True(launch.exit == 0, $"gio launch: exit {launch.exit}: {launch.stderr}\n{File.ReadAllText(entry)}");
        // gio starts the program and returns; the stand-in says how it was started soon after.
        var clock = Stopwatch.StartNew();
        while (!File.Exists(started) && clock.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(50);
        Assert.True(File.Exists(started), $"gio launch started nothing from\n{File.ReadAllText(entry)}");
        Assert.Equal([standIn, "0"], File.ReadAllLines(started));
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, Path.Combine(to, Path.GetRelativePath(from, file)));
    }
}

/// <summary>Reads desktop entry values as the desktop does: string escapes first, then Exec's quoting and field codes.</summary>
internal static class DesktopEntry
{
    public static string Unescape(string value)
    {
        var s = new StringBuilder();
        for (int i = 0; i < value.Length; i++)
        {
            if (value[i] != '\\' || i + 1 == value.Length) { s.Append(value[i]); continue; }
            s.Append(value[++i] switch { 's' => ' ', 'n' => '\n', 't' => '\t', 'r' => '\r', _ => value[i] });
        }
        return s.ToString();
    }

    public static List<string> ExecArguments(string exec)
    {
        var line = Unescape(exec);
        var args = new List<string>();
        var arg = new StringBuilder();
        bool quoted = false, any = false;
        for (int i = 0; i < line.Length; i++)
        {
            char c = line[i];
            if (quoted)
            {
                if (c == '\\' && i + 1 < line.Length && "\"`$\\".Contains(line[i + 1])) arg.Append(line[++i]);
                else if (c == '"') quoted = false;
                else if (c == '%' && i + 1 < line.Length) { i++; if (line[i] == '%') arg.Append('%'); }
                else arg.Append(c);
            }
            else if (c == '"') { quoted = true; any = true; }
            else if (c == ' ') { if (any || arg.Length > 0) args.Add(arg.ToString()); arg.Clear(); any = false; }
            else if (c == '%' && i + 1 < line.Length) { i++; if (line[i] == '%') arg.Append('%'); }
            else arg.Append(c);
        }
        Assert.False(quoted, $"Exec leaves a quote open: {exec}");
        if (any || arg.Length > 0) args.Add(arg.ToString());
        return args;
    }
}
