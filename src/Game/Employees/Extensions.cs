using GizmoDepot.Engine.Core;

namespace GizmoDepot.Game.Employees;

/// <summary>The list shuffle employees draw their next shelf with.</summary>
public static class Extensions
{
    /// <summary>
    /// The generator the shuffles of the scene at work on this thread draw from
    /// (<see cref="ShuffleStream.Of"/> of <see cref="Scene.Current"/>); null between frames.
    /// </summary>
    public static Random? rng => Scene.Current is { } scene ? ShuffleStream.Of(scene) : null;

    /// <summary>
    /// Shuffles the list in place with the shuffle stream of the scene at work on this thread. A
    /// component passes its own scene's stream instead: <c>list.Shuffle(ShuffleStream.Of(Scene))</c>.
    /// </summary>
    public static void Shuffle<T>(this IList<T> list) =>
        list.Shuffle(rng ?? throw new InvalidOperationException("No scene is at work on this thread: give the shuffle a generator."));

    /// <summary>Shuffles the list in place, every order equally likely (Fisher–Yates, from the end).</summary>
    public static void Shuffle<T>(this IList<T> list, Random rng)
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
