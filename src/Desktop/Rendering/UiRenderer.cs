/*
 * Draws the user interface of a scene with raylib's 2D calls. Render lays the elements out, then
 * Visit descends from each canvas, passing the tint down and handing images to DrawImage and texts
 * to DrawText, while held joysticks are put aside until the canvases are done. Canvas coordinates
 * have their origin at the bottom left and raylib's at the top left, so the drawing methods flip y
 * with the height that Render stores first. Text layouts are cached per label between frames and
 * swept now and then once their label is gone.
 */
using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Input;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.UI;
using Raylib_cs;
using EngineColor = GizmoDepot.Engine.Rendering.Color;
using Image = GizmoDepot.Engine.UI.Image;
using RlColor = Raylib_cs.Color;
using Transform = GizmoDepot.Engine.Core.Transform;

namespace GizmoDepot.Desktop.Rendering;

/// <summary>
/// The UI pass, drawn over the 3D scene: every shown canvas (lowest sort order first) is walked in
/// the scene's order, so later elements lie over earlier ones, exactly as pointer hits see them.
/// Graphics under a button take the button's tint (pressed, greyed when not interactable). Elements
/// placed behind the camera are skipped. The joystick is drawn last, while it is held.
/// </summary>
internal sealed unsafe class UiRenderer : IDisposable
{
    private readonly FontSet _fonts;
    /// <summary>
    /// Keyed by the label object itself, so two labels with the same text keep separate layouts
    /// with their own size and wrap width.
    /// </summary>
    private readonly Dictionary<Text, TextLayout> _layouts = new(ReferenceEqualityComparer.Instance);
    private readonly List<Text> _layoutScratch = new();
    private readonly List<Canvas> _canvases = new();
    private readonly List<Joystick> _joysticks = new();
    private int _height;
    private long _frame;

    /// <param name="fonts">Fonts already being made (the window starts them before it opens), or none to start them now.</param>
    public UiRenderer(FontSet? fonts = null) => _fonts = fonts ?? new FontSet();

    public FontSet Fonts => _fonts;

    /// <summary>How many text layouts were (re)built since start: a changed label costs one, an unchanged one none.</summary>
    public int LayoutBuilds { get; private set; }

    public void Render(Scene scene, int width, int height)
    {
        _height = height;
        _frame++;
        // Layout comes before the walk because Visit reads positions and screen rectangles from
        // the elements.
        UIEventSystem.Layout(scene);
        UIEventSystem.SortedCanvases(scene, _canvases);
        _joysticks.Clear();
        for (int i = 0; i < _canvases.Count; i++) Visit(_canvases[i].Transform, EngineColor.White);
        for (int i = 0; i < _joysticks.Count; i++) DrawJoystick(_joysticks[i]);
        _joysticks.Clear();
        // The cache holds on to its labels, so without this sweep destroyed ones would stay in
        // memory. Once in 600 frames is enough, as a leftover entry is not drawn.
        if (_frame % 600 == 0) ForgetLayouts();
    }

    /// <summary>
    /// Draws one element and then its children, so children lie over their parent. Returning early
    /// drops the whole subtree. The tint is passed by value: what a button multiplies in reaches
    /// its own graphics and descendants, but not its siblings.
    /// </summary>
    private void Visit(Transform t, EngineColor tint)
    {
        var obj = t.SceneObject;
        if (!obj.ActiveSelf || !obj.Exists) return;
        if (obj.Transform.Position.Z < 0f) return; // following a world point behind the camera
        var comps = obj.Components;
        // Buttons are gathered in a loop of their own before anything is drawn, so the tint also
        // reaches an image that comes before the button in the component list.
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Button b && b.Enabled) tint = Multiply(tint, b.CurrentTint);
        var rect = obj.GetComponent<UIRect>();
        // An object without a rectangle draws nothing itself, but its children are still visited.
        if (rect != null)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (!c.Enabled || !c.Exists) continue;
                switch (c)
                {
                    case Image image: DrawImage(image, rect, tint); break;
                    case Text text: DrawText(text, rect, tint); break;
                    case Joystick stick when stick.IsHeld: _joysticks.Add(stick); break;
                }
            }
        }
        var children = t.Children;
        for (int i = 0; i < children.Count; i++) Visit(children[i], tint);
    }

    private static EngineColor Multiply(EngineColor a, EngineColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>
    /// Adding 0.5 before the cast rounds to the nearest step: 0.5 becomes 128 and 1 becomes 255.
    /// The clamp comes first because channels outside 0 to 1 would not fit a byte.
    /// </summary>
    private static RlColor ToRl(EngineColor c) => new(
        (byte)(MathX.Clamp01(c.R) * 255f + 0.5f), (byte)(MathX.Clamp01(c.G) * 255f + 0.5f),
        (byte)(MathX.Clamp01(c.B) * 255f + 0.5f), (byte)(MathX.Clamp01(c.A) * 255f + 0.5f));

    /// <summary>A canvas rectangle (origin bottom-left) as raylib's (origin top-left).</summary>
    private Rectangle ToScreen(Rect r) => new(r.X, _height - r.Y - r.Height, r.Width, r.Height);

    private static float RotationDegrees(Transform t)
    {
        var q = t.Rotation;
        // Unturned elements return exactly 0, which DrawImage tests for before it picks the
        // rounded or plain rectangle; a tiny leftover angle would lose the rounded corners.
        if (q.X == 0f && q.Y == 0f && MathF.Abs(q.Z) < 1e-6f) return 0f;
        // Counter-clockwise in canvas space is clockwise-negative in raylib's y-down space.
        return -MathX.DeltaAngle(0f, MathX.ToEuler(q).Z);
    }

    // ==== images ================================================================================

    private void DrawImage(Image image, UIRect rect, EngineColor tint)
    {
        var colour = Multiply(image.Color, tint);
        if (colour.A <= 0.002f) return;
        var r = rect.ScreenRect;
        if (r.Width <= 0f || r.Height <= 0f) return;
        float fill = image.Type == ImageType.Filled ? image.FillAmount : 1f;
        if (fill <= 0f) return;
        var rl = ToRl(colour);
        float scale = MathF.Abs(rect.Transform.LossyScale.Y);

        // Known sprites are drawn wholly by DrawSprite, so the cutting and corner radius below
        // apply to plain images.
        if (image.Sprite is { } sprite && Sprites.IsKnown(sprite))
        {
            DrawSprite(sprite, r, rl, fill, RotationDegrees(rect.Transform));
            return;
        }
        // The cut is made in canvas space, before ToScreen flips y, so a vertical fill grows from
        // the bottom edge and the other from the left: a 200 by 40 bar filled to 0.25 keeps its
        // left 50 units.
        if (fill < 1f && image.FillMethod != FillMethod.Radial360) r = Cut(r, fill, image.FillMethod);
        else if (fill < 1f)
        {
            var c = Centre(r);
            // Angles run clockwise from the right on a y-down screen, so −90 is the top: a fill of
            // 0.25 covers −90 to 0, the upper right quarter.
            Raylib.DrawCircleSector(c, MathF.Min(r.Width, r.Height) * 0.5f, -90f, -90f + 360f * fill, 48, rl);
            return;
        }
        var screen = ToScreen(r);
        float rotation = RotationDegrees(rect.Transform);
        float radius = image.CornerRadius * scale;
        if (rotation != 0f)
        {
            // DrawRectanglePro places the given origin at x and y, so passing the centre with half
            // the size turns the rectangle round its middle.
            var centred = new Rectangle(screen.X + screen.Width / 2f, screen.Y + screen.Height / 2f, screen.Width, screen.Height);
            Raylib.DrawRectanglePro(centred, new Vector2(screen.Width / 2f, screen.Height / 2f), rotation, rl);
        }
        else if (radius > 0.5f)
        {
            // raylib wants roundness as a share of half the shorter side: a radius of 10 on a 200
            // by 40 rectangle gives 20 / 40 = 0.5. The cap of 1 gives fully round ends.
            float roundness = MathF.Min(1f, 2f * radius / MathF.Min(screen.Width, screen.Height));
            Raylib.DrawRectangleRounded(screen, roundness, 8, rl);
        }
        else Raylib.DrawRectangleRec(screen, rl);
    }

    private static Rect Cut(Rect r, float fill, FillMethod method) => method == FillMethod.Vertical
        ? new Rect(r.X, r.Y, r.Width, r.Height * fill)
        : new Rect(r.X, r.Y, r.Width * fill, r.Height);

    private Vector2 Centre(Rect r) => new(r.X + r.Width / 2f, _height - r.Y - r.Height / 2f);

    private void DrawSprite(string sprite, Rect r, RlColor colour, float fill, float rotation)
    {
        var c = Centre(r);
        float radius = MathF.Min(r.Width, r.Height) * 0.5f;
        // There is no default case, and DrawImage returns after this call, so a name that IsKnown
        // accepts needs a case here to be visible. Fill is used by the circle and the ring,
        // rotation by the bill and the arrow.
        switch (sprite)
        {
            case Sprites.Circle:
                if (fill < 1f) Raylib.DrawCircleSector(c, radius, -90f, -90f + 360f * fill, 48, colour);
                else Raylib.DrawCircleV(c, radius, colour);
                break;
            case Sprites.Ring:
                Raylib.DrawRing(c, radius * 0.74f, radius, -90f, -90f + 360f * fill, 48, colour);
                break;
            case Sprites.Cash:
                {
                    // A bill: the body, a lighter inner panel and a round seal, turned with the element.
                    var body = new Rectangle(c.X, c.Y, r.Width, r.Height);
                    Raylib.DrawRectanglePro(body, new Vector2(r.Width / 2f, r.Height / 2f), rotation, colour);
                    // The sums are made as ints and capped before the cast, since a byte would
                    // wrap: 230 + 60 gives 255, not 34.
                    var light = new RlColor((byte)Math.Min(255, colour.R + 60), (byte)Math.Min(255, colour.G + 60), (byte)Math.Min(255, colour.B + 60), colour.A);
                    var inner = new Rectangle(c.X, c.Y, r.Width * 0.8f, r.Height * 0.64f);
                    Raylib.DrawRectanglePro(inner, new Vector2(inner.Width / 2f, inner.Height / 2f), rotation, light);
                    Raylib.DrawCircleV(c, MathF.Min(r.Width, r.Height) * 0.24f, colour);
                    break;
                }
            case Sprites.ArrowDown:
                {
                    // The stem and the head, turned with the element round its centre.
                    float w = r.Width, h = r.Height, stem = w * 0.34f;
                    float cos = MathF.Cos(rotation * MathX.Deg2Rad), sin = MathF.Sin(rotation * MathX.Deg2Rad);
                    // Turns an offset from the centre (y down) by the element's rotation.
                    // Unturned, the stem spans −h/2 to 0 and the head starts at −0.05h, so the two
                    // overlap and leave no gap.
                    Vector2 At(float x, float y) => new(c.X + x * cos - y * sin, c.Y + x * sin + y * cos);
                    var stemAt = At(0f, -h * 0.25f);
                    Raylib.DrawRectanglePro(new Rectangle(stemAt.X, stemAt.Y, stem, h * 0.5f), new Vector2(stem / 2f, h * 0.25f), rotation, colour);
                    Raylib.DrawTriangle(At(-w / 2f, -h * 0.05f), At(0f, h / 2f), At(w / 2f, -h * 0.05f), colour);
                    break;
                }
            case Sprites.Star:
                {
                    for (int i = 0; i < 5; i++)
                    {
                        // Each pass draws one point, the first straight up, as two triangles
                        // between its tip, the centre and the inner corners 36 degrees to either
                        // side; neighbouring points share a corner. The vertices go
                        // counter-clockwise on screen, the order raylib needs to show a triangle.
                        float a0 = (-90f + i * 72f) * MathX.Deg2Rad;
                        float a1 = a0 + 36f * MathX.Deg2Rad, am = a0 - 36f * MathX.Deg2Rad;
                        var tip = c + new Vector2(MathF.Cos(a0), MathF.Sin(a0)) * radius;
                        var left = c + new Vector2(MathF.Cos(am), MathF.Sin(am)) * radius * 0.42f;
                        var right = c + new Vector2(MathF.Cos(a1), MathF.Sin(a1)) * radius * 0.42f;
                        Raylib.DrawTriangle(tip, left, right, colour);
                        Raylib.DrawTriangle(c, right, left, colour);
                    }
                    break;
                }
        }
    }

    // ==== text ==================================================================================

    private void DrawText(Text text, UIRect rect, EngineColor tint)
    {
        if (text.Value.Length == 0) return;
        var colour = Multiply(text.Color, tint);
        if (colour.A <= 0.002f) return;
        var r = rect.ScreenRect;
        // Rounded to half pixels (17.3 becomes 17.5), so a label whose scale drifts slightly keeps
        // its layout. The wrap width is floored below to the same effect.
        float pixelSize = MathF.Round(text.FontSize * MathF.Abs(rect.Transform.LossyScale.Y) * 2f) / 2f;
        if (pixelSize < 1f) return;
        var font = _fonts.Pick(text.Bold, pixelSize);
        float spacing = _fonts.Spacing(font, pixelSize);
        float wrap = text.Wrap ? MathF.Floor(r.Width) : 0f;
        if (!_layouts.TryGetValue(text, out var layout))
        {
            layout = new TextLayout();
            _layouts[text] = layout;
        }
        if (!layout.Matches(text.Value, pixelSize, wrap, text.Bold, font.Texture.Id))
        {
            layout.Build(text.Value, pixelSize, wrap, text.Bold, font, spacing);
            LayoutBuilds++;
        }

        float lineHeight = pixelSize * 1.15f;
        float total = lineHeight * layout.Lines.Count;
        var screen = ToScreen(r);
        // The cast relies on the alignments being numbered row by row, three to a row: 5 gives
        // column 2 and row 1, the right edge at middle height.
        int align = (int)text.Alignment;
        int column = align % 3, row = align / 3; // 0 upper/left, 1 middle/centre, 2 lower/right
        float y = row switch
        {
            0 => screen.Y,
            1 => screen.Y + (screen.Height - total) / 2f,
            _ => screen.Y + screen.Height - total,
        };
        var rl = ToRl(colour);
        // The shadow's alpha follows the text's, so both fade together.
        var shadow = new RlColor((byte)0, (byte)0, (byte)0, (byte)(rl.A * 0.45f));
        float offset = MathF.Max(1f, pixelSize * 0.06f);
        foreach (var line in layout.Lines)
        {
            if (line.Count > 0)
            {
                float x = column switch
                {
                    0 => screen.X,
                    1 => screen.X + (screen.Width - line.Width) / 2f,
                    _ => screen.X + screen.Width - line.Width,
                };
                // Whole pixels keep centred lines from starting between two pixels, which would
                // blur the glyphs.
                var at = new Vector2(MathF.Round(x), MathF.Round(y + (lineHeight - pixelSize) / 2f));
                // raylib takes a raw pointer, so the array is pinned for both calls. The shadow
                // goes first to lie under the text.
                fixed (int* cps = line.Codepoints)
                {
                    if (text.Shadow) Raylib.DrawTextCodepoints(font, cps, line.Count, at + new Vector2(offset, offset), pixelSize, spacing, shadow);
                    Raylib.DrawTextCodepoints(font, cps, line.Count, at, pixelSize, spacing, rl);
                }
            }
            // Empty lines advance too, so blank lines in the text keep their height.
            y += lineHeight;
        }
    }

    private void ForgetLayouts()
    {
        _layoutScratch.Clear();
        foreach (var text in _layouts.Keys)
            if (!text.Exists) _layoutScratch.Add(text);
        foreach (var t in _layoutScratch) _layouts.Remove(t);
        _layoutScratch.Clear();
    }

    // ==== joystick ==============================================================================

    private void DrawJoystick(Joystick stick)
    {
        float radius = stick.ScreenRadius;
        var centre = new Vector2(stick.Center.X, _height - stick.Center.Y);
        var knob = new Vector2(stick.Knob.X, _height - stick.Knob.Y);
        Raylib.DrawCircleV(centre, radius, new RlColor(255, 255, 255, 46));
        // The outline is 5% of the radius but at least 2 pixels: 5 at a radius of 100, 2 at 30.
        Raylib.DrawRing(centre, radius - MathF.Max(2f, radius * 0.05f), radius, 0f, 360f, 64, new RlColor(255, 255, 255, 140));
        Raylib.DrawCircleV(knob, radius * 0.42f, new RlColor(255, 255, 255, 215));
        Raylib.DrawRing(knob, radius * 0.36f, radius * 0.42f, 0f, 360f, 48, new RlColor(40, 60, 90, 120));
    }

    /// <summary>
    /// The renderer owns its fonts, including a set passed to the constructor, so the caller must
    /// not go on using that set afterwards.
    /// </summary>
    public void Dispose() => _fonts.Dispose();
}
