using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Maths;

namespace GizmoDepot.Engine.UI;

/// <summary>
/// The root of a user-interface tree. Its object sits at the world origin; one canvas unit is
/// <see cref="ScaleFactor"/> screen pixels, so a layout made for <see cref="ReferenceResolution"/>
/// keeps its proportions in any window. Elements below it are drawn in enumeration order (later
/// ones on top) after the 3D scene, and pointer hits go to the topmost one.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The screen size the layout was made for; zero means one canvas unit per pixel.</summary>
    public Vector2 ReferenceResolution = Vector2.Zero;

    /// <summary>0 scales with the width, 1 with the height, values between blend them.</summary>
    public float MatchWidthOrHeight = 0.5f;

    /// <summary>Canvases with a higher order are drawn over those with a lower one.</summary>
    public int SortOrder;

    private bool _measured;
    private Vector2 _size;
    private float _scale = 1f;
    private int _screenWidth = -1, _screenHeight = -1;

    /// <summary>Screen pixels per canvas unit.</summary>
    public float ScaleFactor
    {
        get { Measure(); return _scale; }
    }

    /// <summary>The canvas rectangle's size in canvas units (the screen divided by the scale).</summary>
    public Vector2 Size
    {
        get { Measure(); return _size; }
    }

    /// <summary>Screen pixels per canvas unit for a screen of this size.</summary>
    public static float ScaleFor(Vector2 reference, float match, int width, int height)
    {
        if (reference.X <= 0f || reference.Y <= 0f || width <= 0 || height <= 0) return 1f;
        float logW = MathF.Log2(width / reference.X);
        float logH = MathF.Log2(height / reference.Y);
        return MathF.Pow(2f, MathX.Lerp(logW, logH, MathX.Clamp01(match)));
    }

    /// <summary>
    /// Follows the screen: when its size changed, the canvas takes the new size and every element
    /// below it keeps its anchored position. Hosts call this (through the UI event pass) every frame.
    /// </summary>
    public void Refresh()
    {
        var screen = Scene.Screen;
        if (_measured && screen.Width == _screenWidth && screen.Height == _screenHeight &&
            _scale == ScaleFor(ReferenceResolution, MatchWidthOrHeight, screen.Width, screen.Height)) return;
        var rect = SceneObject.GetComponent<UIRect>();
        if (_measured && rect != null) UIRect.SyncChildren(Transform);
        Apply(screen.Width, screen.Height);
        if (rect != null) rect.SyncTree();
        else UIRect.SyncChildren(Transform);
    }

    private void Measure()
    {
        if (!_measured) Apply(Scene.Screen.Width, Scene.Screen.Height);
    }

    private void Apply(int width, int height)
    {
        _measured = true;
        _screenWidth = width;
        _screenHeight = height;
        _scale = ScaleFor(ReferenceResolution, MatchWidthOrHeight, width, height);
        _size = new Vector2(width, height) / _scale;
        Transform.LocalPosition = Vector3.Zero;
        Transform.LocalRotation = Quaternion.Identity;
        Transform.LocalScale = new Vector3(_scale, _scale, 1f);
    }
}
