using System.Numerics;
using GizmoDepot.Engine.Animation;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Rendering;
using GizmoDepot.Engine.Rendering.Poses;

namespace GizmoDepot.Content.Art;

/// <summary>
/// The store's models, built from primitives. Moving parts (limbs, lids, door leaves) are child
/// objects with well-known names so the renderer can pose them; everything else is a visual on the
/// model's own object.
/// </summary>
public static partial class Models
{
    /// <summary>Adds a visual to <paramref name="obj"/>: a shape of a colour centred at <paramref name="offset"/>.</summary>
    public static Visual Add(SceneObject obj, PrimitiveShape shape, Color color, Vector3 offset, Vector3 size, bool shadow = false, bool isStatic = false)
    {
        var v = obj.AddComponent<Visual>();
        v.Shape = shape;
        v.Color = color;
        v.Offset = offset;
        v.Size = size;
        v.BlobShadow = shadow;
        v.Static = isStatic;
        return v;
    }

    /// <summary>A child object at a local position, for a part that moves on its own.</summary>
    public static SceneObject Child(SceneObject parent, string name, Vector3 localPosition)
    {
        var o = parent.Scene.CreateObject(name, parent.Transform);
        o.Transform.LocalPosition = localPosition;
        return o;
    }

    /// <summary>Marks a joint for the procedural poses.</summary>
    public static PosePart Joint(SceneObject obj, PoseRole role, float direction = 1f)
    {
        var part = obj.AddComponent<PosePart>();
        part.Role = role;
        part.Direction = direction;
        return part;
    }

    // ---- characters ----------------------------------------------------------------------------

    public readonly record struct Outfit(Color Shirt, Color Pants, Color Skin, Color Hair);

    public static readonly Outfit[] CustomerOutfits =
    [
        new(Palette.Coral, Palette.Denim, Palette.SkinLight, Palette.HairBrown),
        new(Palette.Mint, Palette.Charcoal, Palette.SkinTan, Palette.HairBlack),
        new(Palette.Sunflower, Palette.Navy, Palette.SkinDark, Palette.HairBlack),
        new(Palette.Lilac, Palette.Khaki, Palette.SkinLight, Palette.HairBlond),
    ];

    public static readonly Outfit PlayerOutfit = new(Palette.StoreBlue, Palette.Charcoal, Palette.SkinTan, Palette.HairBrown);

    /// <summary>
    /// A character about 1.8 units tall standing on its origin, facing +z. Limbs are children named
    /// "LegL", "LegR", "ArmL", "ArmR", pivoting at hip and shoulder; "Body" and "Head" ride on top.
    /// </summary>
    public static SceneObject Character(SceneObject parent, string name, Outfit outfit, bool apron = false)
    {
        var root = Child(parent, name, Vector3.Zero);
        root.AddComponent<AnimationController>();
        var body = Child(root, "Body", new Vector3(0, 0.95f, 0));
        Joint(body, PoseRole.Body);
        Add(body, PrimitiveShape.Capsule, outfit.Shirt, new Vector3(0, 0.28f, 0), new Vector3(0.62f, 0.72f, 0.4f), shadow: true);
        if (apron) Add(body, PrimitiveShape.Cube, Palette.ApronGreen, new Vector3(0, 0.2f, 0.19f), new Vector3(0.5f, 0.55f, 0.06f));
        var head = Child(body, "Head", new Vector3(0, 0.78f, 0));
        Joint(head, PoseRole.Head);
        Add(head, PrimitiveShape.Sphere, outfit.Skin, Vector3.Zero, new Vector3(0.42f, 0.44f, 0.42f));
        Add(head, PrimitiveShape.Sphere, outfit.Hair, new Vector3(0, 0.1f, -0.03f), new Vector3(0.45f, 0.3f, 0.45f));
        Add(head, PrimitiveShape.Sphere, Palette.Ink, new Vector3(-0.08f, 0.02f, 0.19f), new Vector3(0.06f, 0.07f, 0.04f));
        Add(head, PrimitiveShape.Sphere, Palette.Ink, new Vector3(0.08f, 0.02f, 0.19f), new Vector3(0.06f, 0.07f, 0.04f));
        foreach (var (side, x) in new[] { ("L", -0.16f), ("R", 0.16f) })
        {
            var leg = Child(root, "Leg" + side, new Vector3(x, 0.92f, 0));
            Joint(leg, side == "L" ? PoseRole.LegLeft : PoseRole.LegRight);
            Add(leg, PrimitiveShape.Capsule, outfit.Pants, new Vector3(0, -0.44f, 0), new Vector3(0.22f, 0.9f, 0.24f));
            Add(leg, PrimitiveShape.Cube, Palette.Ink, new Vector3(0, -0.88f, 0.05f), new Vector3(0.22f, 0.1f, 0.32f));
            var arm = Child(root, "Arm" + side, new Vector3(x * 2.2f, 1.5f, 0));
            Joint(arm, side == "L" ? PoseRole.ArmLeft : PoseRole.ArmRight);
            Add(arm, PrimitiveShape.Capsule, outfit.Shirt, new Vector3(0, -0.3f, 0), new Vector3(0.18f, 0.62f, 0.18f));
            Add(arm, PrimitiveShape.Sphere, outfit.Skin, new Vector3(0, -0.64f, 0), new Vector3(0.16f, 0.16f, 0.16f));
        }
        return root;
    }

    // ---- items: three kinds, each with model levels that look clearly different -----------------

    /// <summary>A tablet at a model level: grey slab (0), silver with a blue screen (1), gold pro (2).</summary>
    public static SceneObject Tablet(SceneObject parent, int level)
    {
        var (shell, screen, w) = level switch
        {
            0 => (Palette.Slate, Palette.ScreenDim, 0.7f),
            1 => (Palette.Silver, Palette.ScreenBlue, 0.8f),
            _ => (Palette.Gold, Palette.ScreenTeal, 0.9f),
        };
        var o = Slab(parent, $"Tablet L{level}", shell, screen, w, w * 0.72f);
        if (level >= 2) Add(o, PrimitiveShape.Cylinder, Palette.Ink, new Vector3(-w * 0.38f, 0.09f, w * 0.26f), new Vector3(0.08f, 0.02f, 0.08f));
        return o;
    }

    /// <summary>A flat handheld device lying on its back: a shell and a screen inset on top.</summary>
    private static SceneObject Slab(SceneObject parent, string name, Color shell, Color screen, float width, float depth)
    {
        var o = Child(parent, name, Vector3.Zero);
        Add(o, PrimitiveShape.Cube, shell, new Vector3(0, 0.04f, 0), new Vector3(width, 0.08f, depth));
        Add(o, PrimitiveShape.Cube, screen, new Vector3(0, 0.085f, 0), new Vector3(width * 0.86f, 0.01f, depth * 0.83f));
        return o;
    }

    /// <summary>A television: a boxy set (0), a flat screen on a foot (1), a wide curved-look screen (2).</summary>
    public static SceneObject Television(SceneObject parent, int level)
    {
        var o = Child(parent, $"TV L{level}", Vector3.Zero);
        switch (level)
        {
            case 0:
                Add(o, PrimitiveShape.Cube, Palette.Walnut, new Vector3(0, 0.4f, 0), new Vector3(1.0f, 0.8f, 0.75f));
                Add(o, PrimitiveShape.Cube, Palette.ScreenDim, new Vector3(-0.1f, 0.42f, 0.38f), new Vector3(0.65f, 0.55f, 0.02f));
                Add(o, PrimitiveShape.Cylinder, Palette.Silver, new Vector3(0.38f, 0.55f, 0.38f), new Vector3(0.1f, 0.02f, 0.1f));
                break;
            case 1:
                Add(o, PrimitiveShape.Cube, Palette.Charcoal, new Vector3(0, 0.05f, 0), new Vector3(0.5f, 0.1f, 0.3f));
                Add(o, PrimitiveShape.Cube, Palette.Charcoal, new Vector3(0, 0.6f, 0), new Vector3(1.2f, 0.72f, 0.08f));
                Add(o, PrimitiveShape.Cube, Palette.ScreenBlue, new Vector3(0, 0.6f, 0.045f), new Vector3(1.1f, 0.62f, 0.01f));
                break;
            default:
                Add(o, PrimitiveShape.Cube, Palette.Silver, new Vector3(0, 0.05f, 0), new Vector3(0.9f, 0.1f, 0.35f));
                Add(o, PrimitiveShape.Cube, Palette.Ink, new Vector3(0, 0.7f, 0), new Vector3(1.6f, 0.9f, 0.06f));
                Add(o, PrimitiveShape.Cube, Palette.ScreenTeal, new Vector3(0, 0.7f, 0.035f), new Vector3(1.5f, 0.8f, 0.01f));
                Add(o, PrimitiveShape.Cube, Palette.Gold, new Vector3(0, 0.23f, 0.035f), new Vector3(1.6f, 0.05f, 0.02f));
                break;
        }
        return o;
    }

    /// <summary>A phone: a chunky grey handset (0), a black slab (1), a rose-gold flagship (2).</summary>
    public static SceneObject Phone(SceneObject parent, int level)
    {
        var (shell, screen, h) = level switch
        {
            0 => (Palette.Slate, Palette.ScreenDim, 0.42f),
            1 => (Palette.Ink, Palette.ScreenBlue, 0.5f),
            _ => (Palette.RoseGold, Palette.ScreenTeal, 0.56f),
        };
        var o = Slab(parent, $"Phone L{level}", shell, screen, h * 0.5f, h);
        if (level == 0) Add(o, PrimitiveShape.Cylinder, Palette.Charcoal, new Vector3(h * 0.15f, 0.12f, -h * 0.4f), new Vector3(0.04f, 0.12f, 0.04f));
        return o;
    }

    // ---- store furniture --------------------------------------------------------------------------

    /// <summary>A wooden pallet with a crate outline: the look of an item source.</summary>
    public static void Pallet(SceneObject obj, Color accent, float width = 3f, float depth = 2.2f)
    {
        Add(obj, PrimitiveShape.Cube, Palette.Pine, new Vector3(0, 0.08f, 0), new Vector3(width, 0.16f, depth), isStatic: true);
        Add(obj, PrimitiveShape.Cube, Palette.PineDark, new Vector3(0, 0.2f, 0), new Vector3(width * 0.95f, 0.06f, depth * 0.95f), isStatic: true);
        Add(obj, PrimitiveShape.Cube, accent, new Vector3(0, 0.6f, -depth / 2f + 0.05f), new Vector3(width, 0.9f, 0.1f), isStatic: true);
    }

    /// <summary>A two-level display shelf running along local x.</summary>
    /// <summary>How much higher the shelf's back row stands than its front row, and where the rows lie across its depth.</summary>
    public const float ShelfRiser = 0.32f, ShelfFrontRow = -0.3f, ShelfBackRow = 0.3f;

    /// <summary>A shelf: a cream counter with a coloured top, and a raised back tier so its back row shows over the front one.</summary>
    public static void Shelf(SceneObject obj, Color accent, float width = 4f)
    {
        Add(obj, PrimitiveShape.Cube, Palette.Cream, new Vector3(0, 0.45f, 0), new Vector3(width, 0.9f, 1.2f), isStatic: true);
        Add(obj, PrimitiveShape.Cube, accent, new Vector3(0, 0.92f, 0), new Vector3(width + 0.1f, 0.06f, 1.3f), isStatic: true);
        Add(obj, PrimitiveShape.Cube, accent, new Vector3(0, 0.3f, 0.61f), new Vector3(width, 0.2f, 0.04f), isStatic: true);
        Add(obj, PrimitiveShape.Cube, Palette.Cream, new Vector3(0, 0.95f + ShelfRiser / 2f, ShelfBackRow), new Vector3(width, ShelfRiser, 0.6f), isStatic: true);
        Add(obj, PrimitiveShape.Cube, accent, new Vector3(0, 0.95f + ShelfRiser, ShelfBackRow), new Vector3(width + 0.1f, 0.05f, 0.66f), isStatic: true);
    }

    /// <summary>A checkout counter running along local x, with a till.</summary>
    public static void CheckoutCounter(SceneObject obj)
    {
        Add(obj, PrimitiveShape.Cube, Palette.StoreBlue, new Vector3(0, 0.5f, 0), new Vector3(3.2f, 1.0f, 1.1f), isStatic: true);
        Add(obj, PrimitiveShape.Cube, Palette.Cream, new Vector3(0, 1.03f, 0), new Vector3(3.3f, 0.06f, 1.2f), isStatic: true);
        Add(obj, PrimitiveShape.Cube, Palette.Charcoal, new Vector3(1.1f, 1.25f, 0.1f), new Vector3(0.6f, 0.4f, 0.5f), isStatic: true);
        Add(obj, PrimitiveShape.Cube, Palette.ScreenTeal, new Vector3(1.1f, 1.35f, -0.16f), new Vector3(0.5f, 0.25f, 0.02f), isStatic: true);
    }

    /// <summary>A stack of green bills: one cash object of a desk's cash stack or a flying bill.</summary>
    public static void Bill(SceneObject obj)
    {
        Add(obj, PrimitiveShape.Cube, Palette.Money, new Vector3(0, 0.05f, 0), new Vector3(0.5f, 0.1f, 0.26f));
        Add(obj, PrimitiveShape.Cube, Palette.MoneyDark, new Vector3(0, 0.101f, 0), new Vector3(0.18f, 0.005f, 0.12f));
    }

    /// <summary>A cardboard delivery box with a hinged "Lid" child (pivot at the back edge).</summary>
    public static SceneObject DeliveryBox(SceneObject obj)
    {
        Add(obj, PrimitiveShape.Cube, Palette.Cardboard, new Vector3(0, 0.3f, 0), new Vector3(0.8f, 0.6f, 0.6f));
        Add(obj, PrimitiveShape.Cube, Palette.Tape, new Vector3(0, 0.3f, 0.301f), new Vector3(0.12f, 0.6f, 0.01f));
        var lid = Child(obj, "Lid", new Vector3(0, 0.6f, -0.3f));
        Joint(lid, PoseRole.Lid);
        Add(lid, PrimitiveShape.Cube, Palette.CardboardDark, new Vector3(0, 0.02f, 0.3f), new Vector3(0.82f, 0.04f, 0.62f));
        return lid;
    }

    /// <summary>A round bin with a darker rim.</summary>
    public static void Bin(SceneObject obj)
    {
        Add(obj, PrimitiveShape.Cylinder, Palette.BinGrey, new Vector3(0, 0.5f, 0), new Vector3(1.2f, 1.0f, 1.2f), isStatic: true);
        Add(obj, PrimitiveShape.Cylinder, Palette.Charcoal, new Vector3(0, 1.02f, 0), new Vector3(1.3f, 0.06f, 1.3f), isStatic: true);
        Add(obj, PrimitiveShape.Cube, Palette.Sunflower, new Vector3(0, 0.55f, 0.6f), new Vector3(0.5f, 0.3f, 0.02f), isStatic: true);
    }

    /// <summary>A highlight marker: a flat ring on the floor that swells while the player stands in it. Answers its inner disc.</summary>
    public static Visual Marker(SceneObject obj, Color color, float size)
    {
        Add(obj, PrimitiveShape.Cylinder, color.WithAlpha(0.55f), new Vector3(0, 0.02f, 0), new Vector3(size, 0.02f, size));
        return Add(obj, PrimitiveShape.Cylinder, Palette.White.WithAlpha(0.5f), new Vector3(0, 0.03f, 0), new Vector3(size * 0.8f, 0.01f, size * 0.8f));
    }

    /// <summary>
    /// A spot for sale: a dark square on the floor, a white frame round it (the marker that swells
    /// while the player stands in it) and the fill that grows across it from the near edge as money
    /// flows in (its local Y scale runs from about 0 to 4, covering the square's inside).
    /// </summary>
    public static (SceneObject frame, SceneObject bar) SpotPad(SceneObject obj, float size, Color fill)
    {
        Add(obj, PrimitiveShape.Cube, Palette.Ink.WithAlpha(0.32f), new Vector3(0, 0.015f, 0), new Vector3(size, 0.02f, size));
        var frame = Child(obj, "Frame", new Vector3(0, 0.03f, 0));
        float w = 0.16f, half = size / 2f - w / 2f;
        foreach (var (offset, bar) in new[]
        {
            (new Vector3(0, 0, -half), new Vector3(size, 0.03f, w)), (new Vector3(0, 0, half), new Vector3(size, 0.03f, w)),
            (new Vector3(-half, 0, 0), new Vector3(w, 0.03f, size - 2 * w)), (new Vector3(half, 0, 0), new Vector3(w, 0.03f, size - 2 * w)),
        })
            Add(frame, PrimitiveShape.Cube, Palette.White.WithAlpha(0.92f), offset, bar);
        // The fill lies on the floor with its local Y along world +z: turned a quarter about x.
        float inner = size - 2 * w - 0.1f;
        var fillObj = Child(obj, "Fill", new Vector3(0, 0.035f, -inner / 2f));
        fillObj.Transform.LocalRotation = MathX.Euler(90, 0, 0);
        fillObj.Transform.LocalScale = new Vector3(1f, 0f, 1f);
        Add(fillObj, PrimitiveShape.Cube, fill.WithAlpha(0.85f), new Vector3(0, inner / 8f, 0), new Vector3(inner, inner / 4f, 0.02f));
        return (frame, fillObj);
    }

    /// <summary>The upgrades zone: a lilac pad with a white border and a big arrow pointing up.</summary>
    public static void UpgradesPad(SceneObject obj, float size)
    {
        Add(obj, PrimitiveShape.Cube, Palette.Lilac.WithAlpha(0.9f), new Vector3(0, 0.015f, 0), new Vector3(size, 0.03f, size), isStatic: true);
        Add(obj, PrimitiveShape.Cube, Palette.White.WithAlpha(0.85f), new Vector3(0, 0.02f, 0), new Vector3(size - 0.4f, 0.03f, size - 0.4f), isStatic: true);
        Add(obj, PrimitiveShape.Cube, Palette.Lilac, new Vector3(0, 0.025f, 0), new Vector3(size - 0.7f, 0.03f, size - 0.7f), isStatic: true);
        var arrow = Child(obj, "Arrow", new Vector3(0, 0.9f, 0));
        UpArrow(arrow, Palette.White);
        arrow.AddComponent<Spin>();
    }

    /// <summary>An arrow pointing up: a shaft and a cone.</summary>
    public static void UpArrow(SceneObject obj, Color color)
    {
        Add(obj, PrimitiveShape.Cylinder, color, new Vector3(0, -0.1f, 0), new Vector3(0.28f, 0.6f, 0.28f));
        Add(obj, PrimitiveShape.Cone, color, new Vector3(0, 0.4f, 0), new Vector3(0.7f, 0.5f, 0.7f));
    }

    /// <summary>A small till: a screen on a block, the preview of a checkout.</summary>
    public static void Till(SceneObject obj)
    {
        Add(obj, PrimitiveShape.Cube, Palette.StoreBlue, new Vector3(0, 0, 0), new Vector3(0.8f, 0.45f, 0.55f));
        Add(obj, PrimitiveShape.Cube, Palette.Charcoal, new Vector3(0, 0.38f, -0.05f), new Vector3(0.55f, 0.34f, 0.08f));
        Add(obj, PrimitiveShape.Cube, Palette.ScreenTeal, new Vector3(0, 0.38f, -0.1f), new Vector3(0.46f, 0.26f, 0.01f));
    }

    /// <summary>A pile of <paramref name="count"/> bills in two stacks on a pallet-coloured mat; the bills are returned in stacking order.</summary>
    public static IEnumerable<SceneObject> CashPile(SceneObject obj, int count)
    {
        Add(obj, PrimitiveShape.Cylinder, Palette.Money.WithAlpha(0.35f), new Vector3(0, 0.01f, 0), new Vector3(2.2f, 0.02f, 2.2f));
        var bills = new List<SceneObject>();
        for (int i = 0; i < count; i++)
        {
            int stack = i % 2, layer = i / 2;
            var bill = Child(obj, $"Bill {i}", new Vector3(stack == 0 ? -0.3f : 0.3f, layer * 0.11f, stack == 0 ? 0.1f : -0.1f));
            bill.Transform.LocalRotation = MathX.Euler(0, stack == 0 ? 8 : -12, 0);
            Bill(bill);
            bills.Add(bill);
        }
        return bills;
    }

    /// <summary>
    /// A glass sliding door leaf, a child named after its side. Its object stands at the opening's
    /// side, the glass reaching toward the middle; opened, it slides its own width back into the wall,
    /// so nothing of it stands in the way of people walking through.
    /// </summary>
    public static SceneObject DoorLeaf(SceneObject parent, string name, Vector3 localPosition, float width)
    {
        var leaf = Child(parent, name, localPosition);
        float dir = localPosition.X < 0 ? 1f : -1f;
        Joint(leaf, PoseRole.SlidingDoor, -dir).Amount = width;
        Add(leaf, PrimitiveShape.Cube, Palette.Glass, new Vector3(dir * width / 2f, 1.3f, 0), new Vector3(width, 2.6f, 0.08f));
        Add(leaf, PrimitiveShape.Cube, Palette.Silver, new Vector3(dir * width / 2f, 2.62f, 0), new Vector3(width, 0.08f, 0.12f));
        Add(leaf, PrimitiveShape.Cube, Palette.Silver, new Vector3(dir * width / 2f, 0.04f, 0), new Vector3(width, 0.08f, 0.12f));
        Add(leaf, PrimitiveShape.Cube, Palette.Silver, new Vector3(dir * (width - 0.1f), 1.2f, 0.08f), new Vector3(0.06f, 0.5f, 0.06f));
        return leaf;
    }

    /// <summary>A potted plant for a corner of the store.</summary>
    public static void Plant(SceneObject obj)
    {
        Add(obj, PrimitiveShape.Cylinder, Palette.Terracotta, new Vector3(0, 0.3f, 0), new Vector3(0.7f, 0.6f, 0.7f), isStatic: true);
        Add(obj, PrimitiveShape.Sphere, Palette.Leaf, new Vector3(0, 1.05f, 0), new Vector3(1.0f, 1.1f, 1.0f), isStatic: true);
        Add(obj, PrimitiveShape.Sphere, Palette.LeafLight, new Vector3(0.15f, 1.4f, 0.1f), new Vector3(0.6f, 0.6f, 0.6f), isStatic: true);
    }

    public static void Tree(SceneObject obj)
    {
        Add(obj, PrimitiveShape.Cylinder, Palette.Bark, new Vector3(0, 0.8f, 0), new Vector3(0.35f, 1.6f, 0.35f), isStatic: true);
        Add(obj, PrimitiveShape.Sphere, Palette.Leaf, new Vector3(0, 2.3f, 0), new Vector3(2.0f, 2.0f, 2.0f), isStatic: true);
        Add(obj, PrimitiveShape.Sphere, Palette.LeafLight, new Vector3(0.3f, 2.8f, 0.2f), new Vector3(1.2f, 1.1f, 1.2f), isStatic: true);
    }

    public static void Car(SceneObject obj, Color paint)
    {
        Add(obj, PrimitiveShape.Cube, paint, new Vector3(0, 0.55f, 0), new Vector3(4.2f, 0.7f, 1.9f), isStatic: true);
        Add(obj, PrimitiveShape.Cube, Palette.Glass, new Vector3(-0.2f, 1.15f, 0), new Vector3(2.2f, 0.6f, 1.7f), isStatic: true);
        foreach (var x in new[] { -1.35f, 1.35f })
            foreach (var z in new[] { -0.9f, 0.9f })
                Add(obj, PrimitiveShape.Cylinder, Palette.Ink, new Vector3(x, 0.35f, z), new Vector3(0.7f, 0.25f, 0.7f), isStatic: true).EulerOffset = new Vector3(90, 0, 0);
    }
}
