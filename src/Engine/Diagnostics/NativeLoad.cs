using System.Text.RegularExpressions;

namespace GizmoDepot.Engine.Diagnostics;

/// <summary>Why a native library would not load, in the loader's own words, without the paths it merely did not find.</summary>
public static partial class NativeLoad
{
    /// <summary>Whether <paramref name="e"/> is a native library that would not load.</summary>
    public static bool IsFault(Exception e) =>
        e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException
        || e is TypeInitializationException { InnerException: { } inner } && IsFault(inner);

    /// <summary>
    /// The loader's reason: each place it tried where the library was there but could not be used
    /// ("file too short", "version `GLIBC_2.34' not found", ...), or its whole message when none was.
    /// </summary>
    public static string Reason(Exception e)
    {
        while (e.InnerException != null) e = e.InnerException;
        var message = e.Message.ReplaceLineEndings(" ").Trim();
        var found = Tried().Matches(message)
            .Where(m => !m.Groups["why"].Value.Contains("No such file or directory", StringComparison.Ordinal))
            .Select(m => $"{m.Groups["path"].Value}: {m.Groups["why"].Value.Trim()}")
            .ToList();
        return found.Count > 0 ? string.Join("; ", found) : message;
    }

    // "PATH: WHY" entries, each WHY running up to the next " PATH: ".
    [GeneratedRegex(@"(?<path>/[^ :]+): (?<why>.+?)(?= /[^ ]+: |$)")]
    private static partial Regex Tried();
}
