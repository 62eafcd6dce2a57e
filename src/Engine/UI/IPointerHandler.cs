using System.Numerics;

namespace GizmoDepot.Engine.UI;

/// <summary>What a pointer event carries: where the pointer is and where it went down, in screen pixels.</summary>
public readonly record struct PointerEvent(Vector2 Position, Vector2 PressPosition, Vector2 Delta);

/// <summary>
/// Receives the pointer's events on a UI element. The press goes to the topmost element under the
/// pointer; the event rises from it to the first object with a handler, and every handler on that
/// object hears it (a button and its press feedback alike). Release and drag go to the object that
/// got the press; a click follows a release over that same object.
/// </summary>
public interface IPointerHandler
{
    void OnPointerDown(PointerEvent e) { }
    void OnPointerUp(PointerEvent e) { }
    void OnPointerClick(PointerEvent e) { }
    void OnPointerDrag(PointerEvent e) { }
}

/// <summary>An element that the pointer can hit (and that blocks what lies beneath it).</summary>
public interface IRaycastTarget
{
    bool BlocksPointer { get; }
}
