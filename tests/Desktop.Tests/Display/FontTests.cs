/*
 * Checks the characters the game shows from two sides: that the font atlases of an open window
 * hold them, and that the texts use no others. Only the atlas check needs a display, and it also
 * skips where no TrueType font is found.
 */
using GizmoDepot.Desktop.Rendering;
using GizmoDepot.Desktop.Window;
using GizmoDepot.Engine.UI;

namespace GizmoDepot.Desktop.Tests.Display;

[Collection("Display")]
public class FontTests
{
    [Fact]
    public void EveryGameGlyph_IsInEveryAtlas_AndOthersAreNot()
    {
        var t = TinyScene.Build();
        DisplayThread.Run(() =>
        {
            using var window = GameWindow.Open(t.Scene, new WindowSettings { Width = 320, Height = 240, Uncapped = true });
            var fonts = window.Ui.Fonts;
            Assert.SkipUnless(fonts.HasTrueType, $"No TrueType font here: {fonts.Report}");
            // Both weights at both sizes go through Pick, so a glyph lacking in just one
            // combination still fails.
            foreach (bool bold in new[] { false, true })
                foreach (float size in new[] { 18f, 64f })
                {
                    var font = fonts.Pick(bold, size);
                    var missing = GameGlyphs.Codepoints.Where(cp => !FontSet.HasGlyph(font, cp)).Select(cp => char.ConvertFromUtf32(cp)).ToList();
                    Assert.True(missing.Count == 0, $"bold={bold} size={size} lacks: {string.Join(" ", missing)}");
                    Assert.False(FontSet.HasGlyph(font, 0x4E2D)); // a character the game never shows
                }
        });
    }

    [Fact]
    public void TheGamesOwnTexts_UseOnlyGlyphsTheFontHas()
    {
        // The two int extremes put the number formatter's own output, negative and positive,
        // through the same check.
        string[] texts = ["Maxed", "FPS 60", "+1,000", "×", "Upgrades", "MAX", "!", "► ◄ ▲ ▼", "WASD, arrows or drag to walk  •  Esc closes the panel  •  F11 fullscreen",
            NumberFormat.N0(int.MinValue), NumberFormat.N0(int.MaxValue)];
        foreach (var text in texts) Assert.Empty(GameGlyphs.Missing(text));
        // Guards the loop above, which would also pass if Missing returned nothing for every text.
        Assert.Equal(["中"], GameGlyphs.Missing("a中b"));
    }
}
