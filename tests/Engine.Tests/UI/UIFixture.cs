/*
 * Runs a real scene without a window so that tests can feed it pointer and key input. The
 * constructor creates the host and canvas, lets the test add its elements, then hooks
 * UIEventSystem.Process in before each frame. The pointer helpers set the input state first and
 * step one frame after it, so that the frame's input pass sees the change.
 */
using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Hosting;
using GizmoDepot.Engine.Input;
using GizmoDepot.Engine.UI;

namespace GizmoDepot.Engine.Tests.UI;

/// <summary>A scene with a canvas, stepped with the UI's input pass before every frame, and a pointer to drive it.</summary>
internal sealed class UIFixture
{
    public readonly HeadlessHost Host;
    public readonly Canvas Canvas;

    public UIFixture(Action<UIFixture, Canvas>? build = null, int width = 1280, int height = 720, Vector2? reference = null)
    {
        // Goes through a local because a readonly field cannot be assigned inside a lambda.
        Canvas canvas = null!;
        Host = HeadlessHost.Create(s =>
        {
            s.Screen.Resize(width, height);
            canvas = UIBuild.Canvas(s, referenceResolution: reference);
        }, seed: 3);
        Canvas = canvas;
        // Runs once Host and Canvas are set, so the callback may already use the fixture's Scene
        // and Input.
        build?.Invoke(this, canvas);
        Host.BeforeFrame = UIEventSystem.Process;
    }

    public Scene Scene => Host.Scene;
    public InputState Input => Host.Scene.Input;

    public void PointerDown(Vector2 at)
    {
        Input.PointerPosition = at;
        Input.PointerDown = true;
        Input.PointerPressed = true;
        Host.Step();
    }

    public void PointerMove(Vector2 to)
    {
        Input.PointerPosition = to;
        Host.Step();
    }

    public void PointerUp(Vector2 at)
    {
        Input.PointerPosition = at;
        Input.PointerDown = false;
        Input.PointerReleased = true;
        Host.Step();
    }

    /// <summary>
    /// Takes two frames, one for the press and one for the release.
    /// </summary>
    public void Click(Vector2 at)
    {
        PointerDown(at);
        PointerUp(at);
    }
}

/// <summary>Writes the pointer events it hears into a journal.</summary>
internal sealed class PointerJournal : Component, IPointerHandler
{
    /// <summary>
    /// Kept in the order heard, so tests can compare whole sequences.
    /// </summary>
    public readonly List<string> Events = new();
    public void OnPointerDown(PointerEvent e) => Events.Add("down");
    public void OnPointerUp(PointerEvent e) => Events.Add("up");
    public void OnPointerClick(PointerEvent e) => Events.Add("click");
}
