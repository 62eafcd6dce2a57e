using GizmoDepot.Game;

namespace GizmoDepot.Content;

/// <summary>
/// What the store has on offer now, for whoever needs the cheapest of it: the goal line names it, the
/// autopilot buys it. An offer is a spot on sale or the next step of a track whose panel the player
/// can open (the player's tracks in the upgrades zone, hires and the staff's tracks once the staff
/// room is bought; hires only while there is someone to hire).
/// </summary>
public static class StoreOffers
{
    /// <summary>One purchase on offer: a spot (<see cref="Spot"/>), or else the next step of <see cref="Track"/>.</summary>
    public readonly record struct Offer(int Price, Unlockable? Spot, UpgradeDataEnum Track);

    private static readonly UpgradeDataEnum[] PlayerTracks = [UpgradeDataEnum.playercapacity, UpgradeDataEnum.playerspeed];
    private static readonly UpgradeDataEnum[] StaffTracks = [UpgradeDataEnum.NewEmployee, UpgradeDataEnum.EmployeeCapacity, UpgradeDataEnum.EmployeeSpeed];

    /// <summary>
    /// The cheapest offer, or none; on a tie the first of the spots, then of the player's tracks, then
    /// of the staff's. With <paramref name="onlyTrack"/> only that track's next step is looked at.
    /// Allocates nothing, so it may be asked every frame.
    /// </summary>
    public static Offer? Cheapest(StoreScene.Handles store, UpgradeDataEnum? onlyTrack = null)
    {
        Offer? best = null;
        if (onlyTrack == null)
            foreach (var spot in store.Spots.Values)
            {
                if (!spot.Exists || !spot.SceneObject.ActiveInHierarchy || spot.price <= 0) continue;
                if (best == null || spot.price < best.Value.Price) best = new Offer(spot.price, spot, default);
            }
        Consider(PlayerTracks, StoreLayout.UpgradesZoneName);
        Consider(StaffTracks, StoreLayout.StaffZoneName);
        return best;

        void Consider(UpgradeDataEnum[] tracks, string zone)
        {
            if (!store.Areas.TryGetValue(zone, out var area) || !area.ActiveInHierarchy) return;
            foreach (var track in tracks)
            {
                if (onlyTrack != null && onlyTrack != track) continue;
                if (track == UpgradeDataEnum.NewEmployee && !GameManager.CanHire) continue;
                if (store.Manager.GetUpgradeDataNext(track) is { } next && (best == null || next.price < best.Value.Price))
                    best = new Offer(next.price, null, track);
            }
        }
    }
}
