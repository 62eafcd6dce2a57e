using System.Numerics;
using GizmoDepot.Content.Art;
using GizmoDepot.Content.Autoplay;
using GizmoDepot.Content.Menu;
using GizmoDepot.Content.Stats;
using GizmoDepot.Content.Views;
using GizmoDepot.Engine.Animation;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Rendering;
using GizmoDepot.Engine.Rendering.Poses;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Engine.UI;
using GizmoDepot.Game;
using GizmoDepot.Game.Carrying;
using GizmoDepot.Game.Customers;
using GizmoDepot.Game.Employees;
using GizmoDepot.Game.Player;
using GizmoDepot.Game.Progression;
using GizmoDepot.Game.Stations;
using GizmoDepot.Game.Tutorial;

namespace GizmoDepot.Content.Store;

/// <summary>
/// Builds the store: the shell, the singletons (game manager, spawner), the player and its camera
/// rig, the stations, the areas and spots it grows by, and the interface. Call inside
/// <see cref="Scene.Build"/> (or through <see cref="Create"/>) so every creation step runs once the
/// whole store exists; spots bought in an earlier run then rebuild the store from the saved flags.
/// Split by concern: stations (StoreScene.Stations.cs), growth (StoreScene.Growth.cs), interface
/// (StoreScene.Interface.cs).
/// </summary>
public static partial class StoreScene
{
    /// <summary>What the builder made, for hosts, bots and tests.</summary>
    public sealed class Handles
    {
        public Scene Scene = null!;
        /// <summary>The plan the store was built from.</summary>
        public StoreDefinition Definition = null!;
        public GameManager Manager = null!;
        public AISpawner Spawner = null!;
        public PlayerController Player = null!;
        public Camera Camera = null!;
        public WallCutaway Cutaway = null!;
        /// <summary>Where the camera rig is headed: the clerk and the guide's target framed clear of the HUD.</summary>
        public CameraFocus Focus = null!;
        /// <summary>What turns see-through while it stands between the camera and the clerk.</summary>
        public ClerkInSight Sight = null!;
        /// <summary>The layout of the world's labels on the screen, and the HUD they keep off.</summary>
        public WorldLabels Labels = null!;
        /// <summary>Each kind's source and shelf, by kind (built hidden in their area until it is bought).</summary>
        public readonly Dictionary<int, ItemGetter> Sources = new();
        public readonly Dictionary<int, ItemSetter> Shelves = new();
        public Dustbin Bin = null!;
        public MainDesk Desk = null!;
        public Door Door = null!, WingDoor = null!;
        public Text MoneyLabel = null!, FpsLabel = null!;
        public PauseMenu PauseMenu = null!;
        public MoneyCounter Money = null!;
        public StationAlerts Alerts = null!;
        public Templates Templates = null!;
        public CanvasManager Interface = null!;
        public Panel UpgradesPanel = null!, StaffPanel = null!;
        public Button UpgradesClose = null!, StaffClose = null!;
        /// <summary>The hidden areas spots show, by name (a kind's <see cref="ItemKindRow.Area"/>, <see cref="StorePlaces.UpgradesZoneName"/>, ...).</summary>
        public readonly Dictionary<string, SceneObject> Areas = new(StringComparer.Ordinal);
        /// <summary>Every spot by its id; a bought one is gone (its object no longer exists).</summary>
        public readonly Dictionary<string, Unlockable> Spots = new(StringComparer.Ordinal);

        /// <summary>The spot with this id (gone once bought).</summary>
        public Unlockable Spot(string id) => Spots[id];
        /// <summary>The starting cash, pile by pile (<see cref="StorePlaces.StartingPiles"/>), under <see cref="StartingCashGroup"/>.</summary>
        public CashPile[] StartingPiles = [];
        public SceneObject StartingCashGroup = null!;
        /// <summary>The first starting pile, straight ahead of the player.</summary>
        public CashPile StartingCash => StartingPiles[0];
        /// <summary>The guided first game, in a store built with it.</summary>
        public tutorial? Tutorial;
        /// <summary>The next purchase and how far off it is, on screen once the guide is over.</summary>
        public GoalLine Goal = null!;
        /// <summary>The store's own player, in a store built to play itself.</summary>
        public Autopilot? Autopilot;
        public HelperAIRedirector Dispatcher = null!;
        /// <summary>The store's numbers: the stats panel, the welcome back, the counters they read.</summary>
        public StoreNumbersUi.Parts Numbers = null!;
        /// <summary>The repair desks by their area's name; one is in the store once its spot is bought.</summary>
        public readonly Dictionary<string, ServiceDesk> ServiceDesks = new(StringComparer.Ordinal);

        /// <summary>The helpers working in the store now.</summary>
        public IReadOnlyList<NPCAI_Helper> Helpers => Scene.FindAll<NPCAI_Helper>();

        /// <summary>The checkout desks open now (the second one exists once bought).</summary>
        public IReadOnlyList<MainDesk> Desks => Scene.FindAll<MainDesk>();

        /// <summary>The source on show that stocks <paramref name="kind"/>, if the store has it yet.</summary>
        public ItemGetter? SourceOf(int kind)
        {
            foreach (var source in Scene.FindAll<ItemGetter>())
                if (source.id == kind) return source;
            return null;
        }

        /// <summary>True once the spot with this id has been bought (in this run or an earlier one).</summary>
        public bool Bought(string id) => Scene.Prefs.GetInt(id, 0) == 1;
    }

    /// <summary>The store's template objects.</summary>
    public sealed class Templates
    {
        /// <summary>Each kind's item, by kind.</summary>
        public readonly Dictionary<int, Template> Items = new();
        public Template Bill = null!, Box = null!, Customer = null!, Checkout = null!;
        public Template RepairCustomer = null!, Helper = null!, RepairBar = null!;
    }

    /// <summary>A new scene with the store built and loaded.</summary>
    public static (Scene scene, Handles handles) Create(IPrefs prefs, int? seed = null, bool autopilot = false, bool guided = false, AutopilotPace? pace = null, StoreDefinition? store = null)
    {
        // The helpers' shelf draws have a generator of their own, seeded with the scene's seed (ShuffleStream).
        var scene = new Scene("Store", seed, prefs);
        Handles handles = null!;
        scene.Build(() => handles = Build(scene, autopilot, guided, pace, store));
        scene.Load();
        return (scene, handles);
    }

    /// <param name="autopilot">Let the store play itself (demo mode, screenshots, long runs).</param>
    /// <param name="guided">Lead a new player through the store with the tutorial (the game does; a store
    /// built without it shows every spot as the growth reveals it, for tests and benchmarks of the rest).</param>
    /// <param name="pace">How fast the autopilot plays (<see cref="AutopilotPace.Fast"/> unless given).</param>
    /// <param name="store">The store's plan (<see cref="StoreDefinition.Standard"/> unless given).</param>
    public static Handles Build(Scene scene, bool autopilot = false, bool guided = false, AutopilotPace? pace = null, StoreDefinition? store = null)
    {
        var plan = store ?? StoreDefinition.Standard;
        // The books first: the game manager reads the ledger with the money.
        StoreLedger.AtLaunch(scene.Prefs, scene.Log, plan);
        var h = new Handles { Scene = scene, Definition = plan, Templates = MakeTemplates(plan) };
        // The autopilot steers before anyone reads the stick, so it comes first.
        var pilot = autopilot ? scene.CreateObject("Autopilot").AddComponent<Autopilot>() : null;
        var places = plan.Layout;
        scene.Navigation.Configure(places.Grid.min.X, places.Grid.min.Y, places.Grid.max.X, places.Grid.max.Y, cellSize: 0.5f, agentRadius: 0.35f);

        // Singletons first, in the store's order: the spots bought earlier raise model levels at their creation.
        var manager = scene.CreateObject("GameManager");
        h.Manager = manager.AddComponent<GameManager>();
        var t = h.Templates;
        h.Manager.itemsDataBase =
        [
            .. plan.Kinds.Select(kind => new Item
            {
                itemCategory = ObjectTypes.collectable,
                itemPrefab = t.Items[kind.Id],
                id = kind.Id,
                carryPose = kind.CarryPose,
                broughtForRepair = kind.BroughtForRepair,
            }),
            new Item { itemCategory = ObjectTypes.cash, itemPrefab = t.Bill, id = ItemKinds.None },
        ];
        h.Manager.SetTracks(plan.Tracks());

        var spawnerObj = scene.CreateObject("AISpawner");
        h.Spawner = spawnerObj.AddComponent<AISpawner>();
        h.Spawner.AI = t.Customer;
        h.Spawner.RepairingAI = t.RepairCustomer;
        h.Spawner.HelperAI = t.Helper;
        h.Spawner.ShoppersPerCheckout = Tuning.ShoppersPerCheckout;
        h.Spawner.HelperCountKey = plan.Key(SaveKeys.HelperAICount);
        h.Spawner.SpawnPoints = places.SpawnPoints.Select((p, i) => scene.CreateObject($"Spawn {i}", p, null, spawnerObj.Transform).Transform).ToArray();

        var sun = scene.CreateObject("Sun", Vector3.Zero, MathX.Euler(55, 35, 0));
        sun.AddComponent<Light>();

        var shell = places.Shell(scene, places);
        AddWallColliders(shell);
        h.Door = BuildDoor(scene, "Entrance Door", places.Entrance, places.Building, null);
        h.Player = BuildPlayer(scene, places);
        h.Camera = BuildCameraRig(scene, h.Player, plan.Camera, places.PlayerStart, out h.Focus);
        h.Cutaway = BuildCutaway(h.Camera, shell, places);

        // The kinds the store has from the start; the others stand in the areas they are bought with.
        BuildKinds(scene, h, area: null, parent: null);
        h.Bin = BuildDustbin(scene, places.Dustbin);
        h.Desk = BuildDesk(Station(scene, places.CheckoutName, places.Checkout), t.Box, cashEnd: 1);
        BuildAreas(scene, h, shell);
        BuildStaff(scene, h);
        (h.StartingCashGroup, h.StartingPiles) = BuildStartingPiles(scene, h.Player, places);
        h.Sight = BuildSight(h);

        BuildInterface(scene, h);
        BuildSpots(scene, h);
        h.Goal = GoalLine.AddTo(h);
        // The world's labels keep off the goal line as off the rest of the HUD.
        if (h.Goal.Pill?.GetComponent<UIRect>() is { } goalPill) h.Labels.Hud.Add(goalPill);
        h.Alerts.TopPanels = [h.Goal.Pill];
        if (guided && plan.Guide != null)
        {
            h.Tutorial = plan.Guide(scene, h);
            h.Tutorial.KeyPrefix = plan.KeyPrefix;
            h.Labels.Track(h.Tutorial);
            h.Focus.Guide = h.Tutorial;
        }
        // The player hears the store from where it stands; the music plays from the start.
        scene.Audio.Listener = h.Player.Transform;
        scene.Audio.PlayMusic(Sounds.Music);
        if (pilot != null)
        {
            pilot.Store = h;
            pilot.Pace = pace ?? AutopilotPace.Fast;
            h.Autopilot = pilot;
        }
        h.Numbers = StoreNumbersUi.AddTo(scene, h);
        return h;
    }

    // ==== templates ==============================================================================

    private static Templates MakeTemplates(StoreDefinition plan)
    {
        var t = new Templates
        {
            // The bills that fly (into a spot being paid, to the player collecting cash) are bundles
            // bigger than the ones lying on a desk, so a stream of them reads from the camera's height.
            Bill = new Template("Cash", root =>
            {
                root.Transform.LocalPosition = new Vector3(0, 1.2f, 0);
                root.Transform.LocalScale = new Vector3(1.6f);
                Models.Bill(root);
            }),
            Box = new Template("Delivery Box", root =>
            {
                root.AddComponent<AnimationController>();
                Models.DeliveryBox(root);
                var b = root.AddComponent<box>();
                b.place = Models.Child(root, "Place", new Vector3(0, 0.3f, 0)).Transform;
            }),
            Customer = new Template("Customer", BuildCustomer),
            RepairCustomer = RepairCustomerTemplate(),
            Helper = HelperTemplate(),
            RepairBar = RepairBarTemplate(),
        };
        // The second checkout is made when its spot is bought, at the spot, like the first one.
        // Its cash table at its −x end, away from the first checkout's (at that one's +x end).
        foreach (var kind in plan.Kinds) t.Items[kind.Id] = ItemTemplate(kind);
        t.Checkout = new Template(plan.Layout.SecondCheckoutName, root => BuildDesk(StationOn(root, Tags.Untagged, DeskTrigger, DeskTriggerCenter), t.Box, cashEnd: -1));
        return t;
    }

    private static Template ItemTemplate(ItemKindRow kind) => new(kind.ItemName, root =>
    {
        // A device brought for repair plays its repair on the workbench (its spin and finish) through
        // a controller of its own, its two parameters there from the start (so a repair adds none to it).
        if (kind.BroughtForRepair)
        {
            var device = root.AddComponent<AnimationController>();
            device.ResetTrigger(PoseParameters.Start);
            device.SetBool(PoseParameters.FinishRepair, false);
        }
        var it = root.AddComponent<item>();
        it.id = kind.Id;
        it._itemLevel = Enumerable.Range(0, kind.Prices.Length).Select(level =>
        {
            var m = kind.Model(root, level);
            m.SetActive(level == 0);
            return new itemLevel { obj = m, itemheight = kind.Height, Price = kind.Prices[level] };
        }).ToArray();
    });

    private static void BuildCustomer(SceneObject root)
    {
        Walker(root, Tuning.CustomerSpeed, Tuning.CustomerStoppingDistance);

        var npc = root.AddComponent<NPCAI>();
        npc.ModelSelection = Looks(root, "Shopper", Models.CustomerOutfits, (p, n, o) => Models.Character(p, n, o));
        npc.carrycapacity = Tuning.CustomerCarry;
        npc.TransisitionSpeed = Tuning.StackTransition;
        npc.StackParent = Models.Child(root, "Stack", new Vector3(0, 1.15f, 0.55f)).Transform;
        npc.boxplace = Models.Child(root, "Box Place", new Vector3(0, 0.95f, 0.5f)).Transform;
    }
}
