using System.Numerics;
using GizmoDepot.Content.Art;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.UI;

namespace GizmoDepot.Content.Views;

/// <summary>
/// Dresses the tutorial step's icon for the sprite the step shows: a bill is green and wide, a star
/// yellow, anything else white in a square, each sized to sit well on the blue badge.
/// </summary>
public sealed class StepIcon : Component
{
    /// <summary>The side of a square icon.</summary>
    public float Size = 46f;

    private Image? _image;
    private string? _dressedFor = "";

    protected override void Awake() => _image = GetComponent<Image>();

    protected override void LateUpdate()
    {
        if (_image == null || ReferenceEquals(_image.Sprite, _dressedFor)) return;
        _dressedFor = _image.Sprite;
        var (color, size) = _image.Sprite switch
        {
            Sprites.Cash => (Palette.Money, new Vector2(Size * 1.2f, Size * 0.74f)),
            Sprites.Star => (Palette.Sunflower, new Vector2(Size * 1.05f)),
            _ => (Palette.White, new Vector2(Size)),
        };
        _image.Color = color;
        if (_image.Rect is { } rect) rect.SizeDelta = size;
    }
}
