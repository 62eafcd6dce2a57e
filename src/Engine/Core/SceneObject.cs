namespace GizmoDepot.Engine.Core;

/// <summary>
/// A scene object: name, tag, active flag, transform and components. Objects form a hierarchy
/// through their transforms; the scene's enumeration order is depth-first in creation order.
/// </summary>
public sealed class SceneObject
{
    private bool _active = true;
    internal readonly List<Component> ComponentList = new(4);
    internal bool Destroyed;
    internal bool MarkedForDestroy;
    internal long CreationIndex;

    public Scene Scene { get; }
    public Transform Transform { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Free-form layer name; the renderer and UI use "UI" and "Hover".</summary>
    public string Layer { get; set; } = "Default";

    internal SceneObject(Scene scene, string name)
    {
        Scene = scene;
        Name = name;
        Transform = new Transform(this);
    }

    /// <summary>False once the object has been destroyed: code that keeps a reference asks this.</summary>
    public bool Exists => !Destroyed;

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _active;

    /// <summary>True when this object and all its parents are active (and it still exists).</summary>
    public bool ActiveInHierarchy => _shown;

    // Cached "active in the scene", kept up to date by every change of activation, parent or existence,
    // so the per-frame loops never walk up the hierarchy.
    private bool _shown = true;

    internal void RefreshShown()
    {
        var parent = Transform.Parent;
        bool shown = !Destroyed && _active && (parent == null || parent.SceneObject._shown);
        _shown = shown;
        foreach (var c in ComponentList) c.Shown = shown;
        foreach (var child in Transform.ChildList) child.SceneObject.RefreshShown();
    }

    public IReadOnlyList<Component> Components => ComponentList;

    /// <summary>Shows or hides the object. Enable/disable steps run at once for the affected subtree.</summary>
    public void SetActive(bool active)
    {
        if (_active == active || Destroyed) return;
        bool wasShown = ActiveInHierarchy;
        _active = active;
        RefreshShown();
        Scene.OnShownChanged(this, wasShown);
    }

    public T AddComponent<T>() where T : Component, new()
    {
        var c = new T();
        Scene.AttachComponent(this, c);
        return c;
    }

    public Component AddComponent(Component c)
    {
        Scene.AttachComponent(this, c);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in ComponentList)
            if (!c.Destroyed && c is T t) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in ComponentList)
            if (!c.Destroyed && c is T t) results.Add(t);
    }

    /// <summary>First component of type T on this object or below it, in enumeration order.</summary>
    public T? GetComponentInChildren<T>(bool includeHidden = false) where T : class
    {
        if (!includeHidden && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in Transform.Children)
        {
            if (!includeHidden && !child.SceneObject._active) continue;
            var found = child.SceneObject.GetComponentInChildren<T>(includeHidden);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeHidden = false) where T : class
    {
        if (!includeHidden && !ActiveInHierarchy) return;
        GetComponents(results);
        // The list itself, not its read-only face: walking it allocates nothing (a frame's step may call this).
        foreach (var child in Transform.ChildList)
        {
            if (!includeHidden && !child.SceneObject._active) continue;
            child.SceneObject.GetComponentsInChildren(results, includeHidden);
        }
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public override string ToString() => Name;
}
