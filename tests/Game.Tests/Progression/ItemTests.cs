/*
 * Checks how an item on the shelf follows the model level of its kind. Store builds a scene whose
 * manager holds the phone level; tests clone a template and step once, because an item reads its
 * level, model and resting scale on its first frame. Later raises reach it through a check that
 * comes 0.3 s after that, or 18 frames at 60 a second. Phones have three levels, tablets two.
 */
using System.Numerics;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Hosting;
using GizmoDepot.Engine.Tweening;
using GizmoDepot.Game.Progression;
using static GizmoDepot.Game.Tests.StoreFixture;

namespace GizmoDepot.Game.Tests.Progression;

public class ItemTests
{
    /// <summary>
    /// The level is set before any frame runs, so items cloned later find it on their first one.
    /// </summary>
    private static (HeadlessHost host, GameManager gm) Store(int phoneLevel = 0)
    {
        GameManager gm = null!;
        var host = Host(scene =>
        {
            gm = AddManager(scene);
            gm.phonemodel = phoneLevel;
        });
        return (host, gm);
    }

    /// <summary>
    /// One flag per model in the item's own level table, in level order, so [false, true, false]
    /// means level 1 is on display.
    /// </summary>
    private static bool[] Shown(item itm) => itm._itemLevel!.Select(l => l.obj!.ActiveSelf).ToArray();

    [Theory]
    [InlineData(0, 100, 1f)]
    [InlineData(1, 200, 1.5f)]
    [InlineData(2, 400, 2f)]
    public void OnItsFirstFrame_AnItemTakesItsKindsLevel_ForModelPriceAndHeight(int level, int price, float height)
    {
        var (host, _) = Store(level);
        var itm = host.Scene.Instantiate(Phone).GetComponent<item>()!;
        host.Step();

        Assert.Equal(level, itm.currentLvl);
        // Exactly the model at the item's level is shown; the other two must be hidden.
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == level).ToArray(), Shown(itm));
        Assert.Equal(price, itm.GetItemPrice());
        Assert.Equal(height, itm.getItemHeight());
    }

    [Fact]
    public void RaisingTheModelLevel_SwitchesItemsOfThatKindAtTheirNextCheck_AndOnlyThatKind()
    {
        var (host, gm) = Store();
        var phone = host.Scene.Instantiate(Phone).GetComponent<item>()!;
        var tablet = host.Scene.Instantiate(Tablet).GetComponent<item>()!;
        host.Step();

        gm.increaseLevel(2);
        host.Step(17); // the check runs 0.3 s after the first frame: not yet
        Assert.Equal([true, false, false], Shown(phone));
        Assert.Equal(100, phone.GetItemPrice());

        // Frame 18 reaches 18/60 = 0.3 s, when the check runs and model and price change together.
        host.Step(1);
        Assert.Equal([false, true, false], Shown(phone));
        Assert.Equal(200, phone.GetItemPrice());
        Assert.Equal([true, false], Shown(tablet));
        Assert.Equal(50, tablet.GetItemPrice());
    }

    [Fact]
    public void AnItemClonedAfterARaise_StartsAtTheNewLevel()
    {
        var (host, gm) = Store();
        host.Step();
        // Two raises take phones from level 0 to 2 before the clone exists, so it needs no later
        // check to catch up.
        gm.increaseLevel(2);
        gm.increaseLevel(2);
        var phone = host.Scene.Instantiate(Phone).GetComponent<item>()!;
        host.Step();
        Assert.Equal([false, false, true], Shown(phone));
        Assert.Equal(400, phone.GetItemPrice());
    }

    [Fact]
    public void WithDontCheck_TheTemplatesModelStays_WhilePriceAndHeightFollowTheLevel()
    {
        var (host, gm) = Store(1);
        var phone = host.Scene.Instantiate(Phone).GetComponent<item>()!;
        // Has to be set before the first frame, which would otherwise switch the model to level 1.
        phone.dontCheck = true;
        host.Step();
        Assert.Equal([true, false, false], Shown(phone));
        Assert.Equal(200, phone.GetItemPrice());

        gm.increaseLevel(2);
        // Well past the 0.3 s check, so the model had its chance to change and did not.
        host.RunFor(0.5f);
        Assert.Equal([true, false, false], Shown(phone));
        Assert.Equal((400, 2f), (phone.GetItemPrice(), phone.getItemHeight()));
    }

    [Fact]
    public void TheRestingScale_IsTakenOnceOnTheFirstFrame_WithTheMultiplier()
    {
        var (host, _) = Store();
        var obj = host.Scene.Instantiate(Phone);
        var phone = obj.GetComponent<item>()!;
        phone.scaleMultiplier = 0.5f;
        // Times the multiplier of 0.5 this gives the resting scale (1, 2, 3), which stays zero
        // until the first frame.
        obj.Transform.LocalScale = new Vector3(2f, 4f, 6f);
        Assert.Equal(Vector3.Zero, phone.OgScale);

        host.Step();
        Assert.Equal(new Vector3(1f, 2f, 3f), phone.OgScale);

        // The live scale changes afterwards; the resting scale must not be taken again from it.
        obj.Transform.TweenScale(10f, 0.1f);
        host.RunFor(0.5f);
        Assert.Equal(new Vector3(1f, 2f, 3f), phone.OgScale);
    }

    [Fact]
    public void ALevelPastTheItemsTable_UsesItsHighestLevel_InsteadOfFailing()
    {
        var (host, _) = Store(7);
        var phone = host.Scene.Instantiate(Phone).GetComponent<item>()!;
        host.Step();
        // The raw level of 7 is kept, while model, price and height come from index 2, the last in
        // the table.
        Assert.Equal(7, phone.currentLvl);
        Assert.Equal([false, false, true], Shown(phone));
        Assert.Equal((400, 2f), (phone.GetItemPrice(), phone.getItemHeight()));
        Assert.Empty(host.Scene.Log.CapturedTexts(LogLevel.Error));
    }
}
