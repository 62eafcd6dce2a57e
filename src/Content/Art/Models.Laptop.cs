using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Rendering;

namespace GizmoDepot.Content.Art;

public static partial class Models
{
    /// <summary>How a laptop of a level is made: its shell, its screen, the glow of its keys, its size and how thin it is.</summary>
    private readonly record struct LaptopLook(Color Shell, Color Screen, Color Keys, float Width, float Depth, float Base, float Lid, float Tilt);

    private static LaptopLook LaptopAt(int level) => level switch
    {
        // A thick grey workhorse with a dim screen in a wide bezel.
        0 => new(Palette.Slate, Palette.ScreenDim, Palette.Charcoal, 0.62f, 0.44f, 0.09f, 0.06f, 18f),
        // A silver one, thinner, with a bright blue screen.
        1 => new(Palette.Silver, Palette.ScreenBlue, Palette.Ink, 0.6f, 0.42f, 0.06f, 0.04f, 14f),
        // A slim midnight pro: an edge-to-edge teal screen, keys lit, a gold rim.
        _ => new(Palette.Ink, Palette.ScreenTeal, Palette.Mint, 0.6f, 0.42f, 0.04f, 0.025f, 10f),
    };

    /// <summary>
    /// A laptop standing open, its front toward +z like every item's (a shelf turns it to the player):
    /// a base with a keyboard and a touchpad, and behind it the lid ("Screen", hinged at the base's back
    /// edge) leaning back a little with its screen facing front. A grey workhorse (0), a thinner silver
    /// one (1), a slim midnight pro with lit keys and a gold rim (2).
    /// </summary>
    public static SceneObject Laptop(SceneObject parent, int level)
    {
        var look = LaptopAt(level);
        float w = look.Width, d = look.Depth, b = look.Base;
        var o = Child(parent, $"Laptop L{level}", Vector3.Zero);
        Add(o, PrimitiveShape.Cube, look.Shell, new Vector3(0, b / 2f, 0), new Vector3(w, b, d));
        // The keyboard in the back two thirds of the base, the touchpad before it.
        Add(o, PrimitiveShape.Cube, look.Keys, new Vector3(0, b + 0.004f, -d * 0.12f), new Vector3(w * 0.84f, 0.008f, d * 0.46f));
        Add(o, PrimitiveShape.Cube, level == 0 ? Palette.Charcoal : Palette.Slate, new Vector3(0, b + 0.004f, d * 0.3f), new Vector3(w * 0.3f, 0.008f, d * 0.2f));
        if (level >= 2) Add(o, PrimitiveShape.Cube, Palette.Gold, new Vector3(0, b * 0.5f, d / 2f + 0.005f), new Vector3(w, b * 0.45f, 0.01f));

        // The lid: its screen on its front face, a thick bezel on the old model, nearly none on the pro.
        var lid = Child(o, "Screen", new Vector3(0, b, -d / 2f + look.Lid / 2f));
        lid.Transform.LocalRotation = MathX.Euler(-look.Tilt, 0, 0);
        float h = d * 0.95f, bezel = level switch { 0 => 0.06f, 1 => 0.035f, _ => 0.015f };
        Add(lid, PrimitiveShape.Cube, look.Shell, new Vector3(0, h / 2f, 0), new Vector3(w, h, look.Lid));
        Add(lid, PrimitiveShape.Cube, look.Screen, new Vector3(0, h / 2f + bezel * 0.3f, look.Lid / 2f + 0.004f), new Vector3(w - 2 * bezel, h - 2 * bezel, 0.008f));
        // The old one's webcam bump; the pro's lit logo on the back of its lid.
        if (level == 0) Add(lid, PrimitiveShape.Cube, Palette.Charcoal, new Vector3(0, h + 0.015f, 0), new Vector3(0.12f, 0.03f, look.Lid + 0.02f));
        if (level >= 2) Add(lid, PrimitiveShape.Sphere, Palette.White, new Vector3(0, h / 2f, -look.Lid / 2f - 0.004f), new Vector3(0.08f, 0.08f, 0.01f));
        return o;
    }
}
