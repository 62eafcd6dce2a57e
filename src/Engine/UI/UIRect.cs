using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Input;
using GizmoDepot.Engine.Rendering;

namespace GizmoDepot.Engine.UI;

/// <summary>
/// The rectangle of a user-interface element. UI elements are scene objects under a canvas; their
/// transforms live in canvas space, so an element's world position is its pivot in screen pixels
/// (origin bottom-left, y up). That is the space of <see cref="Camera.WorldToScreenPoint"/>, so the
/// game places a bar above a desk by setting the bar's position to the desk's screen point.
/// <para>
/// Anchors are fractions of the parent rectangle. The element's size is the anchored span plus
/// <see cref="SizeDelta"/>; its <see cref="AnchoredPosition"/> is the pivot's offset from the anchor
/// reference point. The transform stays the truth for the position: when the parent's size changes
/// (the window is resized, a panel grows) the element is shifted so its anchored position is kept,
/// which is what keeps a corner label in its corner.
/// </para>
/// </summary>
public sealed class UIRect : Component
{
    private Vector2 _anchorMin = new(0.5f);
    private Vector2 _anchorMax = new(0.5f);
    private Vector2 _pivot = new(0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);

    // The anchor reference point the transform's local position currently includes, and the
    // parent it was measured in. Unset until the element is first laid out.
    private bool _synced;
    private Vector2 _appliedReference;
    private Transform? _appliedParent;

    /// <summary>Lower-left anchor, as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => ChangeShape(ref _anchorMin, value);
    }

    /// <summary>Upper-right anchor, as a fraction of the parent rectangle.</summary>
    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => ChangeShape(ref _anchorMax, value);
    }

    /// <summary>The point of the rectangle that sits at its position, as a fraction of its size.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set => ChangeShape(ref _pivot, value);
    }

    /// <summary>Size beyond the anchored span; with both anchors equal this is the size itself.</summary>
    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => ChangeShape(ref _sizeDelta, value);
    }

    /// <summary>The pivot's offset from the anchor reference point, in canvas units.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            SyncChain();
            var p = Transform.LocalPosition;
            return new Vector2(p.X, p.Y) - _appliedReference;
        }
        set
        {
            SyncChain();
            var p = Transform.LocalPosition;
            Transform.LocalPosition = new Vector3(_appliedReference + value, p.Z);
        }
    }

    /// <summary>Width and height in canvas units (before any scale).</summary>
    public Vector2 Size
    {
        get
        {
            var canvas = SceneObject.GetComponent<Canvas>();
            if (canvas != null) return canvas.Size;
            return (_anchorMax - _anchorMin) * ParentSize() + _sizeDelta;
        }
    }

    /// <summary>Sets both anchors, the pivot, the anchored position and the size in one go.</summary>
    public UIRect Place(Vector2 anchorMin, Vector2 anchorMax, Vector2 anchoredPosition, Vector2 sizeDelta, Vector2? pivot = null)
    {
        AnchorMin = anchorMin;
        AnchorMax = anchorMax;
        if (pivot is Vector2 p) Pivot = p;
        SizeDelta = sizeDelta;
        AnchoredPosition = anchoredPosition;
        return this;
    }

    /// <summary>Fills the parent rectangle, inset by <paramref name="inset"/> on every side.</summary>
    public UIRect Stretch(float inset = 0f) =>
        Place(Vector2.Zero, Vector2.One, Vector2.Zero, new Vector2(-2f * inset), new Vector2(0.5f));

    /// <summary>
    /// The rectangle on the screen in pixels (origin bottom-left, y up), including the scale of the
    /// element and of its parents (a button shrunk to 0.9 while pressed hit-tests and draws smaller).
    /// Rotation is not part of it.
    /// </summary>
    public Rect ScreenRect
    {
        get
        {
            SyncChain();
            var pos = Transform.Position;
            var scale = Transform.LossyScale;
            var size = Size * new Vector2(MathF.Abs(scale.X), MathF.Abs(scale.Y));
            // A canvas spans the screen from its origin whatever pivot its rectangle was given.
            var pivot = SceneObject.GetComponent<Canvas>() != null ? Vector2.Zero : _pivot;
            return new Rect(pos.X - pivot.X * size.X, pos.Y - pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The UI rectangle of the parent object, if it has one.</summary>
    public UIRect? ParentRect => Transform.Parent?.SceneObject.GetComponent<UIRect>();

    private Vector2 ParentSize()
    {
        var parent = Transform.Parent?.SceneObject;
        if (parent != null)
        {
            var canvas = parent.GetComponent<Canvas>();
            if (canvas != null) return canvas.Size;
            var rect = parent.GetComponent<UIRect>();
            if (rect != null) return rect.Size;
        }
        return new Vector2(Scene.Screen.Width, Scene.Screen.Height);
    }

    private Vector2 ParentPivot()
    {
        var parent = Transform.Parent?.SceneObject;
        if (parent == null || parent.GetComponent<Canvas>() != null) return Vector2.Zero;
        return parent.GetComponent<UIRect>()?._pivot ?? Vector2.Zero;
    }

    /// <summary>The anchor reference point in the parent's local space (relative to the parent's pivot).</summary>
    private Vector2 AnchorReference()
    {
        if (SceneObject.GetComponent<Canvas>() != null) return Vector2.Zero;
        var size = ParentSize();
        var parentMin = -ParentPivot() * size;
        return parentMin + size * Vector2.Lerp(_anchorMin, _anchorMax, _pivot);
    }

    /// <summary>Brings the local position up to date with the current anchor reference.</summary>
    internal void Sync()
    {
        var reference = AnchorReference();
        var parent = Transform.Parent;
        if (!_synced || parent != _appliedParent)
        {
            // First layout, or moved under another parent (which keeps the world placement):
            // the position as it stands is taken to be relative to the current reference.
            _synced = true;
            _appliedParent = parent;
            _appliedReference = reference;
            return;
        }
        if (reference == _appliedReference) return;
        var shift = reference - _appliedReference;
        _appliedReference = reference;
        var p = Transform.LocalPosition;
        Transform.LocalPosition = new Vector3(p.X + shift.X, p.Y + shift.Y, p.Z);
    }

    /// <summary>Lays out the parents first, then this element.</summary>
    internal void SyncChain()
    {
        var parentRect = ParentRect;
        parentRect?.SyncChain();
        Sync();
    }

    /// <summary>Lays out this element and every UI element below it, parents before children.</summary>
    internal void SyncTree()
    {
        Sync();
        SyncChildren(Transform);
    }

    internal static void SyncChildren(Transform t)
    {
        var children = t.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var rect = child.SceneObject.GetComponent<UIRect>();
            if (rect != null) rect.SyncTree();
            else SyncChildren(child);
        }
    }

    private void ChangeShape(ref Vector2 field, Vector2 value)
    {
        if (field == value) return;
        // Measure everything against the old shape, change it, then shift by the new references:
        // this element keeps its anchored position and its children keep theirs.
        SyncChain();
        SyncChildren(Transform);
        field = value;
        SyncTree();
    }
}
