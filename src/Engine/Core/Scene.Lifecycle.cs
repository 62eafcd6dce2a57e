using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Physics;

namespace GizmoDepot.Engine.Core;

// Lifecycle plumbing: creation, enable, disable and destroy steps, the hierarchy's bookkeeping,
// and the guarded calls that keep one failing component from stopping the frame.
public sealed partial class Scene
{
    private readonly ListPool<Component> _componentLists = new();
    private readonly ListPool<Transform> _transformLists = new();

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
        // Creation steps may clone or show more objects (and so come back here): each walk has its own list.
        var scratch = _componentLists.Rent();
        if (root == null)
            foreach (var r in _roots) CollectAwake(r, scratch);
        else if (root.SceneObject.ActiveInHierarchy)
            CollectAwake(root, scratch);
        foreach (var c in scratch)
        {
            if (c.Destroyed || !c.SceneObject.ActiveInHierarchy) continue;
            AwakeComponent(c);
        }
        _componentLists.Return(scratch);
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
