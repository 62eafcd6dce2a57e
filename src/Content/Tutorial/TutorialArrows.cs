using System.Numerics;
using GizmoDepot.Content.Art;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Rendering;
using GizmoDepot.Game.Player;

namespace GizmoDepot.Content.Tutorial;

/// <summary>
/// The tutorial's two arrows in the store: a big yellow arrow that bounces over the step's target, and
/// a flat blue arrow on the floor at the player's feet that swings round to point at it.
/// </summary>
public static class TutorialArrows
{
    /// <summary>How far ahead of the player the flat arrow lies, on the circle round its feet.</summary>
    public const float GuideReach = 1.6f;

    /// <summary>
    /// The arrow over a target: pointing down, its tip at the template's origin (so the step's offset
    /// is where the tip hangs), turning slowly and bouncing.
    /// </summary>
    public static Template TopArrow() => new("Top Arrow", root =>
    {
        // Leaning a little away from the camera, which looks down on the store from its near side, so
        // the arrow shows its side rather than just its top.
        var tilt = Models.Child(root, "Tilt", Vector3.Zero);
        tilt.Transform.LocalRotation = MathX.Euler(25f, 0f, 0f);
        var bob = Models.Child(tilt, "Bob", Vector3.Zero);
        var spin = bob.AddComponent<Spin>();
        spin.DegreesPerSecond = 90f;
        spin.Bob = 0.3f;
        Models.Add(bob, PrimitiveShape.Cone, Palette.Sunflower, new Vector3(0, 0.65f, 0), new Vector3(1.7f, 1.3f, 1.7f)).EulerOffset = new Vector3(180, 0, 0);
        Models.Add(bob, PrimitiveShape.Cylinder, Palette.Sunflower, new Vector3(0, 1.85f, 0), new Vector3(0.7f, 1.2f, 0.7f));
        Models.Add(bob, PrimitiveShape.Cylinder, Palette.White, new Vector3(0, 2.48f, 0), new Vector3(0.76f, 0.08f, 0.76f));
    });

    /// <summary>
    /// Gives the player its guiding arrow (the player's <c>Arrow</c>), hidden until a step shows it. The
    /// arrow's object sits at the player's feet and is turned towards the target every frame; the flat
    /// arrow lies ahead of the feet along its forward direction.
    /// </summary>
    public static SceneObject GuidingArrow(PlayerController player)
    {
        var arrow = Models.Child(player.SceneObject, "Tutorial Arrow", new Vector3(0, 0.04f, 0));
        var flat = Models.Child(arrow, "Pointer", new Vector3(0, 0, GuideReach));
        // A white rim round the blue arrow, a hair lower, so it stands out on every floor tile.
        Head(flat, Palette.White, 1.3f, -0.005f);
        Models.Add(flat, PrimitiveShape.Cube, Palette.White, new Vector3(0, -0.005f, -0.36f), new Vector3(0.54f, 0.03f, 0.8f));
        Head(flat, Palette.StoreBlue, 1.05f, 0f);
        Models.Add(flat, PrimitiveShape.Cube, Palette.StoreBlue, new Vector3(0, 0, -0.36f), new Vector3(0.34f, 0.04f, 0.66f));
        arrow.SetActive(false);
        player.Arrow = arrow;
        return arrow;
    }

    // A flattened cone lying on the floor with its tip along +z: a triangle seen from above.
    private static void Head(SceneObject obj, Color color, float size, float y) =>
        Models.Add(obj, PrimitiveShape.Cone, color, new Vector3(0, y, 0.28f), new Vector3(size, size * 0.62f, 0.04f)).EulerOffset = new Vector3(90, 0, 0);
}
