using System.Diagnostics;
using System.Numerics;
using GizmoDepot.Content.Store;
using GizmoDepot.Content.Views;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Physics;
using GizmoDepot.Engine.Storage;

namespace GizmoDepot.Bench;

/// <summary>
/// The fully bought store after a minute of trade (helpers stocking, customers shopping and queuing),
/// the clerk walked with a straight stick from every station's ring to every other's, as a person
/// holding a key toward where it means to go: it walks into counters, queues, shelves and walls and
/// goes round them. Times the frames (the side-step's probes run in the ones where the clerk presses on
/// something), side by side with the clerk given no side-step reach (it stands where it meets a face),
/// and counts the steady frames (no one coming in or going) that allocate.
/// </summary>
public sealed class StraightStickBench : IBench
{
    public string Name => "walk";
    public string Description => "grown store, the clerk walked ring to ring with a straight stick: frame cost with and without side-steps";

    private readonly record struct Result(double MeanMs, double WorstMs, double PressingMeanMs, int Frames, int Pressing, int PressingAllocating, int Steady, int Allocating, int Arrived, int Walks);

    private static Result Measure(bool sidestep)
    {
        var prefs = new MemoryPrefs();
        StoreLayout.MarkFullyGrown(prefs);
        var (scene, store) = StoreScene.Create(prefs, seed: 4);
        const float dt = 1f / 60f;
        for (int i = 0; i < 3600; i++) scene.Step(dt);
        var body = store.Player.GetComponent<RigidBody>()!;
        if (!sidestep) body.SidestepReach = 0f;
        var rings = scene.FindAll<StationPulse>().Select(p => p.Transform.Position with { Y = 0f }).ToArray();
        var player = store.Player.Transform;

        var sw = new Stopwatch();
        double total = 0, worst = 0, pressing = 0;
        int frames = 0, pressed = 0, allocating = 0, steady = 0, pressedAllocating = 0, arrived = 0, walks = 0;
        bool changedBefore = false;
        foreach (var from in rings)
            foreach (var to in rings)
            {
                if (from == to) continue;
                walks++;
                player.Position = from;
                for (int i = 0; i < 3; i++) scene.Step(dt);
                float limit = 3f * MathX.FlatDistance(from, to) / Tuning.PlayerSpeed + 2f;
                for (float t = 0f; t < limit; t += dt)
                {
                    if (MathX.FlatDistance(player.Position, to) <= 1.1f) { arrived++; break; }
                    var d = MathX.Flat(to - player.Position);
                    scene.Input.Stick = Vector2.Normalize(new Vector2(d.X, d.Z));
                    var before = player.Position;
                    int version = scene.StructureVersion;
                    long bytes = GC.GetAllocatedBytesForCurrentThread();
                    sw.Restart();
                    scene.Step(dt);
                    sw.Stop();
                    // Frames where customers come in or go (and the next, their first) allocate for them: steady frames only.
                    bool changed = scene.StructureVersion != version;
                    bool allocated = GC.GetAllocatedBytesForCurrentThread() != bytes;
                    if (!changed && !changedBefore)
                    {
                        steady++;
                        if (allocated) allocating++;
                    }
                    changedBefore = changed;
                    double ms = sw.Elapsed.TotalMilliseconds;
                    total += ms;
                    worst = Math.Max(worst, ms);
                    frames++;
                    // A frame in which something took part of the walk away: the clerk pressed on it.
                    if (MathX.FlatDistance(before, player.Position) < 0.9f * Tuning.PlayerSpeed * dt)
                    {
                        pressing += ms;
                        pressed++;
                        if (allocated && !changed) pressedAllocating++;
                    }
                }
                scene.Input.Stick = Vector2.Zero;
            }
        return new Result(total / frames, worst, pressed > 0 ? pressing / pressed : 0, frames, pressed, pressedAllocating, steady, allocating, arrived, walks);
    }

    /// <summary>
    /// Only the physics at work: a tiny scene of two counters with a gap narrower than the body, a
    /// customer standing close to one and a body walked head-on into them from 40 places in turn
    /// (every frame a side-step or a push): the cost and the bytes of its frames.
    /// </summary>
    private static (double ms, double bytes, int frames) MeasureFixture()
    {
        SceneObject body = null!;
        var scene = new Scene("Fixture", 1, new MemoryPrefs());
        scene.Build(() =>
        {
            foreach (var x in new[] { -1.35f, 1.35f })
            {
                var counter = scene.CreateObject("Counter", new Vector3(x, 0f, 0f));
                var box = counter.AddComponent<BoxCollider>();
                box.Size = new Vector3(2f, 1f, 1.1f);
                box.Center = new Vector3(0f, 0.5f, 0f);
                box.NavObstacle = true;
            }
            var customer = scene.CreateObject("Customer", new Vector3(-1.6f, 0f, -1.4f));
            var c = customer.AddComponent<CapsuleCollider>();
            c.Radius = 0.35f;
            c.Center = new Vector3(0f, 0.9f, 0f);
            body = scene.CreateObject("Player", new Vector3(0f, 0f, -3f));
            var capsule = body.AddComponent<CapsuleCollider>();
            capsule.Radius = 0.4f;
            capsule.Center = new Vector3(0f, 0.9f, 0f);
            body.AddComponent<RigidBody>().SidestepReach = 8f;
        });
        scene.Load();
        const float dt = 1f / 60f;
        var sw = new Stopwatch();
        long bytes = 0;
        int frames = 0;
        for (int walk = 0; walk < 40; walk++)
        {
            var start = new Vector3(-3f + 0.15f * walk, 0f, -3f);
            var goal = new Vector3(-start.X, 0f, 3f);
            body.Transform.Position = start;
            scene.Step(dt);
            for (int f = 0; f < 150; f++)
            {
                var d = MathX.Flat(goal - body.Transform.Position);
                if (d.Length() < 0.3f) break;
                body.Transform.Position += Vector3.Normalize(d) * Tuning.PlayerSpeed * dt;
                long before = GC.GetAllocatedBytesForCurrentThread();
                sw.Start();
                scene.Step(dt);
                sw.Stop();
                if (walk > 0) bytes += GC.GetAllocatedBytesForCurrentThread() - before;
                frames++;
            }
        }
        return (sw.Elapsed.TotalMilliseconds / frames, (double)bytes / frames, frames);
    }

    public void Run(string[] args)
    {
        Console.WriteLine($"== walk: {Description}");
        var fixture = Enumerable.Range(0, 3).Select(_ => MeasureFixture()).MinBy(r => r.ms);
        Console.WriteLine($"fixture (two counters, a narrow gap, a customer; 40 walks head-on): {fixture.ms:0.0000} ms/frame, {fixture.bytes:0.0} bytes/frame after the first walk ({fixture.frames} frames)");
        // Interleaved rounds, best of three for each.
        var with = new List<Result>();
        var without = new List<Result>();
        for (int round = 0; round < 3; round++)
        {
            with.Add(Measure(sidestep: true));
            without.Add(Measure(sidestep: false));
        }
        foreach (var (name, results) in new[] { ("side-steps  ", with), ("no reach    ", without) })
        {
            var best = results.MinBy(r => r.MeanMs);
            Console.WriteLine($"{name}: {best.MeanMs:0.0000} ms/frame mean, {best.PressingMeanMs:0.0000} ms in the {best.Pressing} of {best.Frames} frames pressing on something ({best.PressingAllocating} of them allocating), worst {best.WorstMs:0.000} ms; " +
                              $"{best.Allocating} of {best.Steady} steady frames allocating; arrived {best.Arrived} of {best.Walks} walks");
        }
    }
}
