/*
 * Assembles a playable store scene and returns the parts other code needs in one Handles object.
 * Create runs Build inside Scene.Build and only then loads the scene. Build works in dependency
 * order: templates, manager and spawner, shell and door, player and camera, stations, and last the
 * interface, which writes its labels and joystick into objects made before it. The station
 * builders share Station for the trigger, Furniture for the solid body and Marker for the floor
 * highlight. Positions given to CreateObject are in world space, while Models.Child offsets are
 * relative to the parent. The class itself keeps no state.
 */
using System.Numerics;
using GizmoDepot.Engine;
using GizmoDepot.Game;
using static GizmoDepot.Content.StoreLayout;

namespace GizmoDepot.Content;

/// <summary>
/// Builds the store: the shell, the singletons (game manager, spawner), the player and its camera
/// rig, the stations of the first room, and the on-screen labels. Call inside <see cref="Scene.Build"/>
/// (or through <see cref="Create"/>) so every creation step runs once the whole store exists.
/// </summary>
public static class StoreScene
{
    /// <summary>What the builder made, for hosts, bots and tests.</summary>
    public sealed class Handles
    {
        /// <summary>
        /// Build assigns each of these fields before it returns. The null! initialisers only quiet
        /// the compiler, so code that gets hold of the object earlier, such as a builder halfway
        /// through Build, can still read null.
        /// </summary>
        public GameManager Manager = null!;
        public AISpawner Spawner = null!;
        public PlayerController Player = null!;
        public Camera Camera = null!;
        public ItemGetter TabletSource = null!, TvSource = null!;
        public ItemSetter TabletShelf = null!, TvShelf = null!;
        public Dustbin Bin = null!;
        public MainDesk Desk = null!;
        public Door Door = null!;
        public Text MoneyLabel = null!, FpsLabel = null!;
        public PauseMenu PauseMenu = null!;
        public Templates Templates = null!;
    }

    /// <summary>The store's template objects.</summary>
    public sealed class Templates
    {
        /// <summary>
        /// MakeTemplates sets them all in one initialiser. The same instances go to the manager's
        /// item table, the spawner and the desk, so replacing a field here later does not change
        /// what those already hold.
        /// </summary>
        public Template Tablet = null!, Television = null!, Phone = null!, Bill = null!, Box = null!, Customer = null!;
    }

    /// <summary>A new scene with the store built and loaded.</summary>
    public static (Scene scene, Handles handles) Create(IPrefs prefs, int? seed = null, bool autopilot = false)
    {
        // A null seed is handed on as it is, leaving the choice to Scene.
        var scene = new Scene("Store", seed, prefs);
        Handles handles = null!;
        // The handles come out through the captured local, so the callback has to have run before
        // the return below. Load follows Build because the objects must exist before the scene is
        // loaded.
        scene.Build(() => handles = Build(scene, autopilot));
        scene.Load();
        return (scene, handles);
    }

    /// <param name="autopilot">Let the store play itself (demo mode, screenshots).</param>
    public static Handles Build(Scene scene, bool autopilot = false)
    {
        // Templates come first because the item table, the spawner and the desk below take
        // references to them.
        var h = new Handles { Templates = MakeTemplates() };
        // The autopilot steers before anyone reads the stick, so it comes first.
        var pilot = autopilot ? scene.CreateObject("Autopilot").AddComponent<Autopilot>() : null;
        // The navigation area has to hold the room and the street: z runs from −4 (RoomMinZ − 2)
        // to 50, past the street's far edge at 45, and x from −30 to 30, past the walls at ±13.
        // The agent radius of 0.35 matches the one in BuildCustomer; change both together, or
        // paths will be planned for a body of another width.
        scene.Navigation.Configure(-30f, RoomMinZ - 2f, 30f, 50f, cellSize: 0.5f, agentRadius: 0.35f);

        // Singletons first, in the store's order.
        var manager = scene.CreateObject("GameManager");
        h.Manager = manager.AddComponent<GameManager>();
        var t = h.Templates;
        // A product's id is its kind, the number that also looks up its height, prices and model
        // names in Tuning. Cash is no product and takes −1, so it cannot be mistaken for a kind.
        h.Manager.itemsDataBase =
        [
            new Item { itemCategory = ObjectTypes.collectable, itemPrefab = t.Tablet, id = Tuning.Tablet },
            new Item { itemCategory = ObjectTypes.collectable, itemPrefab = t.Television, id = Tuning.Television },
            new Item { itemCategory = ObjectTypes.collectable, itemPrefab = t.Phone, id = Tuning.Phone },
            new Item { itemCategory = ObjectTypes.cash, itemPrefab = t.Bill, id = -1 },
        ];
        // Each Tuning call builds a new array, so this manager shares its upgrade tables with no
        // other store. The levels are totals and not increases: the first capacity step takes the
        // player from 5 to 7 for 150.
        h.Manager.PlayerCapacityData = Tuning.PlayerCapacitySteps();
        h.Manager.PlayerSpeedData = Tuning.PlayerSpeedSteps();
        h.Manager.EmployeeCarryCapacityData = Tuning.EmployeeCapacitySteps();
        h.Manager.EmployeeSpeedData = Tuning.EmployeeSpeedSteps();
        h.Manager.NewEmployeeData = Tuning.NewEmployeeSteps();

        var spawnerObj = scene.CreateObject("AISpawner");
        h.Spawner = spawnerObj.AddComponent<AISpawner>();
        h.Spawner.AI = t.Customer;
        // The spawn points lie on the street at z 39 to 43, outside the entrance at z 30, so
        // customers start outdoors. ToArray creates the objects here and once; a lazy sequence
        // would create them again at each enumeration.
        h.Spawner.SpawnPoints = SpawnPoints.Select((p, i) => scene.CreateObject($"Spawn {i}", p, null, spawnerObj.Transform).Transform).ToArray();

        var sun = scene.CreateObject("Sun", Vector3.Zero, MathX.Euler(55, 35, 0));
        sun.AddComponent<Light>();

        BuildShellWithColliders(scene);
        h.Door = BuildDoor(scene);
        h.Player = BuildPlayer(scene);
        h.Camera = BuildCameraRig(scene, h.Player);

        h.TabletSource = BuildSource(scene, "Tablet Source", Tuning.Tablet, TabletSource, Palette.StoreBlue);
        h.TvSource = BuildSource(scene, "TV Source", Tuning.Television, TvSource, Palette.Coral);
        h.TabletShelf = BuildShelf(scene, "Tablet Shelf", Tuning.Tablet, TabletShelf, Palette.StoreBlue);
        h.TvShelf = BuildShelf(scene, "TV Shelf", Tuning.Television, TvShelf, Palette.Coral);
        h.Bin = BuildDustbin(scene);
        h.Desk = BuildDesk(scene, t.Box);

        // The interface needs the manager, the player and both shelves, because it sets their
        // label and joystick fields, so it cannot move above them.
        BuildInterface(scene, h);
        // The player hears the store from where it stands; the music plays from the start.
        scene.Audio.Listener = h.Player.Transform;
        scene.Audio.PlayMusic(Sounds.Music);
        // The pilot was created before the handles were filled, so it gets them only now that they
        // are complete.
        if (pilot != null) pilot.Store = h;
        return h;
    }

    // ==== templates ==============================================================================

    private static Templates MakeTemplates() => new()
    {
        Tablet = ItemTemplate("Tablet", Tuning.Tablet, Models.Tablet),
        Television = ItemTemplate("Television", Tuning.Television, Models.Television),
        Phone = ItemTemplate("Phone", Tuning.Phone, Models.Phone),
        Bill = new Template("Cash", root =>
        {
            // Raises the bill's root 1.2 above its parent's origin.
            root.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
            Models.Bill(root);
        }),
        Box = new Template("Delivery Box", root =>
        {
            root.AddComponent<AnimationController>();
            Models.DeliveryBox(root);
            var b = root.AddComponent<box>();
            // An empty child 0.3 above the box's base gives the box component a transform to use
            // as its place.
            b.place = Models.Child(root, "Place", new Vector3(0, 0.3f, 0)).Transform;
        }),
        Customer = new Template("Customer", BuildCustomer),
    };

    /// <summary>
    /// Builds a product with three level models under one root, with only level 0 showing at first.
    /// The kind must have a height and at least three prices in Tuning, since levels 0, 1 and 2 are
    /// all looked up. The height is the same for each level; only the model and the price change.
    /// </summary>
    private static Template ItemTemplate(string name, int kind, Func<SceneObject, int, SceneObject> model) => new(name, root =>
    {
        var it = root.AddComponent<item>();
        it.id = kind;
        it._itemLevel = Enumerable.Range(0, 3).Select(level =>
        {
            var m = model(root, level);
            m.SetActive(level == 0);
            return new itemLevel { obj = m, itemheight = Tuning.ItemHeights[kind], Price = Tuning.Prices[kind][level] };
        }).ToArray();
    });

    /// <summary>
    /// Fills a customer's root: navigation agent, body, one model per outfit and the NPCAI that
    /// uses them. The two anchors at the end sit in front of the chest, about 0.5 forward and 1 up,
    /// for the carried stack and the box.
    /// </summary>
    private static void BuildCustomer(SceneObject root)
    {
        var agent = root.AddComponent<NavAgent>();
        agent.Speed = Tuning.CustomerSpeed;
        agent.StoppingDistance = Tuning.CustomerStoppingDistance;
        agent.Radius = 0.35f;
        agent.Acceleration = 14f;
        // The capsule is 1.8 tall and centred at 0.9, so its foot is at the root's origin on the
        // floor. Its radius equals the agent's, so the body fits wherever the agent may walk.
        var body = root.AddComponent<CapsuleCollider>();
        body.Radius = 0.35f;
        body.Height = 1.8f;
        body.Center = new Vector3(0, 0.9f, 0);

        // All outfits are made up front and hidden, so a customer stays invisible until one of the
        // models is switched on. ToArray makes sure each model is built just once.
        var models = Models.CustomerOutfits.Select((o, i) =>
        {
            var m = Models.Character(root, $"Shopper {i}", o);
            m.SetActive(false);
            return m;
        }).ToArray();

        var npc = root.AddComponent<NPCAI>();
        npc.ModelSelection = models;
        npc.carrycapacity = Tuning.CustomerCarry;
        npc.TransisitionSpeed = Tuning.StackTransition;
        npc.StackParent = Models.Child(root, "Stack", new Vector3(0, 1.15f, 0.55f)).Transform;
        npc.boxplace = Models.Child(root, "Box Place", new Vector3(0, 0.95f, 0.5f)).Transform;
    }

    // ==== the room ===============================================================================

    private static void BuildShellWithColliders(Scene scene)
    {
        // Each child of the shell's Walls object gets a collider the size of its Visual, so the
        // solid wall matches the drawn one. A shell without a Walls child, or a wall without a
        // Visual, fails here with a null reference.
        var shell = Environment.BuildShell(scene);
        var walls = shell.Transform.Find("Walls")!;
        foreach (var wall in walls.Children)
        {
            var seg = wall.SceneObject.GetComponent<Visual>()!;
            var box = wall.SceneObject.AddComponent<BoxCollider>();
            box.Size = seg.Size;
            box.NavObstacle = true;
        }
    }

    private static Door BuildDoor(Scene scene)
    {
        var obj = scene.CreateObject("Entrance Door", Entrance);
        obj.AddComponent<AnimationController>();
        var door = obj.AddComponent<Door>();
        // The trigger spans the entrance's full width of 4.8 and reaches 2.5 to either side of the
        // wall line, from z 27.5 to 32.5, so it covers people coming in as well as going out.
        var trigger = obj.AddComponent<BoxCollider>();
        trigger.IsTrigger = true;
        trigger.Size = new Vector3(EntranceHalfWidth * 2f, 2f, 5f);
        trigger.Center = new Vector3(0, 1f, 0);
        float leaf = EntranceHalfWidth;
        // The leaves are placed at opposite edges of the opening, −2.4 and +2.4, and each is given
        // half the opening's width.
        Models.DoorLeaf(obj, "Leaf Left", new Vector3(-EntranceHalfWidth, 0, WallThickness / 2f), leaf);
        Models.DoorLeaf(obj, "Leaf Right", new Vector3(EntranceHalfWidth, 0, WallThickness / 2f), leaf);
        return door;
    }

    /// <summary>
    /// Builds the player at its start spot, tagged as Player, with speed, capacity and timings from
    /// Tuning. The model and the max marker both start hidden and are handed to the controller. The
    /// joystick is still unset on return; BuildInterface supplies it.
    /// </summary>
    private static PlayerController BuildPlayer(Scene scene)
    {
        var obj = scene.CreateObject("Player", PlayerStart);
        obj.Tag = Tags.Player;
        var body = obj.AddComponent<CapsuleCollider>();
        body.Radius = 0.4f;
        body.Height = 1.8f;
        body.Center = new Vector3(0, 0.9f, 0);
        obj.AddComponent<RigidBody>();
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
        // The rectangle lies inside the walls, 1 in from the sides and the back and 1.5 in from
        // the entrance wall, so the player stays in the room and cannot walk out to the street.
        player.border = new playerBorder { negativeX = PlayerMinX, PositiveX = PlayerMaxX, negativeZ = PlayerMinZ, PositiveZ = PlayerMaxZ };
        var max = Models.Child(obj, "Max Marker", new Vector3(0, 2.5f, 0));
        Models.MaxMarker(max);
        max.SetActive(false);
        player.MAxedObject = max;
        return player;
    }

    /// <summary>
    /// The camera is a child of a rig that follows the player, so its height, distance and tilt
    /// stay fixed while the rig moves. Offset and pitch belong together: from 15 up, a pitch of 52
    /// degrees meets the floor about 11.7 ahead, close to the 11.5 the camera stands behind the
    /// rig, which keeps the rig's spot near the middle of the view. The rig starts at the player's
    /// x and z, so the view has no distance to catch up.
    /// </summary>
    private static Camera BuildCameraRig(Scene scene, PlayerController player)
    {
        var rig = scene.CreateObject("Camera Rig", new Vector3(PlayerStart.X, 0, PlayerStart.Z));
        var follow = rig.AddComponent<Follow>();
        follow.objectToFollow = player.SceneObject;
        follow.speed = 4f;
        var camObj = scene.CreateObject("Main Camera", rig.Transform);
        camObj.Transform.LocalPosition = CameraOffset;
        camObj.Transform.LocalRotation = MathX.Euler(CameraPitch, 0, 0);
        var cam = camObj.AddComponent<Camera>();
        cam.FieldOfView = CameraFieldOfView;
        return cam;
    }

    /// <summary>
    /// Builds a pallet that hands out one kind. The trigger covers z 1.1 to 3.3 in front of it,
    /// starting where the solid footprint ends, and the standing spot at 2.6 lies inside it. The
    /// highlight sits at the trigger's centre, so move the two together.
    /// </summary>
    private static ItemGetter BuildSource(Scene scene, string name, int kind, Vector3 at, Color accent)
    {
        var obj = Station(scene, name, at, Tags.Getter, new Vector3(3.4f, 2f, 2.2f), new Vector3(0, 1f, 2.2f));
        Furniture(obj, "Pallet", f => Models.Pallet(f, accent), new Vector3(3f, 1f, 2.2f));

        var source = obj.AddComponent<ItemGetter>();
        source.id = kind;
        var slots = new List<Transform>();
        // The pallet top of 3 by 2.2 is split into equal cells, and the 0.5 added below centres an
        // item in its cell. With four columns and two rows the cells are 0.75 by 1.1, so x runs
        // −1.125, −0.375, 0.375, 1.125 and z is −0.55 or 0.55.
        float dx = 3f / Tuning.SourceColumns, dz = 2.2f / Tuning.SourceRows;
        float layerHeight = Tuning.ItemHeights[kind] * (kind == Tuning.Television ? 1.3f : 1f);
        // Slots are added layer by layer from the bottom, so a lower index is never above a higher
        // one. Two layers of eight give 16 slots; televisions skip columns 1 and 3 and get 8.
        // Names use the list's count, so they stay consecutive despite the skips.
        for (int layer = 0; layer < 2; layer++)
        for (int r = 0; r < Tuning.SourceRows; r++)
        for (int c = 0; c < Tuning.SourceColumns; c++)
        {
            var p = new Vector3(-1.5f + dx * (c + 0.5f), 0.23f + layer * layerHeight, -1.1f + dz * (r + 0.5f));
            if (kind == Tuning.Television && (c % 2 == 1)) continue; // televisions are wide: every other column
            slots.Add(scene.CreateObject($"Slot {slots.Count}", at + p, MathX.Euler(0, kind == Tuning.Tablet ? 90 : 0, 0), obj.Transform).Transform);
        }
        source.itemPositions = slots.ToArray();
        source.standingLocation = scene.CreateObject("Standing", at + new Vector3(0, 0, 2.6f), null, obj.Transform).Transform;
        source.AI_lookAt = new Vector3(0, 0, -1);
        source.HighlightingObj = Marker(scene, obj, new Vector3(0, 0, 2.2f), accent);
        source.ScaleFactorPercent = Tuning.MarkerSwellPercent;
        return source;
    }

    /// <summary>
    /// Builds a shelf worked from both sides. The player's trigger, the highlight and the helper's
    /// spot are on the −z side, while the customers' spots are on the +z side, outside the trigger,
    /// so shoppers do not crowd the place where stock is put in.
    /// </summary>
    private static ItemSetter BuildShelf(Scene scene, string name, int kind, Vector3 at, Color accent)
    {
        var obj = Station(scene, name, at, Tags.Setter, new Vector3(4.2f, 2f, 2f), new Vector3(0, 1f, -1.8f));
        Furniture(obj, "Shelf", f => Models.Shelf(f, accent), new Vector3(4f, 1f, 1.2f));

        var shelf = obj.AddComponent<ItemSetter>();
        shelf.id = kind;
        for (int i = 0; i < Tuning.ShelfSlots; i++)
        {
            // Spreads the slots evenly from −1.6 to 1.6. Dividing by one less than the count puts
            // the last slot exactly on the right end: with 12 slots they are about 0.29 apart. A
            // count of one would divide zero by zero and give no valid position.
            float x = -1.6f + 3.2f * i / (Tuning.ShelfSlots - 1);
            var slot = scene.CreateObject($"Slot {i}", at + new Vector3(x, 0.95f, 0), MathX.Euler(0, 180, 0), obj.Transform);
            shelf.Positions.Add(slot.Transform);
        }
        // Customers stand on the far side (+z), facing the shelf; the player works from the −z side.
        for (int i = 0; i < 8; i++)
        {
            // Two rows of four spots: the remainder picks the column and the whole-number division
            // the row. Spot 5, for example, is column 1 of the second row, at x −0.6 and z 2.7.
            float x = -1.8f + 1.2f * (i % 4);
            float z = 1.6f + 1.1f * (i / 4);
            shelf.AI_standingPos.Add(scene.CreateObject($"Spot {i}", at + new Vector3(x, 0, z), null, obj.Transform).Transform);
        }
        shelf.HelperStandingPos.Add(scene.CreateObject("Helper Spot", at + new Vector3(0, 0, -2.2f), null, obj.Transform).Transform);
        shelf.QueueTowards = new Vector3(0, 0, -1);
        shelf.lookdir = new Vector3(0, 0, 1);
        // ToList gives the shelf a list of its own, so changing it does not touch the table in
        // Tuning.
        shelf.itemNames = Tuning.ModelNames[kind].ToList();
        shelf.HighlightingObj = Marker(scene, obj, new Vector3(0, 0, -1.8f), accent);
        shelf.ScaleFactorPercent = Tuning.MarkerSwellPercent;
        return shelf;
    }

    /// <summary>
    /// The bin stands close to the left wall, so its trigger is shifted 1.2 to the right, to where
    /// the player can stand. The solid body is on the child, apart from the trigger on the
    /// station's root.
    /// </summary>
    private static Dustbin BuildDustbin(Scene scene)
    {
        var obj = Station(scene, "Dustbin", DustbinSpot, Tags.Trash, new Vector3(2.6f, 2f, 2.6f), new Vector3(1.2f, 1f, 0));
        var furniture = Models.Child(obj, "Bin", Vector3.Zero);
        Models.Bin(furniture);
        var solid = furniture.AddComponent<CapsuleCollider>();
        solid.Radius = 0.6f;
        solid.Height = 1f;
        solid.Center = new Vector3(0, 0.5f, 0);
        solid.NavObstacle = true;
        var bin = obj.AddComponent<Dustbin>();
        bin.t = Models.Child(obj, "Mouth", new Vector3(0, 0.9f, 0)).Transform;
        return bin;
    }

    /// <summary>
    /// Builds the checkout: queue head on the −z side, serving side at +z, cash stack beside the
    /// counter and a hidden cashier. The cash base spans x −3.4 to −1.8 and the counter starts at
    /// −1.6, so their solid footprints do not overlap.
    /// </summary>
    private static MainDesk BuildDesk(Scene scene, Template boxTemplate)
    {
        var at = CheckoutDesk;
        // The player serves from the +z side of the counter.
        var obj = Station(scene, "Checkout", at, Tags.Untagged, new Vector3(3.4f, 2f, 1.8f), new Vector3(0, 1f, 1.6f));
        Furniture(obj, "Counter", Models.CheckoutCounter, new Vector3(3.2f, 1f, 1.1f));

        var desk = obj.AddComponent<MainDesk>();
        desk.startQueueFrom = scene.CreateObject("Queue Head", at + new Vector3(-0.4f, 0, -1.4f), null, obj.Transform).Transform;
        desk.boxLocation = scene.CreateObject("Box Spot", at + new Vector3(-0.5f, 1.06f, -0.1f), null, obj.Transform).Transform;
        desk.Box = boxTemplate;

        // The cash stack: bills in three columns on the desk's right-hand end, hidden until paid.
        var cashRoot = Models.Child(obj, "Cash", new Vector3(-2.6f, 0, 0.3f));
        Models.Add(cashRoot, PrimitiveShape.Cube, Palette.Cream, new Vector3(0, 0.45f, 0), new Vector3(1.6f, 0.9f, 1.4f), isStatic: true);
        var cashObjects = new List<SceneObject>();
        for (int i = 0; i < Tuning.DeskCashObjects; i++)
        {
            // Bills fill a layer of three before the next one starts, so showing them in array
            // order builds the pile from the bottom up. With 24 bills there are 8 layers; bill 23
            // is in column 2 of layer 7, at x 0.5 and y 1.69. The first layer, at 0.92, lies just
            // above the base, whose top is at 0.9.
            int column = i % 3, layer = i / 3;
            var bill = Models.Child(cashRoot, $"Bill {i}", new Vector3(-0.5f + 0.5f * column, 0.92f + layer * 0.11f, 0));
            bill.Transform.LocalRotation = MathX.Euler(0, 90, 0);
            Models.Bill(bill);
            bill.SetActive(false);
            cashObjects.Add(bill);
        }
        desk.cash = cashObjects.ToArray();
        desk.cashSensor = cashRoot.Transform;
        desk.CashdistanceToCollect = Tuning.DeskCollectDistance;
        var cashSolid = cashRoot.AddComponent<BoxCollider>();
        cashSolid.Size = new Vector3(1.6f, 1f, 1.4f);
        cashSolid.Center = new Vector3(0, 0.5f, 0);
        cashSolid.NavObstacle = true;

        // The with expression copies the player's outfit and changes only the shirt, leaving the
        // shared outfit as it is. The cashier stands inside the serving trigger, turned round to
        // face the counter and the queue.
        var cashier = Models.Character(obj, "Cashier", Models.PlayerOutfit with { Shirt = Palette.ApronGreen }, apron: true);
        cashier.Transform.LocalPosition = new Vector3(0.6f, 0, 1.3f);
        cashier.Transform.LocalRotation = MathX.Euler(0, 180, 0);
        cashier.SetActive(false);
        desk.CashierModel = cashier;
        desk._receptionishAnim = cashier.GetComponent<AnimationController>();

        desk.HighlightingObj = Marker(scene, obj, new Vector3(0, 0, 1.6f), Palette.Sunflower);
        desk.ScalePercentage = Tuning.MarkerSwellPercent;
        return desk;
    }

    /// <summary>A station's object: tagged, with the trigger volume the player walks into.</summary>
    private static SceneObject Station(Scene scene, string name, Vector3 at, string tag, Vector3 triggerSize, Vector3 triggerCenter)
    {
        var obj = scene.CreateObject(name, at);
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
        // Half the height as the centre puts the box's underside on the floor.
        solid.Center = new Vector3(0, footprint.Y / 2f, 0);
        solid.NavObstacle = true;
        return furniture;
    }

    /// <summary>
    /// The marker is a child of the station and placed by local offset. Callers pass the x and z of
    /// their trigger's centre, so the highlight shows where to stand.
    /// </summary>
    private static SceneObject Marker(Scene scene, SceneObject station, Vector3 localOffset, Color color)
    {
        var marker = scene.CreateObject("Highlight", station.Transform);
        marker.Transform.LocalPosition = localOffset;
        Models.Marker(marker, color, 2.2f);
        return marker;
    }

    // ==== the interface ==========================================================================

    /// <summary>The model name floating over a shelf.</summary>
    private static Text ShelfLabel(UIRect hover, ItemSetter shelf, Color color)
    {
        // The text starts empty, and the label is handed to the shelf as its itemName. HoverFollow
        // ties it to a point 2.2 above the shelf's origin, so the zero position given here is only
        // a start.
        var label = UIBuild.Label(hover.Transform, shelf.Name + " Name", "", 24f, Vector2.Zero, Vector2.Zero, new Vector2(200, 40));
        label.Bold = true;
        label.Shadow = true;
        label.Color = Color.Lerp(color, Palette.White, 0.15f);
        var follow = label.SceneObject.AddComponent<HoverFollow>();
        follow.Target = shelf.Transform;
        follow.Offset = new Vector3(0, 2.2f, 0);
        return label;
    }

    /// <summary>
    /// Lays out the screen on a 1280 by 720 canvas and connects it to the game: the joystick to the
    /// player, the name labels to the shelves and the amount to the manager. The player, manager
    /// and shelves must already be in the handles.
    /// </summary>
    private static void BuildInterface(Scene scene, Handles h)
    {
        var canvas = UIBuild.Canvas(scene, "Canvas", new Vector2(1280, 720));
        var joystick = UIBuild.Joystick(canvas);
        h.Player.joystick = joystick;
        var hover = UIBuild.HoverLayer(canvas);
        h.TabletShelf.itemName = ShelfLabel(hover, h.TabletShelf, Palette.StoreBlue);
        h.TvShelf.itemName = ShelfLabel(hover, h.TvShelf, Palette.Coral);

        // Money: a pill in the top-left corner with a cash icon.
        var moneyPill = UIBuild.Rect(canvas.Transform, "Money", new Vector2(0, 1), new Vector2(24, -24), new Vector2(230, 64), new Vector2(0, 1));
        // The corner radius is half the pill's height of 64, which makes the ends fully round; the
        // FPS pill does the same with 20 for 40. Change height and radius together.
        UIBuild.Image(moneyPill, Palette.Ink.WithAlpha(0.78f), cornerRadius: 32f);
        var icon = UIBuild.Rect(moneyPill.Transform, "Icon", new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(44, 44));
        UIBuild.Image(icon, Palette.Money, Sprites.Cash);
        h.MoneyLabel = UIBuild.Label(moneyPill.Transform, "Amount", "0", 36f, new Vector2(0, 0.5f), new Vector2(92, 0), new Vector2(130, 56), TextAlign.MiddleLeft);
        h.MoneyLabel.Bold = true;
        // With the pivot on the left edge the amount begins at x 92, clear of the icon, and its
        // width of 130 ends at 222, inside the pill's 230.
        h.MoneyLabel.Rect!.Pivot = new Vector2(0, 0.5f);
        h.Manager.moneyTxt = h.MoneyLabel;

        var fpsPill = UIBuild.Rect(canvas.Transform, "FPS", new Vector2(1, 1), new Vector2(-24, -24), new Vector2(120, 40), new Vector2(1, 1));
        UIBuild.Image(fpsPill, Palette.Ink.WithAlpha(0.6f), cornerRadius: 20f);
        h.FpsLabel = UIBuild.Label(fpsPill.Transform, "Rate", "FPS 0", 20f, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(110, 34), TextAlign.MiddleCenter, Palette.White);
        var fps = canvas.SceneObject.AddComponent<CanvasManager>();
        fps.FPSTxt = h.FpsLabel;

        h.PauseMenu = PauseMenu.Attach(scene);
    }
}
