using System.Numerics;
using GizmoDepot.Desktop.Window;
using GizmoDepot.Engine.Input;

namespace GizmoDepot.Desktop.Tests.Display;

/// <summary>A pointer and a stick that do what the test says, frame by frame, through the window's own loop.</summary>
internal sealed class ScriptedInput : IInputSource
{
    private readonly Queue<(Vector2 at, bool down)> _frames = new();
    private bool _wasDown;

    /// <summary>The stick held in every frame (the keys or a gamepad would give it).</summary>
    public Vector2 Stick { get; set; }

    /// <summary>Press at a canvas point (bottom-left origin) on the next frame, release there on the one after.</summary>
    public void Click(Vector2 at)
    {
        _frames.Enqueue((at, true));
        _frames.Enqueue((at, false));
    }

    public void Poll(InputState input, int screenHeight, ReadOnlySpan<Raylib_cs.KeyboardKey> pressed)
    {
        input.Stick = Stick;
        if (_frames.Count == 0)
        {
            input.PointerPressed = input.PointerReleased = false;
            input.PointerDown = _wasDown;
            return;
        }
        var (at, down) = _frames.Dequeue();
        input.PointerPosition = at;
        input.PointerDown = down;
        input.PointerPressed = down && !_wasDown;
        input.PointerReleased = !down && _wasDown;
        _wasDown = down;
    }
}
