/*
 * Checks the simpler mover that walks relative to the main camera and turns to its direction at
 * once. Both tests build a camera and a bare character with an animation controller, hand that
 * controller and a speed of 3 to the mover, then set the stick and step the host. Position, facing
 * and the "Walk" flag are read afterwards.
 */
using System.Numerics;
using GizmoDepot.Engine.Animation;
using GizmoDepot.Game.Player;
using static GizmoDepot.Game.Tests.Player.PlayerScene;

namespace GizmoDepot.Game.Tests.Player;

public class PlayerMovementRTests
{
    [Theory]
    // camera yaw, camera pitch, stick, expected floor direction
    [InlineData(0f, 0f, 0f, 1f, 0f, 1f)]
    [InlineData(90f, 0f, 0f, 1f, 1f, 0f)]    // camera looks along +x: pushing up walks along +x
    [InlineData(90f, 0f, 1f, 0f, 0f, -1f)]   // and pushing right walks along −z, the camera's right
    [InlineData(180f, 50f, 0f, 1f, 0f, -1f)] // a camera looking down still walks at full speed over the floor
    [InlineData(0f, 0f, 0.5f, 0f, 0.5f, 0f)] // half deflection, half speed
    public void ItWalksRelativeToTheCamera_AndFacesItsWayAtOnce(float yaw, float pitch, float h, float v, float dx, float dz)
    {
        PlayerMovementR mover = null!;
        AnimationController anim = null!;
        var host = Host(s =>
        {
            Camera(s, new Vector3(0f, 10f, -10f), yaw, pitch);
            var character = s.CreateObject("Character");
            anim = character.AddComponent<AnimationController>();
            mover = character.AddComponent<PlayerMovementR>();
            mover.speed = 3f;
            // The controller is assigned by hand, since this scene has no character models to take
            // one from.
            mover._anim = anim;
        });
        host.Scene.Input.Stick = new Vector2(h, v);

        // Sixty frames are one second, so a full stick covers 3 units and half a stick 1.5.
        host.Step(60);

        var expected = new Vector3(dx, 0f, dz);
        // The view direction has to be flattened and brought back to length 1 before it scales the
        // walk. At a pitch of 50 degrees its floor part is only 0.64 long, which would give 1.9
        // units instead of 3.
        AssertNear(expected * 3f, mover.Transform.Position, 1e-3f);
        // Normalised because facing does not depend on deflection: a stick of 0.5 still gives a
        // full-length direction.
        AssertNear(Vector3.Normalize(expected), mover.Transform.Forward, 1e-4f);
        Assert.True(anim.GetBool("Walk"));
    }

    [Fact]
    public void ReleasingTheStick_StopsTheWalk_WithoutMovingOrTurning()
    {
        PlayerMovementR mover = null!;
        AnimationController anim = null!;
        var host = Host(s =>
        {
            Camera(s, Vector3.Zero, 0f);
            var character = s.CreateObject("Character");
            anim = character.AddComponent<AnimationController>();
            mover = character.AddComponent<PlayerMovementR>();
            mover.speed = 3f;
            mover._anim = anim;
        });
        host.Scene.Input.Stick = new Vector2(1f, 0f);
        host.Step(10);
        var position = mover.Transform.Position;
        var facing = mover.Transform.Forward;

        host.Scene.Input.Stick = Vector2.Zero;
        host.Step();

        Assert.False(anim.GetBool("Walk"));
        // A tolerance of 0 demands the very same position, so even a tiny drift in the frame after
        // release fails.
        AssertNear(position, mover.Transform.Position, 0f);
        AssertNear(facing, mover.Transform.Forward, 0f);
    }
}
