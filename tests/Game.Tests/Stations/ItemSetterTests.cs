/*
 * Checks a shelf from both sides: the items placed on it and taken off, and the customers those
 * items bring. Each item placed calls a customer or, in a full store, leaves one owed; the
 * customer waits in the shelf's queue until the startAI run releases it, walks to its standing
 * spot and is handed its item by a check that starts at 7 s. Tests about slots finish long before
 * that, so only their own calls empty the shelf. Tests about customers compare s.Now with the
 * moments of placing and release, so added waiting time can break them.
 */
using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.UI;
using GizmoDepot.Game.Player;
using GizmoDepot.Game.Progression;
using GizmoDepot.Game.Stations;
using static GizmoDepot.Game.Tests.StoreFixture;

namespace GizmoDepot.Game.Tests.Stations;

public class ItemSetterTests
{
    /// <summary>
    /// Builds a store with one shelf of kind 2 and runs it for 0.2 s, so that the shelf's first
    /// frame is over before a test places anything. That time is already on the clock when a test
    /// compares s.Now with a fixed moment. There is no desk here, and the tests that use this store
    /// expect a customer for every item at once.
    /// </summary>
    private static (StationScene s, ItemSetter shelf) Store(int slots = 4, int capacity = 1)
    {
        ItemSetter shelf = null!;
        var s = StationScene.Create(st =>
        {
            st.Spawner(capacity);
            shelf = st.Shelf(2, slots, new Vector3(0f, 0f, 10f));
        });
        s.RunFor(0.2f);
        return (s, shelf);
    }

    [Fact]
    public void EveryItemPlaced_CallsOneCustomer_AndGoesOntoTheNextSlot_AFullShelfRefuses()
    {
        var (s, shelf) = Store(slots: 2);
        var placed = s.Fill(shelf, 2);
        Assert.Equal(2, shelf.CurrentHolding);
        Assert.Equal(2, s.CustomersMade.Count);
        Assert.Equal(placed, shelf.ObjectOnTable);

        var extra = s.Loose(2, new Vector3(5f, 0f, 5f));
        s.Host.Step();
        // The count before the refusal is the baseline: a refused item must get no new tween and
        // no parent, as it still belongs to the caller.
        int tweens = s.Scene.Tweens.CountFor(extra.Transform);
        Assert.False(shelf.GiveItem(extra, 0.2f));
        Assert.Equal(2, shelf.CurrentHolding);
        Assert.Equal(2, s.CustomersMade.Count);
        Assert.Equal(tweens, s.Scene.Tweens.CountFor(extra.Transform));
        Assert.Null(extra.Transform.Parent);

        // The items fly to their slots, so their positions are read only after they have had time
        // to land.
        s.RunFor(0.3f);
        for (int i = 0; i < 2; i++)
        {
            var t = placed[i].Transform;
            Assert.Same(shelf.Transform, t.Parent);
            AssertNear(shelf.Positions[i].Position, t.Position);
            // The item keeps its own scale although it now hangs under the shelf.
            AssertNear(placed[i].GetComponent<item>()!.OgScale, t.LocalScale);
            AssertNear(new Vector3(0f, 90f, 0f), t.LocalEulerAngles, 0.05f);
        }
    }

    /// <summary>
    /// A store that already holds as many shoppers as its checkouts take calls nobody for the next
    /// items: the calls are owed, and made at the shelf's next check once shoppers have left.
    /// </summary>
    [Fact]
    public void ItemsPlacedWhileTheStoreIsFull_OweTheirCustomers_WhoComeOnceOthersHaveLeft()
    {
        ItemSetter shelf = null!;
        var s = StationScene.Create(st =>
        {
            // One desk at two shoppers each gives room for 2, so five items make 2 customers and
            // leave 3 owed.
            st.Spawner().ShoppersPerCheckout = 2;
            st.Desk(new Vector3(-6f, 0f, 20f));
            shelf = st.Shelf(2, 6, new Vector3(0f, 0f, 10f));
        });
        s.RunFor(0.2f);
        s.Fill(shelf, 5);
        Assert.Equal(2, s.CustomersMade.Count);
        Assert.Equal(3, shelf.CustomersOwed);

        s.RunFor(9f); // past the shelf's first checks: still full
        Assert.Equal(2, s.CustomersMade.Count);
        // One shopper gone makes room for one call: 3 made, 2 owed. CustomersMade keeps those
        // destroyed, which is why the count only grows and the next round skips the first entry.
        s.Scene.Destroy(s.CustomersMade[0].SceneObject);
        s.RunFor(2.1f);
        Assert.Equal(3, s.CustomersMade.Count);
        Assert.Equal(2, shelf.CustomersOwed);
        foreach (var c in s.CustomersMade.Skip(1)) s.Scene.Destroy(c.SceneObject);
        // Both places are free now, so both owed calls are made, and the total comes to the five
        // items placed.
        s.RunFor(2.1f);
        Assert.Equal(5, s.CustomersMade.Count);
        Assert.Equal(0, shelf.CustomersOwed);
    }

    [Fact]
    public void SlotsFillAndEmptyLikeAStack_AndAnEmptyShelfAnswersNone()
    {
        var (s, shelf) = Store(slots: 3);
        var placed = s.Fill(shelf, 3);
        Assert.Same(placed[2], shelf.GetItem());
        Assert.Same(placed[1], shelf.GetItem());
        // One item is left after the two takes, so this one belongs on slot 1, the lowest free
        // slot.
        var next = s.Fill(shelf, 1)[0];
        s.RunFor(0.3f);
        AssertNear(shelf.Positions[1].Position, next.Transform.Position);

        Assert.Same(next, shelf.GetItem());
        Assert.Same(placed[0], shelf.GetItem());
        Assert.Null(shelf.GetItem());
        Assert.Equal(0, shelf.CurrentHolding);

        // The take from the empty shelf must not have moved the count below 0, or this item would
        // miss slot 0.
        var again = s.Fill(shelf, 1)[0];
        s.RunFor(0.3f);
        AssertNear(shelf.Positions[0].Position, again.Transform.Position);
        Assert.Equal(5, s.CustomersMade.Count); // takes call nobody
    }

    [Fact]
    public void ABurstOfPlacements_ReleasesItsCustomersNewestFirst_2sApart_1sAfterTheLast()
    {
        var (s, shelf) = Store();
        var placedAt = new List<float>();
        for (int i = 0; i < 3; i++)
        {
            // Placements 0.4 s apart all fall within 1 s of the first, and each one puts the
            // release off again. Counted from the last placement, the newest customer goes at 1 s,
            // the middle one at 3 s and the oldest at 5 s.
            s.Fill(shelf, 1);
            placedAt.Add(s.Now);
            s.RunFor(0.4f);
        }
        var customers = s.CustomersMade.ToList();
        var released = new float[3];
        s.RunUntil(() =>
        {
            // 0 stands for not yet released. The time is noted on the first frame the flag is
            // seen, hence the 0.02 s of tolerance below.
            for (int i = 0; i < 3; i++)
                if (released[i] == 0f && customers[i].startMovementCalled) released[i] = s.Now;
            return released.All(r => r > 0f);
        }, 10f, "every release");

        float last = placedAt[2];
        Assert.InRange(released[2] - last, 1f - 0.02f, 1f + 0.02f);
        Assert.InRange(released[1] - released[2], 2f - 0.02f, 2f + 0.02f);
        Assert.InRange(released[0] - released[1], 2f - 0.02f, 2f + 0.02f);
        // Each customer's spot is the one of its place in the queue at the latest placement.
        for (int i = 0; i < 3; i++) AssertNear(shelf.AI_standingPos[i].Position, customers[i].itemLocation);

        // Once that run has ended, a later placement's customer is released the same way, by the run armed again.
        s.RunFor(2.5f);
        s.Fill(shelf, 1);
        float placed = s.Now;
        var later = s.CustomersMade[^1];
        s.RunUntil(() => later.startMovementCalled, 3f, "the later release");
        Assert.InRange(s.Now - placed, 1f - 0.02f, 1f + 0.02f);
    }

    [Fact]
    public void OnlyReleasedCustomers_StandingAtTheirSpot_AreHandedTheirItems_From7sOn()
    {
        var (s, shelf) = Store(slots: 4);
        s.Fill(shelf, 1);
        var first = s.CustomersMade[0];
        // All three conditions are needed: a customer can stand still before it is released, and
        // the position shows that it has really walked to the shelf.
        s.RunUntil(() => first.isAgentStandingwhereItShould() && first.startMovementCalled && first.Transform.Position.Z < 8f, 10f, "first customer at its spot");
        // The customer is ready before 7 s, so the wait that follows is down to the shelf's check
        // and not to the walk.
        Assert.True(s.Now < 7f);
        s.RunUntil(() => first.currentholding > 0, 10f, "the first take");
        Assert.InRange(s.Now, 7f, 7.1f);
        Assert.Empty(shelf._queue);

        // A customer that stands still but has not been released is passed over at every check.
        s.Fill(shelf, 1);
        var waiting = s.CustomersMade[1];
        s.RunFor(0.05f);
        // Stops the release that this placement armed, which leaves the customer in the queue with
        // an item ready for it on the shelf.
        shelf.CancelInvoke(nameof(ItemSetter.startAI));
        s.RunFor(6f);
        Assert.False(waiting.startMovementCalled);
        Assert.Single(shelf._queue);
        Assert.Equal(0, waiting.currentholding);
    }

    [Fact]
    public void AReleasedCustomerThatIsGone_IsSkippedWithALogLine_AndTheOthersStillGo()
    {
        var (s, shelf) = Store();
        s.Fill(shelf, 2);
        // The newest customer is the first to be released, so the run meets the missing one at 1 s
        // and has to carry on to reach the other at 3 s; 3.5 s covers both.
        var gone = s.CustomersMade[1];
        s.Scene.Destroy(gone.SceneObject);
        s.RunFor(3.5f);
        Assert.Equal(1, s.Scene.Log.Count("Exception Handled"));
        Assert.True(s.CustomersMade[0].startMovementCalled);
        Assert.Empty(s.Scene.Log.CapturedTexts(LogLevel.Error));
    }

    [Fact]
    public void TheTutorialCallback_FiresWhenTheCountComesToTutorialMax_ByDefaultTheCapacity()
    {
        var (s, shelf) = Store(slots: 3);
        // The goal is 3 because the shelf has three slots and no other goal is set.
        Assert.Equal(3f, shelf.GetTutorialMax());
        int fired = 0;
        shelf.tutorialCallback = () => fired++;
        s.Fill(shelf, 2);
        Assert.Equal(0, fired);
        s.Fill(shelf, 1);
        Assert.Equal(1, fired);
        Assert.Null(shelf.tutorialCallback);
        Assert.Equal(3f, shelf.getTutorialStatus());

        // Registered while at the goal: only a change that comes back to it counts.
        shelf.tutorialCallback = () => fired++;
        // The goal is compared with what the shelf holds now, so a take lowers the count from 3 to
        // 2 without firing, and the next item brings it back to 3 and fires.
        shelf.GetItem();
        Assert.Equal(1, fired);
        s.Fill(shelf, 1);
        Assert.Equal(2, fired);
    }

    [Fact]
    public void TheLabel_ShowsTheModelNameOfTheKindsLevel_AndFollowsALevelChangeWithinAFrame()
    {
        ItemSetter shelf = null!;
        var s = StationScene.Create(st =>
        {
            shelf = st.Shelf(1, 2, new Vector3(0f, 0f, 10f));
            shelf.itemName = st.Scene.CreateObject("Label").AddComponent<Text>();
            shelf.itemNames = new List<string> { "Box TV", "Flat TV", "Wall TV" };
        });
        // Another kind's level is raised first: the label of this kind 1 shelf must follow
        // currentModelTV alone, as an index into itemNames.
        s.Manager.ipadModel = 2;
        s.Host.Step();
        Assert.Equal("Box TV", shelf.itemName!.Value);
        s.Manager.currentModelTV = 1;
        s.Host.Step();
        Assert.Equal("Flat TV", shelf.itemName.Value);

        // With no manager to ask, the shelf logs a line and keeps the last name it showed.
        s.Scene.Unregister(s.Manager);
        s.Host.Step();
        Assert.Contains("Gamemanager not found", s.Scene.Log.CapturedTexts());
        Assert.Equal("Flat TV", shelf.itemName.Value);
    }

    [Fact]
    public void TheMarker_SwellsWhileThePlayerIsInside_AndItsLeavingIsLogged_OnlyWhereThereIsAMarker()
    {
        ItemSetter shelf = null!, plain = null!;
        SceneObject marker = null!;
        PlayerController player = null!;
        var s = StationScene.Create(st =>
        {
            marker = st.Marker("Ring", new Vector3(0f, 0f, 10f), 2f);
            shelf = st.Shelf(2, 2, new Vector3(0f, 0f, 10f));
            shelf.HighlightingObj = marker;
            // 125 percent of the resting scale of 2 gives the 2.5 expected below.
            shelf.ScaleFactorPercent = 125f;
            plain = st.Shelf(0, 2, new Vector3(10f, 0f, 10f));
            player = st.Player(new Vector3(-10f, 0f, 0f));
        });
        s.RunFor(0.2f);
        Assert.Equal(new Vector3(2f), shelf.ogHighlightingSize);

        player.Transform.Position = shelf.Transform.Position;
        s.RunFor(0.3f);
        AssertNear(new Vector3(2.5f), marker.Transform.LocalScale);
        Assert.Same(shelf, player.setter);

        player.Transform.Position = plain.Transform.Position;
        s.RunFor(0.3f);
        AssertNear(new Vector3(2f), marker.Transform.LocalScale);
        player.Transform.Position = new Vector3(-10f, 0f, 0f);
        s.RunFor(0.1f);
        // The player has left both shelves by now, but only the one with a marker logs it.
        Assert.Equal(1, s.Scene.Log.Count("Player EXit"));
    }

    [Fact]
    public void OnItsFirstFrame_EveryStandingSpotTurnsToFaceTheShelf()
    {
        var (_, shelf) = Store(slots: 3);
        foreach (var spot in shelf.AI_standingPos)
        {
            var toShelf = Vector3.Normalize(MathX.Flat(shelf.Transform.Position - spot.Position));
            AssertNear(toShelf, MathX.Flat(spot.Forward));
        }
    }

    [Fact]
    public void AnItemGivenWhileAShownShelfPopsInFromZero_StillEndsOnItsSlot()
    {
        ItemSetter shelf = null!;
        var s = StationScene.Create(st =>
        {
            st.Spawner();
            shelf = st.Shelf(2, 3, new Vector3(4f, 0f, 10f));
            // A resting scale other than 1 makes a mix-up between local and world positions show
            // in the final check.
            shelf.Transform.LocalScale = new Vector3(1.5f);
            shelf.SceneObject.SetActive(false);
        });
        var items = Enumerable.Range(0, 2).Select(_ => s.Loose(2, new Vector3(0f, 0f, 5f))).ToList();
        s.RunFor(0.2f);

        shelf.SceneObject.SetActive(true);
        Assert.Equal(Vector3.Zero, shelf.Transform.LocalScale);
        // Under a parent of scale zero a world position has no local counterpart, so the landing
        // point cannot be worked out from the shelf's scale at this moment.
        Assert.True(shelf.GiveItem(items[0], 0.2f)); // the very frame it is shown
        s.Host.Step(2);
        Assert.True(shelf.GiveItem(items[1], 0.2f)); // mid-pop
        // Long enough for both the pop-in and the flights to end; only then do the slots stand at
        // their final places.
        s.RunFor(0.5f);

        for (int i = 0; i < items.Count; i++) AssertNear(shelf.Positions[i].Position, items[i].Transform.Position);
    }
}
