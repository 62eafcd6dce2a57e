namespace GizmoDepot.Game;

/// <summary>The list shuffle employees draw their next shelf with.</summary>
public static class Extensions
{
    /// <summary>
    /// The one generator every shuffle draws from. Seeded differently at every launch; a host that wants
    /// a run to repeat (a headless run, a test) seeds it with <see cref="Seed"/>.
    /// </summary>
    public static Random rng = new();

    /// <summary>Makes the shuffles from now on repeat: the same seed draws the same orders.</summary>
    public static void Seed(int seed) => rng = new Random(seed);

    /// <summary>Shuffles the list in place, every order equally likely (Fisher–Yates, from the end).</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = rng.Next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
