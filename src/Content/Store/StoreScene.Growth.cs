using System.Numerics;
using GizmoDepot.Content.Art;
using GizmoDepot.Content.Views;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Physics;
using GizmoDepot.Engine.Rendering;
using GizmoDepot.Engine.UI;
using GizmoDepot.Game;
using GizmoDepot.Game.Carrying;
using GizmoDepot.Game.Player;
using GizmoDepot.Game.Stations;

namespace GizmoDepot.Content.Store;

/// <summary>
/// How the store grows: the areas that are hidden until bought (the TV corner, the upgrades zone, the
/// east wing with its phones), the spots on the floor that buy them (one per row of
/// <see cref="StoreDefinition.Spots"/>), and the starting cash piles.
/// </summary>
public static partial class StoreScene
{
    private static void BuildAreas(Scene scene, Handles h, SceneObject shell)
    {
        var places = h.Definition.Layout;
        // The areas of kinds bought on a spot of their own (the TV corner), in the order of their kinds' rows.
        foreach (var name in h.Definition.Kinds.Select(k => k.Area).OfType<string>().Distinct().Where(a => a != places.WingName))
        {
            var kinds = Area(scene, h, name);
            BuildKinds(scene, h, name, kinds.Transform);
        }

        var zone = Area(scene, h, places.UpgradesZoneName, places.UpgradesZone);
        StationOn(zone, Tags.Upgrades, new Vector3(StoreLayout.SpotSize, 2f, StoreLayout.SpotSize), new Vector3(0, 1f, 0));
        Models.UpgradesPad(zone, StoreLayout.SpotSize);
        PadStopRing(zone);
        StandPoint.On(zone, Vector3.Zero);

        var wing = Area(scene, h, places.WingName);
        var wingShell = places.WingShell(scene, places, wing.Transform);
        AddWallColliders(wingShell);
        h.Cutaway.AddWalls(wingShell);
        h.WingDoor = BuildDoor(scene, "Wing Door", places.WingDoor, places.Building, wing.Transform);
        BuildKinds(scene, h, places.WingName, wing.Transform);

        // The wall segment the wing's spot opens is one of the shell's.
        h.Areas[places.WingOpeningName] = shell.Transform.Find("Walls")!.Find(places.WingOpeningName)!.SceneObject;
    }

    /// <summary>The ring that fills on a panel's pad (the upgrades zone, the staff room) while the player stops there: over the pad's white band.</summary>
    private static void PadStopRing(SceneObject zone) => StopRing.Build(zone, zone, StoreLayout.SpotSize / 2f - 0.275f, 0.17f, 0.03f, Palette.StoreBlue);

    /// <summary>An area the store does not have yet: hidden until a spot shows it.</summary>
    private static SceneObject Area(Scene scene, Handles h, string name, Vector3 at = default)
    {
        var area = scene.CreateObject(name, at);
        area.SetActive(false);
        h.Areas[name] = area;
        return area;
    }

    /// <summary>
    /// The starting piles, under one object named after the whole starting cash; none is left lying in
    /// a store that picked its starting cash up whole.
    /// </summary>
    private static (SceneObject group, CashPile[] piles) BuildStartingPiles(Scene scene, PlayerController player, StorePlaces places)
    {
        var group = scene.CreateObject(places.StartingCashName);
        var piles = places.StartingPiles.Select((at, i) => BuildCashPile(scene, places.StartingPileName(i), at, player, group.Transform)).ToArray();
        if (scene.Prefs.GetInt(places.StartingCashName, 0) == 1) scene.Destroy(group);
        return (group, piles);
    }

    private static CashPile BuildCashPile(Scene scene, string name, Vector3 at, PlayerController player, Transform? parent = null)
    {
        var obj = scene.CreateObject(name, at, null, parent);
        var pile = obj.AddComponent<CashPile>();
        pile.player = player;
        pile.cash = Models.CashPile(obj, 12).ToArray();
        return pile;
    }

    /// <summary>
    /// One spot per row of the growth table, each with its pad, bar, frame, price card and a turning
    /// preview of what it buys; only the first is on sale in a new store, the others wait to be revealed.
    /// </summary>
    private static void BuildSpots(Scene scene, Handles h)
    {
        var hover = h.Interface.SceneObject.Transform.Find(Tags.Hover)!.SceneObject.GetComponent<UIRect>()!;
        foreach (var row in h.Definition.Spots)
        {
            var obj = scene.CreateObject("Spot " + row.Name, row.At);
            obj.Tag = Tags.Unlockable;
            var trigger = obj.AddComponent<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = new Vector3(StoreLayout.SpotSize, 2f, StoreLayout.SpotSize);
            trigger.Center = new Vector3(0, 1f, 0);
            var fill = row.Kind == StoreLayout.SpotKind.Model ? Palette.Sunflower : Palette.Money;
            var (frame, bar) = Models.SpotPad(obj, StoreLayout.SpotSize, fill);
            // Over the white frame (it swells with it) in the bar's colour, a darker shade so it shows on a half-filled bar too.
            StopRing.Build(frame, obj, StoreLayout.SpotSize / 2f - 0.08f, 0.2f, 0.004f, Color.Lerp(fill, Palette.Ink, 0.25f));
            var preview = Models.Child(obj, "Preview", new Vector3(0, 1.1f, 0));
            SpotPreview(preview, row, h.Definition);
            preview.AddComponent<Spin>();

            var u = obj.AddComponent<Unlockable>();
            u.id = row.Id;
            u.StartPrice = row.Price;
            u.highlightingObject = frame;
            u.linearSprite = bar;
            u.priceTxt = SpotCard(hover, obj.Transform, row);
            u.DontCollideAtStart = row.WaitForPlayerToLeave;
            u.willPushPlayer = row.Push != Vector3.Zero;
            u.PushTowards = row.Push;
            switch (row.Kind)
            {
                case StoreLayout.SpotKind.Area:
                case StoreLayout.SpotKind.Wing:
                    u.enableOnly = true;
                    u.Model = h.Areas[row.What];
                    break;
                case StoreLayout.SpotKind.Copy:
                    u.ModelTemplate = row.What == h.Templates.Checkout.Name ? h.Templates.Checkout : throw new InvalidOperationException($"spot {row.Id}: no template '{row.What}'");
                    u.CloneAt = row.CopyAt;
                    break;
                case StoreLayout.SpotKind.Model:
                    u.increaseLevel = true;
                    u.increaseLvlId = row.ItemKind;
                    break;
                case StoreLayout.SpotKind.Event:
                    u.EventOnly = true;
                    var shown = h.Areas[row.What];
                    u.OnUnlock.Add(() => shown.SetActive(true));
                    break;
                case StoreLayout.SpotKind.Staffed:
                    u.EventOnly = true;
                    var desk = row.What;
                    u.OnUnlock.Add(() => StaffDesk(h, desk));
                    break;
            }
            if (row.Kind == StoreLayout.SpotKind.Wing)
            {
                u.willIncreasePlayerArea = true;
                u.positiveSide = true;
                u.XAxis = true;
                u.XIncrease = h.Definition.Layout.WingPlayerIncrease;
            }
            u.itemsHideAfterUnlock = row.Hides.Select(name => h.Areas[name]).ToArray();
            obj.SetActive(row.Id == h.Definition.FirstSpot);
            h.Spots[row.Id] = u;
        }
        foreach (var row in h.Definition.Spots)
            h.Spots[row.Id].ItemsVisibleAfterUnlock = row.Reveals.Select(id => h.Spots[id].SceneObject).ToArray();
    }

    /// <summary>A small turning model of what the spot buys.</summary>
    private static void SpotPreview(SceneObject preview, StoreLayout.Spot row, StoreDefinition plan)
    {
        switch (row.Kind)
        {
            case StoreLayout.SpotKind.Model:
                KindPreview(preview, plan.Kind(row.ItemKind), row.Level, null);
                break;
            case StoreLayout.SpotKind.Area when IsServiceDesk(plan.Layout, row.What):
                StaffModels.Wrench(preview);
                break;
            // An area of the store's kinds shows the first kind sold there; a wing shows it larger.
            case StoreLayout.SpotKind.Area or StoreLayout.SpotKind.Wing when FirstKindIn(plan, row.What) is { } shown:
                KindPreview(preview, shown, 0, row.Kind == StoreLayout.SpotKind.Wing ? 1.6f : null);
                break;
            case StoreLayout.SpotKind.Area or StoreLayout.SpotKind.Wing:
                Models.UpArrow(preview, Palette.Lilac);
                break;
            case StoreLayout.SpotKind.Copy:
                Models.Till(preview);
                break;
            case StoreLayout.SpotKind.Event:
                if (row.What == plan.Layout.StaffZoneName) StaffModels.Cap(preview);
                else Models.UpArrow(preview, Palette.Lilac);
                break;
            case StoreLayout.SpotKind.Staffed:
                StaffModels.Cap(preview);
                break;
        }
    }

    /// <summary>A kind's model of <paramref name="level"/> on the preview (a handheld tipped back to show its screen), at the kind's preview scale unless given.</summary>
    private static void KindPreview(SceneObject preview, ItemKindRow kind, int level, float? scale)
    {
        var model = kind.Model(preview, level);
        if (kind.PreviewTilt is float tilt) model.Transform.LocalRotation = MathX.Euler(tilt, 0, 0);
        preview.Transform.LocalScale = new Vector3(scale ?? kind.PreviewScale);
    }

    private static bool IsServiceDesk(StorePlaces places, string area)
    {
        foreach (var (name, _) in places.ServiceDesks)
            if (name == area) return true;
        return false;
    }

    private static ItemKindRow? FirstKindIn(StoreDefinition plan, string area)
    {
        foreach (var kind in plan.Kinds)
            if (kind.Area == area) return kind;
        return null;
    }
}
