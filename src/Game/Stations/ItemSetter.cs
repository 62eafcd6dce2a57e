using GizmoDepot.Engine;

namespace GizmoDepot.Game;

// Minimal station: the full source/shelf behaviour lands with the stations work.
// Until then its slots are the child objects under it that are not items.
public class ItemSetter : Component
{
    /// <summary>The item kind this shelf accepts.</summary>
    public int id;

    /// <summary>Number of items on the shelf.</summary>
    public int CurrentHaving;

    /// <summary>Number of slots.</summary>
    public int GetMax()
    {
        int slots = 0;
        foreach (var child in Transform.Children)
            if (child.SceneObject.GetComponent<item>() == null) slots++;
        return slots;
    }

    /// <summary>Takes the object onto the next free slot over <paramref name="duration"/> seconds; false when full.</summary>
    public bool GiveItem(SceneObject obj, float duration)
    {
        if (CurrentHaving >= GetMax()) return false;
        obj.Transform.SetParent(Transform);
        CurrentHaving++;
        return true;
    }
}
