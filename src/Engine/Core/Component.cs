using System.Collections;
using System.Numerics;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Physics;
using GizmoDepot.Engine.Time;

namespace GizmoDepot.Engine.Core;

/// <summary>
/// Behaviour attached to a <see cref="SceneObject"/>. The scene calls the steps below; a component
/// overrides only those it needs. A per-frame step that is not overridden costs nothing: the scene
/// learns once per type which steps a component has.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;

    private SceneObject _sceneObject = null!;
    private Transform _transform = null!;
    private Scene _scene = null!;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject
    {
        get => _sceneObject;
        internal set
        {
            // The transform and scene are kept here too, so a per-frame step that reads them
            // stays on the component's own memory.
            _sceneObject = value;
            _transform = value.Transform;
            _scene = value.Scene;
        }
    }

    public Transform Transform => _transform;
    public Scene Scene => _scene;
    public string Tag => SceneObject.Tag;
    public string Name => SceneObject.Name;

    internal bool Awoken;
    internal bool Started;
    internal bool Destroyed;
    internal bool EnabledInScene; // OnEnable has run without a matching OnDisable
    internal bool Shown;          // copy of the object's "active in the scene", so hot loops stay on the component
    internal ComponentSteps StepInfo = null!;
    internal TimerEntry? FirstTimer;    // pending calls by name, newest first, chained through the scheduler's pooled entries
    internal RoutineState? LastRoutine; // running routines, newest last, chained through their pooled states

    /// <summary>The handles of the routines running on this component, oldest first (a copy, to look at).</summary>
    internal List<Routine> Routines
    {
        get
        {
            var first = LastRoutine;
            while (first?.PreviousOfOwner != null) first = first.PreviousOfOwner;
            var handles = new List<Routine>();
            for (var r = first; r != null; r = r.NextOfOwner) handles.Add(r.Handle);
            return handles;
        }
    }

    /// <summary>A disabled component gets no per-frame steps and no contacts; its timers keep running.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            SceneObject?.Scene.OnComponentEnabledChanged(this);
        }
    }

    /// <summary>True while the component is enabled and its object is shown in the scene.</summary>
    public bool IsActiveAndEnabled => !Destroyed && _enabled && Shown;

    /// <summary>False once the component or its object has been destroyed.</summary>
    public bool Exists => !Destroyed;

    // ---- steps the scene calls -------------------------------------------------------------

    /// <summary>Creation step: runs once, when the object is first shown in a loaded scene.</summary>
    protected internal virtual void Awake() { }
    /// <summary>Runs each time the component becomes active and enabled in the scene.</summary>
    protected internal virtual void OnEnable() { }
    /// <summary>Runs each time the component stops being active and enabled in the scene.</summary>
    protected internal virtual void OnDisable() { }
    /// <summary>First-frame step: once, before the first per-frame step.</summary>
    protected internal virtual void Start() { }
    /// <summary>Per-frame step.</summary>
    protected internal virtual void Update() { }
    /// <summary>After-update step: after timers, routines and tweens of the frame.</summary>
    protected internal virtual void LateUpdate() { }
    /// <summary>Runs once when the component is destroyed (if it had been created).</summary>
    protected internal virtual void OnDestroy() { }

    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collider other) { }
    protected internal virtual void OnCollisionExit(Collider other) { }

    // ---- conveniences ----------------------------------------------------------------------

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeHidden = false) where T : class => SceneObject.GetComponentInChildren<T>(includeHidden);
    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    public GameTime Time => Scene.Time;
    public Log Log => Scene.Log;

    // ---- timers by name --------------------------------------------------------------------

    /// <summary>Calls the method named <paramref name="methodName"/> once after <paramref name="delay"/> seconds of game time.</summary>
    public void Invoke(string methodName, float delay) => Scene.Timers.Schedule(this, methodName, delay, -1f);

    /// <summary>Calls the named method after <paramref name="firstDelay"/> seconds, then every <paramref name="rate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float firstDelay, float rate) =>
        Scene.Timers.Schedule(this, methodName, firstDelay, MathF.Max(rate, 0f));

    /// <summary>Cancels the pending calls of the named method on this component.</summary>
    public void CancelInvoke(string methodName) => Scene.Timers.Cancel(this, methodName);

    /// <summary>Cancels every pending call on this component.</summary>
    public void CancelInvoke() => Scene.Timers.Cancel(this, null);

    public bool IsInvoking(string methodName) => Scene.Timers.IsPending(this, methodName);

    // ---- routines --------------------------------------------------------------------------

    /// <summary>
    /// Starts a routine; it runs to its first yield inside this call. Starting on a hidden object
    /// does nothing and returns a finished handle.
    /// </summary>
    public Routine StartRoutine(IEnumerator routine) => Scene.Routines.Start(this, routine);

    /// <summary>Stops the routine of a handle; nothing for a handle of no routine or of one that has ended.</summary>
    public void StopRoutine(Routine routine) => routine.Stop();

    public void StopAllRoutines() => Scene.Routines.StopAll(this);

    // ---- objects ---------------------------------------------------------------------------

    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        Scene.Instantiate(template, position, rotation, parent);

    public SceneObject Instantiate(Template template, Transform? parent = null) => Scene.Instantiate(template, parent);

    /// <summary>Destroys an object at the end of this frame, or after <paramref name="delay"/> seconds of game time.</summary>
    public void Destroy(SceneObject? obj, float delay = 0f) => Scene.Destroy(obj, delay);

    public override string ToString() => $"{GetType().Name} on {SceneObject?.Name ?? "(detached)"}";
}
