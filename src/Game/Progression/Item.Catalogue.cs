using GizmoDepot.Engine.Core;

namespace GizmoDepot.Game;

// Named apart from item.cs: the catalogue entry and the item component differ only in case.

/// <summary>One entry of the item catalogue (<see cref="GameManager.itemsDataBase"/>).</summary>
public class Item
{
    /// <summary>Category, matched by the lookup by category.</summary>
    public ObjectTypes itemCategory = ObjectTypes.empty;

    /// <summary>What a lookup returns; the caller clones it.</summary>
    public Template? itemPrefab;

    /// <summary>Item kind (0 tablet, 1 television, 2 phone), matched by the lookup by kind.</summary>
    public int id = -1;
}
