using System.Numerics;
using GizmoDepot.Engine;

namespace GizmoDepot.Content;

/// <summary>
/// Keeps an element of the "Hover" layer over a point of the store (a shelf's model name, a spot's
/// price card). While the point is behind the camera, or its object is hidden (an area not bought
/// yet), the element is put at a negative depth, where it is neither drawn nor hit, children included;
/// once the object is gone for good the element goes too. With <see cref="FollowScale"/> it also takes
/// the object's size, so a card shrinks away with its spot.
/// </summary>
public sealed class HoverFollow : Component
{
    public Transform? Target;
    public Vector3 Offset;
    public bool FollowScale;

    private Graphic? _graphic;

    protected override void Awake() => _graphic = GetComponent<Graphic>();

    protected override void LateUpdate()
    {
        if (Target == null) return;
        if (!Target.SceneObject.Exists)
        {
            Destroy(SceneObject);
            return;
        }
        var cam = Scene.MainCamera;
        if (cam == null) return;
        var p = cam.WorldToScreenPoint(Target.Position + Offset);
        bool visible = p.Z > 0f && Target.SceneObject.ActiveInHierarchy;
        if (_graphic != null) _graphic.Enabled = visible;
        Transform.Position = new Vector3(p.X, p.Y, visible ? 0f : -1f);
        if (FollowScale)
        {
            float s = Target.LossyScale.X;
            if (Transform.LocalScale.X != s) Transform.LocalScale = new Vector3(s, s, 1f);
        }
    }
}
