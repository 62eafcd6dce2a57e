namespace GizmoDepot.Game.Progression;

/// <summary>
/// The item kinds the game knows by number: the fixed ids its saved progress and its stores are built
/// on. What a kind is like (how it is carried, whether repair customers bring it, its models and
/// prices) is data on its catalogue entry (<see cref="Item"/>) and the store's own table of kinds; a
/// store may add kinds of its own past these.
/// </summary>
public static class ItemKinds
{
    public const int Tablet = 0, Television = 1, Phone = 2;

    /// <summary>How many fixed kinds there are: each has a model level from the start.</summary>
    public const int Fixed = 3;

    /// <summary>
    /// The second store's fourth kind. Its number is fixed like the others' (its items and model spots
    /// carry it), but like any kind past the fixed three it has a model level only in a store that sells it.
    /// </summary>
    public const int Laptop = 3;

    /// <summary>No kind (an empty hand, a catalogue entry that is not an item).</summary>
    public const int None = -1;
}

/// <summary>How an item of a kind rides on a stack.</summary>
public enum CarryPose
{
    /// <summary>Standing on the stack's anchor, shrunk to 70 % (boxes, screens, handsets).</summary>
    Upright,
    /// <summary>Turned a quarter beside the anchor at full size (flat slates that would overhang).</summary>
    Turned,
}
