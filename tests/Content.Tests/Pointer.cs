using System.Numerics;
using GizmoDepot.Engine;

namespace GizmoDepot.Content.Tests;

/// <summary>Presses the screen like a finger or a mouse; the host runs the pointer pass before each frame.</summary>
internal static class Pointer
{
    /// <summary>Presses at <paramref name="at"/> (screen pixels) for a frame and lets go in the next.</summary>
    public static void Click(HeadlessHost host, Vector2 at)
    {
        var input = host.Scene.Input;
        input.PointerPosition = at;
        input.PointerDown = input.PointerPressed = true;
        host.Step();
        input.PointerDown = false;
        input.PointerReleased = true;
        host.Step();
    }
}
