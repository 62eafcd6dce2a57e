using GizmoDepot.Engine.Maths;

namespace GizmoDepot.Engine.UI;

public enum ImageType { Simple, Filled }

public enum FillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A coloured shape filling its rectangle: a plain or rounded rectangle, or one of the renderer's
/// built-in sprites (see <see cref="Sprites"/>). A filled image shows only <see cref="FillAmount"/>
/// of itself, from the left, the bottom, or clockwise from the top.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    /// <summary>Name of a built-in sprite, or null for a plain rectangle.</summary>
    public string? Sprite;

    public ImageType Type = ImageType.Simple;
    public FillMethod FillMethod = FillMethod.Horizontal;

    /// <summary>Corner radius of a plain rectangle, in canvas units.</summary>
    public float CornerRadius;

    /// <summary>Share of the image shown when <see cref="Type"/> is <see cref="ImageType.Filled"/>, in [0, 1].</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : MathX.Clamp01(value);
    }
}

/// <summary>The sprites the renderer draws by name; anything else draws as a plain rectangle.</summary>
public static class Sprites
{
    public const string Circle = "circle";
    public const string Ring = "ring";
    public const string Cash = "cash";
    public const string ArrowDown = "arrow-down";
    public const string Star = "star";

    public static bool IsKnown(string? name) => name is Circle or Ring or Cash or ArrowDown or Star;
}
