namespace GizmoDepot.Game.Progression;

/// <summary>Category of a catalogue entry. Only <see cref="cash"/> is looked up: it finds the bill that flies to carriers and unlockables.</summary>
public enum ObjectTypes
{
    empty = 0,
    collectable = 1,
    basket = 2,
    cash = 3,
}
