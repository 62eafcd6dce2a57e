using System.Numerics;
using GizmoDepot.Engine.Input;

namespace GizmoDepot.Engine.Tests.Input;

public class StickInputTests
{
    // left, right, down, up -> expected stick
    [Theory]
    [InlineData(false, false, false, false, 0f, 0f)]
    [InlineData(false, true, false, false, 1f, 0f)]
    [InlineData(true, false, false, true, -0.70710677f, 0.70710677f)]
    [InlineData(true, true, false, false, 0f, 0f)]
    [InlineData(false, true, true, true, 1f, 0f)]
    public void Keys_GiveUnitDirections_AndDiagonalsAreNoFaster(bool left, bool right, bool down, bool up, float x, float y)
    {
        var v = StickInput.FromKeys(left, right, down, up);
        Assert.Equal(x, v.X, 5);
        Assert.Equal(y, v.Y, 5);
    }

    // raw x, raw y (pad y points down), dead zone -> expected
    [Theory]
    [InlineData(0.1f, 0.1f, 0.2f, 0f, 0f)]          // inside the dead zone
    [InlineData(0.2f, 0f, 0.2f, 0f, 0f)]            // exactly on its edge
    [InlineData(0.6f, 0f, 0.2f, 0.5f, 0f)]          // half way through the live range
    [InlineData(1f, 0f, 0.2f, 1f, 0f)]              // full deflection still reaches 1
    [InlineData(0f, -1f, 0.2f, 0f, 1f)]             // pushed up: the pad says -1, the game +1
    [InlineData(1f, 1f, 0.2f, 0.70710677f, -0.70710677f)] // corner of a square pad: clamped to the circle
    [InlineData(float.NaN, 0.5f, 0.2f, 0f, 0f)]
    public void Gamepad_DeadZoneIsRadialAndRescaled_AndTheResultStaysInTheUnitCircle(float ax, float ay, float dz, float x, float y)
    {
        var v = StickInput.FromGamepad(ax, ay, dz);
        Assert.Equal(x, v.X, 4);
        Assert.Equal(y, v.Y, 4);
    }

    [Theory]
    [InlineData(3f, 4f, 0.6f, 0.8f)]
    [InlineData(0.3f, 0.4f, 0.3f, 0.4f)]
    [InlineData(-2f, 0f, -1f, 0f)]
    public void StickSetter_ClampsToTheUnitCircle_AndTheDragJoystickAddsToIt(float x, float y, float ex, float ey)
    {
        var input = new InputState { Stick = new Vector2(x, y) };
        Assert.Equal(ex, input.Stick.X, 5);
        Assert.Equal(ey, input.Stick.Y, 5);
        input.Stick = new Vector2(1, 0);
        input.DragStick = new Vector2(0, 1);
        Assert.Equal(1f, input.Stick.Length(), 4);
        Assert.Equal(input.Stick.X, input.Horizontal);
    }
}
