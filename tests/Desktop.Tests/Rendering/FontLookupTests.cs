/*
 * Checks which font files FontLookup.Find picks and how its report explains the choice. Each
 * theory row builds a FontProbes whose delegates stand in for the operating system, stores it in a
 * static dictionary under the row's name and passes on only that name, which the test uses to
 * fetch the probes again. The other two tests use the Fontconfig class directly, once with a
 * library name that does not exist and once with the system's own library.
 */
using GizmoDepot.Desktop.Rendering;

namespace GizmoDepot.Desktop.Tests.Rendering;

public class FontLookupTests
{
    private const string Debian = "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf";
    private const string DebianBold = "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf";
    private const string Fedora = "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf";
    private const string Noto = "/usr/share/fonts/noto/NotoSans-Regular.ttf";
    private const string NotoBold = "/usr/share/fonts/noto/NotoSans-Bold.ttf";

    /// <summary>A machine with these files, whose fontconfig answers a pattern with its first word (regular, bold) as given.</summary>
    private static FontProbes Machine(string? fcRegular, string? fcBold, params string[] files) => new()
    {
        Os = FontProbes.OsKind.Linux,
        Fontconfig = pattern => pattern.Contains("weight=bold", StringComparison.Ordinal) ? fcBold : fcRegular,
        FileExists = files.Contains,
    };

    /// <summary>
    /// Static fields are initialised from top to bottom, and the initializer of Cases fills this
    /// dictionary through On. It must stay above Cases, or On would meet a null reference.
    /// </summary>
    private static readonly Dictionary<string, FontProbes> Machines = new();

    private static string On(string name, FontProbes probes)
    {
        // The indexer overwrites, so two rows with the same name would both run on the later
        // machine. Keep the names unique.
        Machines[name] = probes;
        return name;
    }

    /// <summary>
    /// Each row holds the machine's name, the expected regular and bold paths, and a piece of the
    /// expected report. The regular path stands in both columns when there is no bold face: with
    /// Noto named but gone and only Debian on disk, both are Debian. Null in both means that no
    /// font was found.
    /// </summary>
    public static readonly TheoryData<string, string?, string?, string> Cases = new()
    {
        // fontconfig answers: its files, whatever the folders hold.
        { On("fontconfig", Machine(Noto, NotoBold, Noto, NotoBold, Debian, DebianBold)), Noto, NotoBold, $"Text font: {Noto} and, for bold, {NotoBold}, from fontconfig" },
        { On("fontconfig, no bold face", Machine(Noto, Noto, Noto)), Noto, Noto, $"Text font: {Noto} (no bold face: bold text uses it too), from fontconfig" },
        // fontconfig absent, or with nothing raylib reads (a bitmap font), or naming a file that is gone: the known folders.
        { On("no fontconfig, Fedora's folder", Machine(null, null, Fedora)), Fedora, Fedora, $"Text font: {Fedora} (no bold face: bold text uses it too), from the known font folders (fontconfig gave no TrueType sans-serif)" },
        { On("a bitmap font from fontconfig", Machine("/usr/share/fonts/X11/misc/6x13.pcf.gz", null, "/usr/share/fonts/X11/misc/6x13.pcf.gz", Debian, DebianBold)), Debian, DebianBold, $"Text font: {Debian} and, for bold, {DebianBold}, from the known font folders (fontconfig gave no TrueType sans-serif)" },
        { On("a file fontconfig names is gone", Machine(Noto, NotoBold, Debian)), Debian, Debian, "from the known font folders" },
        // Nothing at all.
        { On("nothing", Machine(null, null)), null, null, "Text font: none found (fontconfig gave no TrueType sans-serif; none in the known font folders: /usr/share/fonts/truetype/dejavu/DejaVuSans.ttf, /usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf" },
        // Windows and macOS: their own fonts; fontconfig is not asked.
        { On("Windows", new FontProbes { Os = FontProbes.OsKind.Windows, WindowsFonts = "/win/Fonts", Fontconfig = _ => throw new InvalidOperationException(), FileExists = f => f.EndsWith("arial.ttf", StringComparison.Ordinal) || f.EndsWith("arialbd.ttf", StringComparison.Ordinal) }),
            "/win/Fonts/arial.ttf", "/win/Fonts/arialbd.ttf", "from the Windows fonts folder" },
        { On("macOS", new FontProbes { Os = FontProbes.OsKind.MacOS, Fontconfig = _ => throw new InvalidOperationException(), FileExists = f => f.StartsWith("/System/Library/Fonts/Supplemental/", StringComparison.Ordinal) }),
            "/System/Library/Fonts/Supplemental/Arial.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf", "from the macOS fonts folders" },
        { On("macOS without them", new FontProbes { Os = FontProbes.OsKind.MacOS, FileExists = _ => false }), null, null, "Text font: none found (none in the macOS fonts folders:" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void TheFont_IsFontconfigsThenTheKnownFolders_AndTheLogSaysWhich(string machine, string? regular, string? bold, string report)
    {
        var found = FontLookup.Find(Machines[machine]);
        Assert.Equal((regular, bold), (found.Regular, found.Bold));
        // Looks for a piece of the report, not the whole, since some rows give only the part that
        // names the source. The failure message prints the full report.
        Assert.True(found.Report.Contains(report, StringComparison.Ordinal), $"{machine}: {found.Report}");
        // Without a font the report must also tell the reader what the text is drawn with instead.
        if (regular == null) Assert.EndsWith("the interface uses raylib's built-in pixel font", found.Report);
    }

    [Fact]
    public void WithoutTheFontconfigLibrary_ThereIsNoAnswer_AndNoFault()
    {
        var missing = new Fontconfig("libfontconfig-not-here.so.9");
        // Asks the same instance twice, so a failed load has to keep giving null on later calls
        // too.
        Assert.Null(missing.Match("sans-serif"));
        Assert.Null(missing.Match("sans-serif:weight=bold"));
    }

    [Fact]
    public void ThisMachinesFontconfig_AnswersWithAFileThatIsThere()
    {
        var file = Fontconfig.System.Match("sans-serif:weight=bold:slant=roman");
        // Null is a valid answer on a machine without fontconfig or fonts, so the test is skipped
        // there. Past this line a path was given and the file must exist.
        Assert.SkipWhen(file == null, "fontconfig (libfontconfig1) is not installed here, or has no fonts.");
        Assert.True(File.Exists(file), file);
        // Probes left at their defaults must arrive at fontconfig as well, so the report has to
        // end by naming it as the source.
        var found = FontLookup.Find(new FontProbes());
        Assert.EndsWith("from fontconfig", found.Report);
    }
}
