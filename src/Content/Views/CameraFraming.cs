using GizmoDepot.Content.Store;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Rendering;

namespace GizmoDepot.Content.Views;

/// <summary>
/// Keeps the store's width in view whatever the window's shape: the camera's vertical field of view
/// is <see cref="FieldOfView"/> at 16:9 and wider, and opens up in a narrower (taller) window just
/// enough to show as much floor across as 16:9 does. A store narrower than that (the first room, before
/// the wing opens) is closed in on instead, down to <see cref="ShowWidth"/> across the middle of the
/// view, so that the view is the store and not the lawn round it; the lens eases between the two.
/// </summary>
public sealed class CameraFraming : Component
{
    /// <summary>The vertical field of view, in degrees, at 16:9.</summary>
    public float FieldOfView = CameraPlan.Standard.FieldOfView;

    /// <summary>How much floor across (world units) the middle of the view needs to show at most; infinity: all the lens shows.</summary>
    public float ShowWidth = float.PositiveInfinity;
    /// <summary>How far from the camera the middle of the view meets the floor.</summary>
    public float Distance = CameraPlan.Standard.Distance;
    /// <summary>Degrees a second the lens moves by toward a new field of view.</summary>
    public const float EaseRate = 6f;

    private const float ReferenceAspect = 16f / 9f;
    private float _aspect = float.NaN;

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
        float aspect = _camera.Aspect;
        float wanted = FieldOfViewFor(FieldOfView, aspect);
        if (ShowWidth < float.PositiveInfinity && aspect > 0f && Distance > 0f)
            wanted = MathF.Min(wanted, 2f * MathF.Atan(ShowWidth / 2f / (Distance * aspect)) / MathX.Deg2Rad);
        float step = EaseRate * Time.UnscaledDeltaTime;
        // The first view, and a window's new shape, take their lens at once; a store that grows eases into its own.
        bool reshaped = aspect != _aspect;
        _aspect = aspect;
        _camera.FieldOfView = reshaped || MathF.Abs(wanted - _camera.FieldOfView) <= step ? wanted : _camera.FieldOfView + MathF.Sign(wanted - _camera.FieldOfView) * step;
    }

    /// <summary>The vertical field of view that shows at <paramref name="aspect"/> at least what <paramref name="fieldOfView"/> shows at 16:9.</summary>
    public static float FieldOfViewFor(float fieldOfView, float aspect)
    {
        if (!(aspect > 0f) || aspect >= ReferenceAspect) return fieldOfView;
        float halfWidth = MathF.Tan(fieldOfView * MathX.Deg2Rad / 2f) * ReferenceAspect;
        return 2f * MathF.Atan(halfWidth / aspect) / MathX.Deg2Rad;
    }
}
