using System.Numerics;
using GizmoDepot.Engine;
using GizmoDepot.Game;

namespace GizmoDepot.Content.Tests;

/// <summary>What the camera shows: the framing of the store and the walls that come down in front of people.</summary>
[Collection("store")]
public class StoreViewTests
{
    /// <summary>A fully bought store without the autopilot: nothing moves unless the test moves it.</summary>
    /// <param name="staffed">Without it, the technicians and cashiers are not hired: every desk waits for the player.</param>
    internal static (HeadlessHost host, StoreScene.Handles store) Grown(int width = 1280, int height = 720, bool staffed = true)
    {
        GameSingletons.Reset();
        var prefs = new MemoryPrefs();
        StoreLayout.MarkFullyGrown(prefs);
        if (!staffed)
            foreach (var spot in StoreLayout.Spots.Where(s => s.Kind == StoreLayout.SpotKind.Staffed)) prefs.SetInt(spot.Id, 0);
        var (scene, store) = StoreScene.Create(prefs, seed: 2);
        scene.Screen.Resize(width, height);
        scene.Log.StartCapture();
        var host = new HeadlessHost(scene);
        host.Step(2);
        return (host, store);
    }

    /// <summary>Puts the player at <paramref name="at"/> with the camera rig already over it, as after a while of standing there.</summary>
    internal static void Stand(HeadlessHost host, StoreScene.Handles store, Vector3 at)
    {
        store.Player.Transform.Position = at;
        store.Camera.Transform.Parent!.Position = at with { Y = 0f };
        host.Step();
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1080)] // wider
    [InlineData(1024, 768)]  // taller
    [InlineData(1280, 1024)]
    [InlineData(720, 1280)]  // a window stood on end
    public void FromTheMiddleOfTheFirstRoom_ItsSourcesAndItsCheckoutAreInView(int width, int height)
    {
        var (host, store) = Grown(width, height);
        var middle = new Vector3(0f, 0f, (StoreLayout.TabletSource.Z + StoreLayout.CheckoutDesk.Z) / 2f);
        Stand(host, store, middle);
        var cam = store.Camera;
        // Clear of the screen's edges (a little more along the top, where the money pill is).
        float margin = 0.03f * Math.Min(width, height), top = height * 0.94f;
        foreach (var (what, point) in new[]
        {
            ("tablet source", store.TabletSource.Transform.Position),
            ("TV source", store.TvSource.Transform.Position),
            ("checkout", store.Desk.Transform.Position + new Vector3(0, 1, 0)),
            ("the checkout's cash", store.Desk.cashSensor!.Position + new Vector3(0, 1, 0)),
            ("player", store.Player.Transform.Position + new Vector3(0, 1, 0)),
        })
        {
            var p = cam.WorldToScreenPoint(point);
            Assert.True(p.Z > 0 && p.X >= margin && p.X <= width - margin && p.Y >= margin && p.Y <= top,
                $"{what} at {point} shows at ({p.X:0}, {p.Y:0}) on a {width}x{height} screen");
        }
    }

    [Fact]
    public void PeopleStandUpright_WhereverTheyAreOnTheScreen()
    {
        // A wide lens tips people at the sides of the screen over; the checkout queue runs there.
        var (host, store) = Grown();
        Stand(host, store, new Vector3(0f, 0f, 13f));
        var cam = store.Camera;
        foreach (var desk in store.Desks)
        for (int place = 0; place < 4; place++)
        {
            var feet = desk.startQueueFrom!.Position - new Vector3(0, 0, StoreLayout.QueueSpacing * place);
            var a = cam.WorldToScreenPoint(feet);
            var b = cam.WorldToScreenPoint(feet + new Vector3(0, 1.8f, 0));
            float lean = MathF.Atan2(b.X - a.X, b.Y - a.Y) / MathX.Deg2Rad;
            Assert.True(MathF.Abs(lean) < 12f, $"a customer at {feet} leans {lean:0.0}° on screen");
        }
    }

    /// <summary>Someone standing where a wall would hide them from the camera: the wall comes down, then goes up once they have gone.</summary>
    [Theory]
    [InlineData("player", -5f, -1f, -5f, "Back Wall")]
    [InlineData("player", 20f, -1f, 20f, "Wing Back Wall")]
    [InlineData("customer in the wing, seen from the main room", 14.3f, 5f, 2f, "East Wall South")]
    [InlineData("customer in the main room, seen from the wing", 12.3f, 25f, 22f, "East Wall North")]
    public void AWallInFrontOfSomeone_ComesDown_AndGoesUpWhenTheyHaveGone(string who, float x, float z, float playerX, string wall)
    {
        var (host, store) = Grown();
        var person = who == "player" ? store.Player.SceneObject : host.Scene.Instantiate(store.Templates.Customer, new Vector3(x, 0, z), Quaternion.Identity);
        Stand(host, store, new Vector3(playerX, 0, z));
        person.Transform.Position = new Vector3(x, 0, z);
        host.RunFor(0.5f);
        Assert.Equal([wall], Cut(store));
        var body = host.Scene.FindObject(wall)!.GetComponent<Visual>()!;
        Assert.Equal(WallCutaway.CutHeight, body.Size.Y, 3);
        Assert.Equal(WallCutaway.CutHeight / 2f, body.Transform.Position.Y + body.Offset.Y, 3);

        person.Transform.Position = new Vector3(2f, 0, 14f);
        store.Player.Transform.Position = new Vector3(2f, 0, 14f);
        host.RunFor(WallCutaway.HoldSeconds + WallCutaway.MoveSeconds + 0.1f);
        Assert.Empty(Cut(store));
        Assert.Equal(StoreLayout.WallHeight, body.Size.Y, 3);
    }

    [Fact]
    public void PeopleOnTheStreet_LeaveTheFrontWallStanding()
    {
        var (host, store) = Grown();
        Stand(host, store, new Vector3(-6f, 0, 26f));
        host.Scene.Instantiate(store.Templates.Customer, new Vector3(-6f, 0, StoreLayout.RoomMaxZ + 1.2f), Quaternion.Identity);
        host.RunFor(0.5f);
        Assert.Empty(Cut(store));
    }

    [Fact]
    public void AShelfsName_FadesOutWhileACustomerStandsBehindIt_AndComesBackWhenTheyLeave()
    {
        var (host, store) = Grown();
        Stand(host, store, new Vector3(0f, 0, 8f));
        var name = store.TabletShelf.itemName!;
        var follow = name.GetComponent<HoverFollow>()!;
        host.RunFor(0.3f);
        Assert.Equal(1f, follow.Alpha);
        Assert.Equal(1f, name.Color.A, 3);

        // At the customers' first place by the shelf, on the far side from the camera.
        var customer = host.Scene.Instantiate(store.Templates.Customer, store.TabletShelf.AI_standingPos[1].Position, Quaternion.Identity);
        host.RunFor(HoverFollow.FadeSeconds + 0.05f);
        Assert.Equal(0f, follow.Alpha);
        Assert.Equal(0f, name.Color.A, 3);
        // The other shelves' names stay.
        Assert.Equal(1f, store.TvShelf.itemName!.GetComponent<HoverFollow>()!.Alpha);

        customer.Transform.Position = new Vector3(4f, 0, 16f);
        host.RunFor(HoverFollow.FadeSeconds + 0.05f);
        Assert.Equal(1f, follow.Alpha);
    }

    [Fact]
    public void ASpotsCard_StaysInSight_WhileThePlayerPaysIntoIt()
    {
        GameSingletons.Reset();
        var prefs = new MemoryPrefs();
        prefs.SetInt(SaveKeys.MainCurrency, 40);
        var (scene, store) = StoreScene.Create(prefs, seed: 2);
        var host = new HeadlessHost(scene);
        host.Step(2);
        var spot = store.Spots[StoreLayout.FirstSpot];
        var card = spot.priceTxt!.Transform.Parent!.SceneObject.GetComponent<HoverFollow>()!;
        foreach (var at in new[] { Vector3.Zero, new Vector3(0, 0, 1.2f), new Vector3(-1.2f, 0, -1.2f), new Vector3(1.2f, 0, 1.2f) })
        {
            Stand(host, store, spot.Transform.Position + at);
            host.RunFor(ZoneStop.StopTime + 0.3f); // long enough to stop and pay
            Assert.True(card.Alpha == 1f, $"the card fades with the player at {at} in its spot");
        }
        Assert.True(spot.price < Tuning.SpotPrice(StoreLayout.FirstSpot), "the player paid in");
    }

    private static string[] Cut(StoreScene.Handles store) =>
        store.Cutaway.Walls.Where(w => w.cut > 0f).Select(w => w.wall.Name).ToArray();
}
