using GizmoDepot.Engine.Core;

namespace GizmoDepot.Game.Employees;

/// <summary>
/// A scene's generator for list shuffles (the shelf an employee walks to): a stream of its own beside
/// the scene's <see cref="Scene.Random"/>, so shuffles never shift the other random choices, and
/// seeded with the scene's <see cref="Scene.Seed"/>, so a seeded run repeats its shuffles. It lives in
/// the scene's registry: a new game's new scene starts it again from the seed.
/// </summary>
public sealed class ShuffleStream
{
    private readonly Random _random;

    private ShuffleStream(int? seed) => _random = seed is int s ? new Random(s) : new Random();

    /// <summary>The shuffle generator of <paramref name="scene"/>, made on its first shuffle.</summary>
    public static Random Of(Scene scene) => scene.GetOrAdd(static s => new ShuffleStream(s.Seed))._random;
}
