using System.Numerics;

namespace GizmoDepot.Engine;

/// <summary>Where the scene is within <see cref="Scene.Step"/>; see the frame order there.</summary>
public enum FramePhase
{
    Idle,
    Clock,
    FirstFrame,
    Physics,
    Update,
    TimersAndRoutines,
    Tweens,
    LateUpdate,
    EndOfFrame,
    Destroy,
}

/// <summary>
/// A scene: the object hierarchy, its clocks and the services every component reaches through it
/// (timers, routines, tweens, physics, navigation, random, log, preferences, input, screen).
/// Several scenes can live side by side in one process; nothing here is static.
/// </summary>
public sealed class Scene
{
    private readonly List<Transform> _roots = new();
    private long _creationCounter;
    private int _creationSuspended;
    private bool _loaded;

    // Per-frame lists, rebuilt from the hierarchy at fixed points when the structure changed.
    private readonly List<Component> _updateList = new();
    private readonly List<Component> _lateList = new();
    private readonly List<Component> _startScratch = new();
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<(SceneObject obj, double due)> _delayedDestroys = new();
    private readonly List<SceneObject> _destroyScratch = new();
    private readonly Dictionary<Type, ScanCache> _scanCache = new();
    private bool _listsDirty = true;
    private int _startsPending;
    private int _structureVersion;

    public Scene(string name = "Scene", int? seed = null, IPrefs? prefs = null)
    {
        Name = name;
        Random = new GameRandom(seed);
        Prefs = prefs ?? new MemoryPrefs();
        Log.BindFrameCounter(() => Time.FrameCount);
        Timers = new TimerScheduler(this);
        Routines = new RoutineRunner(this);
        Tweens = new TweenEngine(this);
        Physics = new PhysicsWorld(this);
        Navigation = new NavigationWorld(this);
    }

    public string Name { get; }
    public GameTime Time { get; } = new();
    public Log Log { get; } = new();
    public GameRandom Random { get; }
    public IPrefs Prefs { get; set; }
    public InputState Input { get; } = new();
    public ScreenInfo Screen { get; } = new();
    public TimerScheduler Timers { get; }
    public RoutineRunner Routines { get; }
    public TweenEngine Tweens { get; }
    public PhysicsWorld Physics { get; }
    public NavigationWorld Navigation { get; }
    public PlatformServices Platform { get; } = new();

    /// <summary>The frame rate the game asks the host for (the camera rig sets 60).</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>The camera that draws the scene and converts world points to the screen.</summary>
    public Camera? MainCamera { get; set; }

    public FramePhase Phase { get; private set; } = FramePhase.Idle;
    public bool IsLoaded => _loaded;
    public IReadOnlyList<Transform> Roots => _roots;

    /// <summary>Bumped by every change of the hierarchy, activation or components.</summary>
    public int StructureVersion => _structureVersion;

    // ==== objects ===============================================================================

    /// <summary>Creates an empty, active object under <paramref name="parent"/> (or at the root).</summary>
    public SceneObject CreateObject(string name, Transform? parent = null)
    {
        var obj = new SceneObject(this, name) { CreationIndex = ++_creationCounter };
        if (parent != null)
        {
            if (parent.SceneObject.Scene != this) throw new InvalidOperationException("Parent belongs to another scene.");
            obj.Transform.InitParent(parent);
        }
        AttachToParent(obj.Transform);
        obj.RefreshShown();
        StructureChanged();
        return obj;
    }

    /// <summary>Creates an object at a world position (and rotation) under <paramref name="parent"/>.</summary>
    public SceneObject CreateObject(string name, Vector3 position, Quaternion? rotation = null, Transform? parent = null)
    {
        var obj = CreateObject(name, parent);
        obj.Transform.Position = position;
        if (rotation is Quaternion r) obj.Transform.Rotation = r;
        return obj;
    }

    /// <summary>
    /// Runs <paramref name="build"/> with creation steps held back, then runs the creation steps of
    /// everything built, in enumeration order. The store's scene and every template use this.
    /// </summary>
    public void Build(Action build)
    {
        _creationSuspended++;
        try { build(); }
        finally { _creationSuspended--; }
        if (_creationSuspended == 0 && _loaded) AwakeSubtrees(null);
    }

    /// <summary>
    /// Loads the scene: every object built so far exists; now the creation step (then the enable step)
    /// runs for every shown object in enumeration order. Objects that are hidden get theirs when first shown.
    /// </summary>
    public void Load()
    {
        if (_loaded) return;
        _loaded = true;
        if (_creationSuspended == 0) AwakeSubtrees(null);
    }

    public SceneObject Instantiate(Template template, Transform? parent = null) =>
        InstantiateCore(template, parent, null, null);

    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        InstantiateCore(template, parent, position, rotation);

    private SceneObject InstantiateCore(Template template, Transform? parent, Vector3? position, Quaternion? rotation)
    {
        SceneObject root;
        _creationSuspended++;
        try
        {
            root = CreateObject(template.Name, parent);
            if (position is Vector3 p) root.Transform.Position = p;
            if (rotation is Quaternion r) root.Transform.Rotation = r;
            template.Build(root);
        }
        finally { _creationSuspended--; }
        if (_creationSuspended == 0 && _loaded) AwakeSubtrees(root.Transform);
        return root;
    }

    /// <summary>Marks an object (and its children) for destruction at the end of the frame, or after a delay of game time.</summary>
    public void Destroy(SceneObject? obj, float delay = 0f)
    {
        if (obj == null || obj.Destroyed) return;
        if (delay > 0f)
        {
            _delayedDestroys.Add((obj, Time.Time + delay));
            return;
        }
        if (obj.MarkedForDestroy) return;
        obj.MarkedForDestroy = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>Destroys an object right away (tests, scene teardown). Prefer <see cref="Destroy"/> during play.</summary>
    public void DestroyImmediate(SceneObject? obj)
    {
        if (obj == null || obj.Destroyed) return;
        bool wasShown = obj.ActiveInHierarchy;
        DestroySubtree(obj, wasShown);
        DetachFromParent(obj.Transform);
        obj.RefreshShown();
        StructureChanged();
    }

    /// <summary>Removes one component at the end of the frame.</summary>
    public void DestroyComponent(Component? c)
    {
        if (c == null || c.Destroyed) return;
        if (c.EnabledInScene) CallDisable(c);
        if (c.Awoken) Guard(c, "OnDestroy", static x => x.OnDestroy());
        c.Destroyed = true;
        Timers.CancelAll(c);
        Routines.StopAll(c);
        c.SceneObject.ComponentList.Remove(c);
        StructureChanged();
    }

    private void DestroySubtree(SceneObject obj, bool shown)
    {
        bool childShown;
        foreach (var child in obj.Transform.ChildList.ToArray())
        {
            childShown = shown && child.SceneObject.ActiveSelf;
            DestroySubtree(child.SceneObject, childShown);
        }
        foreach (var c in obj.ComponentList)
        {
            if (c.Destroyed) continue;
            if (c.EnabledInScene) CallDisable(c);
        }
        foreach (var c in obj.ComponentList)
        {
            if (c.Destroyed) continue;
            if (c.Awoken) Guard(c, "OnDestroy", static x => x.OnDestroy());
            c.Destroyed = true;
            Timers.CancelAll(c);
            Routines.StopAll(c);
        }
        obj.Destroyed = true;
        DestroyEpoch++;
    }

    /// <summary>Counts destroyed objects, so per-frame checks of "does it still exist" can be skipped while nothing went.</summary>
    internal int DestroyEpoch;

    // ==== scans =================================================================================

    /// <summary>
    /// All components of type T on shown objects, in enumeration order. The list is cached until the
    /// scene's structure changes; do not modify it.
    /// </summary>
    public IReadOnlyList<T> FindAll<T>() where T : class
    {
        if (!_scanCache.TryGetValue(typeof(T), out var cache))
            _scanCache[typeof(T)] = cache = new ScanCache { List = new List<T>(), Version = -1 };
        var list = (List<T>)cache.List;
        if (cache.Version == _structureVersion) return list;
        list.Clear();
        foreach (var root in _roots) Collect(root, list);
        cache.Version = _structureVersion;
        return list;

        static void Collect(Transform t, List<T> into)
        {
            var o = t.SceneObject;
            if (!o.ActiveSelf || o.Destroyed) return;
            foreach (var c in o.ComponentList)
                if (!c.Destroyed && c is T tc) into.Add(tc);
            foreach (var child in t.ChildList) Collect(child, into);
        }
    }

    /// <summary>The first component of type T on a shown object, in enumeration order, or null.</summary>
    public T? FindFirst<T>() where T : class
    {
        var all = FindAll<T>();
        return all.Count > 0 ? all[0] : null;
    }

    /// <summary>The first shown object with this name, in enumeration order.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var root in _roots)
        {
            var found = Find(root);
            if (found != null) return found;
        }
        return null;

        SceneObject? Find(Transform t)
        {
            var o = t.SceneObject;
            if (!o.ActiveSelf || o.Destroyed) return null;
            if (o.Name == name) return o;
            foreach (var c in t.ChildList)
            {
                var f = Find(c);
                if (f != null) return f;
            }
            return null;
        }
    }

    /// <summary>Visits every object (shown or not) depth-first in enumeration order.</summary>
    public void VisitAll(Action<SceneObject> visit)
    {
        foreach (var root in _roots.ToArray()) Visit(root);

        void Visit(Transform t)
        {
            visit(t.SceneObject);
            foreach (var c in t.ChildList.ToArray()) Visit(c);
        }
    }

    private sealed class ScanCache
    {
        public object List = null!;
        public int Version;
    }

    // ==== the frame =============================================================================

    /// <summary>
    /// Runs one frame. The order is fixed and the game relies on it:
    /// 1. the clock advances (real frame time clamped after a stall, then scaled);
    /// 2. first-frame steps of components that have not had theirs;
    /// 3. physics: navigation agents move, contacts are found and their enter/exit events sent,
    ///    rigid bodies are pushed out of solid colliders;
    /// 4. per-frame steps, in enumeration order;
    /// 5. timers that are due, then routines that resume (next frame, after a wait);
    /// 6. tweens and delayed calls advance and their completion callbacks run;
    /// 7. after-update steps;
    /// 8. routines waiting for the end of the frame;
    /// 9. objects marked for destruction are destroyed.
    /// Objects created during a phase are created (their creation step runs) at once, but join the
    /// per-frame lists only at the next phase boundary; destruction always waits for step 9.
    /// </summary>
    public void Step(float realDeltaTime)
    {
        if (!_loaded) Load();

        Phase = FramePhase.Clock;
        Time.Advance(realDeltaTime);

        Phase = FramePhase.FirstFrame;
        RunFirstFrameSteps();

        Phase = FramePhase.Physics;
        try { Navigation.Step(Time.DeltaTime); }
        catch (Exception e) { Log.Error($"Navigation step failed: {e}"); }
        try { Physics.Step(Time.DeltaTime); }
        catch (Exception e) { Log.Error($"Physics step failed: {e}"); }

        Phase = FramePhase.Update;
        RebuildListsIfDirty();
        RunList(_updateList, static c => c.Update(), "Update");

        Phase = FramePhase.TimersAndRoutines;
        Timers.RunDue();
        Routines.ResumeFrame();

        Phase = FramePhase.Tweens;
        Tweens.Advance();

        Phase = FramePhase.LateUpdate;
        RebuildListsIfDirty();
        RunList(_lateList, static c => c.LateUpdate(), "LateUpdate");

        Phase = FramePhase.EndOfFrame;
        Routines.ResumeEndOfFrame();

        Phase = FramePhase.Destroy;
        ProcessDestroys();

        Phase = FramePhase.Idle;
    }

    private void RunFirstFrameSteps()
    {
        if (_startsPending == 0) return;
        _startScratch.Clear();
        foreach (var root in _roots) CollectPendingStarts(root);
        _startsPending = 0;
        foreach (var c in _startScratch)
        {
            if (c.Started || !c.IsActiveAndEnabled) continue;
            c.Started = true;
            Guard(c, "Start", static x => x.Start());
        }
        _startScratch.Clear();
        // One hidden or disabled meanwhile is counted again when it is shown or enabled.
    }

    private void CollectPendingStarts(Transform t)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf || o.Destroyed) return;
        foreach (var c in o.ComponentList)
            if (!c.Started && c.Awoken && c.Enabled && !c.Destroyed) _startScratch.Add(c);
        foreach (var child in t.ChildList) CollectPendingStarts(child);
    }

    private void RunList(List<Component> list, Action<Component> step, string stepName)
    {
        // The list is not changed while it runs: structural changes only mark it dirty.
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            try { step(c); }
            catch (Exception e) { ReportException(c, stepName, e); }
        }
    }

    private void RebuildListsIfDirty()
    {
        if (!_listsDirty) return;
        _listsDirty = false;
        _updateList.Clear();
        _lateList.Clear();
        foreach (var root in _roots) CollectLists(root);
    }

    private void CollectLists(Transform t)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf || o.Destroyed) return;
        foreach (var c in o.ComponentList)
        {
            if (c.Destroyed || !c.Enabled) continue;
            if (c.StepInfo.HasUpdate) _updateList.Add(c);
            if (c.StepInfo.HasLateUpdate) _lateList.Add(c);
        }
        foreach (var child in t.ChildList) CollectLists(child);
    }

    private void ProcessDestroys()
    {
        if (_delayedDestroys.Count > 0)
        {
            double now = Time.Time;
            for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
            {
                var (obj, due) = _delayedDestroys[i];
                if (obj.Destroyed) { _delayedDestroys.RemoveAt(i); continue; }
                if (due <= now + TimerScheduler.Epsilon)
                {
                    _delayedDestroys.RemoveAt(i);
                    Destroy(obj);
                }
            }
        }
        // Destroy steps may mark more objects; keep going until the queue is empty.
        while (_destroyQueue.Count > 0)
        {
            _destroyScratch.Clear();
            _destroyScratch.AddRange(_destroyQueue);
            _destroyQueue.Clear();
            foreach (var obj in _destroyScratch) DestroyImmediate(obj);
        }
    }

    // ==== lifecycle plumbing ====================================================================

    internal void AttachComponent(SceneObject obj, Component c)
    {
        if (obj.Destroyed) throw new InvalidOperationException($"Cannot add {c.GetType().Name} to destroyed object {obj.Name}.");
        if (c.SceneObject != null) throw new InvalidOperationException($"{c.GetType().Name} is already attached to {c.SceneObject.Name}.");
        c.SceneObject = obj;
        c.Shown = obj.ActiveInHierarchy;
        c.StepInfo = ComponentSteps.For(c.GetType());
        obj.ComponentList.Add(c);
        StructureChanged();
        if (_loaded && _creationSuspended == 0 && obj.ActiveInHierarchy) AwakeComponent(c);
    }

    private void AwakeComponent(Component c)
    {
        if (!c.Awoken)
        {
            c.Awoken = true;
            Guard(c, "Awake", static x => x.Awake());
        }
        if (!c.Destroyed && c.Enabled && !c.EnabledInScene && c.SceneObject.ActiveInHierarchy) CallEnable(c);
        if (!c.Started) _startsPending++;
    }

    /// <summary>Creation and enable steps for shown objects of a subtree (or the whole scene) that lack them.</summary>
    private void AwakeSubtrees(Transform? root)
    {
        var scratch = new List<Component>();
        if (root == null)
            foreach (var r in _roots.ToArray()) CollectAwake(r, scratch);
        else if (root.SceneObject.ActiveInHierarchy)
            CollectAwake(root, scratch);
        foreach (var c in scratch)
        {
            if (c.Destroyed || !c.SceneObject.ActiveInHierarchy) continue;
            AwakeComponent(c);
        }
    }

    private static void CollectAwake(Transform t, List<Component> into)
    {
        var o = t.SceneObject;
        if (!o.ActiveSelf || o.Destroyed) return;
        foreach (var c in o.ComponentList)
            if (!c.Destroyed && (!c.Awoken || (c.Enabled && !c.EnabledInScene))) into.Add(c);
        foreach (var child in t.ChildList) CollectAwake(child, into);
    }

    /// <summary>An object was shown, hidden or moved under another parent: run the steps its subtree now needs.</summary>
    internal void OnShownChanged(SceneObject obj, bool wasShown)
    {
        StructureChanged();
        bool shown = obj.ActiveInHierarchy;
        if (wasShown == shown) return;
        if (!shown) HideSubtree(obj.Transform);
        else if (_loaded && _creationSuspended == 0) AwakeSubtrees(obj.Transform);
    }

    internal void OnComponentEnabledChanged(Component c)
    {
        StructureChanged();
        if (c.Destroyed || !c.Awoken) return;
        if (c.Enabled && !c.EnabledInScene && c.SceneObject.ActiveInHierarchy)
        {
            CallEnable(c);
            if (!c.Started) _startsPending++;
        }
        else if (!c.Enabled && c.EnabledInScene) CallDisable(c);
    }

    private void HideSubtree(Transform t)
    {
        foreach (var c in t.SceneObject.ComponentList)
            if (!c.Destroyed && c.EnabledInScene) CallDisable(c);
        foreach (var child in t.ChildList)
            if (child.SceneObject.ActiveSelf) HideSubtree(child);
    }

    private void CallEnable(Component c)
    {
        c.EnabledInScene = true;
        Guard(c, "OnEnable", static x => x.OnEnable());
    }

    private void CallDisable(Component c)
    {
        c.EnabledInScene = false;
        // Routines end when their object is hidden; timers keep running.
        Routines.StopAll(c);
        Guard(c, "OnDisable", static x => x.OnDisable());
    }

    internal void DetachFromParent(Transform t)
    {
        if (t.Parent != null) t.Parent.RemoveChildInternal(t);
        else _roots.Remove(t);
        t.ClearParentInternal();
    }

    internal void AttachToParent(Transform t)
    {
        if (t.Parent != null) t.Parent.AddChildInternal(t);
        else _roots.Add(t);
    }

    internal int RootIndexOf(Transform t) => _roots.IndexOf(t);

    private void StructureChanged()
    {
        _listsDirty = true;
        _structureVersion++;
    }

    // ==== guarded calls =========================================================================

    /// <summary>Runs one step of one component; an exception is logged with object and component, and the frame goes on.</summary>
    internal void Guard(Component c, string step, Action<Component> call)
    {
        try { call(c); }
        catch (Exception e) { ReportException(c, step, e); }
    }

    internal void ReportException(Component c, string step, Exception e) =>
        Log.Error($"Exception in {c.GetType().Name}.{step} on '{c.SceneObject?.Name}': {e.GetType().Name}: {e.Message}\n{e.StackTrace}");

    /// <summary>Sends a contact event to every live, enabled component of <paramref name="target"/>.</summary>
    internal void SendContact(SceneObject target, Collider other, ContactEvent kind)
    {
        var list = target.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.Destroyed || !c.Enabled || !c.Awoken) continue;
            try
            {
                switch (kind)
                {
                    case ContactEvent.TriggerEnter: c.OnTriggerEnter(other); break;
                    case ContactEvent.TriggerExit: c.OnTriggerExit(other); break;
                    case ContactEvent.CollisionEnter: c.OnCollisionEnter(other); break;
                    case ContactEvent.CollisionExit: c.OnCollisionExit(other); break;
                }
            }
            catch (Exception e) { ReportException(c, kind.ToString(), e); }
        }
    }
}

public enum ContactEvent { TriggerEnter, TriggerExit, CollisionEnter, CollisionExit }
