using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Input;

namespace GizmoDepot.Engine.UI;

/// <summary>
/// The floating on-screen joystick. It covers its rectangle (the whole screen, below every button):
/// a press anywhere that no other element takes puts its centre under the pointer, dragging deflects
/// it up to <see cref="Radius"/>, and it is drawn only while held. Its own deflection joins the
/// keyboard and the gamepad in <see cref="InputState.Stick"/>, which is what
/// <see cref="Horizontal"/> and <see cref="Vertical"/> read, so a bot that sets the stick moves the
/// player exactly as a finger would.
/// </summary>
public sealed class Joystick : Component, IPointerHandler, IRaycastTarget
{
    /// <summary>Full deflection distance in canvas units.</summary>
    public float Radius = 90f;

    /// <summary>Deflections shorter than this share of the radius count as none.</summary>
    public float DeadZone = 0.08f;

    public bool IsHeld { get; private set; }

    /// <summary>Where the press put the joystick's centre, in screen pixels.</summary>
    public Vector2 Center { get; private set; }

    /// <summary>The knob's position in screen pixels: the pointer, kept within the radius.</summary>
    public Vector2 Knob { get; private set; }

    /// <summary>This joystick's own deflection in the unit circle.</summary>
    public Vector2 Deflection { get; private set; }

    /// <summary>The game's stick, horizontal part in [−1, 1] (keyboard, gamepad and this joystick).</summary>
    public float Horizontal => Scene.Input.Horizontal;

    /// <summary>The game's stick, vertical part in [−1, 1].</summary>
    public float Vertical => Scene.Input.Vertical;

    /// <summary>The radius in screen pixels (canvas scale included).</summary>
    public float ScreenRadius => Radius * MathF.Abs(Transform.LossyScale.X);

    bool IRaycastTarget.BlocksPointer => true;

    void IPointerHandler.OnPointerDown(PointerEvent e)
    {
        IsHeld = true;
        Center = e.Position;
        Knob = e.Position;
        Deflection = Vector2.Zero;
    }

    void IPointerHandler.OnPointerDrag(PointerEvent e)
    {
        if (!IsHeld) return;
        float r = ScreenRadius;
        var raw = r > 0f ? (e.Position - Center) / r : Vector2.Zero;
        var clamped = InputState.ClampToUnitCircle(raw);
        Knob = Center + clamped * r;
        Deflection = StickInput.ApplyDeadZone(clamped, DeadZone);
    }

    void IPointerHandler.OnPointerUp(PointerEvent e) => Release();

    protected internal override void OnDisable() => Release();

    private void Release()
    {
        IsHeld = false;
        Deflection = Vector2.Zero;
    }
}
