/*
 * Checks a source, the station items are taken from: how it stocks its slots, hands items out,
 * counts hand-outs for the tutorial, swells its marker and pops in when shown. Each test builds a
 * scene through StationScene.Create, keeps the station from inside the callback, and runs a few
 * frames so that the first stock is in place before Items is read. Hand-outs are made by calling
 * GetItem directly, with no frame between the calls of a series, so no restock can fall in the
 * middle of one.
 */
using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Physics;
using GizmoDepot.Game.Progression;
using GizmoDepot.Game.Stations;
using static GizmoDepot.Game.Tests.StoreFixture;

namespace GizmoDepot.Game.Tests.Stations;

public class ItemGetterTests
{
    [Fact]
    public void ASource_IsStockedOnEverySlot_AndRefillsInFullWithin04s_OnlyOnceEmpty()
    {
        ItemGetter source = null!;
        var s = StationScene.Create(st => source = st.Source(2, 6, new Vector3(5f, 0f, 0f)));

        s.RunFor(0.12f);
        Assert.Equal(6, source.Items.Count);
        for (int i = 0; i < 6; i++)
        {
            var it = source.Items[i];
            Assert.Same(source.Transform, it.Transform.Parent);
            AssertNear(source.itemPositions[i].Position, it.Transform.Position);
            Assert.True(Quaternion.Dot(source.itemPositions[i].Rotation, it.Transform.Rotation) > 0.9999f);
            Assert.Equal(2, it.GetComponent<item>()!.id);
        }

        // Drain all but one: never topped up while an item is left.
        for (int i = 0; i < 5; i++) Assert.NotNull(source.GetItem());
        // 2 s spans five of the 0.4 s checks, so a source that topped up missing items would hold
        // more than one by now.
        s.RunFor(2f);
        Assert.Single(source.Items);

        // The last one taken: a full set again within one tick of the 0.4 s check.
        Assert.NotNull(source.GetItem());
        float emptiedAt = s.Now;
        s.RunUntil(() => source.Items.Count > 0, 1f, "restock");
        // The wait ends at the first item seen, so finding all six here shows that the set arrives
        // in one go, not slot by slot.
        Assert.Equal(6, source.Items.Count);
        Assert.InRange(s.Now - emptiedAt, 0f, 0.4f + 1e-3f);
    }

    [Fact]
    public void GetItem_HandsOutInPlacingOrder_LeavesTheItemWhereItLies_AndAnEmptySourceAnswersNone()
    {
        ItemGetter source = null!, bare = null!;
        var s = StationScene.Create(st =>
        {
            source = st.Source(0, 3, new Vector3(5f, 0f, 0f));
            bare = st.Source(1, 0, new Vector3(-5f, 0f, 0f));
        });
        s.RunFor(0.12f);
        // A copy is needed: GetItem takes the item out of source.Items, and the order before the
        // hand-out is compared below.
        var expected = source.Items.ToList();
        var where = expected[0].Transform.Position;

        var first = source.GetItem();
        Assert.Same(expected[0], first);
        // The source only gives up its claim on the item; moving and reparenting it is left to
        // whoever takes it.
        Assert.Same(source.Transform, first!.Transform.Parent);
        AssertNear(where, first.Transform.Position);
        Assert.Equal(expected.Skip(1), source.Items);

        // A source without slots never holds anything, however many checks run.
        bare.tutorialCallback = () => { };
        s.Scene.Log.ClearCaptured();
        s.RunFor(2f);
        Assert.Empty(bare.Items);
        // With a callback registered, hand-outs are counted. The count staying at 0 and the
        // minimum at 4 show that an empty answer is not counted as one.
        Assert.Null(bare.GetItem());
        Assert.Equal(0, bare.count);
        Assert.Equal(4, bare.tutorialMinimumCount);
        Assert.Equal(0, s.Scene.Log.Count("Get Item"));
    }

    /// <summary>
    /// The minimum starts at 4 and drops by one for each hand-out made while a callback is
    /// registered: three leave 1 and do not fire, the fourth leaves 0 and fires.
    /// </summary>
    public static TheoryData<int, int, int, int, int> TutorialCases() => new()
    {
        // registered after n hand-outs, then hand-outs made, -> fired after which of those (0 = never), status, minimum left
        { 0, 3, 0, 3, 1 },
        { 0, 4, 4, 4, 0 },
        { 2, 4, 4, 4, 0 }, // hand-outs before the registration do not count
    };

    [Theory]
    [MemberData(nameof(TutorialCases))]
    public void TheTutorialCallback_FiresOnce_WhenTheCountedHandOutsReachTheMinimum(int before, int after, int firedAt, int status, int left)
    {
        ItemGetter source = null!;
        // Ten slots cover the longest case, 2 + 4 = 6 hand-outs, so no call meets an empty source.
        var s = StationScene.Create(st => source = st.Source(2, 10, new Vector3(5f, 0f, 0f)));
        s.RunFor(0.12f);
        for (int i = 0; i < before; i++) source.GetItem();
        int fired = 0, firedOn = 0;
        // Reading count inside the callback pins the order: the hand-out is already counted when
        // the callback runs, so firedOn is 4 and not 3.
        source.tutorialCallback = () => { fired++; firedOn = source.count; };
        for (int i = 0; i < after; i++) source.GetItem();

        Assert.Equal(firedAt == 0 ? 0 : 1, fired);
        Assert.Equal(firedAt, firedOn);
        Assert.Equal(status, source.getTutorialStatus());
        Assert.Equal(4f, source.GetTutorialMax());
        Assert.Equal(left, source.tutorialMinimumCount);
        // Firing clears the callback; one that has not fired stays registered.
        Assert.Equal(firedAt == 0, source.tutorialCallback != null);
    }

    [Fact]
    public void ACallbackRegisteredOnceTheMinimumIsSpent_FiresOnTheNextHandOut_AndMayRegisterTheNextStep()
    {
        ItemGetter source = null!;
        var s = StationScene.Create(st => source = st.Source(2, 10, new Vector3(5f, 0f, 0f)));
        s.RunFor(0.12f);
        source.tutorialCallback = () => { };
        for (int i = 0; i < 4; i++) source.GetItem();

        var journal = new List<string>();
        // The source has to let go of this callback before running it. If it cleared the field
        // afterwards, it would wipe the one registered inside, and "second" would never be
        // written.
        source.tutorialCallback = () =>
        {
            journal.Add("first");
            // The tutorial's next step may hook the same source from inside the callback.
            source.tutorialCallback = () => journal.Add("second");
        };
        source.GetItem();
        Assert.Equal(new[] { "first" }, journal);
        source.GetItem();
        Assert.Equal(new[] { "first", "second" }, journal);
        Assert.Equal(4f, source.GetTutorialMax()); // the first frame's value, never restored
    }

    [Fact]
    public void TheMarker_SwellsWhileThePlayerIsInside_OtherTagsAreIgnored_AndASourceWithoutOneDoesNothing()
    {
        ItemGetter source = null!, plain = null!;
        SceneObject marker = null!, player = null!, cart = null!;
        var s = StationScene.Create(st =>
        {
            marker = st.Marker("Ring", new Vector3(5f, 0f, 0f), 2f);
            source = st.Source(2, 2, new Vector3(5f, 0f, 0f), marker);
            // 150 percent of the marker's resting scale of 2 gives the 3 expected below.
            source.ScaleFactorPercent = 150f;
            plain = st.Source(0, 2, new Vector3(-5f, 0f, 0f));
            player = st.Scene.CreateObject("Player", new Vector3(0f, 0f, 10f));
            player.Tag = "Player";
            player.AddComponent<CapsuleCollider>();
            cart = st.Scene.CreateObject("Cart", new Vector3(0f, 0f, -10f));
            cart.Tag = "Untagged";
            cart.AddComponent<CapsuleCollider>();
        });
        s.RunFor(0.3f);
        Assert.Equal(new Vector3(2f), source.ogHighlightingSize);

        // The cart has the same collider as the player and stands in the same place, so only its
        // tag can keep the marker at rest.
        cart.Transform.Position = new Vector3(5f, 0f, 0f);
        s.RunFor(0.3f);
        Assert.Equal(new Vector3(2f), marker.Transform.LocalScale);

        player.Transform.Position = new Vector3(5f, 0f, 0f);
        s.Host.Step();
        Assert.NotEqual(new Vector3(2f), marker.Transform.LocalScale);
        s.RunFor(0.2f);
        AssertNear(new Vector3(3f), marker.Transform.LocalScale);

        // The cart is still inside the first source, and must not keep the marker swollen once the
        // player has left.
        player.Transform.Position = new Vector3(-5f, 0f, 0f); // out of the first, into the plain source
        s.RunFor(0.25f);
        AssertNear(new Vector3(2f), marker.Transform.LocalScale);
        Assert.Empty(s.Scene.Log.CapturedTexts(LogLevel.Error));
    }

    [Fact]
    public void ASourceShown_PopsInFromZero_AndOneShownAgainMidPop_KeepsItsRestingScale()
    {
        SceneObject hidden = null!;
        var s = StationScene.Create(st =>
        {
            hidden = st.Source(1, 2, new Vector3(5f, 0f, 0f)).SceneObject;
            hidden.Transform.LocalScale = new Vector3(1.5f);
            hidden.SetActive(false);
        });
        s.RunFor(0.5f);
        Assert.Equal(new Vector3(1.5f), hidden.Transform.LocalScale);

        hidden.SetActive(true);
        // The scale is zero as soon as SetActive returns, before any frame, so the source is never
        // drawn at full size first.
        Assert.Equal(Vector3.Zero, hidden.Transform.LocalScale);
        s.Host.Step(2);
        // Two frames in, the scale is still short of 1.5. Taking the resting scale afresh at this
        // second showing would leave the source too small for good.
        hidden.SetActive(false);
        hidden.SetActive(true);
        s.RunFor(0.15f);
        AssertNear(new Vector3(1.5f), hidden.Transform.LocalScale);
    }
}
