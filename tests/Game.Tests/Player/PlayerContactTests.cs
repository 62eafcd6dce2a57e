/*
 * Checks what the player does on touching tagged volumes and walls: binding stations, repair and
 * talking poses, stepping back from a wall and opening panels. A typical test builds a scene with
 * the player and a box volume, drives the virtual stick through Walk, and reads the player's state
 * after a counted number of frames. The distances rest on a speed of 5 and 1/60 s a frame, so a
 * change to either shifts the player relative to the volumes. A ContactJournal on the player
 * records contacts where their number and order matter.
 */
using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Hosting;
using GizmoDepot.Game.Carrying;
using GizmoDepot.Game.Player;
using GizmoDepot.Game.Progression;
using GizmoDepot.Game.Stations;
using static GizmoDepot.Game.Tests.Player.PlayerBuild;
using static GizmoDepot.Game.Tests.Player.PlayerScene;

namespace GizmoDepot.Game.Tests.Player;

public class PlayerContactTests
{
    /// <summary>
    /// A new value needs its own arm in the three switches below, because their default arm treats
    /// it as a dustbin.
    /// </summary>
    public enum Station { Source, Shelf, Dustbin }

    private static Component AddStation(SceneObject o, Station station) => station switch
    {
        Station.Source => o.AddComponent<ItemGetter>(),
        Station.Shelf => o.AddComponent<ItemSetter>(),
        _ => o.AddComponent<Dustbin>(),
    };

    private static Component? Bound(PlayerController p, Station station) => station switch
    {
        Station.Source => p.getter,
        Station.Shelf => p.setter,
        _ => p.trash,
    };

    private static string TagOf(Station station) => station switch
    {
        Station.Source => "getter",
        Station.Shelf => "setter",
        _ => "Trash",
    };

    /// <summary>Walks the player along +x (joystick mode, full stick) for some frames.</summary>
    private static void Walk(HeadlessHost host, int frames, float h = 1f)
    {
        host.Scene.Input.Stick = new Vector2(h, 0f);
        // At speed 5 a frame covers 1/12 of a unit, so 12 frames make one unit and 36 make three.
        host.Step(frames);
        // The release is only noticed at the next step, so the walk pose is still on when this
        // returns.
        host.Scene.Input.Stick = Vector2.Zero;
    }

    [Theory]
    [InlineData(Station.Source)]
    [InlineData(Station.Shelf)]
    [InlineData(Station.Dustbin)]
    public void WalkingThroughAStationsVolume_BindsTheStationOnItsParent_AndLeavingUnbindsIt(Station station)
    {
        PlayerController player = null!;
        Component owner = null!;
        var host = Host(s =>
        {
            player = PlayerBuild.Player(s, new Vector3(-3f, 0f, 0f));
            var stationObj = s.CreateObject("Station", new Vector3(0f, 0f, 3f));
            owner = AddStation(stationObj, station);
            // The tagged volume is a child of the station, where the station's own model does not reach.
            Volume(s, TagOf(station), Vector3.Zero, new Vector3(2f, 2f, 2f), parent: stationObj.Transform);
        });

        Walk(host, 40); // 3.3 units: inside
        Assert.Same(owner, Bound(player, station));

        // Five more units take the player to about x 5.3, well clear of the volume's edge at 1
        // plus the capsule's radius of 0.4.
        Walk(host, 60);
        Assert.Null(Bound(player, station));
    }

    [Fact]
    public void FromOneSourcesVolumeIntoItsNeighboursOverlappingOne_TheNewSourceStaysBound()
    {
        PlayerController player = null!;
        ItemGetter first = null!, second = null!;
        var host = Host(s =>
        {
            player = PlayerBuild.Player(s, new Vector3(-3f, 0f, 0f));
            // The first volume spans x -2 to 0 and the second -0.5 to 1.5. The capsule reaches the
            // second at x -0.9 but leaves the first only at 0.4, so the exit from the old source
            // arrives after the new one is bound and must not clear it.
            first = Volume(s, "getter", new Vector3(-1f, 0f, 0f), new Vector3(2f, 2f, 2f)).AddComponent<ItemGetter>();
            second = Volume(s, "getter", new Vector3(0.5f, 0f, 0f), new Vector3(2f, 2f, 2f)).AddComponent<ItemGetter>();
        });

        // Ends near x -1.33, where the capsule's front at -0.93 has not yet reached the second
        // volume.
        Walk(host, 20);
        Assert.Same(first, player.getter);
        Walk(host, 30); // into the second while still in the first, then out of the first
        // Out of the first volume (the capsule clears it at x 0.4), still inside the second.
        Assert.InRange(player.Transform.Position.X, 0.45f, 1.85f);
        Assert.Same(second, player.getter);

        Walk(host, 60);
        Assert.Null(player.getter);
    }

    [Fact]
    public void StandingInASourcesVolume_TheExchangeDriverFillsTheStack()
    {
        PlayerController player = null!;
        ItemGetter source = null!;
        var host = Host(s =>
        {
            var gm = s.CreateObject("GameManager").AddComponent<GameManager>();
            gm.itemsDataBase.Add(StoreFixture.Entry(0, StoreFixture.Tablet));
            player = PlayerBuild.Player(s, new Vector3(0f, 0f, 0f));
            // The source holds five items against a capacity of 3, so the final count is set by
            // the capacity and not by the source running empty.
            player.carrycapacity = 3;
            player.takingTime = 0.25f;
            var sourceObj = s.CreateObject("Source", new Vector3(0f, 0f, 2f));
            source = sourceObj.AddComponent<ItemGetter>();
            source.id = 0;
            for (int i = 0; i < 5; i++)
                source.Items.Add(s.Instantiate(StoreFixture.Tablet, new Vector3(0f, 0f, 2f + i), Quaternion.Identity, sourceObj.Transform));
            // The volume surrounds the player's starting point, so the source has to be bound
            // without any walking in.
            Volume(s, "getter", Vector3.Zero, new Vector3(3f, 2f, 3f), parent: sourceObj.Transform);
        });

        host.RunFor(2f);

        Assert.Same(source, player.getter);
        Assert.Equal(3, player.currentholding);
        Assert.Equal(3, player.objectsinHand.Count);
    }

    [Fact]
    public void TheRepairZone_PlaysTheRepairPose_AndTurnsThePlayerToMinusZ_OnlyOnceItHasStoppedWalking()
    {
        PlayerController player = null!;
        var host = Host(s =>
        {
            player = PlayerBuild.Player(s, new Vector3(-3f, 0f, 0f));
            Volume(s, "Repair", Vector3.Zero, new Vector3(4f, 2f, 4f));
        });
        // A model is chosen in the first frame; before that Anim throws.
        host.Step();
        // Turned on by hand so that entering the zone has something to switch off.
        Anim(player).SetBool("Talk", true);

        // Covers 2.5 units and ends near x -0.5, inside the zone that spans -2 to 2.
        Walk(host, 30); // in, walking, facing +x
        Assert.True(Anim(player).GetBool("Repair"));
        Assert.False(Anim(player).GetBool("Talk"));
        Assert.True(Anim(player).GetBool("Walk"));
        Assert.True(player.Transform.Forward.X > 0.99f);

        host.Step(); // the stick is released: "Walk" goes off, the turn starts next frame
        host.RunFor(0.5f);
        var halfway = player.Transform.Forward;
        Assert.True(halfway.X < 0.99f && halfway.Z < -0.05f, $"turning toward −z, facing {halfway}");
        // Brings the time since the stop to a little over a second, by which the turn must be
        // complete.
        host.RunFor(0.55f);
        AssertNear(-Vector3.UnitZ, player.Transform.Forward, 1e-4f);

        // The player covers 7.5 units to about x -8, far past the zone's edge at -2.
        Walk(host, 90, h: -1f); // out
        Assert.False(Anim(player).GetBool("Repair"));
        Assert.False(Anim(player).GetBool("Talk"));
    }

    [Fact]
    public void TouchingAWall_StepsThePlayerATenthBackOverAFifthOfASecond_AndLeavingItRestoresFullSpeed()
    {
        PlayerController player = null!;
        ContactJournal journal = null!;
        var host = Host(s =>
        {
            Camera(s, new Vector3(0f, 10f, -10f), 0f, 45f);
            player = PlayerBuild.Player(s, Vector3.Zero, cameraRelative: true);
            // The journal sits on the player's own object because it records the contacts that
            // object hears.
            journal = player.AddComponent<ContactJournal>();
            Volume(s, "Wall", new Vector3(0f, 1f, 2f), new Vector3(10f, 2f, 1f), trigger: false);
        });
        host.Scene.Input.Stick = new Vector2(0f, 1f);
        Assert.True(host.RunUntil(() => player.wallCollided, 2f));
        // Released at the moment of contact; with the stick still held, the walk would add to the
        // step back and spoil the measured distance.
        host.Scene.Input.Stick = Vector2.Zero;

        host.RunFor(0.2f);

        // The step back is taken from where the wall stopped the player.
        float faceZ = 2f - 0.5f - 0.4f;
        AssertNear(faceZ - 0.1f, player.Transform.Position.Z, 0.02f);
        Assert.False(player.wallCollided); // the step back left the wall
        Assert.Equal(["begin", "end"], journal.Events.Select(e => e.kind));
    }

    /// <summary>The store's mode (world axes): the step back goes with the walk, so the player slides on along the wall.</summary>
    [Fact]
    public void WalkingAlongAWallAt45Degrees_StepsBackOnce_AndSlidesOnAtMoreThanHalfItsSpeed()
    {
        PlayerController player = null!;
        ContactJournal journal = null!;
        var host = Host(s =>
        {
            player = PlayerBuild.Player(s, Vector3.Zero);
            journal = player.AddComponent<ContactJournal>();
            Volume(s, "Wall", new Vector3(0f, 1f, 2f), new Vector3(40f, 2f, 1f), trigger: false);
        });
        // Normalised to length 1, so each axis gets about 0.707 of the speed: 3.5 units a second
        // along the wall, against the 2.5 demanded below.
        host.Scene.Input.Stick = Vector2.Normalize(new Vector2(1f, 1f));
        Assert.True(host.RunUntil(() => player.wallCollided, 2f));
        float x0 = player.Transform.Position.X;
        host.RunFor(1f);

        float along = player.Transform.Position.X - x0;
        Assert.True(along > 0.5f * player.Speed, $"slid {along} along the wall in a second at speed {player.Speed}");
        // The flag is still set and only one contact has begun, so the player kept touching the
        // wall; a step back for each new contact would show up as more events.
        Assert.True(player.wallCollided);
        Assert.Equal(["begin"], journal.Events.Select(e => e.kind));
        // Against the face (the frame's walk into it is pushed out at the next physics step).
        Assert.InRange(player.Transform.Position.Z, 2f - 0.5f - 0.4f - 0.01f, 2f - 0.5f - 0.4f + 0.07f);
    }

    [Fact]
    public void TheTalkingPose_SnapsTheShownModelBackOntoThePlayer()
    {
        PlayerController player = null!;
        var host = Host(s => player = PlayerBuild.Player(s, Vector3.Zero, models: 2));
        host.Step();
        // Single also fails the test unless exactly one model is shown.
        var shown = player.Models.Single(m => m.ActiveSelf);
        var hidden = player.Models.Single(m => !m.ActiveSelf);
        // Both models are displaced, so the checks can tell what is reset on the shown one from
        // what is reset on the hidden one.
        foreach (var m in player.Models)
        {
            m.Transform.LocalPosition = new Vector3(0.3f, 0f, 0.2f);
            m.Transform.LocalEulerAngles = new Vector3(0f, 40f, 0f);
        }

        player.SetTalkingAnim(true);
        Assert.True(Anim(player).GetBool("Talk"));
        Assert.Equal(Vector3.Zero, shown.Transform.LocalPosition);
        Assert.Equal(new Vector3(0.3f, 0f, 0.2f), hidden.Transform.LocalPosition); // only the shown one moves
        host.RunFor(0.1f);
        // Unlike the position, the rotation is reset on the hidden model too. The player has not
        // turned from +z, so a model facing +z has lost its 40 degrees.
        foreach (var m in player.Models)
            AssertNear(Vector3.UnitZ, m.Transform.Forward, 1e-4f);

        player.SetTalkingAnim(false);
        Assert.False(Anim(player).GetBool("Talk"));
    }
    [Theory]
    [InlineData("Upgrades")]
    [InlineData("HR")]
    public void APanelsZone_OpensItsPanelOnlyForAPlayerWhoStopsInIt_AndWalkingAwayLeavesItOpen(string zone)
    {
        PlayerController player = null!;
        CanvasManager canvas = null!;
        SceneObject volume = null!;
        var host = Host(s =>
        {
            player = PlayerBuild.Player(s, new Vector3(-3f, 0f, 0f));
            canvas = s.CreateObject("Canvas").AddComponent<CanvasManager>();
            canvas.Upgrades = s.CreateObject("Upgrades Panel");
            canvas.HR = s.CreateObject("Staff Panel");
            canvas.Upgrades.SetActive(false);
            canvas.HR.SetActive(false);
            volume = Volume(s, zone, Vector3.Zero, new Vector3(2f, 2f, 2f));
        });
        var opened = zone == "HR" ? canvas.HR! : canvas.Upgrades!;
        var other = zone == "HR" ? canvas.Upgrades! : canvas.HR!;

        // Six units, from x -3 to 3. The capsule touches the zone from -1.4 to 1.4, which is about
        // 0.56 s of contact without a stop.
        Walk(host, 72); // right across the zone, on the way elsewhere
        Assert.True(player.Transform.Position.X > 1.5f, $"at {player.Transform.Position}");
        Assert.False(opened.ActiveSelf, "walking across the zone opens its panel");

        Walk(host, 36, h: -1f); // back into its middle, and stop
        // Stops 0.1 s short of the needed time, so the share is high but below 1; the 0.15 s that
        // follow carry it past the end.
        host.RunFor(ZoneStop.StopTime - 0.1f);
        Assert.False(opened.ActiveSelf);
        Assert.InRange(player.StopShare(volume), 0.6f, 0.95f);
        host.RunFor(0.15f);
        Assert.True(opened.ActiveSelf);
        Assert.False(other.ActiveSelf);
        Walk(host, 36); // out again
        Assert.True(opened.ActiveSelf);
        // Leaving drops the share to 0, so a later visit has to wait the full time again.
        Assert.Equal(0f, player.StopShare(volume));

        // Closed on the panel while standing in the zone, it stays closed; stopping there again on a later visit opens it.
        Walk(host, 36, h: -1f);
        host.RunFor(ZoneStop.StopTime + 0.1f);
        // The stop has already run its full time here, so another second of standing must not
        // count as a new stop.
        opened.SetActive(false);
        host.RunFor(1f);
        Assert.False(opened.ActiveSelf);
        // Going out and coming back is what makes the zone ready to open its panel again.
        Walk(host, 36);
        Walk(host, 36, h: -1f);
        host.RunFor(ZoneStop.StopTime + 0.1f);
        Assert.True(opened.ActiveSelf);
    }
}
