/*
 * Shuffles small lists thousands of times with a seeded Random, tallies each resulting order under
 * a string key, and compares the tallies with an even spread by a chi-square sum. A second test
 * covers lists too short to reorder and repeatability under one seed.
 */
using GizmoDepot.Game.Employees;

namespace GizmoDepot.Game.Tests.Employees;

public class ShuffleTests
{
    /// <summary>
    /// Chi-square bound at p = 0.001 by degrees of freedom (orders − 1): a fair shuffle with the fixed
    /// seed stays well under it; a biased one (an off-by-one in the draw range) lands far above.
    /// </summary>
    private static readonly Dictionary<int, double> Bound = new() { [1] = 10.83, [5] = 20.52, [23] = 49.73 };

    [Theory]
    [InlineData(2, 20_000)]
    [InlineData(3, 30_000)]
    [InlineData(4, 48_000)]
    public void EveryOrder_ComesOutEquallyOften(int entries, int draws)
    {
        var rng = new Random(12);
        var counts = new Dictionary<string, int>();
        for (int d = 0; d < draws; d++)
        {
            var list = Enumerable.Range(0, entries).ToList();
            list.Shuffle(rng);
            var order = string.Join(",", list);
            counts[order] = counts.GetValueOrDefault(order) + 1;
        }

        int orders = Enumerable.Range(1, entries).Aggregate(1, (a, b) => a * b);
        // Has to hold before the sum below means anything: an order that never came up has no
        // entry in counts, so its shortfall would add nothing to chiSquare.
        Assert.Equal(orders, counts.Count);
        // Four entries give 24 orders, so 48,000 draws expect 2,000 of each. The bound is then
        // looked up under 23; an entry count with no key in Bound throws there.
        double expected = (double)draws / orders;
        double chiSquare = counts.Values.Sum(c => (c - expected) * (c - expected) / expected);
        Assert.True(chiSquare < Bound[orders - 1], $"chi-square {chiSquare:0.0} over {orders} orders");
    }

    [Fact]
    public void ListsOfOneOrNoEntries_StayAsTheyAre_AndTheSameSeedDrawsTheSameOrders()
    {
        var rng = new Random(1);
        var one = new List<string> { "a" };
        var none = new List<string>();
        one.Shuffle(rng);
        none.Shuffle(rng);
        Assert.Equal(["a"], one);
        Assert.Empty(none);

        List<int> Draw()
        {
            var list = Enumerable.Range(0, 10).ToList();
            list.Shuffle(new Random(5));
            return list;
        }
        Assert.Equal(Draw(), Draw());
    }
}
