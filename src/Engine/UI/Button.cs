using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Rendering;

namespace GizmoDepot.Engine.UI;

/// <summary>
/// A button. Press, release and click reach every pointer handler on the button's object (press
/// feedback, the game's own handlers); the <see cref="OnClick"/> actions run only while the button is
/// <see cref="Interactable"/>. The renderer tints the button's graphics with <see cref="CurrentTint"/>,
/// which gives a non-interactable button its greyed look.
/// </summary>
public sealed class Button : Component, IPointerHandler, IRaycastTarget
{
    public bool Interactable = true;

    /// <summary>Called in order on a click while the button is interactable.</summary>
    public readonly List<Action> OnClick = new();

    public Color NormalTint = Color.White;
    public Color PressedTint = new(0.78f, 0.78f, 0.78f);
    public Color DisabledTint = new(0.55f, 0.55f, 0.55f, 0.75f);

    /// <summary>True from a press on the button until the release.</summary>
    public bool IsPressed { get; private set; }

    public Color CurrentTint => !Interactable ? DisabledTint : IsPressed ? PressedTint : NormalTint;

    bool IRaycastTarget.BlocksPointer => true;

    void IPointerHandler.OnPointerDown(PointerEvent e) => IsPressed = true;

    void IPointerHandler.OnPointerUp(PointerEvent e) => IsPressed = false;

    void IPointerHandler.OnPointerClick(PointerEvent e)
    {
        if (!Interactable || !IsActiveAndEnabled) return;
        Click();
    }

    /// <summary>Runs the click actions as a click would (only while interactable).</summary>
    public void Click()
    {
        if (!Interactable) return;
        for (int i = 0; i < OnClick.Count; i++)
        {
            try { OnClick[i](); }
            catch (Exception ex)
            {
                Log.Error($"Exception in a click action of button '{Name}': {ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}");
            }
        }
    }

    protected internal override void OnDisable() => IsPressed = false;
}
