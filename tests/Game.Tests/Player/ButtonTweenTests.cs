/*
 * Drives a buttonTween with a simulated pointer and reads the scale it leaves on the button.
 * ButtonScene builds a canvas with one button and runs a first frame. Pointer then sets the input
 * state and steps once, and UIEventSystem.Process, hooked in before each frame, passes that state
 * on to the UI. The tests let time run and compare the scale with the resting one.
 */
using System.Numerics;
using GizmoDepot.Engine.Hosting;
using GizmoDepot.Engine.Rendering;
using GizmoDepot.Engine.UI;
using GizmoDepot.Game.Player;

namespace GizmoDepot.Game.Tests.Player;

public class ButtonTweenTests
{
    /// <summary>
    /// Has to lie over the button, which is anchored at the middle of the canvas with no offset.
    /// </summary>
    private static readonly Vector2 At = new(640f, 360f);

    private static (HeadlessHost host, buttonTween tween) ButtonScene(bool interactable, bool check, Vector3 restingScale)
    {
        buttonTween tween = null!;
        var host = PlayerScene.Host(s =>
        {
            var canvas = UIBuild.Canvas(s);
            var rect = UIBuild.Rect(canvas.Transform, "Buy", new Vector2(0.5f), Vector2.Zero, new Vector2(200f, 80f));
            rect.Transform.LocalScale = restingScale;
            UIBuild.Image(rect, Color.White);
            rect.AddComponent<Button>().Interactable = interactable;
            tween = rect.AddComponent<buttonTween>();
            tween.willCheckwithButtonInteractivity = check;
        });
        host.BeforeFrame = UIEventSystem.Process;
        host.Step(); // the resting scale is taken on the first frame
        return (host, tween);
    }

    private static void Pointer(HeadlessHost host, bool down)
    {
        var input = host.Scene.Input;
        input.PointerPosition = At;
        input.PointerDown = down;
        if (down) input.PointerPressed = true; else input.PointerReleased = true;
        host.Step();
    }

    [Theory]
    [InlineData(true, true, 0.9f)]
    [InlineData(false, true, 1f)]    // a button that cannot be used does not give way
    [InlineData(false, false, 0.9f)] // unless the check is off
    [InlineData(true, false, 0.9f)]
    public void APress_ShrinksTheButtonInATenthOfASecond_AndTheReleaseAlwaysRestoresIt(bool interactable, bool check, float pressed)
    {
        // Differs from one, so a tween to a fixed 0.9 would show: pressed, x and y should come to
        // 2 × 0.9 = 1.8 and z to 0.9.
        var resting = new Vector3(2f, 2f, 1f);
        var (host, tween) = ButtonScene(interactable, check, resting);

        Pointer(host, down: true);
        host.RunFor(0.1f);
        PlayerScene.AssertNear(resting * pressed, tween.Transform.LocalScale);
        // Even while the button is shrunken, the stored scale has to remain the resting one.
        Assert.Equal(resting, tween.ogscale);

        Pointer(host, down: false);
        host.RunFor(0.1f);
        PlayerScene.AssertNear(resting, tween.Transform.LocalScale);
    }

    [Fact]
    public void AQuickRelease_TakesOverFromThePress_AndEndsAtTheRestingScale()
    {
        var (host, tween) = ButtonScene(interactable: true, check: true, Vector3.One);

        Pointer(host, down: true);
        Pointer(host, down: false); // the press tween is still running
        // Twice the tween's length, so a press tween that ran on after the release would have left
        // its mark by now. The tolerance of 0 asks for exactly the resting scale.
        host.RunFor(0.2f);

        PlayerScene.AssertNear(Vector3.One, tween.Transform.LocalScale, 0f);
    }
}
