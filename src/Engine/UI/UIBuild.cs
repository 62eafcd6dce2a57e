using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Rendering;

namespace GizmoDepot.Engine.UI;

/// <summary>Short ways to put the usual UI elements together (content, the show scene, tests).</summary>
public static class UIBuild
{
    /// <summary>A canvas at the scene root; with a reference resolution its layout scales with the window.</summary>
    public static Canvas Canvas(Scene scene, string name = "Canvas", Vector2? referenceResolution = null, float matchWidthOrHeight = 0.5f)
    {
        var obj = scene.CreateObject(name);
        obj.Layer = "UI";
        var canvas = obj.AddComponent<Canvas>();
        canvas.ReferenceResolution = referenceResolution ?? Vector2.Zero;
        canvas.MatchWidthOrHeight = matchWidthOrHeight;
        var rect = obj.AddComponent<UIRect>();
        rect.Pivot = Vector2.Zero;
        return canvas;
    }

    /// <summary>An empty element under <paramref name="parent"/>, anchored at <paramref name="anchor"/> (a fraction of the parent).</summary>
    public static UIRect Rect(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        var obj = parent.SceneObject.Scene.CreateObject(name, parent);
        obj.Layer = parent.SceneObject.Layer;
        var rect = obj.AddComponent<UIRect>();
        rect.Place(anchor, anchor, position, size, pivot ?? anchor);
        return rect;
    }

    /// <summary>An element filling its parent, inset on every side.</summary>
    public static UIRect Stretched(Transform parent, string name, float inset = 0f)
    {
        var obj = parent.SceneObject.Scene.CreateObject(name, parent);
        obj.Layer = parent.SceneObject.Layer;
        return obj.AddComponent<UIRect>().Stretch(inset);
    }

    /// <summary>The tag of the screen-space layer whose elements follow world points.</summary>
    public const string HoverTag = "Hover";

    /// <summary>The screen-space layer tagged <see cref="HoverTag"/> for elements that follow world points.</summary>
    public static UIRect HoverLayer(Canvas canvas, string name = HoverTag)
    {
        var rect = Stretched(canvas.Transform, name);
        rect.SceneObject.Tag = HoverTag;
        return rect;
    }

    public static Image Image(UIRect rect, Color color, string? sprite = null, float cornerRadius = 0f)
    {
        var image = rect.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        image.CornerRadius = cornerRadius;
        return image;
    }

    public static Text Label(Transform parent, string name, string text, float fontSize, Vector2 anchor, Vector2 position, Vector2 size,
        TextAlign align = TextAlign.MiddleCenter, Color? color = null)
    {
        var rect = Rect(parent, name, anchor, position, size);
        var label = rect.AddComponent<Text>();
        label.Value = text;
        label.FontSize = fontSize;
        label.Alignment = align;
        label.Color = color ?? Color.White;
        return label;
    }

    /// <summary>A rounded button with a centred label as its child; <paramref name="onClick"/> runs on each click.</summary>
    public static Button Button(Transform parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size,
        Color color, Action? onClick = null, float fontSize = 28f)
    {
        var rect = Rect(parent, name, anchor, position, size);
        Image(rect, color, cornerRadius: MathF.Min(size.X, size.Y) * 0.25f);
        var button = rect.AddComponent<Button>();
        if (onClick != null) button.OnClick.Add(onClick);
        var text = Stretched(rect.Transform, "Label", 4f).AddComponent<Text>();
        text.Value = label;
        text.FontSize = fontSize;
        text.Bold = true;
        return button;
    }

    /// <summary>
    /// A progress bar: the background is the first child, the fill image (filled horizontally) the
    /// second, as the game's bar templates expect; the slider moves the fill with its value.
    /// </summary>
    public static Slider Bar(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color back, Color fill)
    {
        var rect = Rect(parent, name, anchor, position, size);
        var slider = rect.AddComponent<Slider>();
        var background = Image(Stretched(rect.Transform, "Background"), back, cornerRadius: size.Y * 0.5f);
        background.RaycastTarget = false;
        var fillRect = Stretched(rect.Transform, "Fill", 3f);
        var fillImage = Image(fillRect, fill, cornerRadius: size.Y * 0.5f - 3f);
        fillImage.RaycastTarget = false;
        fillImage.Type = ImageType.Filled;
        fillImage.FillMethod = FillMethod.Horizontal;
        slider.OnValueChanged.Add(_ => fillImage.FillAmount = slider.NormalizedValue);
        fillImage.FillAmount = 0f;
        return slider;
    }

    /// <summary>The floating joystick over the whole canvas; make it the canvas's first child so every button lies above it.</summary>
    public static Joystick Joystick(Canvas canvas, float radius = 90f)
    {
        var rect = Stretched(canvas.Transform, "Joystick");
        var stick = rect.AddComponent<Joystick>();
        stick.Radius = radius;
        return stick;
    }

    /// <summary>A panel that Esc closes: a rounded backdrop with a title.</summary>
    public static Panel Panel(Transform parent, string name, string title, Vector2 size, Color color)
    {
        var rect = Rect(parent, name, new Vector2(0.5f), Vector2.Zero, size);
        Image(rect, color, cornerRadius: 24f);
        var panel = rect.AddComponent<Panel>();
        var heading = Label(rect.Transform, "Title", title, 40f, new Vector2(0.5f, 1f), new Vector2(0f, -44f), new Vector2(size.X - 40f, 56f));
        heading.Bold = true;
        return panel;
    }
}
