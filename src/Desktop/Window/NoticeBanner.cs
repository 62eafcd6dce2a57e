using System.Numerics;
using GizmoDepot.Desktop.Rendering;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Input;
using GizmoDepot.Engine.UI;
using Raylib_cs;
using RlColor = Raylib_cs.Color;
using Transform = GizmoDepot.Engine.Core.Transform;

namespace GizmoDepot.Desktop.Window;

/// <summary>
/// The host's notices (a save that had to be recovered, progress that cannot be saved) as banners
/// at the top of the window, over the game: wrapped to the room they have, and placed between the
/// HUD's top corners (the money on the left, the frame rate on the right), or below them when the
/// window is too narrow for that, so they never cover what the player is reading.
/// </summary>
internal sealed unsafe class NoticeBanner
{
    /// <summary>Distance from the window's top edge, the same as the HUD's own corner margin.</summary>
    public const float Margin = 24f;
    /// <summary>Space kept between a banner and the HUD elements beside or above it.</summary>
    public const float Gap = 16f;
    /// <summary>A banner narrower than this goes below the HUD instead of between its corners.</summary>
    public const float MinWidth = 320f;
    /// <summary>A banner is never wider than this: long lines are hard to read.</summary>
    public const float MaxWidth = 900f;
    /// <summary>Only HUD elements that reach this close to the top edge are in a banner's way.</summary>
    public const float TopBand = 160f;

    private readonly List<TextLayout> _layouts = new();
    private readonly List<Rect> _hud = new();

    /// <summary>
    /// Where the banners may go, in canvas pixels (origin bottom-left, y up): a span across the top
    /// that keeps <see cref="Gap"/> from every rectangle in <paramref name="hudTop"/> (the HUD
    /// elements near the top edge), at most <see cref="MaxWidth"/> wide and as central as it can be. The result's
    /// Y + Height is the banners' top edge; its height is what is left below that.
    /// </summary>
    public static Rect Place(float width, float height, IReadOnlyList<Rect> hudTop)
    {
        float left = Margin, right = width - Margin, lowest = height - Margin + Gap;
        foreach (var r in hudTop)
        {
            if (r.X + r.Width / 2f < width / 2f) left = MathF.Max(left, r.X + r.Width + Gap);
            else right = MathF.Min(right, r.X - Gap);
            lowest = MathF.Min(lowest, r.Y);
        }
        float top = height - Margin;
        if (right - left < MinWidth)
        {
            // No room between the corners: the whole width, under the lowest of them.
            left = Margin;
            right = width - Margin;
            top = lowest - Gap;
        }
        // Centred on the window where the room allows, else as near the centre as the corners let it.
        float span = MathF.Max(0f, MathF.Min(right - left, MaxWidth));
        float x = Math.Clamp(width / 2f - span / 2f, left, MathF.Max(left, right - span));
        return new Rect(x, 0f, span, MathF.Max(0f, top));
    }

    /// <summary>The HUD elements near the top edge that a banner must keep clear of.</summary>
    private void GatherHud(Scene scene, int width, int height)
    {
        _hud.Clear();
        var graphics = scene.FindAll<Graphic>();
        for (int i = 0; i < graphics.Count; i++)
        {
            var g = graphics[i];
            if (!g.Enabled || g.Color.A < 0.02f || g.Rect is not { } rect || FollowsTheWorld(g.Transform)) continue;
            var r = rect.ScreenRect;
            // Backgrounds and panels across the screen are not corners to keep clear of.
            if (r.Width <= 0f || r.Height <= 0f || r.Width > width * 0.6f) continue;
            if (r.Y + r.Height < height - TopBand || r.Y > height || r.X + r.Width < 0f || r.X > width) continue;
            _hud.Add(r);
        }
    }

    /// <summary>Labels over shelves and the like move with the store; they are not HUD corners.</summary>
    private static bool FollowsTheWorld(Transform t)
    {
        for (var p = t; p != null; p = p.Parent)
            if (p.SceneObject.Tag == UIBuild.HoverTag) return true;
        return false;
    }

    /// <summary>Draws every notice, one banner each, stacked downwards from the top.</summary>
    public void Draw(IReadOnlyList<string> notices, Scene scene, FontSet fonts, int width, int height)
    {
        if (notices.Count == 0) return;
        GatherHud(scene, width, height);
        var area = Place(width, height, _hud);
        if (area.Width <= 0f || area.Height <= 0f) return;

        float pixel = MathF.Round(Math.Clamp(width / 60f, 15f, 21f));
        var font = fonts.Pick(false, pixel);
        float spacing = fonts.Spacing(font, pixel);
        float pad = MathF.Round(pixel * 0.7f);
        float lineHeight = pixel * 1.25f;
        float wrap = MathF.Floor(area.Width - 2f * pad);
        float y = height - (area.Y + area.Height); // raylib's y runs down from the top edge

        while (_layouts.Count < notices.Count) _layouts.Add(new TextLayout());
        for (int i = 0; i < notices.Count; i++)
        {
            var layout = _layouts[i];
            if (!layout.Matches(notices[i], pixel, wrap, false, font.Texture.Id))
                layout.Build(notices[i], pixel, wrap, false, font, spacing);

            float h = layout.Lines.Count * lineHeight + 2f * pad;
            var box = new Rectangle(area.X, y, area.Width, h);
            Raylib.DrawRectangleRounded(box, MathF.Min(1f, 2f * pad / h), 8, new RlColor(150, 40, 30, 235));
            float ty = y + pad;
            foreach (var line in layout.Lines)
            {
                if (line.Count > 0)
                {
                    var at = new Vector2(MathF.Round(area.X + pad), MathF.Round(ty + (lineHeight - pixel) / 2f));
                    fixed (int* cps = line.Codepoints)
                        Raylib.DrawTextCodepoints(font, cps, line.Count, at, pixel, spacing, new RlColor(255, 255, 255, 255));
                }
                ty += lineHeight;
            }
            y += h + 8f;
        }
    }
}
