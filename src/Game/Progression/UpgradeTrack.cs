using GizmoDepot.Engine.Rendering;

namespace GizmoDepot.Game.Progression;

/// <summary>
/// One upgrade track, as the game manager sells it and the store shows it: which track it is, the
/// key its step index is saved under, its steps in buying order, the panel its card sits on and the
/// card's place and texts. The five tracks the game has always had are <see cref="Fixed"/>: who they
/// are (their key, whether a step hires, the tutorial goal that waits on them) is the game's; the
/// store dresses them with steps and cards. A store's table of tracks is one list of these, read by
/// the game manager, the panels, the cards and whoever looks for what is on offer.
/// </summary>
public sealed record UpgradeTrack(UpgradeDataEnum Id, string SaveKey)
{
    /// <summary>A bought step hires one employee (and is paid as staff, not as an upgrade).</summary>
    public bool Hires { get; init; }

    /// <summary>The tutorial goal (a goal check, <c>TutorialCommands</c>) that waits on a step of this track, if any.</summary>
    public CommandType? Goal { get; init; }

    /// <summary>The steps in buying order; none: the track sells nothing.</summary>
    public upgradeData[]? Steps { get; init; }

    /// <summary>The panel its card sits on.</summary>
    public UpgradePanel Panel { get; init; }

    /// <summary>Its card's place on the panel, from the left (0 first).</summary>
    public int Column { get; init; }

    /// <summary>The card's object name ("Speed").</summary>
    public string CardName { get; init; } = "";

    /// <summary>The track's name on its card and in the goal line ("Walk speed").</summary>
    public string Title { get; init; } = "";

    /// <summary>What a step does, under the name ("Get round the store faster").</summary>
    public string About { get; init; } = "";

    /// <summary>The symbol on the card's badge.</summary>
    public string Glyph { get; init; } = "";

    /// <summary>The colour of the card's badge.</summary>
    public Color Accent { get; init; } = Color.White;

    /// <summary>The value before any step is bought, shown before the next step's; none shows only the next one.</summary>
    public int? BaseValue { get; init; }

    /// <summary>Whether a step is paid as staff or as an upgrade.</summary>
    public Spending Spending => Hires ? Spending.Staff : Spending.Upgrades;

    /// <summary>How many items the player can carry.</summary>
    public static readonly UpgradeTrack PlayerCapacity = new(UpgradeDataEnum.playercapacity, SaveKeys.PlayerCapacityIndex) { Goal = CommandType.playercapacity };

    /// <summary>The player's walking speed.</summary>
    public static readonly UpgradeTrack PlayerSpeed = new(UpgradeDataEnum.playerspeed, SaveKeys.PlayerSpeedIndex) { Goal = CommandType.playerspeed };

    /// <summary>How many items an employee can carry.</summary>
    public static readonly UpgradeTrack EmployeeCapacity = new(UpgradeDataEnum.EmployeeCapacity, SaveKeys.EmployeeCarryCapacityIndex) { Goal = CommandType.employeecapacity };

    /// <summary>An employee's walking speed.</summary>
    public static readonly UpgradeTrack EmployeeSpeed = new(UpgradeDataEnum.EmployeeSpeed, SaveKeys.EmployeeSpeedIndex) { Goal = CommandType.employeeSpeed };

    /// <summary>Hiring one more employee, a step per employee.</summary>
    public static readonly UpgradeTrack NewEmployee = new(UpgradeDataEnum.NewEmployee, SaveKeys.NewEmployeeIndex) { Goal = CommandType.employeenumber, Hires = true };

    /// <summary>The game's own five tracks, in the order the game manager loads them; a game manager starts with these, without steps.</summary>
    public static readonly IReadOnlyList<UpgradeTrack> Fixed = [PlayerCapacity, PlayerSpeed, EmployeeCapacity, EmployeeSpeed, NewEmployee];

    /// <summary>The row of <paramref name="id"/> in <paramref name="table"/>, or none.</summary>
    public static UpgradeTrack? Find(IReadOnlyList<UpgradeTrack> table, UpgradeDataEnum id)
    {
        for (int i = 0; i < table.Count; i++)
            if (table[i].Id == id) return table[i];
        return null;
    }
}
