namespace GizmoDepot.Desktop.Window;

/// <summary>
/// Decides whether to ask for multisampling. It is worth it on a real GPU; on software rendering
/// (Xvfb, or a machine without a GPU) it only costs frames, so "auto" leaves it off there.
/// </summary>
internal static class DisplayProbe
{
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
