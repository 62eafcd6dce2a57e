using System.Numerics;
using GizmoDepot.Content.Store;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Rendering;
using GizmoDepot.Engine.UI;
using GizmoDepot.Game.Tutorial;

namespace GizmoDepot.Content.Views;

/// <summary>
/// The guide's way to a target out of view: while the arrow over the step's target shows but the
/// target is not wholly in the free part of the view (the floor round it, a spot's size, up to a
/// station's height, and its card; with no <see cref="Labels"/> the arrow over it), a yellow badge at
/// the edge of the view below the panel points to it, its arrow turned toward it. It goes as soon as
/// the target can be seen whole.
/// </summary>
public sealed class TutorialPointer : Component
{
    public tutorial? Guide;
    /// <summary>The badge; its <see cref="Arrow"/> is turned toward the target.</summary>
    public UIRect? Badge;
    public UIRect? Arrow;
    /// <summary>The store's label layout: the HUD's free part and the target's card.</summary>
    public WorldLabels? Labels;

    // Margins (canvas units) the badge keeps from the screen's edges and below the step panel; in the
    // top corners it keeps below the money and frame-rate pills.
    private const float Side = 56f, Bottom = 56f, UnderPanel = 52f, UnderPills = 150f, PillColumn = 280f;
    /// <summary>The height of the arrow over the target above its tip: seen when its tip or its top is in view.</summary>
    private const float ArrowHeight = 2.5f;
    /// <summary>The target seen whole: the floor this far round its point, up to this height.</summary>
    public const float TargetHalf = StoreLayout.SpotSize / 2f, TargetHeight = 2.2f;

    private Canvas? _canvas;

    /// <summary>Whether the badge shows this frame.</summary>
    public bool Showing => Badge is { SceneObject.ActiveSelf: true };

    protected override void Start()
    {
        _canvas = SceneObject.GetComponentInParent<Canvas>();
        Badge?.SceneObject.SetActive(false);
    }

    protected override void LateUpdate()
    {
        if (Badge == null) return;
        var cam = Scene.MainCamera;
        var arrow = Guide?.toparrow;
        var panel = Guide?.TextBox;
        // The arrow over the target hides once the clerk is near it, but the camera may be showing the
        // work that earns a purchase rather than the purchase: the badge then points at the target itself.
        var step = Guide?.StepInProgress;
        bool arrowUp = arrow is { ActiveInHierarchy: true };
        if (cam == null || panel is not { ActiveInHierarchy: true } || step is not { highlightArrowOnTop: true, Position: { Exists: true, ActiveInHierarchy: true } }
            || (!arrowUp && (Guide!.DelayedStepProgress || !Guide.ArrowOn)))
        {
            Show(false);
            return;
        }
        var arrowAt = arrowUp ? arrow!.Transform.Position : step.Position.Transform.Position + step.highlightArrowOffset;
        float scale = _canvas?.ScaleFactor ?? 1f, w = Scene.Screen.Width, h = Scene.Screen.Height;
        float panelBottom = panel.GetComponent<UIRect>()?.ScreenRect.Y ?? h;
        float left = Side * scale, right = w - Side * scale, bottom = Bottom * scale;
        float top = MathF.Min(panelBottom - UnderPanel * scale, h - UnderPills * scale);

        var tip = cam.WorldToScreenPoint(arrowAt);
        var head = cam.WorldToScreenPoint(arrowAt + new Vector3(0, ArrowHeight, 0));
        bool seen = Labels != null && Guide?.StepInProgress?.Position is { Exists: true } target
            ? TargetInView(cam, target, w, MathF.Min(panelBottom, Labels.FreeTop))
            : InView(tip, w, panelBottom) || InView(head, w, panelBottom);
        Show(!seen);
        if (seen) return;

        // From the middle of the view below the panel toward the target (a point behind the camera is mirrored).
        var centre = new Vector2((left + right) / 2f, (bottom + top) / 2f);
        var d = new Vector2(tip.X, tip.Y) - centre;
        if (tip.Z <= 0f) d = -d;
        if (d.LengthSquared() < 1e-6f) d = new Vector2(0f, 1f);
        float halfX = (right - left) / 2f, halfY = (top - bottom) / 2f;
        float k = MathF.Min(MathF.Abs(d.X) > 1e-6f ? halfX / MathF.Abs(d.X) : float.MaxValue, MathF.Abs(d.Y) > 1e-6f ? halfY / MathF.Abs(d.Y) : float.MaxValue);
        var at = centre + d * MathF.Min(k, 1f);
        Badge.Transform.Position = new Vector3(at, 0f);
        // The arrow sprite points down at no turn; turned counter-clockwise by the angle from down to d.
        float degrees = MathF.Atan2(d.X, -d.Y) * 180f / MathF.PI;
        if (Arrow != null) Arrow.Transform.LocalRotation = MathX.Euler(0f, 0f, degrees);
    }

    private void Show(bool shown)
    {
        if (Badge != null && Badge.SceneObject.ActiveSelf != shown) Badge.SceneObject.SetActive(shown);
    }

    private bool TargetInView(Camera cam, SceneObject target, float w, float top)
    {
        var at = target.Transform.Position;
        for (int corner = 0; corner < 8; corner++)
        {
            var p = at + new Vector3((corner & 1) == 0 ? -TargetHalf : TargetHalf, (corner & 4) == 0 ? 0f : TargetHeight, (corner & 2) == 0 ? -TargetHalf : TargetHalf);
            if (!InView(cam.WorldToScreenPoint(p), w, top)) return false;
        }
        if (Labels!.CardOf(target) is { Placed: true, Rect: { } card })
        {
            var r = card.ScreenRect;
            if (r.X < 0f || r.XMax > w || r.Y < 0f || r.YMax > top) return false;
        }
        return true;
    }

    // A point on the screen, in front of the camera and below the panel.
    private static bool InView(Vector3 p, float w, float panelBottom) =>
        p.Z > 0f && p.X >= 0f && p.X <= w && p.Y >= 0f && p.Y <= panelBottom;
}
