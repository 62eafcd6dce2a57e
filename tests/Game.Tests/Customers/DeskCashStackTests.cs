using GizmoDepot.Engine.Core;
using GizmoDepot.Game.Customers;

namespace GizmoDepot.Game.Tests.Customers;

public class DeskCashStackTests
{
    private static DeskCashStack Stack(int perStep, int objects)
    {
        var scene = new Scene();
        return new DeskCashStack(perStep)
        {
            Objects = Enumerable.Range(0, objects).Select(i => scene.CreateObject($"Cash{i}")).ToArray(),
        };
    }

    private static int Shown(DeskCashStack s) => s.Objects.Count(o => o.ActiveSelf);

    public static TheoryData<int, int, float, int[]> HidingCases() => new()
    {
        // per step, objects, paid in after the first step, objects shown after each step of the hiding
        { 3, 10, 0f, new[] { 7, 4, 1, 0 } },    // the checkout desk
        { 2, 11, 0f, new[] { 9, 7, 5, 3, 1, 0 } }, // the service desk
        { 2, 2, 0f, new[] { 0 } },
        { 2, 0, 0f, new[] { 0 } },
        // A payment landing while the objects vanish is shown again once they have gone.
        { 2, 6, 30f, new[] { 4, 2, 3 } },
    };

    [Theory]
    [MemberData(nameof(HidingCases))]
    public void ACollectedStack_VanishesInStepsOfItsOwnSize_AndKeepsWhatWasPaidInMeanwhile(int perStep, int objects, float paidIn, int[] shownPerStep)
    {
        var stack = Stack(perStep, objects);
        stack.Set(60f);
        Assert.Equal(objects, Shown(stack));
        stack.Amount = 0f; // what a collection leaves

        // Each step of the routine runs to its next wait; the last one ends it.
        var hide = stack.Hide();
        var shown = new List<int>();
        while (hide.MoveNext())
        {
            shown.Add(Shown(stack));
            if (shown.Count == 1 && paidIn > 0f) stack.Set(stack.Amount + paidIn);
        }
        shown.Add(Shown(stack));

        Assert.Equal(shownPerStep, shown);
        Assert.Equal(paidIn, stack.Amount);
    }
}
