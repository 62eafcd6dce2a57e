using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Physics;
using GizmoDepot.Engine.Tweening;

namespace GizmoDepot.Game.Stations;

/// <summary>
/// The station marker that swells while the player stands in the station's trigger volume. Sources,
/// shelves, desks and unlockables each keep their own marker, resting scale and percentage and call
/// these on the player's enter and exit (the unlockables with an in-out sine easing).
/// </summary>
public static class HighlightMarker
{
    public const float SwellTime = 0.2f;

    /// <summary>True when the collider belongs to the player (every other tag is ignored).</summary>
    public static bool IsPlayer(Collider? other) => other != null && other.SceneObject.CompareTag(Tags.Player);

    /// <summary>Swells the marker to <paramref name="restingScale"/> × <paramref name="percent"/> %.</summary>
    public static void Swell(SceneObject? marker, Vector3 restingScale, float percent, Ease ease = Ease.OutQuad) =>
        TweenTo(marker, restingScale * (percent * 0.01f), ease);

    /// <summary>Brings the marker back to its resting scale.</summary>
    public static void Rest(SceneObject? marker, Vector3 restingScale, Ease ease = Ease.OutQuad) => TweenTo(marker, restingScale, ease);

    private static void TweenTo(SceneObject? marker, Vector3 scale, Ease ease)
    {
        if (marker == null || !marker.Exists) return;
        // The newer swell or rest replaces the older one, so a quick in-out never ends on the wrong size.
        marker.Transform.KillTweens();
        marker.Transform.TweenScale(scale, SwellTime).SetEase(ease);
    }

    /// <summary>
    /// The pop-in of a station that is shown: from zero back to its resting scale over 0.1 s.
    /// <paramref name="popIn"/> holds the running pop-in, so a station shown again mid-pop keeps the
    /// resting scale it had before instead of taking the half-grown one.
    /// </summary>
    public static void PopIn(Transform station, ref Tween popIn, ref Vector3 restingScale)
    {
        if (popIn.IsActive) popIn.Kill();
        else restingScale = station.LocalScale;
        station.LocalScale = Vector3.Zero;
        popIn = station.TweenScale(restingScale, 0.1f).SetEase(Ease.InOutSine);
    }

    /// <summary>
    /// Where <paramref name="point"/> (a spot placed on the station) stands once the station is at
    /// rest. While the station pops in from a scale of zero, the world position of every point on it
    /// collapses onto its origin; a walker sent there then would stand in the station for good.
    /// </summary>
    public static Vector3 AtRest(Transform station, in Tween popIn, Vector3 restingScale, Transform point)
    {
        if (!popIn.IsActive || point.Parent != station) return point.Position;
        var local = station.LocalPosition + Vector3.Transform(point.LocalPosition * restingScale, station.LocalRotation);
        return station.Parent == null ? local : station.Parent.TransformPoint(local);
    }
}
