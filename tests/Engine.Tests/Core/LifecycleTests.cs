/*
 * Tests the scene life cycle on a headless host that is stepped by hand: creation and frame steps,
 * cloning, destruction, scans, reparenting and routines. Most tests build a scene, step a counted
 * number of frames and compare the result with an exact expected sequence. Recorder components
 * append to one shared journal, which is never cleared, so later checks skip or take from its end.
 * Probe runs a test's callback in its creation step or serves as a plain component to find and run
 * routines on, while Thrower fails in its update. TransformTests needs no frames and works on a
 * bare Scene.
 */
using System.Collections;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Diagnostics;
using GizmoDepot.Engine.Hosting;
using GizmoDepot.Engine.Maths;
using GizmoDepot.Engine.Time;

namespace GizmoDepot.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Makes one root object per tuple, each with a Recorder labelled after it, all writing to the
    /// same list, so the journal shows the order across objects. The scene is loaded on return but
    /// no frame has run: creation entries are already there, Start and Update entries are not.
    /// </summary>
    private static (HeadlessHost host, List<string> journal) SceneOf(params (string name, bool active)[] objects)
    {
        var journal = new List<string>();
        var host = Fixtures.Host(scene =>
        {
            foreach (var (name, active) in objects)
            {
                var o = scene.CreateObject(name);
                var r = o.AddComponent<Recorder>();
                // Journal and Label are set after AddComponent returns. That works because
                // creation steps wait for the end of the build; an Awake run inside AddComponent
                // would meet a null Journal.
                r.Journal = journal;
                r.Label = name;
                o.SetActive(active);
            }
        });
        return (host, journal);
    }

    [Fact]
    public void LoadedScene_RunsEveryCreationStepInEnumerationOrder_BeforeAnyFirstFrameStep()
    {
        var (host, journal) = SceneOf(("A", true), ("B", true), ("Hidden", false));
        // Creation goes object by object: A gets both its steps before B gets its first. Hidden
        // leaves no entry.
        Assert.Equal(["A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable"], journal);

        host.Step();
        // Frame steps go phase by phase instead: B.Start comes before A.Update, and B.Update
        // before A.LateUpdate.
        Assert.Equal(["A.Awake", "A.OnEnable", "B.Awake", "B.OnEnable", "A.Start", "B.Start", "A.Update", "B.Update", "A.LateUpdate", "B.LateUpdate"], journal);
    }

    [Fact]
    public void CreationWaitsUntilTheBuildEnds_SoAwakeSeesObjectsBuiltAfterIt()
    {
        string? seen = null;
        Fixtures.Host(scene =>
        {
            // The callback is assigned only after AddComponent returns, so it depends on the same
            // delay. If Awake ran at once, it would find neither the callback nor Second, and seen
            // would stay null.
            scene.CreateObject("First").AddComponent<Probe>().OnAwake = p => seen = p.Scene.FindObject("Second")?.Name;
            scene.CreateObject("Second");
        });
        Assert.Equal("Second", seen);
    }

    [Fact]
    public void HiddenObject_IsCreatedOnFirstShow_AndGetsItsFirstFrameStepNextFrame()
    {
        var (host, journal) = SceneOf(("Hidden", false));
        host.Step(3);
        Assert.Empty(journal);

        host.Scene.FindAll<Recorder>(); // hidden: not found
        Assert.Empty(host.Scene.FindAll<Recorder>());

        // Scans skip hidden objects, so this one has to be reached by walking the whole scene.
        var obj = FindAny(host.Scene, "Hidden");
        // The postponed creation steps run inside SetActive: the journal is checked with no frame
        // in between.
        obj.SetActive(true);
        Assert.Equal(["Hidden.Awake", "Hidden.OnEnable"], journal);
        host.Step();
        Assert.Equal(["Hidden.Awake", "Hidden.OnEnable", "Hidden.Start", "Hidden.Update", "Hidden.LateUpdate"], journal);

        obj.SetActive(false);
        obj.SetActive(true);
        // Skips the five entries checked above. Showing the object a second time adds OnEnable but
        // no second Awake.
        Assert.Equal(["OnDisable", "OnEnable"], journal.Skip(5).Select(s => s.Split('.')[1]));
    }

    [Fact]
    public void Clone_RunsCreationInsideTheCall_FirstFrameStepBeforeFirstUpdate()
    {
        var journal = new List<string>();
        var template = new Template("Customer", root =>
        {
            var r = root.AddComponent<Recorder>();
            r.Journal = journal;
            r.Label = "Root";
            var child = root.Scene.CreateObject("Hat", root.Transform).AddComponent<Recorder>();
            child.Journal = journal;
            child.Label = "Hat";
        });
        var host = Fixtures.Empty();
        // One frame passes first, so the clone enters a scene that is already running, not one
        // being loaded.
        host.Step();

        var clone = host.Scene.Instantiate(template);
        Assert.Equal(["Root.Awake", "Root.OnEnable", "Hat.Awake", "Hat.OnEnable"], journal);
        Assert.Equal("Customer", clone.Name);

        host.Step();
        // The frame writes six entries after the four from creation; the last two, the LateUpdate
        // pair, are left out here.
        Assert.Equal(["Root.Start", "Hat.Start", "Root.Update", "Hat.Update"], journal.Skip(4).Take(4));
    }

    /// <summary>
    /// A creation step that clones and shows more objects starts walks of its own inside the clone's walk:
    /// every component still gets its creation step once, in enumeration order within each clone.
    /// </summary>
    [Fact]
    public void CreationStepsThatCloneAndShow_LeaveEveryComponentCreatedOnce()
    {
        var journal = new List<string>();
        Recorder Add(SceneObject o, string label)
        {
            var r = o.AddComponent<Recorder>();
            r.Journal = journal;
            r.Label = label;
            return r;
        }
        var hat = new Template("Hat", root => Add(root, "Hat"));
        var customer = new Template("Customer", root =>
        {
            Add(root, "Root");
            var outfit = root.Scene.CreateObject("Outfit", root.Transform);
            // Hidden before its Recorder is added, so Outfit has no creation step until the Probe
            // below shows it.
            outfit.SetActive(false);
            Add(outfit, "Outfit");
            // The Probe sits after Root's Recorder on the same object, so Root.Awake is written
            // first. Instantiate and SetActive then run their own creation steps at once, in the
            // middle of the walk over the new customer, which puts Hat and Outfit ahead of Part0.
            // Both are children of that customer, so the outer walk can meet them again and must
            // not create them twice.
            root.AddComponent<Probe>().OnAwake = p =>
            {
                p.Scene.Instantiate(hat, p.Transform);
                outfit.SetActive(true);
            };
            for (int i = 0; i < 3; i++) Add(root.Scene.CreateObject("Part " + i, root.Transform), "Part" + i);
        });
        var host = Fixtures.Empty();
        var first = host.Scene.Instantiate(customer);
        var second = host.Scene.Instantiate(customer);

        string[] once = ["Root.Awake", "Hat.Awake", "Outfit.Awake", "Part0.Awake", "Part1.Awake", "Part2.Awake"];
        // The same six entries come twice, as two whole blocks: the second clone starts only when
        // the first has finished its walk.
        Assert.Equal(once.Concat(once), journal.Where(j => j.EndsWith(".Awake")));
        host.Scene.Destroy(first);
        host.Step();
        // Six recorders go with the first customer, its Hat included, because the Hat was cloned
        // under the customer's transform. The Probe writes nothing.
        Assert.Equal(6, journal.Count(j => j.EndsWith(".OnDestroy")));
        Assert.True(second.Exists);
    }

    [Fact]
    public void Destroy_HappensAtTheEndOfTheFrame_OrAfterADelay_AndTakesChildrenAlong()
    {
        var (host, journal) = SceneOf(("A", true));
        var a = FindAny(host.Scene, "A");
        var child = host.Scene.CreateObject("Child", a.Transform);
        host.Step();

        host.Scene.Destroy(a);
        Assert.True(a.Exists);
        host.Step();
        Assert.False(a.Exists);
        Assert.False(child.Exists);
        // Child carries no Recorder, so the last two entries are both A's, with OnDisable before
        // OnDestroy.
        Assert.Equal(["A.OnDisable", "A.OnDestroy"], journal.TakeLast(2));
        Assert.Empty(host.Scene.Roots);

        var b = host.Scene.CreateObject("B");
        host.Scene.Destroy(b, 0.5f);
        // The two checks fall at 0.45 s and 0.55 s, three frames of 1/60 s either side of the 0.5
        // s delay, so a frame of rounding does not change the outcome.
        host.RunFor(0.45f);
        Assert.True(b.Exists);
        host.RunFor(0.1f);
        Assert.False(b.Exists);
    }

    [Fact]
    public void ExceptionInOneComponent_IsLoggedWithObjectAndComponent_AndTheFrameGoesOn()
    {
        var journal = new List<string>();
        var host = Fixtures.Host(scene =>
        {
            scene.CreateObject("Broken").AddComponent<Thrower>();
            var ok = scene.CreateObject("Fine").AddComponent<Recorder>();
            // Label stays empty, so this Recorder writes the bare step name, which the count below
            // looks for.
            ok.Journal = journal;
        });
        host.Step(2);
        Assert.Equal(2, journal.Count(s => s == "Update"));
        var errors = host.Scene.Log.CapturedTexts(LogLevel.Error).ToList();
        // One error per frame: the component is still updated after its first exception, and Fine,
        // created after Broken, gets its update in both frames.
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.Contains("Thrower.Update on 'Broken'", e));
    }

    [Fact]
    public void Scans_FollowEnumerationOrder_AndSkipHiddenObjects()
    {
        var host = Fixtures.Host(scene =>
        {
            var a = scene.CreateObject("A");
            scene.CreateObject("A1", a.Transform).AddComponent<Probe>();
            scene.CreateObject("B").AddComponent<Probe>();
            scene.CreateObject("A2", a.Transform).AddComponent<Probe>();
            scene.CreateObject("C").AddComponent<Probe>().SceneObject.SetActive(false);
        });
        // A2 was created after B but is listed before it, since the children of A come before the
        // next root. C was hidden during the build and is left out.
        Assert.Equal(["A1", "A2", "B"], host.Scene.FindAll<Probe>().Select(p => p.Name));
        Assert.Equal("A1", host.Scene.FindFirst<Probe>()!.Name);
    }

    /// <summary>
    /// A scan result is the scene as it stood when scanned: a loop over it may create, hide and destroy
    /// objects and scan again, and a result kept for later does not change under its keeper.
    /// </summary>
    [Fact]
    public void AScanResult_StaysAsItWas_WhileTheSceneChangesAndIsScannedAgain()
    {
        var host = Fixtures.Host(scene =>
        {
            scene.CreateObject("A").AddComponent<Probe>();
            scene.CreateObject("B").AddComponent<Probe>();
        });
        var kept = host.Scene.FindAll<Probe>();
        var seen = new List<string>();
        foreach (var p in host.Scene.FindAll<Probe>())
        {
            seen.Add(p.Name);
            host.Scene.CreateObject(p.Name + "'").AddComponent<Probe>();
            // On the first pass one name is seen and three Probes exist (1 + 2), on the second
            // four (2 + 2). A new scan finds the new object at once, while the list being looped
            // over does not grow.
            Assert.Equal(seen.Count + 2, host.Scene.FindAll<Probe>().Count);
        }
        Assert.Equal(["A", "B"], seen);
        Assert.Equal(["A", "B"], kept.Select(p => p.Name));

        // A is hidden and B destroyed without waiting for the end of the frame, so a new scan
        // holds only the two objects made in the loop. The kept result still lists both, and the
        // name of the destroyed one can still be read.
        host.Scene.FindObject("A")!.SetActive(false);
        host.Scene.DestroyImmediate(host.Scene.FindObject("B"));
        Assert.Equal(["A", "B"], kept.Select(p => p.Name));
        Assert.Equal(["A'", "B'"], host.Scene.FindAll<Probe>().Select(p => p.Name));
        Assert.Same(host.Scene.FindAll<Probe>(), host.Scene.FindAll<Probe>()); // unchanged scene: the same result, no new one
    }

    [Fact]
    public void Reparenting_KeepsTheWorldPlacement()
    {
        var host = Fixtures.Empty();
        var parent = host.Scene.CreateObject("Shelf", new System.Numerics.Vector3(4, 1, -2), MathX.Euler(0, 90, 0));
        // With the parent turned by 90 degrees and twice the size, the item needs new local values
        // to stay where it is: its local scale has to become 0.5 for the world scale to remain 1.
        parent.Transform.LocalScale = new System.Numerics.Vector3(2, 2, 2);
        var item = host.Scene.CreateObject("Item", new System.Numerics.Vector3(1, 2, 3), MathX.Euler(0, 30, 0));

        item.Transform.SetParent(parent.Transform);
        AssertClose(new(1, 2, 3), item.Transform.Position);
        Assert.InRange(MathX.DeltaAngle(30, item.Transform.EulerAngles.Y), -0.01f, 0.01f);
        AssertClose(System.Numerics.Vector3.One, item.Transform.LossyScale);

        item.Transform.SetParent(null);
        AssertClose(new(1, 2, 3), item.Transform.Position);
        Assert.Contains(item.Transform, host.Scene.Roots);
    }

    [Fact]
    public void Routines_EndWhenTheirObjectIsHidden()
    {
        var host = Fixtures.Empty();
        var probe = host.Scene.CreateObject("P").AddComponent<Probe>();
        int ticks = 0;
        var r = probe.StartRoutine(Count());
        host.Step(3);
        Assert.Equal(4, ticks); // first step inside StartRoutine, then one per frame
        probe.SceneObject.SetActive(false);
        host.Step(3);
        Assert.True(r.IsDone);
        Assert.Equal(4, ticks);
        Assert.True(probe.StartRoutine(Count()).IsDone); // starting on a hidden object does nothing
        Assert.Equal(4, ticks);

        IEnumerator Count()
        {
            // Endless, so IsDone can become true only because the object is hidden, not because
            // the iterator ran out.
            while (true) { ticks++; yield return null; }
        }
    }

    /// <summary>
    /// Stopping a routine stops the nested iterators it is waiting in, however deep; a routine started on
    /// its own and only waited for keeps running, since whoever started it holds its handle.
    /// </summary>
    [Fact]
    public void StoppingARoutine_StopsTheNestedRoutinesItWaitsIn_ButNotOneItOnlyWaitsFor()
    {
        var host = Fixtures.Empty();
        var probe = host.Scene.CreateObject("P").AddComponent<Probe>();
        int nestedTicks = 0, ownTicks = 0;
        var outer = probe.StartRoutine(Outer());
        var own = probe.StartRoutine(Own());
        var waiter = probe.StartRoutine(WaitFor(own));
        host.Step(3);
        // One step inside StartRoutine plus three frames. The count of 4 shows that the first call
        // goes down through Outer and Middle into Innermost at once, not one level per frame.
        Assert.Equal(4, nestedTicks);
        Assert.Equal(4, ownTicks);

        probe.StopRoutine(outer);
        probe.StopRoutine(waiter);
        host.Step(3);
        Assert.Equal(4, nestedTicks);
        // Three more frames on top of 4: stopping the waiter has not touched the routine it waited
        // for.
        Assert.Equal(7, ownTicks);
        Assert.False(own.IsDone);
        // The scene keeps no entry for the stopped routines or for the iterators nested in them.
        Assert.Equal(1, host.Scene.Routines.Count);
        Assert.Equal([own], probe.Routines!); // stopped ones are not kept on their component

        IEnumerator Outer()
        {
            yield return Middle();
        }

        IEnumerator Middle()
        {
            yield return Innermost();
        }

        IEnumerator Innermost()
        {
            while (true) { nestedTicks++; yield return null; }
        }

        IEnumerator Own()
        {
            while (true) { ownTicks++; yield return null; }
        }

        static IEnumerator WaitFor(Routine other)
        {
            // Yielding a handle waits for a routine that was started separately; Outer and Middle
            // yield a bare iterator, which belongs to the routine that yields it.
            yield return other;
        }
    }

    /// <summary>
    /// Measures the distance between the points, so tol bounds the error of all three axes
    /// together. A NaN in either vector fails too, because the comparison is then false.
    /// </summary>
    internal static void AssertClose(System.Numerics.Vector3 expected, System.Numerics.Vector3 actual, float tol = 1e-4f) =>
        Assert.True(System.Numerics.Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    /// <summary>
    /// Walks the scene with VisitAll, which reaches hidden objects as well, and keeps the first
    /// match by ??= while the walk goes on. An unknown name gives null despite the return type, so
    /// a misspelt one shows up only at the caller's first use.
    /// </summary>
    private static SceneObject FindAny(Scene scene, string name)
    {
        SceneObject? found = null;
        scene.VisitAll(o => found ??= o.Name == name ? o : null);
        return found!;
    }
}

/// <summary>
/// Calls OnAwake with itself in its creation step, so the callback has to be set before that step
/// runs. Left null, Awake does nothing.
/// </summary>
internal sealed class Probe : Component
{
    public Action<Probe>? OnAwake;
    protected internal override void Awake() => OnAwake?.Invoke(this);
}

/// <summary>
/// Overrides Update alone, so the object is created normally and the number of logged errors equals
/// the number of updates it got.
/// </summary>
internal sealed class Thrower : Component
{
    protected internal override void Update() => throw new InvalidOperationException("boom");
}

public class TransformTests
{
    [Theory]
    [InlineData(1f)]
    [InlineData(2f)]
    [InlineData(0f)] // a parent popping in from nothing: right once it is full size
    public void SettingTheWorldPosition_UnderAScaledParent_LandsThere(float parentScale)
    {
        var scene = new Scene();
        var parent = scene.CreateObject("Source", new System.Numerics.Vector3(-9, 0, 2), MathX.Euler(0, 30, 0));
        parent.Transform.LocalScale = new System.Numerics.Vector3(parentScale);
        var child = scene.CreateObject("Tablet", parent.Transform);
        var slot = new System.Numerics.Vector3(-10.1f, 0.23f, 1.45f);
        child.Transform.Position = slot;
        // Going from world to local undoes the parent's scale, and a plain division by a scale of
        // 0 would give NaN or infinity.
        Assert.False(float.IsNaN(child.Transform.LocalPosition.X));
        if (parentScale != 0f) LifecycleTests.AssertClose(slot, child.Transform.Position);
        else
        {
            // At scale 0 the parent draws every child onto its own position, so the slot can be
            // checked only after the parent has grown. The offset kept meanwhile must be the one
            // for scale 1: slot minus parent is (-1.1, 0.23, -0.55) in world axes.
            parent.Transform.LocalScale = System.Numerics.Vector3.One;
            LifecycleTests.AssertClose(slot, child.Transform.Position);
        }
    }
}
