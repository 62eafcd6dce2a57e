/*
 * Builds headless hosts with the same seed and, unless told otherwise, the same frame time, and
 * provides a component that writes down the steps it receives.
 */
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Hosting;

namespace GizmoDepot.Engine.Tests;

/// <summary>Tiny scenes for engine tests: build, load, step at 1/60 s.</summary>
internal static class Fixtures
{
    public const float Frame = 1f / 60f;

    public static HeadlessHost Host(Action<Scene> build, float frameTime = Frame) =>
        HeadlessHost.Create(build, seed: 7, frameTime: frameTime);

    public static HeadlessHost Empty(float frameTime = Frame) => Host(_ => { }, frameTime);
}

/// <summary>A component that writes each step it receives into a shared journal.</summary>
internal class Recorder : Component
{
    /// <summary>
    /// Has to be set before the first step arrives, since Note would throw on null. Giving several
    /// recorders one list shows the order across objects.
    /// </summary>
    public List<string> Journal = null!;
    public string Label = "";

    /// <summary>
    /// With label "A" the entry is "A.Update"; with an empty label it is just "Update".
    /// </summary>
    private void Note(string step) => Journal.Add(Label.Length > 0 ? $"{Label}.{step}" : step);

    protected internal override void Awake() => Note("Awake");
    protected internal override void OnEnable() => Note("OnEnable");
    protected internal override void OnDisable() => Note("OnDisable");
    protected internal override void Start() => Note("Start");
    protected internal override void Update() => Note("Update");
    protected internal override void LateUpdate() => Note("LateUpdate");
    protected internal override void OnDestroy() => Note("OnDestroy");
}
