using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Storage;

namespace GizmoDepot.Engine.Hosting;

/// <summary>
/// Runs a scene without a window at a fixed frame time: the harness of every test and of the
/// headless mode. It seeds the scene's randomness and can capture the log.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(Scene scene, float frameTime = 1f / 60f)
    {
        if (!(frameTime > 0f)) throw new ArgumentOutOfRangeException(nameof(frameTime), "Frame time must be positive.");
        Scene = scene;
        FrameTime = frameTime;
    }

    /// <summary>Builds a scene with <paramref name="build"/> (creation steps held back), then loads it.</summary>
    public static HeadlessHost Create(Action<Scene> build, int seed = 1, IPrefs? prefs = null, float frameTime = 1f / 60f, bool captureLog = true)
    {
        var scene = new Scene("Headless", seed, prefs);
        if (captureLog) scene.Log.StartCapture();
        scene.Build(() => build(scene));
        scene.Load();
        return new HeadlessHost(scene, frameTime);
    }

    public Scene Scene { get; }
    public float FrameTime { get; set; }

    /// <summary>
    /// Called before every frame (a bot setting the stick, a test pressing a key). A test that clicks
    /// buttons runs the pointer pass here too: <c>host.BeforeFrame = UIEventSystem.Process</c>.
    /// </summary>
    public Action<Scene>? BeforeFrame { get; set; }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            BeforeFrame?.Invoke(Scene);
            Scene.Step(FrameTime);
            Scene.Input.EndFrame();
        }
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of real (unscaled) time have passed.</summary>
    public void RunFor(float seconds)
    {
        int frames = (int)Math.Round(seconds / FrameTime);
        Step(Math.Max(0, frames));
    }

    /// <summary>
    /// A player's click at <paramref name="at"/> (screen pixels): the pointer goes down there for one
    /// frame and up the next. The buttons see it through the pointer pass run in <see cref="BeforeFrame"/>.
    /// </summary>
    public void Click(System.Numerics.Vector2 at)
    {
        var input = Scene.Input;
        input.PointerPosition = at;
        input.PointerDown = input.PointerPressed = true;
        Step();
        input.PointerDown = false;
        input.PointerReleased = true;
        Step();
    }

    /// <summary>Runs until <paramref name="condition"/> holds (checked after each frame); false if it did not within <paramref name="timeoutSeconds"/>.</summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds = 60f)
    {
        int maxFrames = (int)Math.Ceiling(timeoutSeconds / FrameTime);
        if (condition()) return true;
        for (int i = 0; i < maxFrames; i++)
        {
            Step();
            if (condition()) return true;
        }
        return false;
    }
}
