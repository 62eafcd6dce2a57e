/*
 * Builds small navigation scenes for tests and measures what the agents in them do. Create sets up
 * the floor and then runs the caller's build callback, which places boxes with Block and walkers
 * with Agent. Once the host is running, Arrived and PathLength read an agent's state without
 * changing it.
 */
using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Hosting;
using GizmoDepot.Engine.Navigation;
using GizmoDepot.Engine.Physics;

namespace GizmoDepot.Engine.Tests.Navigation;

/// <summary>Tiny floors for the navigation rules: obstacle boxes and agents.</summary>
public static class NavScene
{
    public static HeadlessHost Create(float minX, float minZ, float maxX, float maxZ, Action<Scene> build, float cellSize = 0.25f,
        float agentRadius = 0.3f, float margin = 0.1f, float frameTime = 1f / 60f) =>
        HeadlessHost.Create(s =>
        {
            // The floor is configured before build runs, so obstacles and agents are added to a
            // floor whose bounds and clearance are already set.
            s.Navigation.Configure(minX, minZ, maxX, maxZ, cellSize, agentRadius, margin);
            build(s);
        }, frameTime: frameTime);

    /// <summary>An obstacle box covering x0..x1, z0..z1 on the floor.</summary>
    public static SceneObject Block(Scene s, float x0, float z0, float x1, float z1, bool shown = true, string name = "Shelf")
    {
        // Centre and size come from the edges: x0 = 5 and x1 = 6 give centre 5.5 and width 1. The
        // box spans y 0 to 1.
        var o = s.CreateObject(name, new Vector3((x0 + x1) / 2f, 0.5f, (z0 + z1) / 2f));
        var c = o.AddComponent<BoxCollider>();
        c.Size = new Vector3(x1 - x0, 1f, z1 - z0);
        c.NavObstacle = true;
        if (!shown) o.SetActive(false);
        return o;
    }

    public static NavAgent Agent(Scene s, Vector3 pos, float speed = 3.5f, float stoppingDistance = 0f, float radius = 0.3f, string name = "Customer")
    {
        var o = s.CreateObject(name, pos);
        var a = o.AddComponent<NavAgent>();
        a.Speed = speed;
        a.StoppingDistance = stoppingDistance;
        a.Radius = radius;
        return a;
    }

    /// <summary>The game's arrival test, letter for letter: squared distance against the plain stopping distance, and no motion.</summary>
    public static bool Arrived(NavAgent a) =>
        a.StoppingDistance >= (a.Transform.Position - a.Destination).LengthSquared() && a.Velocity == Vector3.Zero;

    /// <summary>
    /// Needs a path of at least two points. The first leg ignores height and runs from the agent's
    /// present position to point 1.
    /// </summary>
    public static float PathLength(NavAgent a)
    {
        float sum = Vector2.Distance(Flat(a.Transform.Position), Flat(a.GetPathPoint(1)));
        for (int i = 1; i + 1 < a.PathPointCount; i++) sum += Vector3.Distance(a.GetPathPoint(i), a.GetPathPoint(i + 1));
        return sum;
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
