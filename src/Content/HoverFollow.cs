using System.Numerics;
using GizmoDepot.Engine;

namespace GizmoDepot.Content;

/// <summary>
/// Keeps an element of the "Hover" layer over a point of the store (a shelf's model name), and hides
/// its drawing while the point is behind the camera.
/// </summary>
public sealed class HoverFollow : Component
{
    public Transform? Target;
    public Vector3 Offset;

    private Graphic? _graphic;

    protected override void Awake() => _graphic = GetComponent<Graphic>();

    protected override void LateUpdate()
    {
        var cam = Scene.MainCamera;
        if (Target == null || !Target.SceneObject.Exists || cam == null) return;
        var p = cam.WorldToScreenPoint(Target.Position + Offset);
        bool visible = p.Z > 0f;
        if (_graphic != null) _graphic.Enabled = visible;
        if (visible) Transform.Position = new Vector3(p.X, p.Y, 0f);
    }
}
