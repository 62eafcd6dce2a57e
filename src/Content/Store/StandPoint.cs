using System.Numerics;
using GizmoDepot.Engine.Core;

namespace GizmoDepot.Content.Store;

/// <summary>
/// Where a person stands to use the station it is on (a source's or a shelf's ring, a checkout's
/// till, a repair desk's ring, a desk's cash, a panel's zone), from the station's place: what the
/// store's own player walks to.
/// </summary>
public sealed class StandPoint : Component
{
    /// <summary>The point from the station's place, in world axes (the stations stand unturned).</summary>
    public Vector3 Offset;

    /// <summary>Where to stand now.</summary>
    public Vector3 Point => Transform.Position + Offset;

    /// <summary>Puts a stand point <paramref name="offset"/> from <paramref name="station"/>'s place on it.</summary>
    public static StandPoint On(SceneObject station, Vector3 offset)
    {
        var point = station.AddComponent<StandPoint>();
        point.Offset = offset;
        return point;
    }

    /// <summary>Where to stand to use <paramref name="station"/>: its stand point, or its place when it has none.</summary>
    public static Vector3 Of(Component station) => Of(station.SceneObject);

    /// <summary>Where to stand to use the station on <paramref name="station"/>: its stand point, or its place when it has none.</summary>
    public static Vector3 Of(SceneObject station) => station.GetComponent<StandPoint>() is { } point ? point.Point : station.Transform.Position;
}
