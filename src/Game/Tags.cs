namespace GizmoDepot.Game;

/// <summary>
/// The tags the store's scene objects carry and the game's components recognise. Contacts are told
/// apart by the other collider's tag alone, so a mistyped tag would fail silently: content and
/// components both take them from here.
/// </summary>
public static class Tags
{
    /// <summary>The player's own collider.</summary>
    public const string Player = "Player";
    /// <summary>An item source's trigger volume.</summary>
    public const string Getter = "getter";
    /// <summary>A shelf's trigger volume.</summary>
    public const string Setter = "setter";
    /// <summary>The dustbin's trigger volume.</summary>
    public const string Trash = "Trash";
    /// <summary>The repair zone in front of the service desk.</summary>
    public const string Repair = "Repair";
    /// <summary>A solid wall; the player steps back off it and slows down against it.</summary>
    public const string Wall = "Wall";
    /// <summary>An unlockable's trigger volume, where the player pays in.</summary>
    public const string Unlockable = "unlockable";
    /// <summary>The zone that opens the upgrade panel.</summary>
    public const string Upgrades = "Upgrades";
    /// <summary>The zone that opens the hiring panel.</summary>
    public const string HR = "HR";
    /// <summary>
    /// The screen-space layer for elements that follow world points (the engine's UI builder tags the
    /// hover layer it makes with this name).
    /// </summary>
    public const string Hover = "Hover";
    /// <summary>What an object carries when nothing recognises it (the engine's default tag).</summary>
    public const string Untagged = "Untagged";
}
