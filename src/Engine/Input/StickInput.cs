using System.Numerics;
using GizmoDepot.Engine.Maths;

namespace GizmoDepot.Engine.Input;

/// <summary>How the devices' raw values become the game's stick.</summary>
public static class StickInput
{
    /// <summary>Gamepad dead zone: stick readings shorter than this count as centred.</summary>
    public const float GamepadDeadZone = 0.2f;

    /// <summary>The stick from direction keys (WASD or arrows); a diagonal is as long as a straight push.</summary>
    public static Vector2 FromKeys(bool left, bool right, bool down, bool up)
    {
        var v = new Vector2((right ? 1f : 0f) - (left ? 1f : 0f), (up ? 1f : 0f) - (down ? 1f : 0f));
        return InputState.ClampToUnitCircle(v);
    }

    /// <summary>
    /// Radial dead zone: lengths up to <paramref name="deadZone"/> give zero, the rest of the range is
    /// stretched back to [0, 1] so the stick still reaches full speed; the direction is kept.
    /// </summary>
    public static Vector2 ApplyDeadZone(Vector2 v, float deadZone)
    {
        v = InputState.ClampToUnitCircle(v);
        float len = v.Length();
        if (len <= deadZone || len <= 0f) return Vector2.Zero;
        if (deadZone <= 0f) return v;
        if (deadZone >= 1f) return Vector2.Zero;
        float scaled = (len - deadZone) / (1f - deadZone);
        return v / len * MathX.Clamp01(scaled);
    }

    /// <summary>A gamepad's left stick (raw axes, y pointing down as pads report it) as a game stick.</summary>
    public static Vector2 FromGamepad(float axisX, float axisY, float deadZone = GamepadDeadZone)
    {
        if (float.IsNaN(axisX) || float.IsNaN(axisY)) return Vector2.Zero;
        return ApplyDeadZone(new Vector2(axisX, -axisY), deadZone);
    }

    /// <summary>Several devices at once: their sum, kept in the unit circle.</summary>
    public static Vector2 Combine(Vector2 a, Vector2 b) => InputState.ClampToUnitCircle(a + b);
}
