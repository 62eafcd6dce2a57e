using GizmoDepot.Game.Progression;
using GizmoDepot.Game.Stations;

namespace GizmoDepot.Content.Store;

/// <summary>
/// What the store has on offer now, for whoever needs the cheapest of it: the goal line names it, the
/// autopilot buys it. An offer is a spot on sale or the next step of one of the store's tracks
/// (<see cref="GameManager.Tracks"/>) whose panel the player can open (the upgrades zone's, and the
/// staff room's once it is bought) and that brings what it sells (a hire only while there is someone
/// to hire).
/// </summary>
public static class StoreOffers
{
    /// <summary>One purchase on offer: a spot (<see cref="Spot"/>), or else the next step of <see cref="Track"/>.</summary>
    public readonly record struct Offer(int Price, Unlockable? Spot, UpgradeDataEnum Track);

    /// <summary>
    /// The cheapest offer, or none; on a tie the first of the spots, then the first of the tracks in the
    /// store's table. With <paramref name="onlyTrack"/> only that track's next step is looked at.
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
        var gm = store.Manager;
        var tracks = gm.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i].Id;
            if (onlyTrack != null && onlyTrack != track) continue;
            if (!store.Areas.TryGetValue(store.Definition.Layout.PanelZone(tracks[i].Panel), out var area) || !area.ActiveInHierarchy) continue;
            if (!gm.CanDeliver(track)) continue;
            if (gm.GetUpgradeDataNext(track) is { } next && (best == null || next.price < best.Value.Price))
                best = new Offer(next.price, null, track);
        }
        return best;
    }
}
