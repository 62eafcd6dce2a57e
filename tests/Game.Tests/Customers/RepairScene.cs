using System.Numerics;
using GizmoDepot.Engine.Animation;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Physics;
using GizmoDepot.Engine.Rendering;
using GizmoDepot.Engine.UI;
using GizmoDepot.Game.Customers;
using GizmoDepot.Game.Player;
using GizmoDepot.Game.Progression;
using GizmoDepot.Game.Tests.Stations;

namespace GizmoDepot.Game.Tests.Customers;

/// <summary>
/// A service desk in the tiny test store: the desk at (10, 0, 10) with its line running toward −z from
/// (10, 0, 8), a workbench, eleven cash objects, a technician, a marker, a progress bar on the "Hover"
/// layer, a camera, the player standing away, and a spawner of repair customers who bring a phone
/// worth 100, 200 or 400 by its model level. The floor reaches past the street point (20, 0, 35).
/// </summary>
internal sealed class RepairScene
{
    public static readonly Vector3 DeskAt = new(10f, 0f, 10f), HeadAt = new(10f, 0f, 8f), Away = new(-15f, 0f, -5f);
    public static readonly Vector3 Street = new(20f, 0f, 35f), LineStep = new(0f, 0f, -1f);
    public static readonly Vector3 DefaultSpawn = new(10f, 0f, 30f);
    public const float StopAt = 0.2f;

    public StationScene S = null!;
    public ServiceDesk Desk = null!;
    public PlayerController Player = null!;
    public Camera Camera = null!;
    public SceneObject Marker = null!;
    /// <summary>Every repair customer made, with the frame it was made in.</summary>
    public readonly List<(NPCAI_repair customer, long frame)> Made = new();

    public NPCAI_repair this[int i] => Made[i].customer;
    public Scene Scene => S.Scene;

    /// <param name="setup">Changes the desk before the scene loads.</param>
    /// <param name="headAt">Where the line starts.</param>
    public static RepairScene Create(Action<ServiceDesk>? setup = null, Vector3? spawnAt = null, Vector3? headAt = null)
    {
        var r = new RepairScene();
        r.S = StationScene.Create(st =>
        {
            var scene = st.Scene;
            scene.Navigation.Configure(-30f, -20f, 30f, 50f, 0.5f);
            st.Manager.itemsDataBase.Insert(0, StoreFixture.Entry(2, Phone));
            st.Spawner(points: spawnAt ?? DefaultSpawn).RepairingAI = r.Customer();
            UIBuild.HoverLayer(UIBuild.Canvas(scene));
            r.Camera = Game.Tests.Player.PlayerScene.Camera(scene, new Vector3(10f, 14f, -6f), yaw: 0f, pitch: 45f);
            r.Marker = st.Marker("Ring", DeskAt, 2f);
            r.Desk = r.BuildDesk(scene, headAt ?? HeadAt);
            setup?.Invoke(r.Desk);
            r.Player = st.Player(Away);
        });
        return r;
    }

    private ServiceDesk BuildDesk(Scene scene, Vector3 head)
    {
        var obj = scene.CreateObject("Service Desk", DeskAt);
        obj.Tag = Tags.Repair;
        var volume = obj.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        volume.Size = new Vector3(2f, 2f, 2f);
        var desk = obj.AddComponent<ServiceDesk>();
        desk.queuStartsFrom = scene.CreateObject("Line Head", head, parent: obj.Transform).Transform;
        desk.QueueDirection = LineStep;
        desk.placeIpadAt = scene.CreateObject("Workbench", DeskAt + new Vector3(0f, 1f, 0.5f), parent: obj.Transform).Transform;
        desk.cashSensor = scene.CreateObject("Cash Sensor", DeskAt + new Vector3(4f, 0f, 0f), parent: obj.Transform).Transform;
        desk.cashDistanceToCollect = 1.5f;
        desk.cash = Enumerable.Range(0, 11).Select(i =>
        {
            var c = scene.CreateObject($"Cash{i}", DeskAt + new Vector3(4f, 1f + 0.1f * i, 0f), parent: obj.Transform);
            c.SetActive(false);
            return c;
        }).ToArray();
        desk.StandingCharacter = scene.CreateObject("Technician", DeskAt + new Vector3(0f, 0f, 1.5f), parent: obj.Transform);
        desk.StandingCharacter.SetActive(false);
        desk.HighlightingObj = Marker;
        desk.ScaleFactorPercent = 120f;
        desk.MySlider = Bar;
        return desk;
    }

    /// <summary>A phone that plays its repair: an animation controller on the item itself.</summary>
    public static Template Phone => new("Phone", root =>
    {
        root.AddComponent<AnimationController>();
        var itm = root.AddComponent<item>();
        itm.id = 2;
        itm._itemLevel = new[] { 100, 200, 400 }.Select(p => new itemLevel { Price = p, itemheight = 0.2f }).ToArray();
    });

    /// <summary>The progress bar: a background, then the fill image.</summary>
    public static Template Bar => new("Repair Bar", root =>
    {
        root.AddComponent<UIRect>();
        root.Scene.CreateObject("Background", root.Transform).AddComponent<Image>();
        var fill = root.Scene.CreateObject("Fill", root.Transform).AddComponent<Image>();
        fill.Type = ImageType.Filled;
    });

    private Template Customer() => new("Repair Customer", root =>
    {
        var c = root.AddComponent<NPCAI_repair>();
        c.Models = StationScene.Walker(root, StopAt);
        c.StackParent = root.Scene.CreateObject("Hands", root.Transform.Position + new Vector3(0f, 1f, 0.4f), parent: root.Transform).Transform;
        Made.Add((c, root.Scene.Time.FrameCount));
    });

    /// <summary>The place of line position <paramref name="k"/>.</summary>
    public Vector3 Place(int k) => Desk.queuStartsFrom!.Position + LineStep * (3f * k);

    public float Now => S.Now;
    public void Step(int frames = 1) => S.Host.Step(frames);
    public void RunFor(float seconds) => S.RunFor(seconds);
    public void RunUntil(Func<bool> condition, float timeout = 30f, string what = "condition") => S.RunUntil(condition, timeout, what);

    public AnimationController PhoneAnim(NPCAI_repair c) => c.GetMyIpad()!.GetComponent<AnimationController>()!;

    public int ShownCash => Desk.cash.Count(c => c.ActiveSelf);
}
