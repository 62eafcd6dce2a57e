using System.Numerics;
using GizmoDepot.Content.Store;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Engine.UI;
using GizmoDepot.Game.Progression;
using GizmoDepot.Game.Tutorial;

namespace GizmoDepot.Content.Tutorial;

/// <summary>
/// The store's guided first game: a table of steps from the first tablet to a store that runs itself,
/// put onto the store with <see cref="TutorialUi.AddTo"/>.
/// <para>
/// What a step unlocks is a gate: an empty object the spots it opens hang under. The store's growth
/// shows and hides the spots themselves as they are revealed, the tutorial shows and hides the gates,
/// so a spot is on sale exactly when both say so, at every launch, and a skipped step (Space) opens
/// its gate like a completed one.
/// </para>
/// </summary>
public static class StoreTutorial
{
    /// <summary>Customers served at the checkout to finish the serving step.</summary>
    public const int CustomersToServe = 3;
    /// <summary>TVs taken and shelved in the TV steps.</summary>
    public const int TvsToShelve = 3;
    /// <summary>Repairs done to finish the repair step.</summary>
    public const int RepairsToDo = 1;
    /// <summary>The money the cash-collecting step waits for in a store of <paramref name="plan"/>: what the served customers paid.</summary>
    public static int CashToCollect(StoreDefinition plan) => CustomersToServe * plan.Kind(ItemKinds.Tablet).Prices[0];
    /// <summary>The money the saving step waits for in a store of <paramref name="plan"/>: the phone wing's price.</summary>
    public static int SavingGoal(StoreDefinition plan) => plan.SpotPrice(WingSpot);

    private const string TvSpot = "unlock.tv-area", UpgradesSpot = "unlock.upgrades", WingSpot = "unlock.east-wing";
    private const string RepairSpot = "unlock.service-desk", StaffSpot = "unlock.staff-zone";

    /// <summary>How high the arrow over a target hangs.</summary>
    private static readonly Vector3 OverTarget = new(0, 3.4f, 0);
    private static readonly Vector3 OverStation = new(0, 4.2f, 0);
    /// <summary>Seconds a pan rests on what a step unlocks before the camera comes back.</summary>
    public const float PanTime = 2.6f;

    /// <summary>
    /// One row of the table. <see cref="Target"/> names what the step waits on (see <see cref="Targets"/>);
    /// <see cref="Opens"/> the gates its completion opens; <see cref="Pan"/> points the camera at the target first.
    /// </summary>
    private sealed record Row(string Text, string Icon, string Target)
    {
        public bool Pan { get; init; }
        public int Reward { get; init; }
        public string[] Opens { get; init; } = [];
        public Vector3 Arrow { get; init; } = OverTarget;
        public bool ByItself { get; init; }
        public bool Finishes { get; init; }
    }

    // The gates: what the steps open.
    private const string PileGate = "Starting Cash", TvGate = "TV Corner", UpgradesGate = StoreLayout.UpgradesZoneName, MoreGate = "Models and Checkout",
        WingGate = "Phone Wing", RepairGate = "Repair Desk", StaffGate = "Staff Room";

    /// <summary>The spots hung under each gate (the starting cash piles have a gate of their own).</summary>
    private static readonly (string gate, string[] spots)[] Gates =
    [
        (PileGate, []),
        (TvGate, [TvSpot]),
        (UpgradesGate, [UpgradesSpot]),
        (MoreGate, ["unlock.tablet-model-2", "unlock.checkout-2"]),
        (WingGate, [WingSpot]),
        (RepairGate, [RepairSpot]),
        (StaffGate, [StaffSpot]),
    ];

    /// <summary>The steps, in order, in the game's own words, for a store of <paramref name="plan"/>.</summary>
    private static Row[] Rows(StoreDefinition plan) =>
    [
        new("Grab tablets from the stand", Sprites.ArrowDown, "tablet source") { Arrow = OverStation },
        new("Put the tablets on the shelf", Sprites.ArrowDown, "tablet shelf") { Arrow = OverStation },
        new($"Serve {CustomersToServe} customers at the checkout", Sprites.Star, "checkout") { Arrow = OverStation },
        new("Pick up your cash at the checkout", Sprites.Cash, "checkout cash") { Opens = [PileGate] },
        new("Grab the cash lying on the floor", Sprites.Cash, "starting cash") { Opens = [TvGate] },
        new("Buy the TV corner: stand on its spot", Sprites.Cash, TvSpot) { Pan = true, Opens = [UpgradesGate] },
        new("Grab TVs from their stand", Sprites.ArrowDown, "tv source") { Arrow = OverStation },
        new("Put the TVs on their shelf", Sprites.ArrowDown, "tv shelf") { Arrow = OverStation, Reward = Tuning.RewardTvsShelved },
        new("Buy the upgrades zone", Sprites.Cash, UpgradesSpot) { Pan = true },
        new("Step in and buy a bigger stack", Sprites.Star, "capacity") { Reward = Tuning.RewardFirstUpgrade, Opens = [MoreGate] },
        new($"Save up {SavingGoal(plan)} for the phone wing", Sprites.Cash, "saving") { Opens = [WingGate] },
        new("Open the phone wing", Sprites.Cash, WingSpot) { Pan = true, Reward = Tuning.RewardWing, Opens = [RepairGate] },
        new("Buy the repair desk in the wing", Sprites.Cash, RepairSpot) { Pan = true },
        new("Repair a phone at the repair desk", Sprites.Star, "repair") { Arrow = OverStation, Reward = Tuning.RewardFirstRepair, Opens = [StaffGate] },
        new("Buy the staff room", Sprites.Cash, StaffSpot) { Pan = true },
        new("Step in and hire a helper", Sprites.Star, "hire") { Reward = Tuning.RewardFirstHelper },
        new("The store is yours! Keep it growing", Sprites.Star, "hire") { ByItself = true, Finishes = true },
    ];

    /// <summary>The number of steps in the store's tutorial.</summary>
    public static int StepCount => Rows(StoreDefinition.Standard).Length;

    /// <summary>
    /// Puts the tutorial onto the store <paramref name="h"/> built: its gates, the targets of its steps,
    /// the screen parts and the driver. Call at the end of the store's build, once every spot exists.
    /// </summary>
    public static tutorial AddTo(Scene scene, StoreScene.Handles h)
    {
        var plan = h.Definition;
        KeepAnEarlierStoreAsItIs(scene.Prefs, plan);
        var root = scene.CreateObject("Tutorial Targets");
        var gates = new Dictionary<string, SceneObject>(StringComparer.Ordinal);
        foreach (var (name, spots) in Gates)
        {
            var gate = scene.CreateObject("Gate " + name, Vector3.Zero, null, root.Transform);
            foreach (var id in spots) h.Spots[id].Transform.SetParent(gate.Transform);
            gates[name] = gate;
        }
        if (h.StartingCashGroup.Exists) h.StartingCashGroup.Transform.SetParent(gates[PileGate].Transform);

        h.Sources[ItemKinds.Tablet].tutorialMinimumCount = Tuning.PlayerCapacity;
        h.Shelves[ItemKinds.Tablet].TutorialMax = Tuning.PlayerCapacity;
        h.Desk.numberofClientsToClear = CustomersToServe;
        h.Sources[ItemKinds.Television].tutorialMinimumCount = TvsToShelve;
        h.Shelves[ItemKinds.Television].TutorialMax = TvsToShelve;
        var repairDesk = h.ServiceDesks[plan.Layout.ServiceDesks[0].name];
        repairDesk.TutorialCustomerCount = RepairsToDo;

        var targets = new Dictionary<string, SceneObject>(StringComparer.Ordinal)
        {
            ["tablet source"] = h.Sources[ItemKinds.Tablet].SceneObject,
            ["tablet shelf"] = h.Shelves[ItemKinds.Tablet].SceneObject,
            ["checkout"] = h.Desk.SceneObject,
            ["checkout cash"] = Goal(scene, root, "Checkout Cash", h.Desk.cashSensor?.Position ?? h.Desk.Transform.Position, CommandType.money, CashToCollect(plan)),
            // The group of piles is one step: its bar counts them as they are picked up.
            ["starting cash"] = Gone(scene, root, "Starting Cash", h.StartingPiles.Select(p => p.SceneObject).ToArray()),
            ["tv source"] = h.Sources[ItemKinds.Television].SceneObject,
            ["tv shelf"] = h.Shelves[ItemKinds.Television].SceneObject,
            ["capacity"] = Goal(scene, root, "Bigger Stack", plan.Layout.UpgradesZone, CommandType.playercapacity, 0),
            ["saving"] = Goal(scene, root, "Saving", h.Spots[WingSpot].Transform.Position, CommandType.money, SavingGoal(plan)),
            ["repair"] = repairDesk.SceneObject,
            ["hire"] = Goal(scene, root, "First Helper", plan.Layout.StaffZone, CommandType.employeenumber, 0),
        };
        foreach (var id in new[] { TvSpot, UpgradesSpot, WingSpot, RepairSpot, StaffSpot })
            targets[id] = Gone(scene, root, h.Spots[id].Name, h.Spots[id].SceneObject);

        var steps = Rows(plan).Select(row =>
        {
            var target = targets[row.Target];
            return new tutorialData
            {
                tutorialText = row.Text,
                icon = row.Icon,
                Position = target,
                enableItemsatcallback = row.Opens.Select(g => (SceneObject?)gates[g]).ToArray(),
                // The pan shows the target framed over the store (the camera's own point for it, kept by its focus).
                ShowCam = row.Pan ? h.Focus.PanPoint : null,
                camTime = row.Pan ? PanTime : 0f,
                highlightArrowOnTop = !row.ByItself,
                highlightArrowOffset = row.Arrow,
                hideArrow = row.ByItself,
                nocallback = row.ByItself,
                willFinishTutorial = row.Finishes,
                willGiveReward = row.Reward > 0,
                rewardValue = row.Reward,
            };
        }).ToList();

        var canvas = h.Interface.SceneObject.GetComponent<Canvas>()!;
        var guide = TutorialUi.AddTo(canvas, h.Player, steps, hideAtStart: gates.Values);
        // The badges of stations off the screen keep below the step's panel, or the goal line, while it shows.
        h.Alerts.TopPanels = [guide.TextBox, h.Goal.Pill];
        return guide;
    }

    /// <summary>
    /// A store played before the guide came to the game (spots bought or the starting cash picked up,
    /// and no step of the guide ever saved: a guided player can do neither without completing or
    /// skipping a step) is not taken back to its first tablets: the guide counts as done, so nothing
    /// the store had on sale is hidden behind steps.
    /// </summary>
    private static void KeepAnEarlierStoreAsItIs(IPrefs prefs, StoreDefinition plan)
    {
        if (prefs.GetInt(SaveKeys.TutorialStep, -2) != -2 || prefs.GetInt(SaveKeys.TutorialComplete, 0) == 1) return;
        bool played = prefs.GetInt(plan.Layout.StartingCashName, 0) == 1 || plan.Spots.Any(spot => prefs.GetInt(spot.Id, 0) == 1);
        if (played) prefs.SetInt(SaveKeys.TutorialComplete, 1);
    }

    /// <summary>
    /// A target that finishes its step once everything of <paramref name="what"/> is gone (bought, or
    /// picked up), standing where the first of them stands.
    /// </summary>
    private static SceneObject Gone(Scene scene, SceneObject root, string name, params SceneObject[] what)
    {
        var obj = scene.CreateObject("Tutorial " + name, what[0].Transform.Position, null, root.Transform);
        obj.AddComponent<MultpleCallBackTracker>().Objects.AddRange(what);
        return obj;
    }

    /// <summary>A target that finishes its step once the money or a track reaches <paramref name="value"/>.</summary>
    private static SceneObject Goal(Scene scene, SceneObject root, string name, Vector3 at, CommandType type, float value)
    {
        var obj = scene.CreateObject("Tutorial " + name, at, null, root.Transform);
        var goal = obj.AddComponent<TutorialCommands>();
        goal.type = type;
        goal.value = value;
        return obj;
    }
}
