using System.Numerics;
using GizmoDepot.Engine.Animation;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Hosting;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Navigation;
using GizmoDepot.Engine.Physics;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Game.Carrying;
using GizmoDepot.Game.Customers;
using GizmoDepot.Game.Player;
using GizmoDepot.Game.Progression;
using GizmoDepot.Game.Stations;
using static GizmoDepot.Game.Tests.StoreFixture;

namespace GizmoDepot.Game.Tests.Stations;

/// <summary>
/// A tiny open store for station and customer tests: a walkable floor from x −20…20, z −20…50 (the
/// street at z 35–45 included), a game manager with the three kinds and a bill, and helpers that place
/// sources, shelves, desks, a spawner and the player. Build the pieces inside <see cref="Create"/>.
/// </summary>
internal sealed class StationScene
{
    public HeadlessHost Host = null!;
    public GameManager Manager = null!;
    public Scene Scene { get; private set; } = null!;
    public readonly List<SceneObject> BillsMade = new();
    public readonly List<SceneObject> BoxesMade = new();
    public readonly List<NPCAI> CustomersMade = new();

    /// <summary>Customers' walking speed and stopping distance in the test store.</summary>
    public const float WalkSpeed = 8f, StopAt = 0.2f;

    public static StationScene Create(Action<StationScene> build, IPrefs? prefs = null)
    {
        var s = new StationScene();
        var bill = new Template("Bill", root =>
        {
            root.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            s.BillsMade.Add(root);
        });
        s.Host = Host(scene =>
        {
            s.Scene = scene;
            scene.Navigation.Configure(-20f, -20f, 20f, 50f, 0.5f);
            s.Manager = AddManager(scene, Entry(2, Phone), Entry(0, Tablet), Entry(1, Television), CashEntry(bill));
            build(s);
        }, prefs);
        return s;
    }

    public float Now => (float)Scene.Time.Time;

    public void RunFor(float seconds) => Host.RunFor(seconds);

    /// <summary>Runs frames until the condition holds; fails the test if it does not within the timeout.</summary>
    public void RunUntil(Func<bool> condition, float timeout = 30f, string what = "condition") =>
        Assert.True(Host.RunUntil(condition, timeout), $"{what} did not happen within {timeout} s");

    // ---- stations --------------------------------------------------------------------------

    /// <summary>A source of <paramref name="kind"/> with <paramref name="slots"/> slots one unit apart along x, and a trigger volume.</summary>
    public ItemGetter Source(int kind, int slots, Vector3 at, SceneObject? marker = null)
    {
        var obj = Station($"Source{kind}", "getter", at);
        var source = obj.AddComponent<ItemGetter>();
        source.id = kind;
        source.itemPositions = Slots(obj, slots, i => 30f * i).ToArray();
        source.HighlightingObj = marker;
        return source;
    }

    /// <summary>A shelf of <paramref name="kind"/> with slots along x and one customer spot per slot 3 units in front (−z).</summary>
    public ItemSetter Shelf(int kind, int slots, Vector3 at, int? spots = null)
    {
        var obj = Station($"Shelf{kind}", "setter", at);
        var shelf = obj.AddComponent<ItemSetter>();
        shelf.id = kind;
        shelf.Positions.AddRange(Slots(obj, slots, _ => 90f));
        for (int i = 0; i < (spots ?? slots); i++)
            shelf.AI_standingPos.Add(Scene.CreateObject($"Spot{i}", at + new Vector3(2f * i, 0f, -3f)).Transform);
        return shelf;
    }

    public SceneObject Marker(string name, Vector3 at, float size = 1f)
    {
        var m = Scene.CreateObject(name, at);
        m.Transform.LocalScale = new Vector3(size);
        return m;
    }

    /// <summary>A station object with its tag and trigger volume.</summary>
    private SceneObject Station(string name, string tag, Vector3 at)
    {
        var obj = Scene.CreateObject(name, at);
        obj.Tag = tag;
        Trigger(obj);
        return obj;
    }

    /// <summary>Slots one unit apart along x, one unit up, each turned by its own yaw.</summary>
    private IEnumerable<Transform> Slots(SceneObject station, int count, Func<int, float> yaw) =>
        Enumerable.Range(0, count).Select(i => Scene.CreateObject($"Slot{i}", station.Transform.Position + new Vector3(i, 1f, 0f),
            MathX.Euler(0f, yaw(i), 0f), station.Transform).Transform).ToList();

    private static void Trigger(SceneObject obj)
    {
        var volume = obj.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(2f, 2f, 2f);
    }

    /// <summary>A loose item of the given kind lying at <paramref name="at"/> (its first frame has run once a frame is stepped).</summary>
    public SceneObject Loose(int kind, Vector3 at = default)
    {
        var obj = Scene.Instantiate(kind switch { 0 => Tablet, 1 => Television, _ => Phone });
        obj.Transform.Position = at;
        return obj;
    }

    // ---- characters ------------------------------------------------------------------------

    /// <summary>
    /// The customer template: a navigation agent, two hidden models each with an animation controller,
    /// a box place and a stack anchor. Every clone is listed in <see cref="CustomersMade"/>.
    /// </summary>
    public Template Customer(int capacity = 1, bool timerTracker = true) => new("Customer", root =>
    {
        var models = Walker(root, StopAt);
        var ai = root.AddComponent<NPCAI>();
        ai.carrycapacity = capacity;
        ai.DonTUseCoRoutine = timerTracker;
        ai.ModelSelection = models;
        ai.boxplace = root.Scene.CreateObject("BoxPlace", root.Transform.Position + new Vector3(0f, 1f, 0.5f), parent: root.Transform).Transform;
        ai.StackParent = root.Scene.CreateObject("Hands", root.Transform.Position + new Vector3(0f, 1f, 0.4f), parent: root.Transform).Transform;
        CustomersMade.Add(ai);
    });

    /// <summary>
    /// What every walking character's template has: a navigation agent at <see cref="WalkSpeed"/>
    /// (full speed at once) and two hidden models, each with an animation controller. Answers the models.
    /// </summary>
    public static SceneObject[] Walker(SceneObject root, float stopAt)
    {
        var agent = root.AddComponent<NavAgent>();
        agent.Speed = WalkSpeed;
        agent.Acceleration = 0f;
        agent.StoppingDistance = stopAt;
        var models = new SceneObject[2];
        for (int i = 0; i < models.Length; i++)
        {
            models[i] = root.Scene.CreateObject($"Model{i}", root.Transform);
            models[i].AddComponent<AnimationController>();
            models[i].SetActive(false);
        }
        return models;
    }

    /// <summary>A spawner with customers of <paramref name="capacity"/> at the given points (a single point at the street by default).</summary>
    public AISpawner Spawner(int capacity = 1, Template? helper = null, bool timerTracker = true, params Vector3[] points)
    {
        var obj = Scene.CreateObject("Spawner", new Vector3(0f, 0f, 30f));
        var spawner = obj.AddComponent<AISpawner>();
        spawner.AI = Customer(capacity, timerTracker);
        spawner.HelperAI = helper;
        if (points.Length == 0) points = new[] { new Vector3(0f, 0f, 30f) };
        spawner.SpawnPoints = points.Select((p, i) => Scene.CreateObject($"SpawnPoint{i}", p, parent: obj.Transform).Transform).ToArray();
        return spawner;
    }

    /// <summary>A checkout desk at <paramref name="at"/> with its queue starting 2 units in front (−z), cash objects and a box template.</summary>
    public MainDesk Desk(Vector3 at, int cashObjects = 20, SceneObject? marker = null)
    {
        var obj = Scene.CreateObject("Checkout", at);
        Trigger(obj);
        var desk = obj.AddComponent<MainDesk>();
        desk.startQueueFrom = Scene.CreateObject("QueueHead", at + new Vector3(0f, 0f, -2f), parent: obj.Transform).Transform;
        desk.boxLocation = Scene.CreateObject("BoxSpot", at + new Vector3(0f, 1f, 0f), parent: obj.Transform).Transform;
        desk.cashSensor = Scene.CreateObject("CashSensor", at + new Vector3(3f, 0f, 0f), parent: obj.Transform).Transform;
        desk.CashdistanceToCollect = 1.5f;
        desk.cash = Enumerable.Range(0, cashObjects)
            .Select(i =>
            {
                var c = Scene.CreateObject($"Cash{i}", at + new Vector3(3f, 1f + 0.1f * i, 0f), parent: obj.Transform);
                c.SetActive(false);
                return c;
            })
            .ToArray();
        desk.Box = BoxTemplate;
        desk.CashierModel = Scene.CreateObject("Cashier", at + new Vector3(0f, 0f, 1f), parent: obj.Transform);
        desk.CashierModel.SetActive(false);
        desk._receptionishAnim = desk.CashierModel.AddComponent<AnimationController>();
        desk.HighlightingObj = marker;
        return desk;
    }

    /// <summary>The delivery box; every clone is listed in <see cref="BoxesMade"/>.</summary>
    public Template BoxTemplate => new("Box", root =>
    {
        BoxesMade.Add(root);
        root.AddComponent<AnimationController>();
        var b = root.AddComponent<box>();
        b.place = root.Scene.CreateObject("Inside", root.Transform.Position + new Vector3(0f, 0.2f, 0f), parent: root.Transform).Transform;
    });

    /// <summary>The player (the player tests' build, with one model); tests move it by hand.</summary>
    public PlayerController Player(Vector3 at) => Game.Tests.Player.PlayerBuild.Player(Scene, at);

    /// <summary>
    /// Places new items on the shelf one after another in one frame, as the exchange would. The items
    /// get a frame of their own first, so they have taken their resting scale.
    /// </summary>
    public List<SceneObject> Fill(ItemSetter shelf, int count)
    {
        var placed = Enumerable.Range(0, count).Select(_ => Loose(shelf.id, shelf.Transform.Position + new Vector3(0f, 0f, 1f))).ToList();
        Host.Step();
        foreach (var obj in placed) Assert.True(shelf.GiveItem(obj, 0.2f));
        return placed;
    }
}
