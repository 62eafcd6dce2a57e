using System.Numerics;
using GizmoDepot.Engine.Input;
using Raylib_cs;

namespace GizmoDepot.Desktop.Window;

/// <summary>Where a frame's input comes from: the real devices, or a script in tests.</summary>
internal interface IInputSource
{
    /// <param name="pressed">The keys pressed during the frame, from the window's queue (a tap shorter than a frame is in it, but never seen down).</param>
    void Poll(InputState input, int screenHeight, ReadOnlySpan<KeyboardKey> pressed);
}

/// <summary>
/// Keyboard (WASD, arrows, Space, Esc, Enter, Tab, and C with <see cref="DebugKeys"/>), the first connected gamepad (its left stick with
/// its dead zone, or its d-pad; A, B, Start and Select) and the mouse, read from raylib into the game's
/// input state. The mouse position becomes canvas pixels: origin bottom-left, y up.
/// </summary>
internal sealed class RaylibInput : IInputSource
{
    /// <summary>The debug key C (cash on the checkout) reaches the game: only with --debug-keys, so no player mints money by holding it.</summary>
    public bool DebugKeys { get; init; }

    public void Poll(InputState input, int screenHeight, ReadOnlySpan<KeyboardKey> pressed)
    {
        if (DebugKeys) Key(input, Engine.Input.Key.C, pressed, KeyboardKey.C);
        Key(input, Engine.Input.Key.Space, pressed, KeyboardKey.Space);
        Key(input, Engine.Input.Key.Escape, pressed, KeyboardKey.Escape);

        // A key tapped and let go within one frame counts as held for that frame (a step in a menu).
        var keys = StickInput.FromKeys(
            Held(pressed, KeyboardKey.A) || Held(pressed, KeyboardKey.Left),
            Held(pressed, KeyboardKey.D) || Held(pressed, KeyboardKey.Right),
            Held(pressed, KeyboardKey.S) || Held(pressed, KeyboardKey.Down),
            Held(pressed, KeyboardKey.W) || Held(pressed, KeyboardKey.Up));
        var pad = Vector2.Zero;
        // Alt+Enter is the fullscreen key, not a choice in a menu.
        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        bool confirm = !alt && (Pressed(pressed, KeyboardKey.Enter) || Pressed(pressed, KeyboardKey.KpEnter));
        bool confirmDown = !alt && (Raylib.IsKeyDown(KeyboardKey.Enter) || Raylib.IsKeyDown(KeyboardKey.KpEnter));
        bool back = false, backDown = false, pause = false, pauseDown = false;
        bool stats = Pressed(pressed, KeyboardKey.Tab), statsDown = Raylib.IsKeyDown(KeyboardKey.Tab);
        for (int g = 0; g < 4; g++)
        {
            if (!Raylib.IsGamepadAvailable(g)) continue;
            pad = StickInput.FromGamepad(Raylib.GetGamepadAxisMovement(g, GamepadAxis.LeftX), Raylib.GetGamepadAxisMovement(g, GamepadAxis.LeftY));
            // The d-pad walks (and steps through menus) like the keys.
            var dpad = StickInput.FromKeys(
                Raylib.IsGamepadButtonDown(g, GamepadButton.LeftFaceLeft), Raylib.IsGamepadButtonDown(g, GamepadButton.LeftFaceRight),
                Raylib.IsGamepadButtonDown(g, GamepadButton.LeftFaceDown), Raylib.IsGamepadButtonDown(g, GamepadButton.LeftFaceUp));
            if (dpad != Vector2.Zero) pad = dpad;
            confirm |= Raylib.IsGamepadButtonPressed(g, GamepadButton.RightFaceDown);
            confirmDown |= Raylib.IsGamepadButtonDown(g, GamepadButton.RightFaceDown);
            back = Raylib.IsGamepadButtonPressed(g, GamepadButton.RightFaceRight);
            backDown = Raylib.IsGamepadButtonDown(g, GamepadButton.RightFaceRight);
            pause = Raylib.IsGamepadButtonPressed(g, GamepadButton.MiddleRight);
            pauseDown = Raylib.IsGamepadButtonDown(g, GamepadButton.MiddleRight);
            stats |= Raylib.IsGamepadButtonPressed(g, GamepadButton.MiddleLeft);
            statsDown |= Raylib.IsGamepadButtonDown(g, GamepadButton.MiddleLeft);
            break;
        }
        input.Stick = StickInput.Combine(keys, pad);
        input.SetKey(Engine.Input.Key.Confirm, confirmDown, confirm);
        input.SetKey(Engine.Input.Key.Back, backDown, back);
        input.SetKey(Engine.Input.Key.Pause, pauseDown, pause);
        input.SetKey(Engine.Input.Key.Stats, statsDown, stats);

        var mouse = Raylib.GetMousePosition();
        input.PointerPosition = new Vector2(mouse.X, screenHeight - mouse.Y);
        input.PointerDown = Raylib.IsMouseButtonDown(MouseButton.Left);
        input.PointerPressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        input.PointerReleased = Raylib.IsMouseButtonReleased(MouseButton.Left);
    }

    private static void Key(InputState input, Engine.Input.Key key, ReadOnlySpan<KeyboardKey> pressed, KeyboardKey raylibKey) =>
        input.SetKey(key, Raylib.IsKeyDown(raylibKey), Pressed(pressed, raylibKey));

    // A press in the frame's queue counts even when the key was let go again before the frame ended.
    private static bool Pressed(ReadOnlySpan<KeyboardKey> pressed, KeyboardKey key) => Raylib.IsKeyPressed(key) || pressed.Contains(key);

    private static bool Held(ReadOnlySpan<KeyboardKey> pressed, KeyboardKey key) => Raylib.IsKeyDown(key) || pressed.Contains(key);
}
