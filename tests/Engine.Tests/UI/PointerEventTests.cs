/*
 * Drives buttons, a joystick, panels and a slider with simulated input and checks which of them
 * reacts. A test builds its elements in the UIFixture callback, then moves the pointer or sets a
 * key. The fixture's pointer helpers write the input state and step the host, so the effect can be
 * asserted as soon as they return. Points are pixels on a 1280 x 720 screen with y pointing up,
 * and with no reference resolution given one canvas unit is one pixel.
 */
using System.Numerics;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Input;
using GizmoDepot.Engine.Rendering;
using GizmoDepot.Engine.UI;

namespace GizmoDepot.Engine.Tests.UI;

public class PointerEventTests
{
    /// <summary>
    /// The button is centred and covers x 540 to 740 and y 320 to 400. The journal sits on the same
    /// object, so it shows what the object hears apart from what the button does with it.
    /// </summary>
    private static (UIFixture ui, Button button, PointerJournal journal) OneButton(bool interactable = true)
    {
        // Assigned inside the build callback, which the fixture's constructor runs before it
        // returns, so the null never reaches a test.
        Button button = null!;
        PointerJournal journal = null!;
        var ui = new UIFixture((f, canvas) =>
        {
            button = UIBuild.Button(canvas.Transform, "Buy", "100", new Vector2(0.5f), Vector2.Zero, new Vector2(200, 80), Color.White);
            button.Interactable = interactable;
            journal = button.AddComponent<PointerJournal>();
        });
        return (ui, button, journal);
    }

    /// <summary>
    /// The middle of the fixture's default 1280 x 720 screen, and so of an element anchored at 0.5
    /// with no offset.
    /// </summary>
    private static readonly Vector2 Centre = new(640, 360);

    [Fact]
    public void ClickOnAnInteractableButton_RunsItsActionsOnce_AndEveryHandlerHearsPressReleaseClick()
    {
        var (ui, button, journal) = OneButton();
        int clicks = 0;
        button.OnClick.Add(() => clicks++);
        ui.PointerDown(Centre);
        Assert.True(button.IsPressed);
        // Released at (670, 370), away from the press but still within the button, so it counts as
        // a click.
        ui.PointerUp(Centre + new Vector2(30, 10));
        Assert.Equal(1, clicks);
        Assert.False(button.IsPressed);
        Assert.Equal(["down", "up", "click"], journal.Events);
    }

    [Fact]
    public void ANonInteractableButton_RunsNoAction_ButItsObjectStillHearsThePress()
    {
        var (ui, button, journal) = OneButton(interactable: false);
        int clicks = 0;
        button.OnClick.Add(() => clicks++);
        ui.Click(Centre);
        Assert.Equal(0, clicks);
        Assert.Equal(["down", "up", "click"], journal.Events); // press feedback decides for itself
        Assert.Equal(button.DisabledTint, button.CurrentTint);
    }

    [Fact]
    public void ReleasingOffTheButton_IsNoClick()
    {
        var (ui, button, journal) = OneButton();
        int clicks = 0;
        button.OnClick.Add(() => clicks++);
        ui.PointerDown(Centre);
        // Far outside the button. The pressed object still hears the release there, which is why
        // the journal ends in "up" with no "click".
        ui.PointerMove(new Vector2(100, 100));
        ui.PointerUp(new Vector2(100, 100));
        Assert.Equal(0, clicks);
        Assert.Equal(["down", "up"], journal.Events);
    }

    [Fact]
    public void TheTopmostElementTakesThePointer_LabelsDoNotBlock_AndAHiddenButtonIsNotHit()
    {
        Button under = null!, over = null!;
        var ui = new UIFixture((f, canvas) =>
        {
            // Under covers x 540 to 740 and Over x 640 to 840, at the same height, so they overlap
            // from 640 to 740.
            under = UIBuild.Button(canvas.Transform, "Under", "A", new Vector2(0.5f), Vector2.Zero, new Vector2(200, 80), Color.White);
            over = UIBuild.Button(canvas.Transform, "Over", "B", new Vector2(0.5f), new Vector2(100, 0), new Vector2(200, 80), Color.White);
            // Made last and 800 x 200 in size, so it lies over both buttons and would swallow all
            // three clicks if labels took the pointer.
            UIBuild.Label(canvas.Transform, "Caption", "over everything", 30, new Vector2(0.5f), Vector2.Zero, new Vector2(800, 200));
        });
        var log = new List<string>();
        under.OnClick.Add(() => log.Add("under"));
        over.OnClick.Add(() => log.Add("over"));

        ui.Click(new Vector2(600, 360)); // only the lower button is here
        ui.Click(new Vector2(700, 360)); // both overlap here: the later one is on top
        // With Over hidden, the same point must fall through to Under, which gives the log its
        // third entry.
        over.SceneObject.SetActive(false);
        ui.Click(new Vector2(700, 360));
        Assert.Equal(["under", "over", "under"], log);
    }

    [Fact]
    public void AnElementFollowingAPointBehindTheCamera_IsNotHit()
    {
        Button marker = null!;
        var ui = new UIFixture((f, canvas) =>
        {
            var hover = UIBuild.HoverLayer(canvas);
            marker = UIBuild.Button(hover.Transform, "Marker", "!", new Vector2(0.5f), Vector2.Zero, new Vector2(100, 100), Color.White);
        });
        int clicks = 0;
        marker.OnClick.Add(() => clicks++);
        // An element on the hover layer is placed by screen point: x and y in pixels, z as the
        // depth. Only the sign of z differs between the two clicks, so a total of one click means
        // that the second was refused for its depth.
        marker.Transform.Position = new Vector3(640, 360, 8f); // in front: depth 8
        ui.Click(Centre);
        marker.Transform.Position = new Vector3(640, 360, -8f); // the same point, mirrored from behind
        ui.Click(Centre);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void ScaledDownButton_IsHitOnlyWithinItsShrunkRect()
    {
        var (ui, button, _) = OneButton();
        int clicks = 0;
        button.OnClick.Add(() => clicks++);
        // The shrunk rect spans x 590 to 690 and y 340 to 380. The first click, at x 720, would
        // hit the full-size button but misses this one; the second, at (685, 375), is just inside
        // its corner.
        button.Transform.LocalScale = new Vector3(0.5f, 0.5f, 1f); // 100 x 40 around the centre
        ui.Click(Centre + new Vector2(80, 0));
        Assert.Equal(0, clicks);
        ui.Click(Centre + new Vector2(45, 15));
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Joystick_TakesPressesNoOtherElementTakes_AndJoinsTheKeyboardInTheStick()
    {
        Joystick stick = null!;
        Button button = null!;
        var ui = new UIFixture((f, canvas) =>
        {
            stick = UIBuild.Joystick(canvas, radius: 100f);
            // Anchored in the bottom-right corner, where it covers x 1060 to 1260 and y 20 to 100.
            button = UIBuild.Button(canvas.Transform, "Buy", "100", new Vector2(1, 0), new Vector2(-20, 20), new Vector2(200, 80), Color.White);
            var panel = UIBuild.Panel(canvas.Transform, "Upgrades", "Upgrades", new Vector2(300, 300), Color.Black);
            // Hidden for now, so that its backdrop does not take the presses meant for the
            // joystick.
            panel.SceneObject.SetActive(false);
        });

        ui.PointerDown(new Vector2(1150, 60)); // on the button
        Assert.False(stick.IsHeld);
        ui.PointerUp(new Vector2(1150, 60));

        ui.PointerDown(new Vector2(300, 300));
        Assert.True(stick.IsHeld);
        // The stick has no fixed place: its centre goes where the press lands, and later moves are
        // measured from there.
        Assert.Equal(new Vector2(300, 300), stick.Center);
        // The offset (0, -100) divided by the radius of 100 gives (0, -1).
        ui.PointerMove(new Vector2(300, 200)); // a full radius down
        Assert.Equal(0f, stick.Horizontal, 4);
        Assert.Equal(-1f, stick.Vertical, 4);

        // The key's (1, 0) and the joystick's (0, -0.5) add up to (1, -0.5), which is 1.118 long.
        // Brought back to length 1 that is about (0.894, -0.447), which the bounds below allow
        // for.
        ui.Input.Stick = new Vector2(1, 0); // a key held at the same time
        ui.PointerMove(new Vector2(300, 250)); // half way down
        var s = ui.Input.Stick;
        Assert.True(s.Length() <= 1.0001f, $"stick {s} left the unit circle");
        Assert.True(s.X > 0.8f && s.Y < -0.4f, $"stick {s} should point right and down");

        // The key's share is cleared first, so anything left in the stick after the release would
        // have to come from the joystick.
        ui.Input.Stick = Vector2.Zero;
        ui.PointerUp(new Vector2(300, 250));
        Assert.False(stick.IsHeld);
        Assert.Equal(Vector2.Zero, ui.Input.Stick);

        // An open panel's backdrop blocks the joystick.
        ui.Scene.FindObject("Canvas")!.Transform.Find("Upgrades")!.SceneObject.SetActive(true);
        ui.PointerDown(new Vector2(640, 360));
        Assert.False(stick.IsHeld);
    }

    [Fact]
    public void Escape_ClosesOnlyTheTopmostOpenPanel()
    {
        Panel first = null!, second = null!;
        var ui = new UIFixture((f, canvas) =>
        {
            // Panels are open once built, and the later one lies on top, so the first Esc must
            // close the second panel.
            first = UIBuild.Panel(canvas.Transform, "Upgrades", "Upgrades", new Vector2(400, 300), Color.Black);
            second = UIBuild.Panel(canvas.Transform, "HR", "Staff", new Vector2(400, 300), Color.Black);
        });
        ui.Input.SetKey(Key.Escape, true, pressedThisFrame: true);
        ui.Host.Step();
        Assert.True(first.IsOpen);
        Assert.False(second.IsOpen);
        // The key stays down without a new press. If panels closed on the held state, the first
        // one would go here too.
        ui.Input.SetKey(Key.Escape, true, pressedThisFrame: false);
        ui.Host.Step(); // held, not pressed again
        Assert.True(first.IsOpen);
        ui.Input.SetKey(Key.Escape, true, pressedThisFrame: true);
        ui.Host.Step();
        Assert.False(first.IsOpen);
    }

    [Fact]
    public void AnExceptionInAClickAction_IsLogged_AndTheOtherActionsStillRun()
    {
        var (ui, button, _) = OneButton();
        int after = 0;
        // Added first on purpose: the counter below goes up only if the actions after the failing
        // one still run.
        button.OnClick.Add(() => throw new InvalidOperationException("broken"));
        button.OnClick.Add(() => after++);
        ui.Click(Centre);
        Assert.Equal(1, after);
        // The entry must carry both the exception's message and the button's name, so that the log
        // tells which button failed.
        Assert.Contains(ui.Scene.Log.CapturedTexts(LogLevel.Error), t => t.Contains("broken") && t.Contains("Buy"));
    }

    [Fact]
    public void InteractableSlider_FollowsThePointer_AndClampsToItsRange()
    {
        Slider slider = null!;
        var ui = new UIFixture((f, canvas) =>
        {
            // The bar covers x 440 to 840, so a press at x 540 is (540 - 440) / 400 = 0.25 of the
            // way, or 2.5 in a range of 0 to 10.
            slider = UIBuild.Bar(canvas.Transform, "Volume", new Vector2(0.5f), Vector2.Zero, new Vector2(400, 40), Color.Black, Color.White);
            slider.Interactable = true;
            slider.MinValue = 0;
            slider.MaxValue = 10;
        });
        // Found by its place as the bar's second child, so a change in the child order of
        // UIBuild.Bar breaks this lookup.
        var fill = slider.Transform.GetChild(1).SceneObject.GetComponent<Image>()!;
        ui.PointerDown(new Vector2(540, 360)); // a quarter of the way along
        Assert.Equal(2.5f, slider.Value, 3);
        Assert.Equal(0.25f, fill.FillAmount, 3);
        // Off the bar and off the screen. The drag goes on, and the raw fraction of 3.9 is held at
        // the maximum.
        ui.PointerMove(new Vector2(2000, 360));
        Assert.Equal(10f, slider.Value);
        ui.PointerUp(new Vector2(2000, 360));
        slider.MaxValue = 4; // a smaller range pulls the value in
        Assert.Equal(4f, slider.Value);
    }
}
