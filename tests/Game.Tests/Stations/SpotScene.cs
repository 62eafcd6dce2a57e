using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Hosting;
using GizmoDepot.Engine.Physics;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Engine.UI;
using GizmoDepot.Game.Player;
using GizmoDepot.Game.Progression;
using GizmoDepot.Game.Stations;
using static GizmoDepot.Game.Tests.StoreFixture;

namespace GizmoDepot.Game.Tests.Stations;

/// <summary>
/// A tiny scene with one spot for sale: a game manager (phones and a bill in its catalogue), the
/// player standing away from the spot, and the spot at <see cref="At"/> with its trigger volume,
/// price label, progress bar, highlight marker and a hidden model to show.
/// </summary>
internal sealed class SpotScene
{
    public static readonly Vector3 At = new(0f, 0f, 5f), Away = new(-12f, 0f, 0f);

    public HeadlessHost Host = null!;
    public Scene Scene = null!;
    public GameManager Manager = null!;
    public PlayerController Player = null!;
    public Unlockable Spot = null!;
    public Text Label = null!;
    public SceneObject Bar = null!, Marker = null!, Model = null!;
    public readonly List<SceneObject> BillsMade = new();

    /// <summary>Builds the scene (<paramref name="setup"/> sets the spot's fields), runs its first second and gives the player <paramref name="money"/>.</summary>
    public static SpotScene Create(int price, int money = 0, Action<SpotScene>? setup = null, IPrefs? prefs = null)
    {
        var s = new SpotScene();
        var bill = new Template("Bill", root => s.BillsMade.Add(root));
        s.Host = Host(scene =>
        {
            s.Scene = scene;
            s.Manager = AddManager(scene, Entry(2, Phone), CashEntry(bill));
            s.Player = Game.Tests.Player.PlayerBuild.Player(scene, Away);
            s.Model = scene.CreateObject("Model", At);
            s.Model.SetActive(false);
            var obj = scene.CreateObject("Spot", At);
            obj.Tag = Tags.Unlockable;
            var volume = obj.AddComponent<BoxCollider>();
            volume.IsTrigger = true;
            volume.Size = new Vector3(3f, 2f, 3f);
            s.Bar = scene.CreateObject("Bar", obj.Transform);
            s.Marker = scene.CreateObject("Marker", obj.Transform);
            s.Marker.Transform.LocalScale = new Vector3(2f);
            s.Label = scene.CreateObject("Price").AddComponent<Text>();
            s.Spot = obj.AddComponent<Unlockable>();
            s.Spot.StartPrice = price;
            s.Spot.priceTxt = s.Label;
            s.Spot.linearSprite = s.Bar;
            s.Spot.highlightingObject = s.Marker;
            s.Spot.enableOnly = true;
            s.Spot.Model = s.Model;
            setup?.Invoke(s);
        }, prefs);
        // Past the second for which a spot just shown ignores the player.
        s.Host.RunFor(Unlockable.ColliderDelay + 0.05f);
        if (money != 0) s.Manager.cash = money;
        return s;
    }

    /// <summary>The player steps into the spot (or back out), and the contact is seen at the next frame.</summary>
    public void Enter() => Player.Transform.Position = At;

    public void Leave() => Player.Transform.Position = Away;

    /// <summary>The player steps into the spot and stands there until it has stopped in it: the paying run has started and pays from the next frame.</summary>
    public void StopIn()
    {
        Enter();
        Assert.True(Host.RunUntil(() => Player.StopShare(Spot.SceneObject) >= 1f, ZoneStop.StopTime + 0.2f), "the player stops in the spot");
    }

    /// <summary>Holds the stick at <paramref name="stick"/> for <paramref name="seconds"/> (world axes: x along +x, y along +z), then lets go.</summary>
    public void Walk(Vector2 stick, float seconds)
    {
        Scene.Input.Stick = stick;
        Host.RunFor(seconds);
        Scene.Input.Stick = Vector2.Zero;
    }

    /// <summary>How far the player's stop in the spot has come (its ring's fill).</summary>
    public float StopShare => Player.StopShare(Spot.SceneObject);

    public void RunFor(float seconds) => Host.RunFor(seconds);

    /// <summary>The payments into the spot frame by frame, from the next frame on, for at most <paramref name="frames"/> frames.</summary>
    public List<int> Payments(int frames)
    {
        var paid = new List<int>();
        for (int i = 0; i < frames; i++)
        {
            int before = Spot.price;
            Host.Step();
            paid.Add(before - Spot.price);
        }
        return paid;
    }

    /// <summary>Bills shown and flying now.</summary>
    public int BillsInFlight => BillsMade.Count(b => b.Exists && b.ActiveInHierarchy);
}
