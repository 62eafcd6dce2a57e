using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Physics;
using GizmoDepot.Game.Employees;
using GizmoDepot.Game.Stations;
using GizmoDepot.Game.Tests.Stations;

namespace GizmoDepot.Game.Tests.Employees;

/// <summary>
/// Employees for the tiny test store (<see cref="StationScene"/>): their template, the dispatcher, and
/// sources and shelves with the spots employees stand on.
/// </summary>
internal static class StaffScene
{
    /// <summary>Employees walk as fast as the test store's customers.</summary>
    public const float WalkSpeed = StationScene.WalkSpeed;

    /// <summary>
    /// The employee template: a walker (<see cref="StationScene.Walker"/>), a solid body, a stack anchor. Every clone is listed in <paramref name="made"/>.
    /// </summary>
    public static Template Employee(List<NPCAI_Helper> made, int capacity = 3, float stopAt = 0.2f) => new("Employee", root =>
    {
        var models = StationScene.Walker(root, stopAt);
        var body = root.AddComponent<CapsuleCollider>();
        body.Radius = 0.3f;
        body.Height = 1.8f;
        var e = root.AddComponent<NPCAI_Helper>();
        e.ModelSelection = models;
        e.Speed = WalkSpeed;
        e.carrycapacity = capacity;
        e.takingTime = 0.1f;
        e.throwingTime = 0.1f;
        e.StackParent = root.Scene.CreateObject("Hands", root.Transform.Position + new Vector3(0f, 1f, 0.4f), parent: root.Transform).Transform;
        made.Add(e);
    });

    public static HelperAIRedirector Dispatcher(Scene scene) => scene.CreateObject("Dispatcher").AddComponent<HelperAIRedirector>();

    /// <summary>A source whose employees' line starts 3 in front of it (+z); they face it.</summary>
    public static ItemGetter Source(StationScene st, int kind, int slots, Vector3 at)
    {
        var source = st.Source(kind, slots, at);
        source.standingLocation = st.Scene.CreateObject("Standing", at + new Vector3(0f, 0f, 3f), parent: source.Transform).Transform;
        source.AI_lookAt = new Vector3(0f, 0f, -1f);
        return source;
    }

    /// <summary>A shelf whose employees' line starts 2 behind it (+z) and runs on 1.5 a place; they face it.</summary>
    public static ItemSetter Shelf(StationScene st, int kind, int slots, Vector3 at)
    {
        var shelf = st.Shelf(kind, slots, at);
        shelf.HelperStandingPos.Add(st.Scene.CreateObject("Helper Spot", at + new Vector3(0f, 0f, 2f), parent: shelf.Transform).Transform);
        shelf.QueueTowards = new Vector3(0f, 0f, 0.75f);
        shelf.lookdir = new Vector3(0f, 0f, -1f);
        return shelf;
    }

    /// <summary>Makes a shelf look as if it held <paramref name="count"/> items (no customer is called).</summary>
    public static void Holding(ItemSetter shelf, int count)
    {
        shelf.CurrentHaving = count;
        shelf.lasthaving = count;
    }

    /// <summary>A new employee standing at <paramref name="at"/>; its first frame is still to come.</summary>
    public static NPCAI_Helper Hire(StationScene s, Template employee, Vector3 at, List<NPCAI_Helper> made)
    {
        s.Scene.Instantiate(employee, at, Quaternion.Identity);
        return made[^1];
    }
}
