using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Rendering;
using static GizmoDepot.Content.Art.Models;

namespace GizmoDepot.Content.Art;

/// <summary>
/// The models of the store's repairs and staff: the repair counter, the staff room's pad, and the
/// staff's uniform (a teal polo and an orange cap, unlike anything a customer wears).
/// </summary>
public static class StaffModels
{
    public static readonly Color UniformTeal = Color.Hex("#17838A");
    public static readonly Color CapOrange = Color.Hex("#F28C28");

    /// <summary>The helpers' looks: one uniform, worn by people of different looks.</summary>
    public static readonly Outfit[] HelperOutfits =
    [
        new(UniformTeal, Palette.Charcoal, Palette.SkinTan, Palette.HairBlack),
        new(UniformTeal, Palette.Charcoal, Palette.SkinLight, Palette.HairBlond),
        new(UniformTeal, Palette.Charcoal, Palette.SkinDark, Palette.HairBrown),
    ];

    /// <summary>A member of staff: the uniform, an orange cap with its peak to the front, and a tool apron for the technician.</summary>
    public static SceneObject StaffMember(SceneObject parent, string name, Outfit outfit, bool apron = false)
    {
        var root = Character(parent, name, outfit, apron);
        var head = root.Transform.Find("Body")?.Find("Head")?.SceneObject;
        if (head != null)
        {
            Add(head, PrimitiveShape.Sphere, CapOrange, new Vector3(0, 0.12f, -0.02f), new Vector3(0.47f, 0.26f, 0.47f));
            Add(head, PrimitiveShape.Cube, CapOrange, new Vector3(0, 0.1f, 0.25f), new Vector3(0.34f, 0.03f, 0.2f));
        }
        // The badge on the chest, on the side the character faces.
        var body = root.Transform.Find("Body")?.SceneObject;
        if (body != null) Add(body, PrimitiveShape.Cube, Palette.White, new Vector3(0.14f, 0.42f, 0.2f), new Vector3(0.14f, 0.08f, 0.02f));
        return root;
    }

    /// <summary>The repair counter along local x: a lilac body, a rubber mat where phones are opened, and a lamp.</summary>
    public static void RepairCounter(SceneObject obj)
    {
        Add(obj, PrimitiveShape.Cube, Palette.Lilac, new Vector3(0, 0.5f, 0), new Vector3(3.2f, 1.0f, 1.1f), isStatic: true);
        Add(obj, PrimitiveShape.Cube, Palette.Cream, new Vector3(0, 1.03f, 0), new Vector3(3.3f, 0.06f, 1.2f), isStatic: true);
        Add(obj, PrimitiveShape.Cube, Palette.Charcoal, new Vector3(0.6f, 1.07f, 0), new Vector3(1.1f, 0.02f, 0.8f), isStatic: true);
        Add(obj, PrimitiveShape.Cube, Palette.Sunflower, new Vector3(0, 0.55f, -0.56f), new Vector3(1.6f, 0.3f, 0.02f), isStatic: true);
        Add(obj, PrimitiveShape.Cylinder, Palette.Slate, new Vector3(-1.2f, 1.35f, 0.3f), new Vector3(0.06f, 0.6f, 0.06f), isStatic: true);
        Add(obj, PrimitiveShape.Cone, Palette.Sunflower, new Vector3(-1.05f, 1.62f, 0.15f), new Vector3(0.32f, 0.22f, 0.32f), isStatic: true).EulerOffset = new Vector3(-30, 0, 0);
    }

    /// <summary>The staff room's pad: mint, with a white border and a turning star.</summary>
    public static void StaffPad(SceneObject obj, float size)
    {
        Add(obj, PrimitiveShape.Cube, Palette.Mint.WithAlpha(0.9f), new Vector3(0, 0.015f, 0), new Vector3(size, 0.03f, size), isStatic: true);
        Add(obj, PrimitiveShape.Cube, Palette.White.WithAlpha(0.85f), new Vector3(0, 0.02f, 0), new Vector3(size - 0.4f, 0.03f, size - 0.4f), isStatic: true);
        Add(obj, PrimitiveShape.Cube, Palette.Mint, new Vector3(0, 0.025f, 0), new Vector3(size - 0.7f, 0.03f, size - 0.7f), isStatic: true);
        var cap = Child(obj, "Cap", new Vector3(0, 1.0f, 0));
        Cap(cap);
        cap.AddComponent<Spin>();
    }

    /// <summary>A big staff cap: the preview of the staff room and of the hires.</summary>
    public static void Cap(SceneObject obj)
    {
        Add(obj, PrimitiveShape.Sphere, CapOrange, Vector3.Zero, new Vector3(0.8f, 0.45f, 0.8f));
        Add(obj, PrimitiveShape.Cube, CapOrange, new Vector3(0, -0.05f, 0.45f), new Vector3(0.6f, 0.05f, 0.36f));
        Add(obj, PrimitiveShape.Cube, Palette.White, new Vector3(0, 0.05f, 0.38f), new Vector3(0.22f, 0.14f, 0.05f));
    }

    /// <summary>A wrench: the preview of the repair desk and of a technician.</summary>
    public static void Wrench(SceneObject obj)
    {
        Add(obj, PrimitiveShape.Cube, Palette.Silver, new Vector3(0, 0, 0), new Vector3(0.16f, 0.8f, 0.1f));
        Add(obj, PrimitiveShape.Cylinder, Palette.Silver, new Vector3(0, 0.45f, 0), new Vector3(0.4f, 0.1f, 0.4f)).EulerOffset = new Vector3(90, 0, 0);
        Add(obj, PrimitiveShape.Cube, Palette.Lilac, new Vector3(0, -0.25f, 0), new Vector3(0.22f, 0.36f, 0.14f));
    }
}
