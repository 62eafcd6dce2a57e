using GizmoDepot.Engine.Core;

namespace GizmoDepot.Engine.Rendering;

/// <summary>
/// The scene's sun: a directional light shining along its object's forward, plus the hemisphere
/// ambient (sky colour from above, ground colour from below). The renderer uses the first one found;
/// without one it uses these defaults.
/// </summary>
public sealed class Light : Component
{
    public Color Color = new(1f, 0.96f, 0.9f);
    public float Intensity = 0.75f;
    public Color SkyColor = new(0.66f, 0.72f, 0.82f);
    public Color GroundColor = new(0.42f, 0.38f, 0.34f);
    public float AmbientIntensity = 0.55f;
}
