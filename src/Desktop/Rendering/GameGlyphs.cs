using System.Text;

namespace GizmoDepot.Desktop.Rendering;

/// <summary>
/// Every character the game can show: printable ASCII (all "n0" numbers, "FPS", "Maxed"), the
/// Latin-1 letters, and the punctuation and symbols of the store's texts. The font atlas is built
/// from this list, so a text made of these never shows a missing-glyph box.
/// </summary>
internal static class GameGlyphs
{
    public const string Symbols = "–—‘’‚“”„•…‹›€£¥₹×÷±≤≥←↑→↓★☆✓✔✕♥⚡●○■□▲▼►◄";

    public static readonly int[] Codepoints = Build();

    private static int[] Build()
    {
        var set = new SortedSet<int>();
        for (int c = 32; c <= 126; c++) set.Add(c);
        for (int c = 160; c <= 255; c++) set.Add(c);
        foreach (var rune in Symbols.EnumerateRunes()) set.Add(rune.Value);
        return set.ToArray();
    }

    public static bool Contains(Rune rune) => Array.BinarySearch(Codepoints, rune.Value) >= 0;

    /// <summary>The characters of <paramref name="text"/> that the font would not have.</summary>
    public static IEnumerable<string> Missing(string text) =>
        text.EnumerateRunes().Where(r => r.Value is not ('\n' or '\r') && !Contains(r)).Select(r => r.ToString()).Distinct();
}
