using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Rendering;

namespace GizmoDepot.Engine.UI;

/// <summary>Something the UI draws in its object's rectangle: an image or a text label.</summary>
public abstract class Graphic : Component, IRaycastTarget
{
    public Color Color = Color.White;

    /// <summary>Whether the pointer hits this graphic (and so cannot reach what lies below it).</summary>
    public bool RaycastTarget = true;

    bool IRaycastTarget.BlocksPointer => RaycastTarget;

    /// <summary>The rectangle of this graphic's object.</summary>
    public UIRect? Rect => GetComponent<UIRect>();
}
