using Raylib_cs;

namespace GizmoDepot.Desktop.Rendering;

/// <summary>
/// The UI's fonts: DejaVu Sans (regular and bold) from the system's font package when present,
/// rasterised at two sizes with every game glyph; raylib's built-in font otherwise. Atlases are
/// made on first use.
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    private static readonly int[] BaseSizes = [30, 72];

    private static readonly string[] Folders =
    [
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/dejavu",
        "/usr/share/fonts/TTF",
        "/usr/local/share/fonts",
    ];

    private readonly string? _regularPath;
    private readonly string? _boldPath;
    private readonly Font?[] _regular = new Font?[BaseSizes.Length];
    private readonly Font?[] _bold = new Font?[BaseSizes.Length];

    public FontSet()
    {
        _regularPath = Find("DejaVuSans.ttf");
        _boldPath = Find("DejaVuSans-Bold.ttf") ?? _regularPath;
    }

    /// <summary>True when the TTF font was found (false: raylib's own small font is used).</summary>
    public bool HasTrueType => _regularPath != null;

    public string? RegularPath => _regularPath;

    private static string? Find(string file)
    {
        foreach (var folder in Folders)
        {
            var path = Path.Combine(folder, file);
            if (File.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>The atlas that draws text of this pixel size most cleanly.</summary>
    public Font Pick(bool bold, float pixelSize)
    {
        if (_regularPath == null) return Raylib.GetFontDefault();
        int i = 0;
        while (i < BaseSizes.Length - 1 && BaseSizes[i] < pixelSize * 0.9f) i++;
        var slots = bold ? _bold : _regular;
        if (slots[i] is Font f) return f;
        var font = Load(bold ? _boldPath! : _regularPath, BaseSizes[i]);
        slots[i] = font;
        return font;
    }

    private static Font Load(string path, int size)
    {
        var font = Raylib.LoadFontEx(path, size, GameGlyphs.Codepoints, GameGlyphs.Codepoints.Length);
        if (font.Texture.Id == 0 || font.GlyphCount == 0) return Raylib.GetFontDefault();
        var texture = font.Texture;
        Raylib.GenTextureMipmaps(&texture);
        font.Texture = texture;
        Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
        return font;
    }

    /// <summary>Extra space between glyphs: raylib's own font needs some, the TTF none.</summary>
    public float Spacing(Font font, float pixelSize) => font.Texture.Id == Raylib.GetFontDefault().Texture.Id ? pixelSize / 10f : 0f;

    /// <summary>Horizontal advance of one glyph at a pixel size.</summary>
    public static float Advance(Font font, int codepoint, float pixelSize)
    {
        int index = Raylib.GetGlyphIndex(font, codepoint);
        var glyph = font.Glyphs[index];
        float advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : font.Recs[index].Width;
        return advance * pixelSize / font.BaseSize;
    }

    /// <summary>Whether the atlas has a glyph of its own for this character (not the '?' fallback).</summary>
    public static bool HasGlyph(Font font, int codepoint) => font.Glyphs[Raylib.GetGlyphIndex(font, codepoint)].Value == codepoint;

    public void Dispose()
    {
        var defaultId = Raylib.GetFontDefault().Texture.Id;
        foreach (var slot in new[] { _regular, _bold })
            for (int i = 0; i < slot.Length; i++)
                if (slot[i] is Font f && f.Texture.Id != defaultId)
                {
                    Raylib.UnloadFont(f);
                    slot[i] = null;
                }
    }
}
