using System.Numerics;
using GizmoDepot.Content.Art;
using GizmoDepot.Engine.Animation;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Navigation;
using GizmoDepot.Engine.Physics;
using GizmoDepot.Engine.Rendering.Poses;
using GizmoDepot.Engine.UI;
using GizmoDepot.Game;
using GizmoDepot.Game.Customers;
using GizmoDepot.Game.Employees;

namespace GizmoDepot.Content.Store;

/// <summary>
/// The store's repairs and staff: the repair customers and the helpers (their templates), the repair
/// desks in the east wing with their lines, workbenches, cash and technicians, the staff room that
/// opens the staff panel, the dispatcher that spreads the helpers over the kinds, and the desks the
/// staff spots give a technician or a cashier.
/// </summary>
public static partial class StoreScene
{
    private static Template RepairCustomerTemplate() => new("Repair Customer", root =>
    {
        Walker(root, Tuning.CustomerSpeed, Tuning.CustomerStoppingDistance);
        var customer = root.AddComponent<NPCAI_repair>();
        customer.Models = Looks(root, "Visitor", Models.CustomerOutfits, (p, n, o) => Models.Character(p, n, o));
        customer.carrycapacity = 1;
        customer.TransisitionSpeed = Tuning.StackTransition;
        // The broken phone is held out in both hands.
        customer.StackParent = Models.Child(root, "Hands", new Vector3(0, 1.1f, 0.5f)).Transform;
    });

    /// <summary>A hired helper: the staff uniform (every look wears it), slower than the player until its speed is bought.</summary>
    private static Template HelperTemplate() => new("Helper", root =>
    {
        Walker(root, Tuning.EmployeeSpeed, Tuning.CustomerStoppingDistance);
        var helper = root.AddComponent<NPCAI_Helper>();
        helper.ModelSelection = Looks(root, "Helper", StaffModels.HelperOutfits, (p, n, o) => StaffModels.StaffMember(p, n, o));
        helper.Speed = Tuning.EmployeeSpeed;
        helper.carrycapacity = Tuning.EmployeeCapacity;
        helper.takingTime = Tuning.EmployeeTakingTime;
        helper.throwingTime = Tuning.EmployeeThrowingTime;
        helper.TransisitionSpeed = Tuning.StackTransition;
        helper.StackParent = Models.Child(root, "Stack", new Vector3(0, 1.15f, 0.55f)).Transform;
    });

    /// <summary>A character's looks, one model per outfit, all hidden: each clone shows one of them.</summary>
    private static SceneObject[] Looks(SceneObject root, string name, Models.Outfit[] outfits, Func<SceneObject, string, Models.Outfit, SceneObject> model) =>
        outfits.Select((o, i) =>
        {
            var m = model(root, $"{name} {i}", o);
            m.SetActive(false);
            return m;
        }).ToArray();

    /// <summary>A walking character's agent and body.</summary>
    private static void Walker(SceneObject root, float speed, float stoppingDistance)
    {
        var agent = root.AddComponent<NavAgent>();
        agent.Speed = speed;
        agent.StoppingDistance = stoppingDistance;
        agent.Radius = 0.35f;
        agent.Acceleration = 14f;
        var body = root.AddComponent<CapsuleCollider>();
        body.Radius = 0.35f;
        body.Height = 1.8f;
        body.Center = new Vector3(0, 0.9f, 0);
    }

    /// <summary>The repair's progress bar on the hover layer: a dark pill (child 0) and its mint fill (child 1).</summary>
    private static Template RepairBarTemplate() => new("Repair Bar", root =>
    {
        var size = new Vector2(170, 26);
        root.AddComponent<UIRect>().Place(Vector2.Zero, Vector2.Zero, Vector2.Zero, size, new Vector2(0.5f));
        var back = UIBuild.Image(UIBuild.Stretched(root.Transform, "Background"), Palette.Ink.WithAlpha(0.8f), cornerRadius: size.Y / 2f);
        back.RaycastTarget = false;
        var fill = UIBuild.Image(UIBuild.Stretched(root.Transform, "Fill", 4f), Palette.Mint, cornerRadius: size.Y / 2f - 4f);
        fill.RaycastTarget = false;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
    });

    /// <summary>The grounds round the building and the wing's lot: obstacles of the walking grid only, never in anyone's way.</summary>
    private static void BuildGrounds(Scene scene, Handles h)
    {
        var grounds = scene.CreateObject("Grounds");
        foreach (var (center, size) in h.Definition.Layout.Grounds) GroundsBlock(grounds, "Off Limits", center, size);
        var places = h.Definition.Layout;
        var lot = scene.CreateObject(places.WingLotName);
        GroundsBlock(lot, places.WingLotName, places.WingLot.center, places.WingLot.size);
        h.Areas[places.WingLotName] = lot;
    }

    private static void GroundsBlock(SceneObject parent, string name, Vector3 center, Vector3 size)
    {
        var block = parent.Scene.CreateObject(name, new Vector3(center.X, 0, center.Z), null, parent.Transform);
        var box = block.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = size;
        box.Center = new Vector3(0, center.Y, 0);
        box.NavObstacle = true;
    }

    /// <summary>The dispatcher, the helpers' central waiting line, and the areas of repairs and staff.</summary>
    private static void BuildStaff(Scene scene, Handles h)
    {
        BuildGrounds(scene, h);
        h.Dispatcher = scene.CreateObject("Staff Dispatcher").AddComponent<HelperAIRedirector>();
        h.Dispatcher.Kinds = h.Definition.Kinds.Where(k => k.HelpersStock).Select(k => k.Id).ToArray();
        h.Manager.WaitLocation = scene.CreateObject("Staff Waiting Line", h.Definition.Layout.StaffWaitLocation).Transform;

        foreach (var (name, at) in h.Definition.Layout.ServiceDesks)
        {
            var area = Area(scene, h, name);
            h.ServiceDesks[name] = BuildServiceDesk(scene.CreateObject("Repair Counter", at, null, area.Transform), h.Templates.RepairBar);
        }

        var zone = Area(scene, h, h.Definition.Layout.StaffZoneName, h.Definition.Layout.StaffZone);
        StationOn(zone, Tags.HR, new Vector3(StoreLayout.SpotSize, 2f, StoreLayout.SpotSize), new Vector3(0, 1f, 0));
        StaffModels.StaffPad(zone, StoreLayout.SpotSize);
        PadStopRing(zone);
        StandPoint.On(zone, Vector3.Zero);
    }

    /// <summary>
    /// A repair desk on <paramref name="obj"/>, where it stands: the counter, the repair zone the player
    /// serves from (+z side, tagged <see cref="Tags.Repair"/>), the line's head in front, the workbench on the counter,
    /// the cash stack at its east end, the technician behind it (shown once staffed), a marker.
    /// </summary>
    private static ServiceDesk BuildServiceDesk(SceneObject obj, Template bar)
    {
        var scene = obj.Scene;
        var at = obj.Transform.Position;
        StationOn(obj, Tags.Repair, DeskTrigger, DeskTriggerCenter);
        Furniture(obj, "Counter", StaffModels.RepairCounter, CounterFootprint);

        var desk = obj.AddComponent<ServiceDesk>();
        desk.queuStartsFrom = scene.CreateObject("Line Head", at + new Vector3(0, 0, -2.1f), null, obj.Transform).Transform;
        desk.QueueDirection = new Vector3(0, 0, -1f);
        desk.placeIpadAt = scene.CreateObject("Workbench", at + new Vector3(0.6f, 1.1f, 0), null, obj.Transform).Transform;
        desk.TimeTakingToRepair = Tuning.RepairTime;
        desk.waitingAI = Tuning.RepairLine;
        desk.MySlider = bar;

        var cashRoot = Models.Child(obj, "Cash", new Vector3(CashTableOffset, 0, 0));
        desk.cash = CashStack(cashRoot);
        desk.cashSensor = cashRoot.Transform;
        desk.cashDistanceToCollect = Tuning.DeskCollectDistance;

        var technician = StaffModels.StaffMember(obj, "Technician", StaffModels.HelperOutfits[0], apron: true);
        technician.Transform.LocalPosition = new Vector3(-0.4f, 0, 1.3f);
        technician.Transform.LocalRotation = MathX.Euler(0, 180, 0);
        technician.GetComponent<AnimationController>()!.SetBool(PoseParameters.Repair, true);
        technician.SetActive(false);
        desk.StandingCharacter = technician;

        desk.HighlightingObj = Marker(scene, obj, new Vector3(0, 0, 1.6f), Palette.Lilac);
        desk.ScaleFactorPercent = Tuning.MarkerSwellPercent;
        StandPoint.On(obj, RepairStand);
        StandPoint.On(cashRoot, RepairCashStand);
        return desk;
    }

    /// <summary>The named desk gets its staff: a repair desk its technician, a checkout its cashier. Bound to a staff spot's unlock.</summary>
    private static void StaffDesk(Handles h, string name)
    {
        if (h.ServiceDesks.TryGetValue(name, out var repair))
        {
            repair.MakeAutomatic();
            return;
        }
        // A checkout bought on a spot is made when its spot is bought, so it is looked for now.
        foreach (var desk in h.Scene.FindAll<MainDesk>())
        {
            if (desk.Name != name) continue;
            desk.EnableAutomatic();
            return;
        }
        h.Scene.Log.Error($"No desk '{name}' to staff: it stays without staff");
    }
}
