using System.Numerics;
using GizmoDepot.Content.Store;
using GizmoDepot.Content.Tutorial;
using GizmoDepot.Content.Views;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Hosting;
using GizmoDepot.Engine.Input;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Rendering;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Engine.UI;
using GizmoDepot.Game.Customers;
using GizmoDepot.Game.Player;
using GizmoDepot.Game.Progression;
using GizmoDepot.Game.Tutorial;

namespace GizmoDepot.Content.Tests;

/// <summary>What the camera shows: the framing of the store and the walls that come down in front of people.</summary>
public class StoreViewTests
{
    /// <summary>A fully bought store without the autopilot: nothing moves unless the test moves it.</summary>
    /// <param name="staffed">Without it, the technicians and cashiers are not hired: every desk waits for the player.</param>
    internal static (HeadlessHost host, StoreScene.Handles store) Grown(int width = 1280, int height = 720, bool staffed = true)
    {
        var prefs = new MemoryPrefs();
        StoreLayout.MarkFullyGrown(prefs);
        if (!staffed)
            foreach (var spot in StoreDefinition.Standard.Spots.Where(s => s.Kind == StoreLayout.SpotKind.Staffed)) prefs.SetInt(spot.Id, 0);
        var (scene, store) = StoreScene.Create(prefs, seed: 2);
        scene.Screen.Resize(width, height);
        // As the window's host does every frame: the interface follows the screen's size.
        scene.FindFirst<Canvas>()!.Refresh();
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
            ("tablet source", store.Sources[ItemKinds.Tablet].Transform.Position),
            ("TV source", store.Sources[ItemKinds.Television].Transform.Position),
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

    /// <summary>
    /// Wherever the clerk walks, in a new store (the first room) and in a grown one (the wing open), at
    /// two window shapes, the view stays over the building and its pavement: less than a third of the
    /// screen shows the lawn round it (or the sky).
    /// </summary>
    [Theory]
    [InlineData(false, 1280, 720)]
    [InlineData(true, 1280, 720)]
    [InlineData(true, 1024, 768)]
    public void TheView_SpendsLessThanAThirdOfTheScreenOnTheLawn(bool grown, int width, int height)
    {
        HeadlessHost host;
        StoreScene.Handles store;
        if (grown) (host, store) = Grown(width, height);
        else
        {
            Scene scene;
            (scene, store) = StoreScene.Create(new MemoryPrefs(), seed: 2);
            scene.Screen.Resize(width, height);
            scene.FindFirst<Canvas>()!.Refresh();
            host = new HeadlessHost(scene);
            host.Step(2);
        }
        var border = store.Player.border;
        float eastWall = grown ? StoreLayout.WingMaxX + StoreLayout.WallThickness : StoreLayout.RoomMaxX + StoreLayout.WallThickness;
        bool OnTheLawn(Vector3 p) =>
            !(p.X >= StoreLayout.RoomMinX - StoreLayout.WallThickness && p.X <= eastWall && p.Z >= StoreLayout.RoomMinZ - StoreLayout.WallThickness && p.Z <= StoreLayout.RoomMaxZ)
            && !(MathF.Abs(p.X) <= 30f && p.Z >= StoreLayout.RoomMaxZ && p.Z <= 43f);
        var cam = store.Camera;
        float worst = 0f;
        string where = "";
        foreach (var x in new[] { border.negativeX, (border.negativeX + border.PositiveX) / 2f, border.PositiveX })
            foreach (var z in new[] { border.negativeZ, (border.negativeZ + border.PositiveZ) / 2f, border.PositiveZ })
            {
                store.Player.Transform.Position = new Vector3(x, 0, z);
                host.RunFor(2f);
                int lawn = 0, all = 0;
                for (float sx = 0.5f; sx < 32; sx++)
                    for (float sy = 0.5f; sy < 18; sy++)
                    {
                        var (origin, dir) = cam.ScreenPointToRay(new Vector2(sx / 32f * width, sy / 18f * height));
                        all++;
                        if (dir.Y >= -1e-4f || OnTheLawn(origin + dir * (-origin.Y / dir.Y))) lawn++;
                    }
                float share = (float)lawn / all;
                if (share > worst) (worst, where) = (share, $"({x}, {z})");
            }
        Assert.True(worst < 1f / 3f, $"{worst:P0} of the screen on the lawn with the clerk at {where}");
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
        var name = store.Shelves[ItemKinds.Tablet].itemName!;
        var follow = name.GetComponent<HoverFollow>()!;
        host.RunFor(0.3f);
        Assert.Equal(1f, follow.Alpha);
        Assert.Equal(1f, name.Color.A, 3);

        // At the customers' first place by the shelf, on the far side from the camera.
        var customer = host.Scene.Instantiate(store.Templates.Customer, store.Shelves[ItemKinds.Tablet].AI_standingPos[1].Position, Quaternion.Identity);
        host.RunFor(HoverFollow.FadeSeconds + 0.05f);
        Assert.Equal(0f, follow.Alpha);
        Assert.Equal(0f, name.Color.A, 3);
        // The other shelves' names stay.
        Assert.Equal(1f, store.Shelves[ItemKinds.Television].itemName!.GetComponent<HoverFollow>()!.Alpha);

        customer.Transform.Position = new Vector3(4f, 0, 16f);
        host.RunFor(HoverFollow.FadeSeconds + 0.05f);
        Assert.Equal(1f, follow.Alpha);
    }

    [Fact]
    public void ASpotsCard_StaysInSight_WhileThePlayerPaysIntoIt()
    {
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
        Assert.True(spot.price < StoreDefinition.Standard.SpotPrice(StoreLayout.FirstSpot), "the player paid in");
    }

    /// <summary>
    /// A spot's card over the head of someone behind it: a customer there leaves it readable (a queue
    /// used to hide a price), the clerk there fades it out.
    /// </summary>
    [Theory]
    [InlineData("customer", 1f)]
    [InlineData("clerk", 0f)]
    public void ASpotsCard_FadesOverTheClerk_NotOverACustomer(string who, float alpha)
    {
        var (scene, store) = StoreScene.Create(StoreRun.Bought(0, StoreRun.UpToTheWing), seed: 2);
        var host = new HeadlessHost(scene);
        host.Step(2);
        var spot = store.Spots["unlock.tablet-model-3"];
        var card = store.Labels.CardOf(spot.SceneObject)!;
        Stand(host, store, spot.Transform.Position + new Vector3(-4f, 0, 2f));
        var behind = spot.Transform.Position + new Vector3(0, 0, 5f);
        if (who == "customer") host.Scene.Instantiate(store.Templates.Customer, behind, Quaternion.Identity);
        else store.Player.Transform.Position = behind;
        host.RunFor(HoverFollow.FadeSeconds + 0.1f);
        var people = store.Labels.People!;
        Assert.True(people.Covers(card.Rect!.ScreenRect), $"the {who} stands behind the card");
        Assert.Equal(alpha, card.Alpha);
    }

    // ---- the guide's targets in view ------------------------------------------------------------

    /// <summary>
    /// Where a guide's target shows: the floor round it up to a station's height (a square the size of
    /// a spot), with the card over it where it has one.
    /// </summary>
    private static Rect TargetRect(Camera cam, StoreScene.Handles store, SceneObject target)
    {
        var at = target.Transform.Position;
        float x0 = float.MaxValue, y0 = float.MaxValue, x1 = float.MinValue, y1 = float.MinValue;
        foreach (var dx in new[] { -1.5f, 1.5f })
            foreach (var dz in new[] { -1.5f, 1.5f })
                foreach (var y in new[] { 0f, 2.2f })
                {
                    var p = cam.WorldToScreenPoint(at + new Vector3(dx, y, dz));
                    x0 = MathF.Min(x0, p.X); x1 = MathF.Max(x1, p.X); y0 = MathF.Min(y0, p.Y); y1 = MathF.Max(y1, p.Y);
                }
        var card = store.Labels.CardOf(target);
        if (card is { Placed: true, Rect: { } rect })
        {
            var c = rect.ScreenRect;
            x0 = MathF.Min(x0, c.X); x1 = MathF.Max(x1, c.XMax); y0 = MathF.Min(y0, c.Y); y1 = MathF.Max(y1, c.YMax);
        }
        return new Rect(x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The HUD showing now that <paramref name="r"/> lies under, or "off the screen", or null when it is in the clear.</summary>
    private static string? Hidden(Rect r, StoreScene.Handles store, float w, float h)
    {
        if (r.X < 0 || r.Y < 0 || r.XMax > w || r.YMax > h) return "off the screen";
        foreach (var hud in store.Labels.Hud)
            if (hud.SceneObject.ActiveInHierarchy && PeopleOnScreen.Overlap(r, hud.ScreenRect)) return "under " + hud.Name;
        return null;
    }

    /// <summary>
    /// The autopilot plays the guide from a fresh save. Once a step has shown for a moment (the camera
    /// glided, any pan to its target done), its target and its card are on the screen, clear of the
    /// HUD, from wherever the last step left the player; and at every moment after that, while no panel
    /// is open, they are in the clear or the edge badge points the way to them.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(960, 540)]
    public void EveryStepsTarget_IsInView_ClearOfTheHud_OrTheBadgePointsToIt(int width, int height)
    {
        var prefs = new MemoryPrefs();
        var (scene, store) = StoreScene.Create(prefs, seed: 4, autopilot: true, guided: true);
        scene.Screen.Resize(width, height);
        scene.Log.StartCapture();
        var host = new HeadlessHost(scene);
        var guide = store.Tutorial!;
        var pointer = guide.SceneObject.GetComponent<TutorialPointer>()!;
        int step = -1;
        double settledAt = double.MaxValue;
        var seen = new Dictionary<int, string?>();
        var lost = new List<string>();
        // Steps the autopilot finished before the camera had settled (it stood by the next target already).
        var quick = new List<int>();
        // Steps seen only while they waited on money.
        var waited = new HashSet<int>();
        host.BeforeFrame = _ =>
        {
            UIEventSystem.Process(scene);
            double now = scene.Time.Time;
            if (guide.currentStep != step)
            {
                if (step >= 0 && !seen.ContainsKey(step) && !waited.Contains(step)) quick.Add(step);
                step = guide.currentStep;
                settledAt = now + tutorial.ArrowDelay + 0.6f;
            }
            // A pan holds the view; the camera is settled a moment after it is back.
            if (!scene.Get<Follow>()!.willfollow) settledAt = Math.Max(settledAt, now + 0.6f);
            if (guide.Complete || now < settledAt || store.UpgradesPanel.IsOpen || store.StaffPanel.IsOpen) return;
            if (guide.StepInProgress is not { highlightArrowOnTop: true, Position: { } target } || !target.Exists || !target.ActiveInHierarchy) return;
            if (target.GetComponent<MultpleCallBackTracker>() is { } tracker && tracker.Objects.TrueForAll(o => o is not { Exists: true })) return;
            var hidden = Hidden(TargetRect(store.Camera, store, target), store, width, height);
            if (hidden != null && !pointer.Showing) lost.Add($"step {step} at {now:F1} s: the target is {hidden}, and no badge points to it (player {store.Player.Transform.Position}, target {target.Transform.Position}, {TargetRect(store.Camera, store, target)}, arrow {guide.toparrow?.ActiveInHierarchy})");
            // A purchase the money does not cover yet: the camera shows the work that earns it, and
            // the badge points the way to the purchase.
            if (CameraFocus.WaitsOnMoney(target))
            {
                waited.Add(step);
                settledAt = now + 1.0; // the camera glides over once the money is there
                return;
            }
            if (now < settledAt) return;
            if (!seen.ContainsKey(step)) seen[step] = hidden == null ? null : $"step {step} ({guide.StepInProgress.tutorialText}): {hidden}, the clerk at {store.Player.Transform.Position}, the target's rectangle {TargetRect(store.Camera, store, target)}, the badge {(pointer.Showing ? "shown" : "not shown")}";
        };
        host.Step(2);
        Assert.True(host.RunUntil(() => prefs.GetInt(SaveKeys.TutorialComplete, 0) == 1, 20 * 60f), $"the guide stands at step {guide.currentStep}");
        waited.ExceptWith(seen.Keys);
        Assert.True(quick.Count <= 2 && seen.Count + quick.Count + waited.Count == StoreTutorial.StepCount - 1, $"done before settling: {string.Join(", ", quick)}; steps seen settled: {string.Join(", ", seen.Keys)}; {string.Join("; ", seen.Values)}; lost {lost.Count}: {string.Join("; ", lost.Take(3))} ... {string.Join("; ", lost.TakeLast(2))}");
        var late = seen.Values.OfType<string>().ToArray();
        Assert.True(late.Length == 0, string.Join("\n", late));
        Assert.True(lost.Count == 0, string.Join("\n", lost.Take(5)));
    }

    /// <summary>
    /// A full stack of twelve televisions, the tallest the clerk can carry: wherever the clerk walks,
    /// the camera keeps its top, and the "MAX" sign over it, inside the screen below the HUD.
    /// </summary>
    [Fact]
    public void AFullStackOfTwelve_AndItsSign_StayBelowTheHud_WhereverTheClerkWalks()
    {
        var (host, store) = Grown();
        var player = store.Player;
        player.carrycapacity = 12;
        for (int i = 0; i < 12; i++) player.AddItem(host.Scene.Instantiate(store.Templates.Items[ItemKinds.Television], player.Transform.Position, Quaternion.Identity), false);
        var sign = host.Scene.FindObject("Max Sign")!.GetComponent<UIRect>()!;
        var border = player.border;
        foreach (var x in new[] { border.negativeX, 4f, border.PositiveX })
            foreach (var z in new[] { border.negativeZ, 14f, border.PositiveZ })
            {
                player.Transform.Position = new Vector3(x, 0, z);
                host.RunFor(2f);
                Assert.True(player.MAxedObject!.ActiveSelf, "the stack is full");
                var top = store.Camera.WorldToScreenPoint(player.objectsinHand[^1].Transform.Position + new Vector3(0, 0.6f, 0));
                Assert.True(top.Y < store.Labels.FreeTop, $"from ({x}, {z}) the stack's top shows at {top.Y:0}, the HUD from {store.Labels.FreeTop:0}");
                var shown = store.Labels.Shown.Where(l => l.rect == sign).ToArray();
                Assert.True(shown.Length == 1, $"from ({x}, {z}) the sign is not shown");
                var at = shown[0].at;
                Assert.True(at.Y >= 0 && at.YMax <= store.Labels.FreeTop && at.X >= 0 && at.XMax <= 1280, $"from ({x}, {z}) the sign is at {at}");
            }
    }

    // ---- the labels as one set -------------------------------------------------------------------

    /// <summary>
    /// A store grown part of the way (cards on its spots for sale) and one grown in full without its
    /// staff (every desk's badge asks for the clerk), with cash on the checkouts and a customer waiting
    /// at each: from all over the floor, at three window sizes, no two labels shown lie over each other,
    /// none lies under the HUD, and each is on the screen.
    /// </summary>
    [Theory]
    [InlineData("part grown", 1280, 720)]
    [InlineData("part grown", 960, 540)]
    [InlineData("fully grown", 1280, 720)]
    [InlineData("fully grown", 1920, 1080)]
    public void NoTwoLabels_LieOverEachOther_OrUnderTheHud(string grown, int width, int height)
    {
        HeadlessHost host;
        StoreScene.Handles store;
        if (grown == "fully grown") (host, store) = Grown(width, height, staffed: false);
        else
        {
            var prefs = StoreRun.Bought(0, StoreRun.UpToTheWing);
            Scene scene;
            (scene, store) = StoreScene.Create(prefs, seed: 2);
            scene.Screen.Resize(width, height);
            scene.FindFirst<Canvas>()!.Refresh();
            host = new HeadlessHost(scene);
            host.Step(2);
        }
        foreach (var desk in store.Desks)
        {
            desk.money = 40f;
            var customer = host.Scene.Instantiate(store.Templates.Customer, desk.startQueueFrom!.Position, Quaternion.Identity).GetComponent<NPCAI>()!;
            desk.RegisterintoQueue(customer);
        }
        var border = store.Player.border;
        int checkedLabels = 0;
        for (float x = border.negativeX; x <= border.PositiveX; x += 6f)
            for (float z = border.negativeZ; z <= border.PositiveZ; z += 5f)
            {
                store.Player.Transform.Position = new Vector3(x, 0, z);
                host.RunFor(1.5f);
                var shown = store.Labels.Shown.ToArray();
                checkedLabels += shown.Length;
                for (int i = 0; i < shown.Length; i++)
                {
                    var (rect, _, at) = shown[i];
                    Assert.True(at.X >= 0 && at.Y >= 0 && at.XMax <= width && at.YMax <= height, $"from ({x}, {z}): {rect.Name} at {at} is off the screen");
                    foreach (var hud in store.Labels.Hud)
                        Assert.False(hud.SceneObject.ActiveInHierarchy && PeopleOnScreen.Overlap(at, hud.ScreenRect), $"from ({x}, {z}): {rect.Name} at {at} lies under {hud.Name}");
                    for (int j = 0; j < i; j++)
                        Assert.False(PeopleOnScreen.Overlap(at, shown[j].at), $"from ({x}, {z}): {rect.Name} at {at} lies over {shown[j].rect.Name} at {shown[j].at}");
                    // What is shown is where the layout says.
                    Assert.True(MathF.Abs(rect.ScreenRect.Center.X - at.Center.X) < 0.5f && MathF.Abs(rect.ScreenRect.Center.Y - at.Center.Y) < 0.5f, $"{rect.Name} is at {rect.ScreenRect}, laid out at {at}");
                }
            }
        Assert.True(checkedLabels > 40, $"only {checkedLabels} labels shown over the walk");
    }

    // ---- the clerk in sight -----------------------------------------------------------------------

    /// <summary>
    /// The clerk against the far side of the TV pallet stands behind its pile of televisions, seen
    /// from the camera: the pallet and the televisions on it turn see-through, the other furniture
    /// stays solid, and all is solid again once the clerk has walked away.
    /// </summary>
    [Fact]
    public void APileBetweenTheCameraAndTheClerk_TurnsSeeThrough_UntilTheClerkWalksAway()
    {
        var (host, store) = Grown();
        float Alpha(Component station) => store.Sight.Furniture.Single(f => f.piece == station.SceneObject).alpha;
        host.RunFor(0.3f);
        var pile = store.Sources[ItemKinds.Television].Items.Where(i => i.Exists).ToArray();
        Assert.NotEmpty(pile);
        // Against the pallet's far side, with the camera held back so that the clerk stands high on
        // the screen, where the camera looks in low (as while a pan shows something far down the store).
        Stand(host, store, store.Sources[ItemKinds.Television].Transform.Position + new Vector3(0, 0, 1.5f));
        var rig = host.Scene.Get<Follow>()!;
        rig.willfollow = false;
        store.Camera.Transform.Parent!.Position = store.Player.Transform.Position - new Vector3(0, 0, 14f);
        host.RunFor(0.3f);
        Assert.Equal(ClerkInSight.SeeThrough, Alpha(store.Sources[ItemKinds.Television]), 3);
        Assert.Equal(1f, Alpha(store.Sources[ItemKinds.Tablet]));
        Assert.Equal(1f, Alpha(store.Shelves[ItemKinds.Television]));
        var left = store.Sources[ItemKinds.Television].Items.Where(i => i.Exists).ToArray();
        Assert.All(left, i => Assert.True(store.Sight.IsSeeThrough(i), $"{i.Name} on the pallet"));
        Assert.All(left, i => Assert.All(Visuals(i), v => Assert.Equal(ClerkInSight.SeeThrough, v.Color.A, 3)));

        rig.willfollow = true;
        Stand(host, store, new Vector3(2f, 0, 16f));
        host.RunFor(ClerkInSight.HoldSeconds + ClerkInSight.FadeSeconds + 0.1f);
        Assert.Equal(1f, Alpha(store.Sources[ItemKinds.Television]));
        Assert.All(Visuals(store.Sources[ItemKinds.Television]).Where(v => v.Size.Y > 0.2f), v => Assert.Equal(1f, v.Color.A, 3));
        Assert.All(pile.Where(i => i.Exists), i => Assert.All(Visuals(i), v => Assert.Equal(1f, v.Color.A, 3)));
    }

    /// <summary>
    /// The stack the clerk holds out in front: walking down the store toward the camera it would hide
    /// the clerk, so it is see-through; walking up the store it is behind the clerk and solid; and an
    /// item put on a shelf from a see-through stack is solid there.
    /// </summary>
    [Fact]
    public void TheClerksOwnStack_IsSeeThroughWhileItIsHeldTowardTheCamera()
    {
        var run = StoreRun.Launch(new MemoryPrefs());
        var store = run.Store;
        Assert.True(run.Bot.WalkTo(StoreLayout.TabletSource + new Vector3(0, 0, 2.4f)), "to the tablets");
        Assert.True(run.Host.RunUntil(() => store.Player.currentholding == store.Player.carrycapacity, 10f), "a full stack");
        void Walk(float z)
        {
            run.Scene.Input.Stick = new Vector2(0, z);
            run.Host.RunFor(0.4f);
            run.Scene.Input.Stick = Vector2.Zero;
            run.Host.Step(2);
        }
        var held = store.Player.objectsinHand.ToArray();
        Walk(1f);
        Assert.All(held, it => Assert.False(store.Sight.IsSeeThrough(it.SceneObject)));
        Walk(-1f);
        Assert.All(held, it => Assert.True(store.Sight.IsSeeThrough(it.SceneObject)));
        Assert.All(Visuals(held[0]), v => Assert.Equal(ClerkInSight.SeeThrough, v.Color.A, 3));

        Assert.True(run.Bot.WalkTo(StoreLayout.TabletShelf + new Vector3(0, 0, -2.4f)), "to the shelf");
        Assert.True(run.Host.RunUntil(() => store.Player.currentholding == 0, 10f), "the stack shelved");
        run.Host.Step(2);
        Assert.All(held.Where(it => it.Exists), it => Assert.All(Visuals(it), v => Assert.Equal(1f, v.Color.A, 3)));
    }

    private static List<Visual> Visuals(Component c) => Visuals(c.SceneObject);

    private static List<Visual> Visuals(SceneObject o)
    {
        var all = new List<Visual>();
        o.GetComponentsInChildren(all);
        return all;
    }

    private static string[] Cut(StoreScene.Handles store) =>
        store.Cutaway.Walls.Where(w => w.cut > 0f).Select(w => w.wall.Name).ToArray();
}
