using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Hosting;
using GizmoDepot.Game.Carrying;
using GizmoDepot.Game.Progression;
using GizmoDepot.Game.Stations;
using static GizmoDepot.Game.Tests.StoreFixture;

namespace GizmoDepot.Game.Tests.Carrying;

/// <summary>A carrier that runs the exchange driver from its first frame, as the player and employees do.</summary>
internal sealed class DrivenCarrier : CarryMode
{
    protected override void Start() => StartRoutine(VLxUpdate());
}

/// <summary>
/// A small store for carrying tests: a game manager with phones, tablets and a bill in its catalogue,
/// and one carrier at the origin with its stack anchor 1 unit up.
/// </summary>
internal sealed class CarryScene
{
    public HeadlessHost Host = null!;
    public GameManager Manager = null!;
    public CarryMode Carrier = null!;
    public readonly List<SceneObject> BillsMade = new();

    public Scene Scene { get; private set; } = null!;

    public static CarryScene Create(bool driven = true, Action<Scene, CarryScene>? build = null)
    {
        var s = new CarryScene();
        var bill = new Template("Bill", root =>
        {
            root.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            s.BillsMade.Add(root);
        });
        s.Host = Host(scene =>
        {
            s.Scene = scene;
            s.Manager = AddManager(scene, Entry(2, Phone), Entry(0, Tablet), Entry(1, Television), CashEntry(bill));
            var body = scene.CreateObject("Carrier");
            s.Carrier = driven ? body.AddComponent<DrivenCarrier>() : body.AddComponent<CarryMode>();
            s.Carrier.StackParent = scene.CreateObject("Stack", new Vector3(0f, 1f, 0f), parent: body.Transform).Transform;
            build?.Invoke(scene, s);
        });
        return s;
    }

    /// <summary>A loose item of the given kind lying at <paramref name="at"/>.</summary>
    public SceneObject Loose(int kind, Vector3 at = default)
    {
        var obj = Scene.Instantiate(kind switch { 0 => Tablet, 1 => Television, _ => Phone });
        obj.Transform.Position = at;
        return obj;
    }

    /// <summary>Puts items of these kinds on the carrier's stack with the plain layout.</summary>
    public List<SceneObject> Hold(params int[] kinds)
    {
        var objs = kinds.Select(k => Loose(k, new Vector3(4f, 0f, 0f))).ToList();
        foreach (var o in objs) Carrier.AddItem(o, false);
        return objs;
    }

    // ---- stations --------------------------------------------------------------------------
    // A source without slots never restocks, so its stock is exactly the items listed here; a
    // shelf's slots are plain objects beside it. These two helpers are the only places that know it.

    public ItemGetter Source(int kind, int items, Vector3 at)
    {
        var obj = Scene.CreateObject($"Source{kind}", at);
        var source = obj.AddComponent<ItemGetter>();
        source.id = kind;
        for (int i = 0; i < items; i++) source.Items.Add(Loose(kind, at + new Vector3(0f, 0f, i)));
        return source;
    }

    public ItemSetter Shelf(int kind, int slots, Vector3 at)
    {
        var obj = Scene.CreateObject($"Shelf{kind}", at);
        var shelf = obj.AddComponent<ItemSetter>();
        shelf.id = kind;
        for (int i = 0; i < slots; i++) shelf.Positions.Add(Scene.CreateObject($"Slot{i}", at + new Vector3(i, 1f, 0f)).Transform);
        return shelf;
    }

    public Dustbin Bin(Vector3 at)
    {
        var obj = Scene.CreateObject("Dustbin", at);
        var bin = obj.AddComponent<Dustbin>();
        bin.t = Scene.CreateObject("Inside", at + new Vector3(0f, 0.5f, 0f), parent: obj.Transform).Transform;
        return bin;
    }

    public List<SceneObject> Stack => Carrier.objectsinHand.Select(i => i.SceneObject).ToList();
}
