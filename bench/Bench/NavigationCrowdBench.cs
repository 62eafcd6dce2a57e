using System.Diagnostics;
using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Navigation;
using GizmoDepot.Engine.Physics;

namespace GizmoDepot.Bench;

/// <summary>
/// Whole frames of a crowd on the store-like floor: walking agents with capsule colliders (they
/// re-path to a new spot whenever they arrive), optional extra rigid bodies bouncing about, 40 trigger
/// volumes and the store's solid walls. Times <see cref="Scene.Step"/> and counts its allocations.
/// </summary>
public sealed class NavigationCrowdBench : IBench
{
    public string Name => "crowd";
    public string Description => "frame cost of N walking agents + physics (goal 300 <= 1 ms, 1200 <= 4.5 ms), bytes per frame";

    public void Run(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0]) : 600;
        var rows = new List<(int agents, int bodies, int tiles, double median)>();
        Measure(300, 300, 1, frames); // warm-up run: the first measurement would pay for the JIT
        // One store (60 x 60) with 300 and 1,200 agents (four times as crowded), and 1,200 on four
        // stores side by side (120 x 120, as crowded as 300 in one store); then the same with as many
        // extra rigid bodies as agents.
        foreach (var (agents, bodies, tiles) in new[] { (300, 0, 1), (1200, 0, 1), (1200, 0, 2), (300, 300, 1), (1200, 1200, 1), (1200, 1200, 2) })
        {
            var (median, mean, p99, bytes, contacts) = Measure(agents, bodies, tiles, frames);
            rows.Add((agents, bodies, tiles, median));
            Console.WriteLine($"{agents,5} agents + {bodies,4} extra bodies + {40 * tiles * tiles,3} triggers on {tiles}x{tiles} stores: median {median:0.000} ms, " +
                              $"mean {mean:0.000} ms, p99 {p99:0.000} ms, {bytes:0.0} bytes/frame, {contacts} contacts at the end");
        }
        foreach (var (a, b, t, m) in rows)
        {
            if (a != 300) continue;
            foreach (var big in rows.Where(r => r.agents == 1200 && r.bodies == b * 4))
                Console.WriteLine($"growth 300 -> 1200 agents ({b} -> {b * 4} extra bodies, {(big.tiles == 1 ? "same floor" : "same crowding")}): x{big.median / m:0.00} for x4 the crowd");
        }
    }

    private static (double median, double mean, double p99, double bytes, int contacts) Measure(int agentCount, int bodyCount, int tiles, int frames)
    {
        var scene = new Scene("crowd bench", 3);
        Vector3[] spots = Array.Empty<Vector3>();
        scene.Build(() =>
        {
            NavigationStoreFloor.Build(scene, 0.5f, tiles);
            spots = NavigationStoreFloor.WalkablePoints(scene, 4096 * tiles * tiles, 11, tiles);
            var rnd = new Random(5);
            for (int i = 0; i < 40 * tiles * tiles; i++)
            {
                var p = spots[rnd.Next(spots.Length)];
                var o = scene.CreateObject("Station", p);
                o.Tag = i % 2 == 0 ? "getter" : "setter";
                var t = o.AddComponent<BoxCollider>();
                t.IsTrigger = true;
                t.Size = new Vector3(2.5f, 2f, 2.5f);
            }
            for (int i = 0; i < agentCount; i++)
            {
                var o = scene.CreateObject("Customer", spots[i % spots.Length]);
                o.Tag = "Customer";
                var c = o.AddComponent<CapsuleCollider>();
                c.Radius = 0.3f;
                c.Height = 1.8f;
                c.Center = new Vector3(0f, 0.9f, 0f);
                var a = o.AddComponent<NavAgent>();
                a.Speed = 3.5f;
                a.StoppingDistance = 0.3f;
                var w = o.AddComponent<Wanderer>();
                w.Spots = spots;
                w.Next = (i * 7919) % spots.Length;
            }
            for (int i = 0; i < bodyCount; i++)
            {
                var o = scene.CreateObject("Crate", spots[(i * 31 + 17) % spots.Length]);
                o.AddComponent<SphereCollider>().Radius = 0.3f;
                var b = o.AddComponent<RigidBody>();
                float angle = i * 2.39996f;
                b.Velocity = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * 2f;
                o.AddComponent<Bouncer>().Edge = NavigationStoreFloor.Size * tiles;
            }
        });
        scene.Load();
        const float dt = 1f / 60f;
        // Long enough for every buffer to have grown to the crowd's size.
        for (int i = 0; i < 1800; i++) scene.Step(dt);

        var times = new double[frames];
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        for (int f = 0; f < frames; f++)
        {
            long t0 = Stopwatch.GetTimestamp();
            scene.Step(dt);
            times[f] = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
        }
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        double mean = times.Average();
        Array.Sort(times);
        return (times[frames / 2], mean, times[(int)(frames * 0.99)], bytes / (double)frames, scene.Physics.ContactCount);
    }

    /// <summary>Walks from spot to spot: a new destination (and path) whenever it arrives.</summary>
    private sealed class Wanderer : Component
    {
        public Vector3[] Spots = Array.Empty<Vector3>();
        public int Next;
        private NavAgent _agent = null!;

        protected internal override void Awake() => _agent = GetComponent<NavAgent>()!;

        protected internal override void Update()
        {
            if (_agent.HasPath) return;
            // The next spot in the same store: stores side by side are walled off from each other.
            var p = Transform.Position;
            int tx = (int)(p.X / NavigationStoreFloor.Size), tz = (int)(p.Z / NavigationStoreFloor.Size);
            do Next = (Next + 1) % Spots.Length;
            while ((int)(Spots[Next].X / NavigationStoreFloor.Size) != tx || (int)(Spots[Next].Z / NavigationStoreFloor.Size) != tz);
            _agent.SetDestination(Spots[Next]);
        }
    }

    /// <summary>Turns a body around at the floor's edge so it keeps moving.</summary>
    private sealed class Bouncer : Component
    {
        public float Edge = NavigationStoreFloor.Size;
        private RigidBody _body = null!;

        protected internal override void Awake() => _body = GetComponent<RigidBody>()!;

        protected internal override void Update()
        {
            var p = Transform.Position;
            var v = _body.Velocity;
            if ((p.X < 2f && v.X < 0f) || (p.X > Edge - 2f && v.X > 0f)) v.X = -v.X;
            if ((p.Z < 2f && v.Z < 0f) || (p.Z > Edge - 2f && v.Z > 0f)) v.Z = -v.Z;
            // Walls and other bodies take speed away; keep it up so the crowd stays busy.
            if (v.LengthSquared() < 1f) v = new Vector3(MathF.Sin(p.X), 0f, MathF.Cos(p.Z)) * 2f;
            _body.Velocity = v;
        }
    }
}
