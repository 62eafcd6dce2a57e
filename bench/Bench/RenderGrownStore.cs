using System.Numerics;
using GizmoDepot.Content.Art;
using GizmoDepot.Engine.Animation;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Rendering.Poses;

namespace GizmoDepot.Bench;

/// <summary>
/// A stand-in for the grown store: the real first room, plus rows of stocked shelves and pallets
/// and a crowd of walking characters, all within the starting view, so the window draws about four
/// times the store's visuals. Only looks, no game components: it measures what more furniture and
/// more characters cost the renderer.
/// </summary>
internal static class RenderGrownStore
{
    /// <summary>Adds the extra furniture and characters to a store scene being built.</summary>
    public static void AddCrowd(Scene scene)
    {
        var root = scene.CreateObject("Grown Store");
        // Shelves and pallets in two rows across the middle of the view, each stocked.
        for (int i = 0; i < 6; i++)
        {
            var shelf = Models.Child(root, $"Extra Shelf {i}", new Vector3(-13f + i * 4.6f, 0, 17.5f));
            Models.Shelf(shelf, i % 2 == 0 ? Palette.StoreBlue : Palette.Coral);
            for (int s = 0; s < 6; s++)
            {
                var slot = Models.Child(shelf, $"Item {s}", new Vector3(-1.6f + 0.64f * s, 0.95f, 0));
                if (i % 2 == 0) Models.Tablet(slot, s % 3);
                else Models.Television(slot, s % 3);
            }
            var pallet = Models.Child(root, $"Extra Pallet {i}", new Vector3(-13f + i * 4.6f, 0, -0.5f));
            Models.Pallet(pallet, i % 2 == 0 ? Palette.Coral : Palette.StoreBlue);
            for (int s = 0; s < 8; s++)
            {
                var slot = Models.Child(pallet, $"Item {s}", new Vector3(-1.1f + 0.75f * (s % 4), 0.25f, -0.5f + 1f * (s / 4)));
                Models.Phone(slot, s % 3);
            }
        }
        // A crowd walking on the spot in a loose grid in front of the camera.
        for (int i = 0; i < 32; i++)
        {
            var at = new Vector3(-12f + (i % 8) * 2.4f, 0, 3.5f + (i / 8) * 3.2f);
            var character = Models.Character(root, $"Walker {i}", Models.CustomerOutfits[i % Models.CustomerOutfits.Length]);
            character.Transform.LocalPosition = at;
            character.Transform.LocalRotation = MathX.Euler(0, i * 45 % 360, 0);
            character.GetComponent<AnimationController>()!.SetBool(PoseParameters.Walk, true);
        }
    }
}
