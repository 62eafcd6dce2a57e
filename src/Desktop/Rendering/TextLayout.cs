/*
 * Breaks a label's text into lines and measures them, so that drawing can place each line from its
 * stored width. Matches compares the inputs of the last Build with the wanted ones; the caller
 * runs Build when they differ, then reads Lines. Build walks the text once, filling Line objects
 * taken from Next through Append, and keeps those objects and their arrays for the next build.
 */
using Raylib_cs;

namespace GizmoDepot.Desktop.Rendering;

/// <summary>
/// A label's text broken into lines of codepoints with their widths, for one font and size. The UI
/// pass keeps one per label and rebuilds it only when the text, size or wrap width changes, so
/// labels that stay the same (or get the same string again) cost nothing per frame.
/// </summary>
internal sealed class TextLayout
{
    public readonly List<Line> Lines = new();
    public string Source = "";
    public float PixelSize;
    public float WrapWidth;
    public bool Bold;
    public uint FontTexture;
    public float Width;
    public int Builds;

    public sealed class Line
    {
        public int[] Codepoints = new int[16];
        /// <summary>
        /// Codepoints in use: the array doubles as it grows and may be longer, so readers must stop
        /// here.
        /// </summary>
        public int Count;
        public float Width;
    }

    public bool Matches(string text, float pixelSize, float wrapWidth, bool bold, uint fontTexture) =>
        (ReferenceEquals(text, Source) || text == Source) && pixelSize == PixelSize && wrapWidth == WrapWidth && bold == Bold && fontTexture == FontTexture;

    public void Build(string text, float pixelSize, float wrapWidth, bool bold, Font font, float spacing)
    {
        Builds++;
        Source = text;
        PixelSize = pixelSize;
        WrapWidth = wrapWidth;
        Bold = bold;
        FontTexture = font.Texture.Id;
        foreach (var l in Lines) l.Count = 0;
        int used = 0;
        var line = Next(ref used);
        int lastSpace = -1;
        float widthAtSpace = 0f;
        foreach (var rune in text.EnumerateRunes())
        {
            int cp = rune.Value;
            if (cp == '\r') continue;
            if (cp == '\n')
            {
                line = Next(ref used);
                lastSpace = -1;
                continue;
            }
            float advance = FontSet.Advance(font, cp, pixelSize) + spacing;
            // A wrap width of 0 turns wrapping off. A space does not start a new line but hangs
            // over the edge, and the first codepoint of a line is accepted however wide it is.
            if (wrapWidth > 0f && line.Count > 0 && line.Width + advance > wrapWidth && cp != ' ')
            {
                if (lastSpace >= 0)
                {
                    // Move the word after the last space onto a new line.
                    var previous = line;
                    line = Next(ref used);
                    // The advance is 0 because the moved width is set as one sum below. With
                    // advances of 10 and a wrap width of 100, the last b of "aaaa bbbbbb"
                    // overflows: five b's move down with width 100 − 50 = 50, and the first line
                    // keeps 4 codepoints and width 50 − 10 = 40.
                    for (int i = lastSpace + 1; i < previous.Count; i++) Append(line, previous.Codepoints[i], 0f);
                    line.Width = previous.Width - widthAtSpace;
                    previous.Count = lastSpace;
                    previous.Width = widthAtSpace - SpaceWidth(font, pixelSize, spacing);
                }
                else line = Next(ref used);
                lastSpace = -1;
            }
            if (cp == ' ')
            {
                lastSpace = line.Count;
                widthAtSpace = line.Width + advance;
            }
            Append(line, cp, advance);
        }
        while (Lines.Count > used) Lines.RemoveAt(Lines.Count - 1);
        Width = 0f;
        foreach (var l in Lines) Width = MathF.Max(Width, l.Width);
    }

    private static float SpaceWidth(Font font, float pixelSize, float spacing) => FontSet.Advance(font, ' ', pixelSize) + spacing;

    private Line Next(ref int used)
    {
        if (used == Lines.Count) Lines.Add(new Line());
        var line = Lines[used++];
        line.Count = 0;
        line.Width = 0f;
        return line;
    }

    private static void Append(Line line, int codepoint, float advance)
    {
        if (line.Count == line.Codepoints.Length) Array.Resize(ref line.Codepoints, line.Codepoints.Length * 2);
        line.Codepoints[line.Count++] = codepoint;
        line.Width += advance;
    }
}
