namespace GizmoDepot.Engine.Platform;

/// <summary>
/// The calendar time of the machine the game runs on, in whole seconds since 1970-01-01 UTC. The game
/// reads it only through the scene's <see cref="PlatformServices.Clock"/>, so tests and tools can set
/// the time the game believes it is (a clock set back, a save from a machine whose clock ran ahead).
/// </summary>
public interface IWallClock
{
    long UtcSeconds { get; }
}

/// <summary>The machine's own clock.</summary>
public sealed class SystemWallClock : IWallClock
{
    public static readonly SystemWallClock Instance = new();

    public long UtcSeconds => DateTimeOffset.UtcNow.ToUnixTimeSeconds();
}

/// <summary>A clock that says what it is told: tests, and runs that replay a given moment.</summary>
public sealed class ManualWallClock(long utcSeconds) : IWallClock
{
    public long UtcSeconds { get; set; } = utcSeconds;

    public void Advance(long seconds) => UtcSeconds += seconds;
}
