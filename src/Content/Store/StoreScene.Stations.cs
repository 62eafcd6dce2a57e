using System.Numerics;
using GizmoDepot.Content.Art;
using GizmoDepot.Content.Views;
using GizmoDepot.Engine.Animation;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Physics;
using GizmoDepot.Engine.Rendering;
using GizmoDepot.Game;
using GizmoDepot.Game.Carrying;
using GizmoDepot.Game.Customers;
using GizmoDepot.Game.Player;
using GizmoDepot.Game.Stations;

namespace GizmoDepot.Content.Store;

/// <summary>The store's fixed pieces: walls, doors, the player and its camera, sources, shelves, the bin and the checkout desks.</summary>
public static partial class StoreScene
{
    // A station's floor marker, and the depth of the trigger volume round it: the volume takes in the
    // marker at the largest it is drawn (swollen while the player stands in it, and a checkout's a
    // little more while the player is near), with some to spare, so standing on its edge works.
    private const float MarkerSize = 2.2f;
    private const float MarkerTrigger = MarkerSize * 1.4f + 0.12f;

    // The player serves a desk from its +z side.
    private static readonly Vector3 DeskTrigger = new(3.4f, 2f, MarkerTrigger), DeskTriggerCenter = new(0, 1f, 1.6f);

    /// <summary>Every wall segment under a "Walls" object below <paramref name="root"/> gets its solid collider, an obstacle for walkers.</summary>
    private static void AddWallColliders(SceneObject root)
    {
        var walls = root.Transform.Find("Walls")!;
        foreach (var wall in walls.Children)
        {
            var seg = wall.SceneObject.GetComponent<Visual>()!;
            var box = wall.SceneObject.AddComponent<BoxCollider>();
            box.Size = seg.Size;
            box.NavObstacle = true;
        }
    }

    private static Door BuildDoor(Scene scene, string name, Vector3 at, StoreBuilding building, Transform? parent)
    {
        var obj = scene.CreateObject(name, at, null, parent);
        obj.AddComponent<AnimationController>();
        var door = obj.AddComponent<Door>();
        obj.AddComponent<DoorHold>();
        // Deep enough that the leaves are open before a walker reaches them.
        var trigger = obj.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(building.EntranceHalfWidth * 2f, 2f, 6f);
        trigger.Center = new Vector3(0, 1f, 0);
        float leaf = building.EntranceHalfWidth;
        Models.DoorLeaf(obj, "Leaf Left", new Vector3(-building.EntranceHalfWidth, 0, building.WallThickness / 2f), leaf);
        Models.DoorLeaf(obj, "Leaf Right", new Vector3(building.EntranceHalfWidth, 0, building.WallThickness / 2f), leaf);
        return door;
    }

    private static PlayerController BuildPlayer(Scene scene, StorePlaces places)
    {
        var obj = scene.CreateObject(Tags.Player, places.PlayerStart);
        obj.Tag = Tags.Player;
        var body = obj.AddComponent<CapsuleCollider>();
        body.Radius = 0.4f;
        body.Height = 1.8f;
        body.Center = new Vector3(0, 0.9f, 0);
        // Walked into furniture, a queue or a helper nearly head-on, the clerk side-steps round the
        // nearer end; it looks as far as the east wall is long from the room's back to the wing's opening.
        obj.AddComponent<RigidBody>().SidestepReach = places.SidestepReach;
        var model = Models.Character(obj, "Clerk", Models.PlayerOutfit, apron: true);
        model.SetActive(false);

        var player = obj.AddComponent<PlayerController>();
        player.Models = [model];
        player.Speed = Tuning.PlayerSpeed;
        player.carrycapacity = Tuning.PlayerCapacity;
        player.takingTime = Tuning.TakingTime;
        player.throwingTime = Tuning.ThrowingTime;
        player.TransisitionSpeed = Tuning.StackTransition;
        player.StackParent = Models.Child(obj, "Stack", new Vector3(0, 1.15f, 0.6f)).Transform;
        var (minX, maxX, minZ, maxZ) = places.PlayerBounds;
        player.border = new playerBorder { negativeX = minX, PositiveX = maxX, negativeZ = minZ, PositiveZ = maxZ };
        // The point over the clerk's head where the "MAX" sign shows while the stack is full (the sign
        // itself is in the interface).
        var max = Models.Child(obj, "Max Marker", new Vector3(0, 2.3f, 0));
        max.SetActive(false);
        player.MAxedObject = max;
        return player;
    }

    /// <summary>The camera rig, trailing the point that frames the clerk and the guide's target (made first, so it is placed before the rig moves).</summary>
    private static Camera BuildCameraRig(Scene scene, PlayerController player, CameraPlan plan, Vector3 start, out CameraFocus focus)
    {
        focus = scene.CreateObject("Camera Focus", new Vector3(start.X, 0, start.Z)).AddComponent<CameraFocus>();
        focus.Player = player;
        var rig = scene.CreateObject("Camera Rig", new Vector3(start.X, 0, start.Z));
        var follow = rig.AddComponent<Follow>();
        follow.objectToFollow = focus.SceneObject;
        follow.speed = 4f;
        var camObj = scene.CreateObject("Main Camera", rig.Transform);
        camObj.Transform.LocalPosition = plan.Offset;
        camObj.Transform.LocalRotation = MathX.Euler(plan.Pitch, 0, 0);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = plan.FieldOfView;
        focus.Framing = camObj.AddComponent<CameraFraming>();
        focus.Framing.FieldOfView = plan.FieldOfView;
        focus.Framing.Distance = plan.Distance;
        focus.Camera = cam;
        return cam;
    }

    /// <summary>The walls between the camera and the people in the store come down while they are in the way.</summary>
    private static WallCutaway BuildCutaway(Camera camera, SceneObject shell, StorePlaces places)
    {
        var cutaway = camera.SceneObject.AddComponent<WallCutaway>();
        cutaway.InsideMin = places.InsideMin;
        cutaway.InsideMax = places.InsideMax;
        cutaway.AddWalls(shell);
        return cutaway;
    }

    /// <summary>The furniture and stacks between the camera and the clerk turn see-through while they are in the way.</summary>
    private static ClerkInSight BuildSight(Handles h)
    {
        var sight = h.Camera.SceneObject.AddComponent<ClerkInSight>();
        sight.Player = h.Player;
        foreach (var kind in h.Definition.Kinds) sight.AddFurniture(h.Sources[kind.Id].SceneObject, h.Sources[kind.Id].Items);
        foreach (var kind in h.Definition.Kinds) sight.AddFurniture(h.Shelves[kind.Id].SceneObject, h.Shelves[kind.Id].ObjectOnTable);
        sight.AddFurniture(h.Desk.SceneObject);
        sight.AddFurniture(h.Bin.SceneObject);
        foreach (var desk in h.ServiceDesks.Values) sight.AddFurniture(desk.SceneObject);
        return sight;
    }

    /// <summary>The source and the shelf of every kind that stands in <paramref name="area"/> (null: the store's from the start), under <paramref name="parent"/>.</summary>
    private static void BuildKinds(Scene scene, Handles h, string? area, Transform? parent)
    {
        foreach (var kind in h.Definition.Kinds)
        {
            if (kind.Area != area) continue;
            h.Sources[kind.Id] = BuildSource(scene, kind, h.Definition.Layout, parent);
            h.Shelves[kind.Id] = BuildShelf(scene, kind, h.Definition.Layout, parent);
        }
    }

    private static ItemGetter BuildSource(Scene scene, ItemKindRow kind, StorePlaces places, Transform? parent)
    {
        var at = kind.SourceAt;
        var accent = kind.Accent;
        var obj = Station(scene, kind.SourceName, at, Tags.Getter, new Vector3(3.4f, 2f, MarkerTrigger), new Vector3(0, 1f, 2.2f), parent);
        Furniture(obj, "Pallet", f => Models.Pallet(f, accent), new Vector3(3f, 1f, 2.2f));

        var source = obj.AddComponent<ItemGetter>();
        source.id = kind.Id;
        var slots = new List<Transform>();
        float dx = 3f / Tuning.SourceColumns, dz = 2.2f / Tuning.SourceRows;
        float layerHeight = kind.Height * kind.SourceLayerSpacing;
        for (int layer = 0; layer < 2; layer++)
            for (int r = 0; r < Tuning.SourceRows; r++)
                for (int c = 0; c < Tuning.SourceColumns; c++)
                {
                    var p = new Vector3(-1.5f + dx * (c + 0.5f), 0.23f + layer * layerHeight, -1.1f + dz * (r + 0.5f));
                    if (c % kind.SourceColumnStride != 0) continue;
                    slots.Add(scene.CreateObject($"Slot {slots.Count}", at + p, MathX.Euler(0, kind.SourceYaw, 0), obj.Transform).Transform);
                }
        source.itemPositions = slots.ToArray();
        source.standingLocation = scene.CreateObject("Standing", at + places.SourceHelperSpot, null, obj.Transform).Transform;
        source.AI_lookAt = new Vector3(0, 0, -1);
        source.HighlightingObj = Marker(scene, obj, new Vector3(0, 0, 2.2f), accent, () => source.Items.Count);
        source.ScaleFactorPercent = Tuning.MarkerSwellPercent;
        StandPoint.On(obj, kind.SourceApproach);
        return source;
    }

    private static ItemSetter BuildShelf(Scene scene, ItemKindRow kind, StorePlaces places, Transform? parent)
    {
        var at = kind.ShelfAt;
        var accent = kind.Accent;
        var obj = Station(scene, kind.ShelfName, at, Tags.Setter, new Vector3(4.2f, 2f, MarkerTrigger), new Vector3(0, 1f, -1.8f), parent);
        Furniture(obj, "Shelf", f => Models.Shelf(f, accent), new Vector3(4f, 1f, 1.2f));

        var shelf = obj.AddComponent<ItemSetter>();
        shelf.id = kind.Id;
        // The front row (the player's side) first, then the raised back row behind it.
        for (int i = 0; i < Tuning.ShelfSlots; i++)
        {
            int column = i % Tuning.ShelfRow;
            bool back = i >= Tuning.ShelfRow;
            float x = -1.6f + 3.2f * column / (Tuning.ShelfRow - 1);
            var p = back ? new Vector3(x, 0.95f + Models.ShelfRiser, Models.ShelfBackRow) : new Vector3(x, 0.95f, Models.ShelfFrontRow);
            var slot = scene.CreateObject($"Slot {i}", at + p, MathX.Euler(0, 180, 0), obj.Transform);
            shelf.Positions.Add(slot.Transform);
        }
        // Customers stand on the far side (+z), facing the shelf; the player works from the −z side.
        for (int i = 0; i < 8; i++)
        {
            float x = -1.8f + 1.2f * (i % 4);
            float z = 1.6f + 1.1f * (i / 4);
            shelf.AI_standingPos.Add(scene.CreateObject($"Spot {i}", at + new Vector3(x, 0, z), null, obj.Transform).Transform);
        }
        shelf.HelperStandingPos.Add(scene.CreateObject("Helper Spot", at + places.ShelfHelperSpot, null, obj.Transform).Transform);
        shelf.QueueTowards = places.ShelfHelperStep;
        shelf.lookdir = places.ShelfHelperFacing;
        shelf.itemNames = kind.ModelNames.ToList();
        shelf.HighlightingObj = Marker(scene, obj, new Vector3(0, 0, -1.8f), accent, () => shelf.CurrentHaving);
        shelf.ScaleFactorPercent = Tuning.MarkerSwellPercent;
        StandPoint.On(obj, kind.ShelfApproach);
        return shelf;
    }

    // The player stands beside the bin, to its +x side; its ring is drawn smaller than a station's.
    private static readonly Vector3 BinTriggerCenter = new(1.2f, 1f, 0);
    private const float BinMarkerScale = 0.82f;

    private static Dustbin BuildDustbin(Scene scene, Vector3 at)
    {
        var obj = Station(scene, "Dustbin", at, Tags.Trash, new Vector3(2.6f, 2f, 2.6f), BinTriggerCenter);
        var furniture = Models.Child(obj, "Bin", Vector3.Zero);
        Models.Bin(furniture);
        var solid = furniture.AddComponent<CapsuleCollider>();
        solid.Radius = 0.6f;
        solid.Height = 1f;
        solid.Center = new Vector3(0, 0.5f, 0);
        solid.NavObstacle = true;
        var bin = obj.AddComponent<Dustbin>();
        var mouth = bin.t = Models.Child(obj, "Mouth", new Vector3(0, 0.9f, 0)).Transform;
        // Where to stand: a grey ring in the trigger volume's middle, rippling as items go in.
        Marker(scene, obj, BinTriggerCenter with { Y = 0f }, Palette.BinGrey, () => mouth.Children.Count).Transform.LocalScale = new Vector3(BinMarkerScale);
        return bin;
    }

    /// <summary>A checkout desk's object at <paramref name="at"/>, with the trigger volume the player serves from.</summary>
    private static SceneObject Station(Scene scene, string name, Vector3 at) => Station(scene, name, at, Tags.Untagged, DeskTrigger, DeskTriggerCenter);

    /// <summary>
    /// Builds a checkout desk on <paramref name="obj"/>, where it stands: counter, queue head, box spot,
    /// cash stack, cashier, marker. The cash table stands at the counter's +x end when
    /// <paramref name="cashEnd"/> is +1, at its −x end when −1: the two checkouts have theirs at their
    /// far ends, so a walkway stays open between them.
    /// </summary>
    private static MainDesk BuildDesk(SceneObject obj, Template boxTemplate, int cashEnd)
    {
        var scene = obj.Scene;
        var at = obj.Transform.Position;
        Furniture(obj, "Counter", Models.CheckoutCounter, CounterFootprint);

        var desk = obj.AddComponent<MainDesk>();
        // The head of the queue stands far enough off the counter for the player to walk between them.
        desk.startQueueFrom = scene.CreateObject("Queue Head", at + QueueHead, null, obj.Transform).Transform;
        desk.boxLocation = scene.CreateObject("Box Spot", at + new Vector3(-0.5f, 1.06f, -0.1f), null, obj.Transform).Transform;
        desk.Box = boxTemplate;

        var cashRoot = Models.Child(obj, "Cash", new Vector3(cashEnd * CashTableOffset, 0, 0));
        desk.cash = CashStack(cashRoot);
        desk.cashSensor = cashRoot.Transform;
        desk.CashdistanceToCollect = Tuning.DeskCollectDistance;
        desk.DeQueueTimer = Tuning.ServePeriod;

        var cashier = Models.Character(obj, "Cashier", Models.PlayerOutfit with { Shirt = Palette.ApronGreen }, apron: true);
        cashier.Transform.LocalPosition = new Vector3(0.6f, 0, 1.3f);
        cashier.Transform.LocalRotation = MathX.Euler(0, 180, 0);
        cashier.SetActive(false);
        desk.CashierModel = cashier;
        desk._receptionishAnim = cashier.GetComponent<AnimationController>();

        // A serving starts and ends, and the customer's money lands on the desk.
        desk.HighlightingObj = Marker(scene, obj, new Vector3(0, 0, 1.6f), Palette.Sunflower, () => (desk.processing ? 1 : 0) + 2 * (int)desk.cashStack);
        desk.ScalePercentage = Tuning.MarkerSwellPercent;
        StandPoint.On(obj, TillStand);
        StandPoint.On(cashRoot, DeskCashStand);
        return desk;
    }

    // Where the store's own player stands at a checkout: at the till, a little +x of the ring's
    // middle; to pick up a desk's cash, beside the cash table on the serving side (a repair desk's
    // from its −x side).
    private static readonly Vector3 TillStand = new(0.6f, 0, 1.6f), DeskCashStand = new(0.3f, 0, 1.9f), RepairCashStand = new(-0.3f, 0, 1.9f);
    /// <summary>Where the player stands at a repair desk: its ring's middle.</summary>
    private static readonly Vector3 RepairStand = new(0, 0, 1.6f);

    // A desk's counter, and the cash table at one end of it. The table stands flush against the
    // counter's end and no deeper than it, so counter and table are one straight block: nothing juts
    // into the row the player works in behind the counter or into the queue's side, and there is no
    // notch between them for the player to walk into and be held in.
    private const float CounterLength = 3.2f, CounterDepth = 1.1f, CashTableLength = 1.6f;
    private const float CashTableOffset = (CounterLength + CashTableLength) / 2f;
    private static readonly Vector3 CounterFootprint = new(CounterLength, 1f, CounterDepth);
    private static readonly Vector3 CashTableSize = new(CashTableLength, 0.9f, CounterDepth);
    // 1.35 off the counter's face: a customer's radius (0.35) and a clear row of 1 for the player (0.8 wide).
    private static readonly Vector3 QueueHead = new(-0.4f, 0, -CounterDepth / 2f - 1.35f);

    /// <summary>A desk's cash stack on <paramref name="cashRoot"/>: a block walkers go round with bills in three columns on it, hidden until paid.</summary>
    private static SceneObject[] CashStack(SceneObject cashRoot)
    {
        Models.Add(cashRoot, PrimitiveShape.Cube, Palette.Cream, new Vector3(0, CashTableSize.Y / 2f, 0), CashTableSize, isStatic: true);
        var bills = new SceneObject[Tuning.DeskCashObjects];
        for (int i = 0; i < bills.Length; i++)
        {
            int column = i % 3, layer = i / 3;
            var bill = Models.Child(cashRoot, $"Bill {i}", new Vector3(-0.5f + 0.5f * column, 0.92f + layer * 0.11f, 0));
            bill.Transform.LocalRotation = MathX.Euler(0, 90, 0);
            Models.Bill(bill);
            bill.SetActive(false);
            bills[i] = bill;
        }
        var solid = cashRoot.AddComponent<BoxCollider>();
        solid.Size = CashTableSize with { Y = 1f };
        solid.Center = new Vector3(0, 0.5f, 0);
        solid.NavObstacle = true;
        return bills;
    }

    /// <summary>A station's object: tagged, with the trigger volume the player walks into.</summary>
    private static SceneObject Station(Scene scene, string name, Vector3 at, string tag, Vector3 triggerSize, Vector3 triggerCenter, Transform? parent = null) =>
        StationOn(scene.CreateObject(name, at, null, parent), tag, triggerSize, triggerCenter);

    private static SceneObject StationOn(SceneObject obj, string tag, Vector3 triggerSize, Vector3 triggerCenter)
    {
        obj.Tag = tag;
        var trigger = obj.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = triggerSize;
        trigger.Center = triggerCenter;
        return obj;
    }

    /// <summary>The station's furniture: its model, and a solid footprint that walkers go round.</summary>
    private static SceneObject Furniture(SceneObject station, string name, Action<SceneObject> model, Vector3 footprint)
    {
        var furniture = Models.Child(station, name, Vector3.Zero);
        model(furniture);
        var solid = furniture.AddComponent<BoxCollider>();
        solid.Size = footprint;
        solid.Center = new Vector3(0, footprint.Y / 2f, 0);
        solid.NavObstacle = true;
        return furniture;
    }

    /// <summary>A station's floor marker, pulsing each time <paramref name="moves"/> changes (an item moved there); without it, it never pulses.</summary>
    private static SceneObject Marker(Scene scene, SceneObject station, Vector3 localOffset, Color color, Func<int>? moves = null)
    {
        var marker = scene.CreateObject("Highlight", station.Transform);
        marker.Transform.LocalPosition = localOffset;
        var pulse = marker.AddComponent<StationPulse>();
        pulse.Disc = Models.Marker(marker, color, MarkerSize);
        pulse.Ripple = marker.AddComponent<HighlightRing>();
        pulse.Ripple.Pulse = false;
        pulse.Ripple.Width = 0.12f;
        pulse.Radius = MarkerSize / 2f;
        pulse.Accent = color;
        pulse.Moves = moves;
        return marker;
    }
}
