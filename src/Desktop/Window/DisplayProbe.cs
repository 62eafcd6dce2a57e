using System.Runtime.InteropServices;

namespace GizmoDepot.Desktop.Window;

/// <summary>
/// What the display offers, asked before the window opens: whether there is a display at all (the
/// window library crashes the process when there is none, so it must never be asked to try), and
/// whether to ask for multisampling. Multisampling is worth it on a real GPU; on software rendering
/// (Xvfb, or a machine without a GPU) it only costs frames, so "auto" leaves it off there.
/// </summary>
internal static partial class DisplayProbe
{
    private const string Hint = "run without a window with --headless --seconds S, or under a virtual display (xvfb-run -a gizmo-depot)";

    /// <summary>
    /// Why no window can open here (with what to do instead), or null when an X display answers.
    /// The window is drawn through X11 on Linux, so this opens and closes one connection to the
    /// display named by DISPLAY, as the window would: unset, wrong and refused all answer no.
    /// </summary>
    public static string? WhyNoDisplay() => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()
        ? WhyNoDisplay(Environment.GetEnvironmentVariable("DISPLAY"), TryOpenX11)
        : null;

    /// <summary>The decision, with the display connection made by <paramref name="connect"/> (null: it could not be made).</summary>
    internal static string? WhyNoDisplay(string? display, Func<string?> connect)
    {
        if (string.IsNullOrWhiteSpace(display))
            return $"there is no display to open the window on (DISPLAY is not set); {Hint}";
        var failure = connect();
        return failure == null ? null : $"the display {display} cannot be used: {failure}; {Hint}";
    }

    /// <summary>Null when a connection to the display opened (and was closed again), else why not.</summary>
    private static string? TryOpenX11()
    {
        try
        {
            var connection = XOpenDisplay(0);
            if (connection == 0) return "it is not running, or it refused the connection";
            _ = XCloseDisplay(connection);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return "the X11 library (libX11.so.6) cannot be loaded";
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    public static bool WantMsaa(MsaaChoice choice) => choice switch
    {
        MsaaChoice.On => true,
        MsaaChoice.Off => false,
        _ => !IsSoftwareRendered(),
    };

    public static bool IsSoftwareRendered()
    {
        if (Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") is "1" or "true") return true;
        if (!Directory.Exists("/dev/dri")) return true;
        int? display = ParseDisplayNumber(Environment.GetEnvironmentVariable("DISPLAY"));
        return display is int n && XvfbServes(n);
    }

    /// <summary>The display number of a DISPLAY value such as ":0", ":99.0" or "host:1"; null for none.</summary>
    public static int? ParseDisplayNumber(string? display)
    {
        if (string.IsNullOrWhiteSpace(display)) return null;
        int colon = display.LastIndexOf(':');
        if (colon < 0) return null;
        var rest = display[(colon + 1)..];
        int dot = rest.IndexOf('.');
        if (dot >= 0) rest = rest[..dot];
        return int.TryParse(rest, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : null;
    }

    /// <summary>Whether a process command line (arguments split on NUL) is an Xvfb serving display <paramref name="display"/>.</summary>
    public static bool IsXvfbFor(IReadOnlyList<string> argv, int display)
    {
        if (argv.Count == 0 || !Path.GetFileName(argv[0]).Equals("Xvfb", StringComparison.Ordinal)) return false;
        string? shown = null;
        for (int i = 1; i < argv.Count; i++)
            if (argv[i].StartsWith(':')) { shown = argv[i]; break; }
        return (ParseDisplayNumber(shown) ?? 0) == display;
    }

    private static bool XvfbServes(int display)
    {
        try
        {
            foreach (var dir in Directory.EnumerateDirectories("/proc"))
            {
                var name = Path.GetFileName(dir);
                if (name.Length == 0 || !char.IsAsciiDigit(name[0])) continue;
                string cmdline;
                try { cmdline = File.ReadAllText(Path.Combine(dir, "cmdline")); }
                catch (IOException) { continue; }
                catch (UnauthorizedAccessException) { continue; }
                if (IsXvfbFor(cmdline.Split('\0', StringSplitOptions.RemoveEmptyEntries), display)) return true;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return false;
    }
}
