using System.Numerics;
using GizmoDepot.Engine;
using Raylib_cs;

namespace GizmoDepot.Desktop.Window;

/// <summary>Where a frame's input comes from: the real devices, or a script in tests.</summary>
internal interface IInputSource
{
    void Poll(InputState input, int screenHeight);
}

/// <summary>
/// Keyboard (WASD, arrows, C, Space, Esc), the first connected gamepad's left stick (with its dead
/// zone) and the mouse, read from raylib into the game's input state. The mouse position becomes
/// canvas pixels: origin bottom-left, y up.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    public void Poll(InputState input, int screenHeight)
    {
        Key(input, Engine.Key.C, KeyboardKey.C);
        Key(input, Engine.Key.Space, KeyboardKey.Space);
        Key(input, Engine.Key.Escape, KeyboardKey.Escape);

        var keys = StickInput.FromKeys(
            Raylib.IsKeyDown(KeyboardKey.A) || Raylib.IsKeyDown(KeyboardKey.Left),
            Raylib.IsKeyDown(KeyboardKey.D) || Raylib.IsKeyDown(KeyboardKey.Right),
            Raylib.IsKeyDown(KeyboardKey.S) || Raylib.IsKeyDown(KeyboardKey.Down),
            Raylib.IsKeyDown(KeyboardKey.W) || Raylib.IsKeyDown(KeyboardKey.Up));
        var pad = Vector2.Zero;
        for (int g = 0; g < 4; g++)
        {
            if (!Raylib.IsGamepadAvailable(g)) continue;
            pad = StickInput.FromGamepad(Raylib.GetGamepadAxisMovement(g, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(g, GamepadAxis.LeftY));
            break;
        }
        input.Stick = StickInput.Combine(keys, pad);

        var mouse = Raylib.GetMousePosition();
        input.PointerPosition = new Vector2(mouse.X, screenHeight - mouse.Y);
        input.PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        input.PointerPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        input.PointerReleased = Raylib.IsMouseButtonReleased(MouseButton.Left);
    }

    private static void Key(InputState input, Engine.Key key, KeyboardKey raylibKey) =>
        input.SetKey(key, Raylib.IsKeyDown(raylibKey), Raylib.IsKeyPressed(raylibKey));
}
