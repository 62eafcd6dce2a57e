using GizmoDepot.Engine.Core;

namespace GizmoDepot.Engine.Rendering;

/// <summary>
/// A glowing ring on the floor around its object: the marker of a station. It follows the object's
/// scale, so a marker that swells while the player stands in the station swells on screen.
/// </summary>
public sealed class HighlightRing : Component
{
    public Color Color = new(1f, 0.84f, 0.25f, 0.9f);

    /// <summary>Outer radius in the object's local units.</summary>
    public float Radius = 1f;

    /// <summary>Width of the band as a share of the radius.</summary>
    public float Width = 0.14f;

    /// <summary>Let the ring breathe gently so it reads as something to walk into.</summary>
    public bool Pulse = true;
}
