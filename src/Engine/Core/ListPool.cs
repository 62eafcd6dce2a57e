namespace GizmoDepot.Engine.Core;

/// <summary>
/// Scratch lists for the scene's walks that can nest (a creation step that clones, a destroy step that
/// destroys): each walk rents its own list and gives it back, so spawning and destroying reuse them.
/// </summary>
internal sealed class ListPool<T>
{
    private readonly Stack<List<T>> _free = new();

    public List<T> Rent() => _free.Count > 0 ? _free.Pop() : new List<T>();

    public void Return(List<T> list)
    {
        list.Clear();
        _free.Push(list);
    }
}
