using System.Collections.Concurrent;
using System.Reflection;

namespace GizmoDepot.Engine;

/// <summary>A pending call of a component's method by name. Pooled by the scheduler.</summary>
internal sealed class TimerEntry
{
    public Component Owner = null!;
    public string Name = "";
    public Action<Component> Invoker = null!;
    public double Due;
    public float Rate;      // < 0: once
    public long Sequence;   // scheduling order, breaks ties between calls due at the same time
    public bool Cancelled;
    public int HeapIndex = -1;
}

/// <summary>
/// Timers by name on scaled game time ("call X after d seconds", "after f, then every r").
/// Rules:
/// - a call is due in the first frame whose game time has reached its due time (no frame late);
/// - calls due in the same frame run in order of due time, then of scheduling;
/// - a repeating timer fires at most once per frame; when a frame is longer than its period the
///   missed beats are dropped and it stays on its original beat (first, first + rate, ...);
/// - calls scheduled while timers run are first considered in the next frame;
/// - timers keep running while their object is hidden and end when it is destroyed.
/// </summary>
public sealed class TimerScheduler
{
    /// <summary>Slack for float frame times adding up to a due time (30 × 1/60 s is 0.5 s).</summary>
    internal const double Epsilon = 1e-5;

    private static readonly ConcurrentDictionary<(Type, string), Action<Component>> Resolved = new();
    private static readonly MethodInfo WrapMethod = typeof(TimerScheduler).GetMethod(nameof(Wrap), BindingFlags.NonPublic | BindingFlags.Static)!;

    private readonly Scene _scene;
    private readonly List<TimerEntry> _heap = new();
    private readonly Stack<TimerEntry> _pool = new();
    private readonly List<TimerEntry> _again = new();
    private long _sequence;
    private bool _running;
    private readonly List<TimerEntry> _scheduledWhileRunning = new();

    internal TimerScheduler(Scene scene) => _scene = scene;

    /// <summary>Number of pending calls in the scene.</summary>
    public int Count => _heap.Count + _scheduledWhileRunning.Count;

    /// <summary>Resolves a method name on a component type to a call, once per type and name.</summary>
    internal static Action<Component> Resolve(Type type, string methodName) =>
        Resolved.GetOrAdd((type, methodName), static key =>
        {
            var (t, name) = key;
            MethodInfo? method = null;
            for (var k = t; k != null && method == null; k = k.BaseType)
                method = k.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly,
                    Type.EmptyTypes);
            if (method == null)
                throw new ArgumentException($"{t.Name} has no parameterless method named '{name}' to call by name.", nameof(methodName));
            return (Action<Component>)WrapMethod.MakeGenericMethod(method.DeclaringType!).Invoke(null, [method])!;
        });

    private static Action<Component> Wrap<T>(MethodInfo method) where T : Component
    {
        var typed = method.CreateDelegate<Action<T>>();
        return c => typed((T)c);
    }

    internal void Schedule(Component owner, string methodName, float delay, float rate)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        var invoker = Resolve(owner.GetType(), methodName);
        if (owner.Destroyed) return;
        var e = _pool.Count > 0 ? _pool.Pop() : new TimerEntry();
        e.Owner = owner;
        e.Name = methodName;
        e.Invoker = invoker;
        e.Due = _scene.Time.Time + Math.Max(0f, delay);
        e.Rate = rate;
        e.Sequence = ++_sequence;
        e.Cancelled = false;
        (owner.Timers ??= new List<TimerEntry>(2)).Add(e);
        if (_running) _scheduledWhileRunning.Add(e);
        else Push(e);
    }

    internal void Cancel(Component owner, string? methodName)
    {
        var list = owner.Timers;
        if (list == null) return;
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var e = list[i];
            if (methodName != null && e.Name != methodName) continue;
            e.Cancelled = true;
            list.RemoveAt(i);
        }
    }

    internal void CancelAll(Component owner) => Cancel(owner, null);

    internal bool IsPending(Component owner, string methodName)
    {
        var list = owner.Timers;
        if (list == null) return false;
        foreach (var e in list)
            if (!e.Cancelled && e.Name == methodName) return true;
        return false;
    }

    /// <summary>Frame step 5: runs every call whose due time has been reached.</summary>
    internal void RunDue()
    {
        double now = _scene.Time.Time + Epsilon;
        _running = true;
        try
        {
            while (_heap.Count > 0 && _heap[0].Due <= now)
            {
                var e = Pop();
                if (e.Cancelled || e.Owner.Destroyed) { Recycle(e); continue; }
                if (e.Rate < 0f)
                {
                    e.Owner.Timers?.Remove(e);
                    var (owner, invoker) = (e.Owner, e.Invoker);
                    e.Cancelled = true; // no longer pending, even while it runs
                    Recycle(e);
                    Invoke(owner, invoker);
                }
                else
                {
                    Invoke(e.Owner, e.Invoker);
                    if (e.Cancelled || e.Owner.Destroyed) { Recycle(e); continue; }
                    if (e.Rate <= 0f) e.Due = _scene.Time.Time; // every frame
                    else
                    {
                        e.Due += e.Rate;
                        if (e.Due <= now)
                        {
                            // A long frame: drop the missed beats, keep the beat.
                            double missed = Math.Ceiling((now - e.Due) / e.Rate);
                            e.Due += missed * e.Rate;
                            if (e.Due <= now) e.Due += e.Rate;
                        }
                    }
                    _again.Add(e);
                }
            }
        }
        finally
        {
            _running = false;
            foreach (var e in _again) Push(e);
            _again.Clear();
            foreach (var e in _scheduledWhileRunning)
                if (!e.Cancelled) Push(e); else Recycle(e);
            _scheduledWhileRunning.Clear();
        }
    }

    private void Invoke(Component owner, Action<Component> invoker)
    {
        try { invoker(owner); }
        catch (Exception ex) { _scene.ReportException(owner, "timer", ex is TargetInvocationException { InnerException: { } inner } ? inner : ex); }
    }

    private void Recycle(TimerEntry e)
    {
        if (e.HeapIndex >= 0) return;
        e.Owner = null!;
        e.Invoker = null!;
        e.Name = "";
        _pool.Push(e);
    }

    // ---- binary heap ordered by (Due, Sequence) -------------------------------------------

    private static bool Less(TimerEntry a, TimerEntry b) => a.Due < b.Due || (a.Due == b.Due && a.Sequence < b.Sequence);

    private void Push(TimerEntry e)
    {
        _heap.Add(e);
        e.HeapIndex = _heap.Count - 1;
        SiftUp(e.HeapIndex);
    }

    private TimerEntry Pop()
    {
        var top = _heap[0];
        var last = _heap[^1];
        _heap.RemoveAt(_heap.Count - 1);
        if (_heap.Count > 0)
        {
            _heap[0] = last;
            last.HeapIndex = 0;
            SiftDown(0);
        }
        top.HeapIndex = -1;
        return top;
    }

    private void SiftUp(int i)
    {
        while (i > 0)
        {
            int p = (i - 1) / 2;
            if (!Less(_heap[i], _heap[p])) break;
            Swap(i, p);
            i = p;
        }
    }

    private void SiftDown(int i)
    {
        int n = _heap.Count;
        while (true)
        {
            int l = 2 * i + 1, r = l + 1, m = i;
            if (l < n && Less(_heap[l], _heap[m])) m = l;
            if (r < n && Less(_heap[r], _heap[m])) m = r;
            if (m == i) return;
            Swap(i, m);
            i = m;
        }
    }

    private void Swap(int a, int b)
    {
        (_heap[a], _heap[b]) = (_heap[b], _heap[a]);
        _heap[a].HeapIndex = a;
        _heap[b].HeapIndex = b;
    }
}
