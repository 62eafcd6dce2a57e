using System.Numerics;
using GizmoDepot.Content.Autoplay;
using GizmoDepot.Content.Store;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Hosting;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Game.Player;

namespace GizmoDepot.Content.Tests;

/// <summary>
/// Plays like a person with a stick: each frame it pushes the stick toward where it wants to go,
/// easing off near the goal, and lets go when it is there. It never moves anything itself.
/// </summary>
internal sealed class PlayerBot
{
    private readonly HeadlessHost _host;
    private readonly Func<Vector3> _position;

    public PlayerBot(HeadlessHost host, Func<Vector3> position)
    {
        _host = host;
        _position = position;
    }

    /// <summary>Walks to <paramref name="goal"/> (on the floor) within <paramref name="tolerance"/>; false if it did not get there in time.</summary>
    public bool WalkTo(Vector3 goal, float tolerance = 0.4f, float timeoutSeconds = 30f)
    {
        var previous = _host.BeforeFrame;
        // Whatever the test runs before each frame (the interface's pass, a watch) goes on meanwhile.
        _host.BeforeFrame = scene =>
        {
            previous?.Invoke(scene);
            scene.Input.Stick = Autopilot.StickToward(_position(), goal, tolerance);
        };
        bool arrived = _host.RunUntil(() => MathX.FlatDistance(goal, _position()) <= tolerance, timeoutSeconds);
        _host.BeforeFrame = previous;
        _host.Scene.Input.Stick = Vector2.Zero;
        return arrived;
    }

    /// <summary>Walks through <paramref name="waypoints"/> in turn, as a player steering around the furniture would.</summary>
    public bool WalkVia(params Vector3[] waypoints)
    {
        foreach (var w in waypoints)
            if (!WalkTo(w)) return false;
        return true;
    }

    /// <summary>
    /// Walks to <paramref name="goal"/> the way the autopilot plans it, round every zone on the way
    /// except <paramref name="target"/> (the one it means to walk into).
    /// </summary>
    public bool WalkRound(Vector3 goal, SceneObject? target, playerBorder border)
    {
        var route = new List<Vector3>();
        new FloorRoutes().Plan(_host.Scene, border, _position(), goal, target, route);
        return WalkVia(route.ToArray());
    }

    /// <summary>Stands still (stick released) for some seconds, or until <paramref name="until"/> holds.</summary>
    public bool Wait(float seconds, Func<bool>? until = null)
    {
        _host.Scene.Input.Stick = Vector2.Zero;
        if (until == null)
        {
            _host.RunFor(seconds);
            return true;
        }
        return _host.RunUntil(until, seconds);
    }
}
