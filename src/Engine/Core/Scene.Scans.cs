namespace GizmoDepot.Engine;

// Scans: components and objects found in enumeration order.
public sealed partial class Scene
{
    private readonly Dictionary<Type, ScanCache> _scanCache = new();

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
}
