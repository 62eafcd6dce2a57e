namespace GizmoDepot.Engine.UI;

public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

/// <summary>
/// A text label drawn in its rectangle. The game sets <see cref="Value"/> whenever it likes; the
/// renderer measures a text once per change, so an unchanged label costs no allocation.
/// </summary>
public sealed class Text : Graphic
{
    private string _value = "";

    public Text() => RaycastTarget = false;

    public string Value
    {
        get => _value;
        set => _value = value ?? "";
    }

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize = 32f;
    public TextAlign Alignment = TextAlign.MiddleCenter;
    public bool Bold;

    /// <summary>Break lines at spaces to fit the rectangle's width.</summary>
    public bool Wrap;

    /// <summary>Draw a soft dark copy under the text, so it reads over the 3D scene.</summary>
    public bool Shadow;

    public override string ToString() => $"Text '{_value}' on {SceneObject?.Name}";
}
