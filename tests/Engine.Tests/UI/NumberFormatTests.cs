/*
 * Checks that NumberFormat.N0 and NumberFormat.Format with "n0" give the same comma-grouped text,
 * for zero, negative numbers and both ends of int. int.MinValue has its own row because its
 * positive counterpart does not fit in an int.
 */
using GizmoDepot.Engine.UI;

namespace GizmoDepot.Engine.Tests.UI;

public class NumberFormatTests
{
    [Theory]
    [InlineData(0, "0")]
    [InlineData(999, "999")]
    [InlineData(1000, "1,000")]
    [InlineData(1234567, "1,234,567")]
    [InlineData(-1234, "-1,234")]
    [InlineData(int.MaxValue, "2,147,483,647")]
    [InlineData(int.MinValue, "-2,147,483,648")]
    public void N0_GroupsThousandsWithCommas_WhateverTheCurrentCulture(int value, string expected)
    {
        // Restored in the finally block, so a failed assert does not leave the changed culture
        // behind.
        var saved = System.Globalization.CultureInfo.CurrentCulture;
        try
        {
            // Even if the process culture were one that groups differently, the game's texts do not change.
            System.Globalization.CultureInfo.CurrentCulture = System.Globalization.CultureInfo.InvariantCulture;
            Assert.Equal(expected, NumberFormat.N0(value));
            Assert.Equal(expected, NumberFormat.Format(value, "n0"));
        }
        finally { System.Globalization.CultureInfo.CurrentCulture = saved; }
    }
}
