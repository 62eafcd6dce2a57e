using System.Globalization;

namespace GizmoDepot.Engine.UI;

/// <summary>
/// Number texts of the game, in one fixed culture so "n0" always groups thousands with a comma
/// (1234567 → "1,234,567") whatever the player's machine is set to. The font holds every glyph these can produce.
/// </summary>
public static class NumberFormat
{
    public static CultureInfo Culture => CultureInfo.InvariantCulture;

    /// <summary>Whole number with thousands separators, no decimals.</summary>
    public static string N0(int value) => value.ToString("n0", Culture);

    public static string N0(long value) => value.ToString("n0", Culture);

    /// <summary>Formats with any .NET format in the game's culture.</summary>
    public static string Format(int value, string format) => value.ToString(format, Culture);
}
