using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Input;
using GizmoDepot.Engine.Rendering;
using GizmoDepot.Engine.UI;

namespace GizmoDepot.Content.Views;

/// <summary>
/// Keeps an element of the hover layer over a point of the store (a shelf's model name, a spot's
/// price card). While the point is behind the camera, or its object is hidden (an area not bought
/// yet), the element is put at a negative depth, where it is neither drawn nor hit, children included;
/// once the object is gone for good the element goes too. With <see cref="FollowScale"/> it also takes
/// the object's size, so a card shrinks away with its spot. With <see cref="ClearOfPeople"/> it fades
/// out while it would lie over someone on the screen, so a label never covers the clerk or a customer;
/// with <see cref="ClearOfClerk"/> only while it would lie over the clerk (a price card stays readable
/// over a queue). In the store the <see cref="WorldLabels"/> pass may move the element after it is
/// placed here, and then decides the fade itself, where the element ends up.
/// </summary>
public sealed class HoverFollow : Component
{
    public Transform? Target;
    public Vector3 Offset;
    public bool FollowScale;
    public bool ClearOfPeople;
    public bool ClearOfClerk;
    /// <summary>Set by the layout pass that moves this element: the fade is then decided there (see <see cref="FadeOver"/>).</summary>
    public bool LaidOut;

    /// <summary>Seconds the element takes to fade out or back in.</summary>
    public const float FadeSeconds = 0.15f;

    private Graphic? _graphic;
    private UIRect? _rect;
    private PeopleOnScreen? _people;
    // The element's graphics and the colours they were built with; a fade scales their alpha.
    private (Graphic graphic, Color color)[] _faded = [];
    private float _alpha = 1f;

    /// <summary>How much of the element shows: 1 in the clear, 0 faded out over someone.</summary>
    public float Alpha => _alpha;

    /// <summary>The element's rectangle.</summary>
    public UIRect? Rect => _rect;

    /// <summary>True while the element is placed on the screen this frame (its point in front of the camera, its object shown).</summary>
    public bool Placed { get; private set; }

    protected override void Awake()
    {
        _graphic = GetComponent<Graphic>();
        _rect = GetComponent<UIRect>();
    }

    protected override void Start()
    {
        if (!ClearOfPeople && !ClearOfClerk) return;
        _people = SceneObject.GetComponentInParent<PeopleOnScreen>();
        var graphics = new List<Graphic>();
        SceneObject.GetComponentsInChildren(graphics, includeHidden: true);
        _faded = graphics.Select(g => (g, g.Color)).ToArray();
    }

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
        Placed = visible;
        if (_graphic != null) _graphic.Enabled = visible;
        Transform.Position = new Vector3(p.X, p.Y, visible ? 0f : -1f);
        if (FollowScale)
        {
            float s = Target.LossyScale.X;
            if (Transform.LocalScale.X != s) Transform.LocalScale = new Vector3(s, s, 1f);
        }
        if (!LaidOut && _rect != null && visible) FadeOver(_rect.ScreenRect, pinned: false);
    }

    /// <summary>Fades the element out while <paramref name="at"/> lies over whom it keeps clear of, back in once clear; a <paramref name="pinned"/> one always shows.</summary>
    public void FadeOver(Rect at, bool pinned)
    {
        if (_people == null) return;
        bool covers = !pinned && (ClearOfPeople ? _people.Covers(at) : ClearOfClerk && _people.CoversClerk(at));
        Fade(covers ? 0f : 1f);
    }

    private void Fade(float target)
    {
        if (_alpha == target || _faded.Length == 0) return;
        float step = Time.UnscaledDeltaTime / FadeSeconds;
        _alpha = MathF.Abs(target - _alpha) <= step ? target : _alpha + MathF.Sign(target - _alpha) * step;
        foreach (var (graphic, color) in _faded) graphic.Color = color with { A = color.A * _alpha };
    }
}
