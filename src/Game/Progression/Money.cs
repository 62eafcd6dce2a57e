namespace GizmoDepot.Game.Progression;

/// <summary>
/// Money sums that saturate: a balance near the top of what the game counts stays at the top
/// instead of wrapping round to a large debt, and a desk or pile amount (a float) is truncated
/// toward zero when credited, as the game always has.
/// </summary>
public static class Money
{
    /// <summary><paramref name="balance"/> plus <paramref name="amount"/> truncated, held within the 32-bit range; a NaN amount adds nothing.</summary>
    public static int Add(int balance, float amount) => float.IsNaN(amount) ? balance : Clamp(balance + Math.Truncate((double)amount));

    /// <summary><paramref name="balance"/> plus <paramref name="amount"/>, held within the 32-bit range.</summary>
    public static int Add(int balance, int amount) => Clamp((long)balance + amount);

    /// <summary><paramref name="balance"/> minus <paramref name="amount"/>, held within the 32-bit range.</summary>
    public static int Subtract(int balance, int amount) => Clamp((long)balance - amount);

    private static int Clamp(double sum) => sum >= int.MaxValue ? int.MaxValue : sum <= int.MinValue ? int.MinValue : (int)sum;
}
