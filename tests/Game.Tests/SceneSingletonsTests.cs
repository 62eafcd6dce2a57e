using System.Reflection;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Hosting;
using GizmoDepot.Engine.Storage;
using GizmoDepot.Game.Employees;
using GizmoDepot.Game.Progression;

namespace GizmoDepot.Game.Tests;

/// <summary>The game's singletons and its shuffles belong to their scene: two scenes side by side never share them.</summary>
public class SceneSingletonsTests
{
    private const BindingFlags StaticMember = BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly;

    /// <summary>Every singleton of the game: a component with a static <c>instance</c>.</summary>
    private static readonly Type[] Singletons = typeof(GameManager).Assembly.GetTypes()
        .Where(t => typeof(Component).IsAssignableFrom(t) && t.GetProperty("instance", StaticMember) != null)
        .OrderBy(t => t.Name, StringComparer.Ordinal)
        .ToArray();

    private static object? Instance(Type singleton) => singleton.GetProperty("instance", StaticMember)!.GetValue(null);

    /// <summary>Reads every singleton's <c>instance</c> in each of its frames and counts the ones that are not its own scene's.</summary>
    private sealed class Probe : Component
    {
        public readonly Dictionary<Type, Component?> Own = new();
        public int Frames;
        public readonly List<string> Wrong = new();

        protected override void Update()
        {
            Frames++;
            foreach (var (type, own) in Own)
                if (!ReferenceEquals(Instance(type), own)) Wrong.Add($"frame {Frames}: {type.Name}.instance is not this scene's");
        }
    }

    /// <summary>A scene with one of every singleton and a probe.</summary>
    private static (HeadlessHost host, Probe probe) World()
    {
        Probe probe = null!;
        var host = HeadlessHost.Create(scene =>
        {
            probe = scene.CreateObject("Probe").AddComponent<Probe>();
            foreach (var type in Singletons)
                probe.Own[type] = scene.CreateObject(type.Name).AddComponent((Component)Activator.CreateInstance(type)!);
        }, prefs: new MemoryPrefs());
        return (host, probe);
    }

    [Fact]
    public void EverySingleton_IsItsScenesOwn_ReadThroughTheSceneAtWork_AndNoneIsLeftBetweenFrames()
    {
        Assert.Equal(["AISpawner", "CanvasManager", "Follow", "GameManager", "HelperAIRedirector", "PlayerController"], Singletons.Select(t => t.Name));
        // No component keeps a singleton in a static field, which would outlive its scene.
        Assert.DoesNotContain(typeof(GameManager).Assembly.GetTypes(), t => t.GetField("instance", StaticMember) != null);

        var (a, probeA) = World();
        var (b, probeB) = World();
        for (int i = 0; i < 3; i++)
        {
            a.Step();
            b.Step();
        }

        Assert.Equal((3, 3), (probeA.Frames, probeB.Frames));
        Assert.Empty(probeA.Wrong.Concat(probeB.Wrong));
        Assert.All(Singletons, t => Assert.NotSame(probeA.Own[t], probeB.Own[t]));
        Assert.Same(probeA.Own[typeof(GameManager)], a.Scene.Get<GameManager>());
        Assert.All(Singletons, t => Assert.Null(Instance(t)));

        // One scene's game manager destroyed: that scene has none, the other keeps its own.
        var manager = probeA.Own[typeof(GameManager)]!;
        a.Scene.Destroy(manager.SceneObject);
        a.Step();
        probeA.Own[typeof(GameManager)] = null;
        a.Step();
        b.Step();
        Assert.Null(a.Scene.Get<GameManager>());
        Assert.Same(probeB.Own[typeof(GameManager)], b.Scene.Get<GameManager>());
        Assert.Empty(probeA.Wrong.Concat(probeB.Wrong));
    }

    [Fact]
    public void TwoScenesSteppedOnTwoThreadsAtOnce_NeverSeeEachOthersSingletons()
    {
        const int frames = 300;
        using var together = new Barrier(2);
        var probes = new Probe?[2];
        var faults = new Exception?[2];
        var threads = Enumerable.Range(0, 2).Select(n => new Thread(() =>
        {
            try
            {
                var (host, probe) = World();
                probes[n] = probe;
                for (int i = 0; i < frames; i++)
                {
                    together.SignalAndWait();
                    host.Step();
                }
            }
            catch (Exception e)
            {
                faults[n] = e;
                together.RemoveParticipant();
            }
        })).ToArray();
        foreach (var t in threads) t.Start();
        Assert.All(threads, t => Assert.True(t.Join(TimeSpan.FromMinutes(1)), "both scenes ran their frames"));

        Assert.Equal([null, null], faults);
        Assert.All(probes, p => Assert.Equal(frames, p!.Frames));
        Assert.Empty(probes.SelectMany(p => p!.Wrong));
    }

    /// <summary>Shuffles 0..9 through the shuffle of the scene at work in each of its frames.</summary>
    private sealed class Shuffler : Component
    {
        public readonly List<string> Orders = new();

        protected override void Update()
        {
            var list = Enumerable.Range(0, 10).ToList();
            list.Shuffle();
            Orders.Add(string.Join(",", list));
        }
    }

    private static (HeadlessHost host, Shuffler shuffler) ShuffleScene(int seed)
    {
        Shuffler shuffler = null!;
        var host = HeadlessHost.Create(scene => shuffler = scene.CreateObject("Shuffler").AddComponent<Shuffler>(), seed);
        return (host, shuffler);
    }

    [Fact]
    public void EachScene_ShufflesFromAStreamOfItsOwn_SeededWithItsSeed_ApartFromItsOtherRandomChoices()
    {
        var expected = new Random(7);
        string[] Expected(int n) => Enumerable.Range(0, n).Select(_ =>
        {
            var list = Enumerable.Range(0, 10).ToList();
            list.Shuffle(expected);
            return string.Join(",", list);
        }).ToArray();

        var (a, shufflerA) = ShuffleScene(7);
        var (b, shufflerB) = ShuffleScene(7);
        var (c, shufflerC) = ShuffleScene(8);
        // A shuffles three times before the other two start: their streams do not move with it.
        a.Step(3);
        b.Step(2);
        c.Step(2);

        Assert.Equal(Expected(3), shufflerA.Orders);
        Assert.Equal(shufflerA.Orders.Take(2), shufflerB.Orders);
        Assert.NotEqual(shufflerA.Orders.Take(2), shufflerC.Orders);
        // The shuffles drew nothing from the scene's own random choices.
        Assert.Equal(new GameRandom(7).Range(0, 1_000_000), a.Scene.Random.Range(0, 1_000_000));

        // Between frames no scene is at work: the shuffle needs its generator given.
        Assert.Null(Extensions.rng);
        Assert.Throws<InvalidOperationException>(() => new List<int> { 1, 2 }.Shuffle());
    }
}
