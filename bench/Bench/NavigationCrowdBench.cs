using System.Diagnostics;
using System.Numerics;
using GizmoDepot.Engine;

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
        var rows = new List<(int agents, int bodies, double median)>();
        Measure(300, 300, frames); // warm-up run: the first measurement would pay for the JIT
        foreach (var (agents, bodies) in new[] { (300, 0), (1200, 0), (300, 300), (1200, 1200) })
        {
            var (median, mean, p99, bytes, contacts) = Measure(agents, bodies, frames);
            rows.Add((agents, bodies, median));
            Console.WriteLine($"{agents,5} agents + {bodies,4} extra bodies + 40 triggers: median {median:0.000} ms, mean {mean:0.000} ms, " +
                              $"p99 {p99:0.000} ms, {bytes:0.0} bytes/frame, {contacts} contacts at the end");
        }
        foreach (var (a, b, m) in rows)
        {
            if (a != 300) continue;
            var big = rows.First(r => r.agents == 1200 && r.bodies == b * 4);
            Console.WriteLine($"growth 300 -> 1200 agents ({b} -> {b * 4} extra bodies): x{big.median / m:0.00} for x4 the crowd");
        }
    }

    private static (double median, double mean, double p99, double bytes, int contacts) Measure(int agentCount, int bodyCount, int frames)
    {
        var scene = new Scene("crowd bench", 3);
        Vector3[] spots = Array.Empty<Vector3>();
        scene.Build(() =>
        {
            NavigationStoreFloor.Build(scene, 0.5f);
            spots = NavigationStoreFloor.WalkablePoints(scene, 4096, 11);
            var rnd = new Random(5);
            for (int i = 0; i < 40; i++)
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
                o.AddComponent<Bouncer>();
            }
        });
        scene.Load();
        const float dt = 1f / 60f;
        // Long enough for every buffer to have grown to the crowd's size.
        for (int i = 0; i < 900; i++) scene.Step(dt);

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
            Next = (Next + 1) % Spots.Length;
            _agent.SetDestination(Spots[Next]);
        }
    }

    /// <summary>Turns a body around at the floor's edge so it keeps moving.</summary>
    private sealed class Bouncer : Component
    {
        private RigidBody _body = null!;

        protected internal override void Awake() => _body = GetComponent<RigidBody>()!;

        protected internal override void Update()
        {
            var p = Transform.Position;
            var v = _body.Velocity;
            if ((p.X < 2f && v.X < 0f) || (p.X > NavigationStoreFloor.Size - 2f && v.X > 0f)) v.X = -v.X;
            if ((p.Z < 2f && v.Z < 0f) || (p.Z > NavigationStoreFloor.Size - 2f && v.Z > 0f)) v.Z = -v.Z;
            // Walls and other bodies take speed away; keep it up so the crowd stays busy.
            if (v.LengthSquared() < 1f) v = new Vector3(MathF.Sin(p.X), 0f, MathF.Cos(p.Z)) * 2f;
            _body.Velocity = v;
        }
    }
}
