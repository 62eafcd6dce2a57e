using System.Numerics;

namespace GizmoDepot.Engine.Core;

// Objects: creating, building, cloning and destroying them.
public sealed partial class Scene
{
    private readonly List<SceneObject> _destroyQueue = new();
    private readonly List<(SceneObject obj, double due)> _delayedDestroys = new();
    private readonly List<SceneObject> _destroyScratch = new();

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
        using var current = Enter();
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
        using var current = Enter();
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
        var children = obj.Transform.ChildList;
        if (children.Count > 0)
        {
            // Destroy steps may re-parent or destroy: walk the children as they were.
            var snapshot = _transformLists.Rent();
            snapshot.AddRange(children);
            foreach (var child in snapshot) DestroySubtree(child.SceneObject, shown && child.SceneObject.ActiveSelf);
            _transformLists.Return(snapshot);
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
}
