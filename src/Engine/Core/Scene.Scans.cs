namespace GizmoDepot.Engine.Core;

// Scans: components and objects found in enumeration order.
public sealed partial class Scene
{
    private readonly Dictionary<Type, object> _scans = new();

    /// <summary>
    /// All components of type T on shown objects, in enumeration order, as the scene stands now (see
    /// <see cref="ScanResult{T}"/>: it never changes afterwards). Cost: while the scene's structure is
    /// unchanged a scan answers its last result and allocates nothing. After a change it walks the shown
    /// hierarchy into a buffer kept per type, and makes a new result (one array) only when what it found
    /// differs from the last one, so a change elsewhere (a bill spawned, a box opened) costs the walk alone.
    /// </summary>
    public ScanResult<T> FindAll<T>() where T : class
    {
        if (!_scans.TryGetValue(typeof(T), out var entry)) _scans[typeof(T)] = entry = new Scan<T>();
        var scan = (Scan<T>)entry;
        if (scan.Version == _structureVersion) return scan.Result;
        var found = scan.Found;
        foreach (var root in _roots) Collect(root, found);
        scan.Version = _structureVersion;
        if (!scan.Result.Lists(found)) scan.Result = found.Count == 0 ? ScanResult<T>.Empty : new ScanResult<T>(found.ToArray());
        found.Clear(); // the buffer keeps no component alive
        return scan.Result;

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

    /// <summary>
    /// Visits every object (shown or not) depth-first in enumeration order. The roots are taken as they
    /// are when the visit begins, an object's children right after the object itself is visited.
    /// </summary>
    public void VisitAll(Action<SceneObject> visit)
    {
        // A stack of what is still to visit, last sibling at the bottom, so it pops in enumeration order.
        var pending = _transformLists.Rent();
        for (int i = _roots.Count - 1; i >= 0; i--) pending.Add(_roots[i]);
        while (pending.Count > 0)
        {
            var t = pending[^1];
            pending.RemoveAt(pending.Count - 1);
            visit(t.SceneObject);
            for (int i = t.ChildList.Count - 1; i >= 0; i--) pending.Add(t.ChildList[i]);
        }
        _transformLists.Return(pending);
    }

    /// <summary>The last scan of one type: its result, the structure version it saw, and its buffer.</summary>
    private sealed class Scan<T> where T : class
    {
        public ScanResult<T> Result = ScanResult<T>.Empty;
        public int Version = -1;
        public readonly List<T> Found = new();
    }
}
