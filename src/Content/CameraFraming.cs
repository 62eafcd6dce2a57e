using GizmoDepot.Engine;

namespace GizmoDepot.Content;

/// <summary>
/// Keeps the store's width in view whatever the window's shape: the camera's vertical field of view
/// is <see cref="FieldOfView"/> at 16:9 and wider, and opens up in a narrower (taller) window just
/// enough to show as much floor across as 16:9 does.
/// </summary>
public sealed class CameraFraming : Component
{
    /// <summary>The vertical field of view, in degrees, at 16:9.</summary>
    public float FieldOfView = StoreLayout.CameraFieldOfView;

    private const float ReferenceAspect = 16f / 9f;

    private Camera? _camera;

    protected override void Awake()
    {
        _camera = GetComponent<Camera>();
        Apply();
    }

    // Before the late steps, which place the hover labels through the camera.
    protected override void Update() => Apply();

    private void Apply()
    {
        if (_camera == null) return;
        _camera.FieldOfView = FieldOfViewFor(FieldOfView, _camera.Aspect);
    }

    /// <summary>The vertical field of view that shows at <paramref name="aspect"/> at least what <paramref name="fieldOfView"/> shows at 16:9.</summary>
    public static float FieldOfViewFor(float fieldOfView, float aspect)
    {
        if (!(aspect > 0f) || aspect >= ReferenceAspect) return fieldOfView;
        float halfWidth = MathF.Tan(fieldOfView * MathX.Deg2Rad / 2f) * ReferenceAspect;
        return 2f * MathF.Atan(halfWidth / aspect) / MathX.Deg2Rad;
    }
}
