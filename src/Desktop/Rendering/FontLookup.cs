namespace GizmoDepot.Desktop.Rendering;

/// <summary>The interface's font files (bold is the regular one where the family has no bold), and the log line that says where they came from.</summary>
internal sealed record FontChoice(string? Regular, string? Bold, string Report);

/// <summary>What the font lookup asks the machine; tests put in answers of their own.</summary>
internal sealed record FontProbes
{
    /// <summary>fontconfig's best file for a pattern ("sans-serif:weight=bold"); null when it gives none.</summary>
    public Func<string, string?> Fontconfig { get; init; } = Rendering.Fontconfig.System.Match;

    public Func<string, bool> FileExists { get; init; } = File.Exists;

    public OsKind Os { get; init; } = OperatingSystem.IsWindows() ? OsKind.Windows : OperatingSystem.IsMacOS() ? OsKind.MacOS : OsKind.Linux;

    /// <summary>The Windows fonts folder.</summary>
    public string WindowsFonts { get; init; } = Environment.GetFolderPath(Environment.SpecialFolder.Fonts) is { Length: > 0 } fonts ? fonts : @"C:\Windows\Fonts";

    public enum OsKind { Linux, Windows, MacOS }
}

/// <summary>
/// Finds the interface's text font. On Linux and the other Unix desktops fontconfig is asked for a
/// sans-serif, regular and bold, as every other program's text is chosen; without an answer it can
/// use, DejaVu Sans is looked for in the folders where the distributions keep it. Windows and
/// macOS have fonts of their own in known places. Only TrueType and OpenType files are taken (what
/// raylib reads); without one the interface falls back to raylib's built-in pixel font.
/// </summary>
internal static class FontLookup
{
    /// <summary>Where distributions keep DejaVu Sans: Debian and Ubuntu, Fedora, openSUSE, Arch, older Fedora and Gentoo, and a local install.</summary>
    public static readonly string[] LinuxFolders =
    [
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/dejavu-sans-fonts",
        "/usr/share/fonts/truetype",
        "/usr/share/fonts/TTF",
        "/usr/share/fonts/dejavu",
        "/usr/local/share/fonts",
    ];

    private const string Fallback = "the interface uses raylib's built-in pixel font";

    public static FontChoice Find(FontProbes probes) => probes.Os switch
    {
        FontProbes.OsKind.Windows => OnWindows(probes),
        FontProbes.OsKind.MacOS => FromFiles(probes, "the macOS fonts folders",
            [("/System/Library/Fonts/Supplemental/Arial.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf"),
             ("/Library/Fonts/Arial.ttf", "/Library/Fonts/Arial Bold.ttf"),
             ("/System/Library/Fonts/Helvetica.ttc", null)]),
        _ => OnLinux(probes),
    };

    // Under Wine the Windows fonts folder holds only Wine's own fonts, and the Linux system's folders
    // are seen through its drive Z:, the current drive of a game started from a Linux folder: the
    // known folders are looked in after the Windows fonts, so the game shows the same text there.
    private static FontChoice OnWindows(FontProbes probes)
    {
        var windows = FromFiles(probes, "the Windows fonts folder",
            [(Path.Combine(probes.WindowsFonts, "segoeui.ttf"), Path.Combine(probes.WindowsFonts, "segoeuib.ttf")),
             (Path.Combine(probes.WindowsFonts, "arial.ttf"), Path.Combine(probes.WindowsFonts, "arialbd.ttf"))]);
        if (windows.Regular != null) return windows;
        var known = FromFiles(probes, "the known font folders", DejaVuIn(LinuxFolders), "none in the Windows fonts folder");
        return known.Regular != null ? known : windows;
    }

    private static (string Regular, string? Bold)[] DejaVuIn(string[] folders) =>
        folders.Select(f => (Path.Combine(f, "DejaVuSans.ttf"), (string?)Path.Combine(f, "DejaVuSans-Bold.ttf"))).ToArray();

    private static FontChoice OnLinux(FontProbes probes)
    {
        var regular = Usable(probes, probes.Fontconfig("sans-serif:weight=regular:slant=roman"));
        if (regular != null)
        {
            var bold = Usable(probes, probes.Fontconfig("sans-serif:weight=bold:slant=roman")) ?? regular;
            return new FontChoice(regular, bold, $"Text font: {Named(regular, bold)}, from fontconfig");
        }
        return FromFiles(probes, "the known font folders", DejaVuIn(LinuxFolders), "fontconfig gave no TrueType sans-serif");
    }

    private static FontChoice FromFiles(FontProbes probes, string where, (string Regular, string? Bold)[] candidates, string? before = null)
    {
        foreach (var (regular, bold) in candidates)
        {
            if (!probes.FileExists(regular)) continue;
            var b = bold != null && probes.FileExists(bold) ? bold : regular;
            return new FontChoice(regular, b, $"Text font: {Named(regular, b)}, from {where}{(before != null ? $" ({before})" : "")}");
        }
        var looked = string.Join(", ", candidates.Select(c => c.Regular));
        return new FontChoice(null, null, $"Text font: none found ({(before != null ? before + "; " : "")}none in {where}: {looked}): {Fallback}");
    }

    /// <summary>The file when raylib can read it (TrueType or OpenType, a collection's first face included) and it is there.</summary>
    private static string? Usable(FontProbes probes, string? file)
    {
        if (string.IsNullOrEmpty(file)) return null;
        var ext = Path.GetExtension(file).ToLowerInvariant();
        if (ext is not (".ttf" or ".otf" or ".ttc")) return null;
        return probes.FileExists(file) ? file : null;
    }

    private static string Named(string regular, string bold) => bold == regular ? $"{regular} (no bold face: bold text uses it too)" : $"{regular} and, for bold, {bold}";
}
