using GizmoDepot.Engine.Core;

namespace GizmoDepot.Game.Progression;

/// <summary>One visual level of an item: its model, its height in a stack and its sale price.</summary>
public class itemLevel
{
    /// <summary>The model shown at this level; part of the item's own hierarchy, so every clone toggles its own copy.</summary>
    public SceneObject? obj;

    /// <summary>Vertical step in the stack anchor's local units for an item of this level picked up from a source.</summary>
    public float itemheight = 1f;

    /// <summary>Sale price of the item at this level.</summary>
    public int Price;
}
