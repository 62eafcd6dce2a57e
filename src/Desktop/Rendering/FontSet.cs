using Raylib_cs;

namespace GizmoDepot.Desktop.Rendering;

/// <summary>
/// The UI's fonts: the system's sans-serif (regular and bold, as <see cref="FontLookup"/> finds
/// them), rasterised at two sizes with every game glyph; raylib's built-in font when there is none.
/// <para>
/// Rasterising the glyphs and making the atlases' mipmaps is plain CPU work, so it starts on
/// worker threads as soon as the set is made (before the window opens) and only the upload to the
/// GPU waits for the first text drawn at that size. Mipmaps are made on the CPU too: the first
/// mipmap made by a software renderer compiles its blit shaders, about a tenth of a second.
/// </para>
/// </summary>
internal sealed unsafe class FontSet : IDisposable
{
    private static readonly int[] BaseSizes = [30, 72];

    /// <summary>Pixels of space round each glyph in the atlas (raylib's own choice for TTF fonts).</summary>
    private const int GlyphPadding = 4;

    private readonly Task<FontChoice> _choice;
    private readonly Font?[] _regular = new Font?[BaseSizes.Length];
    private readonly Font?[] _bold = new Font?[BaseSizes.Length];
    private readonly Task<Atlas?>?[] _regularAtlases = new Task<Atlas?>?[BaseSizes.Length];
    private readonly Task<Atlas?>?[] _boldAtlases = new Task<Atlas?>?[BaseSizes.Length];

    /// <param name="probes">What the font lookup asks (the machine's fontconfig and folders unless a test says otherwise).</param>
    public FontSet(FontProbes? probes = null)
    {
        // The lookup may wait for fontconfig to read the system's fonts: on a worker, beside the window's opening.
        _choice = Task.Run(() => FontLookup.Find(probes ?? new FontProbes()));
        for (int i = 0; i < BaseSizes.Length; i++)
        {
            int size = BaseSizes[i];
            _regularAtlases[i] = _choice.ContinueWith(c => c.Result.Regular is string path ? Atlas.Rasterise(path, size) : null, TaskScheduler.Default);
            _boldAtlases[i] = _choice.ContinueWith(c => c.Result.Bold is string path ? Atlas.Rasterise(path, size) : null, TaskScheduler.Default);
        }
    }

    /// <summary>True when a TrueType font was found (false: raylib's own small font is used).</summary>
    public bool HasTrueType => RegularPath != null;

    public string? RegularPath => _choice.GetAwaiter().GetResult().Regular;

    /// <summary>Which font files the text uses and how they were found, or that none was: a line for the log.</summary>
    public string Report => _choice.GetAwaiter().GetResult().Report;

    /// <summary>The atlas that draws text of this pixel size most cleanly.</summary>
    public Font Pick(bool bold, float pixelSize)
    {
        if (!HasTrueType) return Raylib.GetFontDefault();
        int i = 0;
        while (i < BaseSizes.Length - 1 && BaseSizes[i] < pixelSize * 0.9f) i++;
        var slots = bold ? _bold : _regular;
        if (slots[i] is Font f) return f;
        var atlas = (bold ? _boldAtlases : _regularAtlases)[i]!.GetAwaiter().GetResult();
        var font = atlas?.Upload() ?? Raylib.GetFontDefault();
        slots[i] = font;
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
        // Atlases made but never shown: their memory is raylib's, freed the way raylib frees a font's.
        foreach (var tasks in new[] { _regularAtlases, _boldAtlases })
            foreach (var t in tasks)
                t?.GetAwaiter().GetResult()?.Free();
    }

    /// <summary>One font size's glyphs and its atlas image with all its mipmaps, made off the window's thread.</summary>
    private sealed class Atlas(int size, int count, GlyphInfo* glyphs, Rectangle* recs, Image image)
    {
        private Image _image = image;
        private bool _taken;

        public static Atlas? Rasterise(string path, int size)
        {
            byte[] file;
            try { file = File.ReadAllBytes(path); }
            catch (IOException) { return null; }
            catch (UnauthorizedAccessException) { return null; }
            var codepoints = GameGlyphs.Codepoints;
            GlyphInfo* glyphs;
            fixed (byte* data = file)
            fixed (int* cps = codepoints)
                glyphs = Raylib.LoadFontData(data, file.Length, size, cps, codepoints.Length, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var image = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, size, GlyphPadding, 0);
            if (image.Data == null)
            {
                Raylib.UnloadFontData(glyphs, codepoints.Length);
                return null;
            }
            BoxMipmaps(&image);
            return new Atlas(size, codepoints.Length, glyphs, recs, image);
        }

        /// <summary>
        /// The atlas's smaller levels, each pixel the plain average of the four below it: what the GPU
        /// makes. raylib's own image mipmaps resample with a wider filter that thins small glyphs'
        /// coverage, so text drawn a little below its atlas size came out dim.
        /// </summary>
        private static void BoxMipmaps(Image* image)
        {
            if (image->Format != PixelFormat.UncompressedGrayAlpha || image->Mipmaps > 1)
            {
                Raylib.ImageMipmaps(image);
                return;
            }
            const int bytes = 2;
            int w = image->Width, h = image->Height, levels = 1;
            long total = (long)w * h * bytes;
            for (int lw = w, lh = h; lw > 1 || lh > 1; levels++)
            {
                lw = Math.Max(1, lw / 2);
                lh = Math.Max(1, lh / 2);
                total += (long)lw * lh * bytes;
            }
            var data = (byte*)Raylib.MemAlloc((uint)total);
            Buffer.MemoryCopy(image->Data, data, total, (long)w * h * bytes);
            byte* src = data;
            byte* dst = data + (long)w * h * bytes;
            int sw = w, sh = h;
            for (int level = 1; level < levels; level++)
            {
                int dw = Math.Max(1, sw / 2), dh = Math.Max(1, sh / 2);
                for (int y = 0; y < dh; y++)
                    for (int x = 0; x < dw; x++)
                    {
                        int x0 = Math.Min(2 * x, sw - 1), x1 = Math.Min(2 * x + 1, sw - 1);
                        int y0 = Math.Min(2 * y, sh - 1), y1 = Math.Min(2 * y + 1, sh - 1);
                        for (int c = 0; c < bytes; c++)
                        {
                            int sum = src[(y0 * sw + x0) * bytes + c] + src[(y0 * sw + x1) * bytes + c]
                                    + src[(y1 * sw + x0) * bytes + c] + src[(y1 * sw + x1) * bytes + c];
                            dst[(y * dw + x) * bytes + c] = (byte)((sum + 2) / 4);
                        }
                    }
                src = dst;
                dst += (long)dw * dh * bytes;
                sw = dw;
                sh = dh;
            }
            Raylib.MemFree(image->Data);
            image->Data = data;
            image->Mipmaps = levels;
        }

        /// <summary>The font, with its atlas on the GPU (window thread only). The font then owns the glyphs.</summary>
        public Font? Upload()
        {
            var texture = Raylib.LoadTextureFromImage(_image);
            Raylib.UnloadImage(_image);
            _taken = true;
            if (texture.Id == 0)
            {
                Raylib.UnloadFontData(glyphs, count);
                Raylib.MemFree(recs);
                return null;
            }
            Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
            return new Font { BaseSize = size, GlyphCount = count, GlyphPadding = GlyphPadding, Texture = texture, Recs = recs, Glyphs = glyphs };
        }

        public void Free()
        {
            if (_taken) return;
            _taken = true;
            Raylib.UnloadImage(_image);
            Raylib.UnloadFontData(glyphs, count);
            Raylib.MemFree(recs);
        }
    }
}
