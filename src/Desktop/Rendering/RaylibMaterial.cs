using Raylib_cs;

namespace GizmoDepot.Desktop.Rendering;

/// <summary>Setting a raylib material's colour (its map table is a native pointer).</summary>
internal static unsafe class RaylibMaterial
{
    public static void SetAlbedo(Material material, Raylib_cs.Color color) => material.Maps[(int)MaterialMapIndex.Albedo].Color = color;
}
