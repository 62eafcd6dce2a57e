/*
 * Checks the player's per-frame movement in its two modes, the border rectangle, and the values
 * refreshed once a second from the upgrade tracks. Solo builds a scene with just the player and
 * whatever a test adds, while WithTracks adds a GameManager with two-step tracks and saved step
 * indices. The tests then set the stick or a field, step the host by a counted number of frames
 * and compare exact results. Most expected numbers come from a speed of 5 and 1/60 s a frame, and
 * the once-a-second tests depend on the first tick falling in frame 61.
 */
using System.Numerics;
using GizmoDepot.Engine.Animation;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Hosting;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Game.Player;
using GizmoDepot.Game.Progression;
using static GizmoDepot.Game.Tests.Player.PlayerBuild;
using static GizmoDepot.Game.Tests.Player.PlayerScene;

namespace GizmoDepot.Game.Tests.Player;

public class PlayerMovementTests
{
    /// <summary>
    /// A null border falls back to the wide rectangle of PlayerBuild, 50 units to each side. The
    /// build callback runs after the player is made, so it can add a camera or other objects to the
    /// same scene.
    /// </summary>
    private static (HeadlessHost host, PlayerController player) Solo(bool cameraRelative = false, playerBorder? border = null,
        float frameTime = Frame, Action<Scene>? build = null, Vector3 position = default)
    {
        PlayerController player = null!;
        var host = Host(s =>
        {
            player = PlayerBuild.Player(s, position, cameraRelative: cameraRelative, border: border);
            build?.Invoke(s);
        }, frameTime);
        return (host, player);
    }

    // ---- joystick mode -------------------------------------------------------------------------

    [Theory]
    // stick, frame time, share of the facing gap closed in the frame
    [InlineData(1f, 0f, 1f / 60f, 1f / 3f)]   // rotation rate 20 at 60 frames a second: a third
    [InlineData(0.5f, 0f, 1f / 60f, 1f / 3f)] // the turn does not depend on the deflection
    [InlineData(-1f, 0f, 1f / 30f, 2f / 3f)]
    [InlineData(1f, 0f, 0.05f, 1f)]           // from 0.05 s a frame the facing snaps to the stick
    [InlineData(0f, 1f, 1f / 60f, 1f / 3f)]   // already facing the stick: no turn, just the walk
    public void JoystickMode_WalksTheStickTimesSpeed_AndClosesRotationRateTimesFrameTimeOfTheFacingGap(
        float h, float v, float frameTime, float share)
    {
        var (host, player) = Solo(frameTime: frameTime);
        host.Scene.Input.Stick = new Vector2(h, v);

        host.Step();

        var stick = new Vector3(h, 0f, v);
        // A full stick at 1/60 s moves 5 / 60 = 0.083 units.
        AssertNear(stick * 5f * frameTime, player.Transform.Position, 1e-5f);
        // The player started at the origin, so its position after one frame equals that frame's
        // move.
        AssertNear(player.move, player.Transform.Position, 1e-6f);
        // The facing is mixed along a straight line and then brought to length 1, not turned by a
        // fixed angle. From +z toward +x with a share of 1/3 the mix is (0.33, 0, 0.67), which
        // normalises to (0.45, 0, 0.89).
        var blend = Vector3.UnitZ + (Vector3.Normalize(stick) - Vector3.UnitZ) * share;
        AssertNear(Vector3.Normalize(blend), player.Transform.Forward, 1e-4f);
        Assert.True(Anim(player).GetBool("Walk"));
    }

    [Fact]
    public void JoystickMode_PushedStraightBack_TheCharacterStillTurnsAround()
    {
        var (host, player) = Solo();
        host.Scene.Input.Stick = new Vector2(0f, -1f); // the down key, facing +z as the player starts

        host.Step();
        // A plain straight-line mix would fail here: a third of the way from +z to -z is (0, 0,
        // 0.33), which normalises back to +z, so the character would never start to turn.
        Assert.True(player.Transform.Forward.Z < 0.9f, "it must begin turning in the first frame");

        host.Step(30);
        AssertNear(-Vector3.UnitZ, player.Transform.Forward, 1e-3f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ReleasingTheStick_TheCharacterNeitherMovesNorTurns_AndStopsWalking(bool cameraRelative)
    {
        // The camera is built for both modes, though only the camera-relative one walks by it.
        var (host, player) = Solo(cameraRelative, build: s => Camera(s, new Vector3(0f, 10f, -10f), 30f, 40f));
        host.Scene.Input.Stick = new Vector2(0.6f, 0.8f);
        host.Step(20);
        // Makes sure the walk really ran, so that the later check sees it switched off and not
        // merely never on.
        Assert.True(Anim(player).GetBool("Walk"));
        var position = player.Transform.Position;
        var facing = player.Transform.Forward;

        host.Scene.Input.Stick = Vector2.Zero;
        host.Step(5);

        Assert.Equal(position, player.Transform.Position);
        AssertNear(facing, player.Transform.Forward, 1e-6f);
        Assert.False(Anim(player).GetBool("Walk"));
    }

    // ---- camera-relative mode ------------------------------------------------------------------

    [Theory]
    // camera yaw, camera pitch, stick, the floor direction walked
    [InlineData(0f, 45f, 0f, 1f, 0f, 1f)]
    [InlineData(90f, 45f, 0f, 1f, 1f, 0f)]    // looking along +x, up walks along +x
    [InlineData(90f, 45f, -1f, 0f, 0f, 1f)]   // and left walks along +z
    [InlineData(180f, 60f, 0f, -0.5f, 0f, 0.5f)]
    public void CameraRelativeMode_WalksAsSeenFromTheCamera_AndFacesTheWayAtOnce(float yaw, float pitch, float h, float v, float dx, float dz)
    {
        var (host, player) = Solo(cameraRelative: true, build: s => Camera(s, new Vector3(0f, 10f, -10f), yaw, pitch));
        host.Scene.Input.Stick = new Vector2(h, v);

        host.Step();

        var way = new Vector3(dx, 0f, dz);
        // The same length as in joystick mode, 5 / 60 for a full stick; the camera's pitch must
        // not shorten it.
        AssertNear(way * 5f * Frame, player.Transform.Position, 1e-5f);
        AssertNear(Vector3.Normalize(way), player.Transform.Forward, 1e-4f);
        Assert.True(Anim(player).GetBool("Walk"));
    }

    [Fact]
    public void CameraRelativeMode_AgainstAWall_WalksAtATenthOfItsSpeed()
    {
        var (host, player) = Solo(cameraRelative: true, build: s => Camera(s, Vector3.Zero, 0f));
        host.Scene.Input.Stick = new Vector2(0f, 1f);
        host.Step();
        // Set by hand with no wall in the scene, so no contact can clear the flag and only the
        // slower walk is measured.
        player.wallCollided = true;
        float before = player.Transform.Position.Z;

        host.Step(60);

        // A tenth of speed 5 for one second gives 0.5 units.
        AssertNear(0.5f, player.Transform.Position.Z - before, 1e-4f);
    }

    [Fact]
    public void CameraRelativeMode_WithMovementOff_StandsStill_AndAWalkThatRanKeepsRunning()
    {
        // A small rectangle, so that x 4 lies well outside it and the missing correction shows
        // while movement is off.
        var border = new playerBorder { negativeX = -1f, PositiveX = 1f, negativeZ = -1f, PositiveZ = 1f };
        var (host, player) = Solo(cameraRelative: true, border: border, build: s => Camera(s, Vector3.Zero, 0f));
        host.Scene.Input.Stick = new Vector2(1f, 0f);
        host.Step(5);
        Assert.True(Anim(player).GetBool("Walk"));

        player.Movement = false;
        player.Transform.Position = new Vector3(4f, 0f, 0f); // pushed out of the rectangle, say by a tween
        host.Scene.Input.Stick = new Vector2(0f, 1f);
        host.Step(10);
        // With movement off neither the stick nor the border touches the position: x stays at 4
        // although the edge is at 1.
        Assert.Equal(new Vector3(4f, 0f, 0f), player.Transform.Position);
        AssertNear(Vector3.UnitX, player.Transform.Forward, 1e-4f);
        host.Scene.Input.Stick = Vector2.Zero;
        host.Step();
        // The flag keeps its last value because the walk, which would clear it, does not run.
        Assert.True(Anim(player).GetBool("Walk"));

        // Back on, the next frame puts the character onto the rectangle's edge.
        player.Movement = true;
        host.Step();
        Assert.Equal(new Vector3(1f, 0f, 0f), player.Transform.Position);
        Assert.False(Anim(player).GetBool("Walk"));
    }

    // ---- the border ----------------------------------------------------------------------------

    [Theory]
    // border (negativeX, PositiveX, negativeZ, PositiveZ), position, where it ends up
    [InlineData(-2f, 2f, -3f, 3f, -5f, 0f, -2f, 0f)]
    [InlineData(-2f, 2f, -3f, 3f, 5f, 1f, 2f, 1f)]
    [InlineData(-2f, 2f, -3f, 3f, 0.5f, 9f, 0.5f, 3f)]
    [InlineData(-2f, 2f, -3f, 3f, 1f, -9f, 1f, -3f)]
    [InlineData(-2f, 2f, -3f, 3f, 9f, -9f, 2f, -3f)]     // a corner: both sides at once
    [InlineData(-2f, 2f, -3f, 3f, 2f, 3f, 2f, 3f)]       // on the edge is inside
    [InlineData(1f, -1f, -3f, 3f, 0f, 0f, -1f, 0f)]      // an inverted side: the later check of the pair wins
    [InlineData(-2f, 2f, 1f, -1f, 0f, 0f, 0f, 1f)]
    public void APositionOutsideTheRectangle_IsPutOntoItsEdge_InTheNextFrame(float nx, float px, float nz, float pz,
        float x, float z, float ex, float ez)
    {
        // The border applies in both modes, so each row runs once in either.
        foreach (bool cameraRelative in new[] { false, true })
        {
            var border = new playerBorder { negativeX = nx, PositiveX = px, negativeZ = nz, PositiveZ = pz };
            var (host, player) = Solo(cameraRelative, border, build: s => Camera(s, Vector3.Zero, 0f));
            // The height of 0.25 is there to show that only x and z are corrected.
            player.Transform.Position = new Vector3(x, 0.25f, z);

            host.Step();

            // In the inverted rows the order of the checks decides. For x, 0 is below 1 and
            // becomes 1, then is above -1 and becomes -1. For z the result is 1, so there the
            // negative side is checked last; swapping either pair would change these results.
            Assert.Equal(new Vector3(ex, 0.25f, ez), player.Transform.Position);
        }
    }

    [Fact]
    public void WalkingIntoTheBorder_StopsOnIt()
    {
        var border = new playerBorder { negativeX = -10f, PositiveX = 1.5f, negativeZ = -10f, PositiveZ = 10f };
        var (host, player) = Solo(border: border);
        host.Scene.Input.Stick = new Vector2(1f, 0f);

        // Two seconds are enough for 10 units, so the player is pressed against the edge for most
        // of the run.
        host.Step(120);

        // The stick is still held, so an exact 1.5 shows that the last frame's step of 0.083 does
        // not stick out past the edge.
        Assert.Equal(1.5f, player.Transform.Position.X);
    }

    // ---- every frame ---------------------------------------------------------------------------

    [Theory]
    [InlineData(0.5f, 0f)]   // a push of speed 0.5 (squared 0.25) is taken off the body
    [InlineData(0.3f, 0.3f)] // a drift of 0.3 (squared 0.09) is left alone
    public void APushOnTheRigidBody_IsTakenOff(float push, float left)
    {
        var (host, player) = Solo();
        host.Step();
        // The limit lies on the squared speed, somewhere between 0.09 and 0.25 as far as these two
        // rows tell.
        player.rb!.Velocity = new Vector3(push, 0f, 0f);
        player.rb.AngularVelocity = new Vector3(0f, 2f, 0f);

        host.Step();

        Assert.Equal(left, player.rb.Velocity.X);
        // The spin shares the fate of the push: it is cleared along with a fast push and kept
        // along with a slow one, even though it is the same 2 in both rows.
        Assert.Equal(left == 0f ? 0f : 2f, player.rb.AngularVelocity.Y);
    }

    [Fact]
    public void TheCarryPose_IsOnWhileAnythingIsHeld()
    {
        var (host, player) = Solo();
        host.Step();
        // The weight of layer 1 is what shows the carry pose, and it follows the held count in the
        // next frame.
        Assert.Equal(0f, Anim(player).GetLayerWeight(1));

        player.currentholding = 1;
        host.Step();
        Assert.Equal(1f, Anim(player).GetLayerWeight(1));

        player.currentholding = 0;
        host.Step();
        Assert.Equal(0f, Anim(player).GetLayerWeight(1));
    }

    [Fact]
    public void TheArrow_WhileShown_LooksAtTheTutorialsPoint()
    {
        var (host, player) = Solo();
        host.Step();
        // The point is at the arrow's own height of 2, so the direction to it is exactly +x with
        // no tilt.
        player.tutorialarrowlookat = new Vector3(10f, 2f, 0f);
        host.Step();
        AssertNear(Vector3.UnitZ, player.Arrow!.Transform.Forward, 1e-6f); // hidden: left alone

        player.ActivateTutorial(true);
        host.Step();
        Assert.True(player.Arrow.ActiveSelf);
        AssertNear(Vector3.UnitX, player.Arrow.Transform.Forward, 1e-4f);

        // Hiding takes effect in the call itself, with no frame in between.
        player.ActivateTutorial(false);
        Assert.False(player.Arrow.ActiveSelf);
    }

    // ---- the character model -------------------------------------------------------------------

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public void OnTheFirstFrame_OneModelIsShown_AndItsControllerDrivesThePoses(int models)
    {
        // Several seeds are tried so that the check holds whichever model is picked.
        for (int seed = 1; seed <= 6; seed++)
        {
            PlayerController player = null!;
            var host = Host(s => player = PlayerBuild.Player(s, Vector3.Zero, models), seed: seed);

            host.Step();

            var shown = player.Models.Where(m => m.ActiveSelf).ToArray();
            var model = Assert.Single(shown);
            // The player must take its controller from the shown model; one from a hidden model
            // would set poses that nobody sees.
            Assert.Same(model.GetComponent<AnimationController>(), player._anim);
        }
    }

    // ---- the upgrade steps ---------------------------------------------------------------------

    private static (HeadlessHost host, PlayerController player) WithTracks(int speedIndex, int capacityIndex, int sceneCapacity)
    {
        var prefs = new MemoryPrefs();
        // The saved steps are written before the host is created, so they are already there when
        // the scene loads.
        prefs.SetInt(SaveKeys.PlayerSpeedIndex, speedIndex);
        prefs.SetInt(SaveKeys.PlayerCapacityIndex, capacityIndex);
        PlayerController player = null!;
        var host = Host(s =>
        {
            var gm = s.CreateObject("GameManager").AddComponent<GameManager>();
            // A step's level is the value itself, not a bonus: level 8 means speed 8, and level 6
            // a capacity of 6.
            gm.PlayerSpeedData = [new upgradeData { level = 0 }, new upgradeData { level = 8 }];
            gm.PlayerCapacityData = [new upgradeData { level = 3 }, new upgradeData { level = 6 }];
            player = PlayerBuild.Player(s, Vector3.Zero);
            player.carrycapacity = sceneCapacity;
        }, prefs: prefs);
        return (host, player);
    }

    [Theory]
    // saved speed step, saved capacity step, the scene's capacity → speed and capacity from the second second on
    [InlineData(1, 1, 2, 8f, 6)]
    [InlineData(0, 0, 2, 0f, 3)]    // a step of level 0 stops the character
    [InlineData(-1, -1, 2, 5f, 2)]  // nothing bought: the scene's values stay
    [InlineData(7, -1, 2, 8f, 2)]   // a saved step past the track loads as its last step
    public void OnceASecond_SpeedAndCapacityFollowTheStepsInForce(int speedIndex, int capacityIndex, int sceneCapacity,
        float speed, int capacity)
    {
        var (host, player) = WithTracks(speedIndex, capacityIndex, sceneCapacity);
        host.Scene.Input.Stick = new Vector2(1f, 0f);

        // The first tick comes 1 s after the first frame: in frame 61.
        host.Step(60);
        // Up to the first tick the scene's own values hold, whatever the saved steps say.
        Assert.Equal(5f, player.Speed);
        Assert.Equal(sceneCapacity, player.carrycapacity);

        host.Step(1);
        Assert.Equal(speed, player.Speed);
        Assert.Equal(capacity, player.carrycapacity);

        float x = player.Transform.Position.X;
        host.Step(60);
        // One second at the new speed, measured from after the tick so that the first second at
        // speed 5 does not count. At speed 8 that is 8 units, and the run ends near x 13, far
        // inside the default border.
        AssertNear(speed, player.Transform.Position.X - x, 1e-3f);
    }

    [Fact]
    public void TheFullStackMarker_FollowsTheCountOnlyAtTheSecondsTick()
    {
        // With no step in force the tracks leave the capacity alone, so the value set by hand
        // below survives the ticks.
        var (host, player) = WithTracks(-1, -1, sceneCapacity: 0);
        host.Step(61);
        Assert.True(player.MAxedObject!.ActiveSelf); // 0 of 0 is a full stack

        player.carrycapacity = 2;
        player.currentholding = 1;
        // The ticks fall in frames 61, 121 and 181. This stops at frame 120, where the marker
        // still shows the old state although 1 of 2 is held; the next single step brings the tick.
        host.Step(59);
        Assert.True(player.MAxedObject.ActiveSelf);
        host.Step(1);
        Assert.False(player.MAxedObject.ActiveSelf);

        player.currentholding = 2;
        // Exactly one tick further, at frame 181, 2 of 2 counts as full again.
        host.Step(60);
        Assert.True(player.MAxedObject.ActiveSelf);
    }
}
