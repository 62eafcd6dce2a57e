using GizmoDepot.Content.Art;
using GizmoDepot.Engine.Rendering;
using GizmoDepot.Engine.UI;
using GizmoDepot.Game.Progression;

namespace GizmoDepot.Content.Store;

/// <summary>
/// The store's upgrade tracks, one row each (<see cref="UpgradeTrack"/>): its steps from the tuning,
/// the panel its card sits on and the card's place and texts. The store builder hands the table to
/// the game manager; the panels, the cards, the goal line, the offers, the autopilot and the ledger
/// all read it from there. The order is the one the store considers them in on a tie of prices: the
/// player's tracks first, then the staff's. A new track is a new row.
/// </summary>
public static class StoreTracks
{
    /// <summary>The store's tracks, with fresh steps (a store's own to sell).</summary>
    public static UpgradeTrack[] Table() =>
    [
        // track, steps, panel, column, card, title, what a step does, badge, its colour, value before a step
        Row(UpgradeTrack.PlayerCapacity, Tuning.PlayerCapacitySteps(), UpgradePanel.Upgrades, 1, "Capacity", "Carry stack", "More items in one trip", "▲", Palette.Coral, Tuning.PlayerCapacity),
        Row(UpgradeTrack.PlayerSpeed, Tuning.PlayerSpeedSteps(), UpgradePanel.Upgrades, 0, "Speed", "Walk speed", "Get round the store faster", "⚡", Palette.Sunflower, (int)Tuning.PlayerSpeed),
        Row(UpgradeTrack.NewEmployee, Tuning.NewEmployeeSteps(), UpgradePanel.Staff, 2, "Hire", "Hire a helper", "One more pair of hands", "★", Palette.Mint, 0),
        Row(UpgradeTrack.EmployeeCapacity, Tuning.EmployeeCapacitySteps(), UpgradePanel.Staff, 1, "Staff Capacity", "Staff stack", "Helpers carry more", "▲", Palette.Coral, Tuning.EmployeeCapacity),
        Row(UpgradeTrack.EmployeeSpeed, Tuning.EmployeeSpeedSteps(), UpgradePanel.Staff, 0, "Staff Speed", "Staff speed", "Helpers walk faster", "⚡", Palette.Sunflower, (int)Tuning.EmployeeSpeed),
    ];

    private static UpgradeTrack Row(UpgradeTrack track, upgradeData[] steps, UpgradePanel panel, int column, string card, string title, string about, string glyph, Color accent, int? baseValue) =>
        track with { Steps = steps, Panel = panel, Column = column, CardName = card, Title = title, About = about, Glyph = glyph, Accent = accent, BaseValue = baseValue };

    /// <summary>A panel of the store and its close button.</summary>
    public static (Panel panel, Button close) PanelOf(StoreScene.Handles store, UpgradePanel panel) =>
        panel == UpgradePanel.Staff ? (store.StaffPanel, store.StaffClose) : (store.UpgradesPanel, store.UpgradesClose);
}
