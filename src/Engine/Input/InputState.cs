using System.Numerics;

namespace GizmoDepot.Engine.Input;

/// <summary>
/// The keys the game reads. The first three are the keyboard's own; the rest are what they do, from
/// whichever device: <see cref="Confirm"/> (Enter, a gamepad's A), <see cref="Back"/> (a gamepad's
/// B), <see cref="Pause"/> (a gamepad's Start) and <see cref="Stats"/> (Tab, a gamepad's Select).
/// </summary>
public enum Key { C, Space, Escape, Confirm, Back, Pause, Stats }

/// <summary>
/// What the player is doing this frame, filled in by the host before each frame (or by a test bot).
/// The stick value merges keyboard, gamepad and the on-screen drag joystick, clamped to the unit circle.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _down = new();
    private readonly HashSet<Key> _pressed = new();
    private Vector2 _stick;
    private Vector2 _dragStick;

    /// <summary>
    /// Horizontal (x) and vertical (y) stick values in [−1, 1], inside the unit circle: what the host
    /// or a bot sets (keyboard, gamepad) together with the on-screen joystick's <see cref="DragStick"/>.
    /// </summary>
    public Vector2 Stick
    {
        get => _dragStick == Vector2.Zero ? _stick : ClampToUnitCircle(_stick + _dragStick);
        set => _stick = ClampToUnitCircle(value);
    }

    /// <summary>The on-screen drag joystick's deflection, set by the UI event pass each frame.</summary>
    public Vector2 DragStick
    {
        get => _dragStick;
        set => _dragStick = ClampToUnitCircle(value);
    }

    public float Horizontal => Stick.X;
    public float Vertical => Stick.Y;

    /// <summary>Pointer position in canvas pixels (origin bottom-left, y up).</summary>
    public Vector2 PointerPosition { get; set; }
    public bool PointerDown { get; set; }
    public bool PointerPressed { get; set; }
    public bool PointerReleased { get; set; }

    public bool GetKey(Key key) => _down.Contains(key);
    public bool GetKeyDown(Key key) => _pressed.Contains(key);

    /// <summary>Records a key as held; <paramref name="pressedThisFrame"/> marks the frame it went down.</summary>
    public void SetKey(Key key, bool down, bool pressedThisFrame = false)
    {
        if (down) _down.Add(key); else _down.Remove(key);
        if (pressedThisFrame) _pressed.Add(key);
    }

    /// <summary>
    /// Takes this frame's stick and keys away from the game (a menu over it has read them); the
    /// pointer stays, since the menu itself is worked with it.
    /// </summary>
    public void Swallow()
    {
        _stick = Vector2.Zero;
        _dragStick = Vector2.Zero;
        _down.Clear();
        _pressed.Clear();
    }

    /// <summary>Forgets the one-frame presses; the host calls this after each frame.</summary>
    public void EndFrame()
    {
        _pressed.Clear();
        PointerPressed = false;
        PointerReleased = false;
    }

    public static Vector2 ClampToUnitCircle(Vector2 v)
    {
        if (float.IsNaN(v.X) || float.IsNaN(v.Y)) return Vector2.Zero;
        float len2 = v.LengthSquared();
        return len2 > 1f ? v / MathF.Sqrt(len2) : v;
    }
}

/// <summary>The screen's size in pixels and its safe area (the whole window on a desktop).</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;

    /// <summary>Safe area in pixels, origin bottom-left: x, y, width, height.</summary>
    public Rect SafeArea { get; set; } = new(0, 0, 1280, 720);

    public void Resize(int width, int height)
    {
        Width = width;
        Height = height;
        SafeArea = new Rect(0, 0, width, height);
    }

    /// <summary>
    /// Told the new safe area once per change, by the game's safe-area watcher in its per-frame step
    /// (the host only sets <see cref="SafeArea"/>). The screen's own: each scene's panels hear their screen.
    /// </summary>
    public event SafeAreaChanged? OnSafeAreaChanged;

    /// <summary>Tells <see cref="OnSafeAreaChanged"/>'s subscribers the new safe area.</summary>
    public void TellSafeAreaChanged(Rect safeArea) => OnSafeAreaChanged?.Invoke(safeArea);
}

/// <summary>An axis-aligned rectangle in pixels (origin bottom-left, y up).</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);
    public bool Contains(Vector2 p) => p.X >= X && p.X <= XMax && p.Y >= Y && p.Y <= YMax;
}
