using GizmoDepot.Engine.Core;

namespace GizmoDepot.Game.Tutorial;

/// <summary>
/// A tutorial target that finishes its step once every object of a set is gone, such as a group of
/// cash piles, which remove themselves once collected. It counts only while a step is waiting on it;
/// objects gone before that count at once.
/// </summary>
public class MultpleCallBackTracker : Component
{
    /// <summary>The objects whose going is the goal; an empty entry counts as gone.</summary>
    public List<SceneObject?> Objects = new();
    /// <summary>Counting is on: set when a step hooks this tracker, cleared when it fires.</summary>
    public bool activeForChecking;
    public Action? tutorialCallback;
    /// <summary>How many entries were gone at the last count.</summary>
    public float currentComplete;

    /// <summary>The goal: the number of entries.</summary>
    public float GetMax() => Objects.Count;

    /// <summary>The share gone at the last count; an empty set counts as all gone.</summary>
    public float GetStatus() => Objects.Count == 0 ? 1f : currentComplete / Objects.Count;

    /// <summary>The first object of the set still there and shown that carries a <typeparamref name="T"/> (the spot a step waits on), or none.</summary>
    public T? FirstShown<T>() where T : Component
    {
        foreach (var obj in Objects)
            if (obj?.GetComponent<T>() is { } found && found.Exists && found.SceneObject.ActiveInHierarchy) return found;
        return null;
    }

    protected override void Update()
    {
        if (!activeForChecking) return;
        int gone = 0;
        foreach (var obj in Objects)
            if (obj == null || !obj.Exists) gone++;
        currentComplete = gone;
        if (gone != Objects.Count) return;
        TutorialCallback.Fire(ref tutorialCallback);
        activeForChecking = false;
    }
}
