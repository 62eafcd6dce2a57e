using System.Reflection;
using System.Runtime.InteropServices;

namespace GizmoDepot.Engine.Diagnostics;

/// <summary>
/// The game's version, as the build stamps it from the one number in Directory.Build.props (every
/// assembly of the game carries the same). Shown by <c>--version</c>, in the log's first line and
/// in the pause menu.
/// </summary>
public static class GameVersion
{
    /// <summary>The version as players see it: "0.1.0" (or "0.2.0-beta" for a pre-release).</summary>
    public static string Text { get; } = Read();

    /// <summary>What the log's first line says about the build: "gizmo-depot 0.1.0 (linux-x64, .NET 10.0.12)".</summary>
    public static string Banner => $"gizmo-depot {Text} ({RuntimeInformation.RuntimeIdentifier}, .NET {Environment.Version})";

    private static string Read()
    {
        var informational = typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (!string.IsNullOrWhiteSpace(informational))
        {
            int plus = informational.IndexOf('+');
            return plus < 0 ? informational : informational[..plus];
        }
        var v = typeof(GameVersion).Assembly.GetName().Version;
        return v == null ? "0.0.0" : $"{v.Major}.{v.Minor}.{v.Build}";
    }
}
