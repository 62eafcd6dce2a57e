using GizmoDepot.Engine;

namespace GizmoDepot.Game;

// Minimal station: the full source/shelf behaviour lands with the stations work.
// Until then its stock is simply the item objects lying under it, handed out in child order.
public class ItemGetter : Component
{
    /// <summary>The item kind stocked here.</summary>
    public int id;

    /// <summary>Hands out the first item and forgets it; null when the source is empty.</summary>
    public SceneObject? GetItem()
    {
        foreach (var child in Transform.Children)
        {
            var obj = child.SceneObject;
            if (obj.Exists && obj.GetComponent<item>() != null && !_handedOut.Contains(obj))
            {
                _handedOut.Add(obj);
                return obj;
            }
        }
        return null;
    }

    private readonly HashSet<SceneObject> _handedOut = new();
}
