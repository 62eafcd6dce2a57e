using GizmoDepot.Engine.Core;

namespace GizmoDepot.Game.Progression;

// Named apart from item.cs: the catalogue entry and the item component differ only in case.

/// <summary>One entry of the item catalogue (<see cref="GameManager.itemsDataBase"/>).</summary>
public class Item
{
    /// <summary>Category, matched by the lookup by category.</summary>
    public ObjectTypes itemCategory = ObjectTypes.empty;

    /// <summary>What a lookup returns; the caller clones it.</summary>
    public Template? itemPrefab;

    /// <summary>Item kind (<see cref="ItemKinds"/>), matched by the lookup by kind.</summary>
    public int id = ItemKinds.None;

    /// <summary>How an item of this kind rides on a carried stack.</summary>
    public CarryPose carryPose = CarryPose.Upright;

    /// <summary>Whether repair customers bring an item of this kind (the first such entry is the one they bring).</summary>
    public bool broughtForRepair;
}
