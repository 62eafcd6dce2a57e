using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.InteropServices;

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
    public int Index;       // place in the scheduler's list (and its due-time array)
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
    private readonly List<TimerEntry> _all = new();
    // Due times of _all, side by side, so the once-a-frame scan reads one compact array and touches
    // an entry only when it is due.
    private double[] _dueTimes = new double[64];
    private int _finished; // cancelled or done entries still in _all
    private readonly List<TimerEntry> _due = new();
    private readonly Stack<TimerEntry> _pool = new();
    private long _sequence;
    private bool _running;
    private readonly List<TimerEntry> _scheduledWhileRunning = new();

    internal TimerScheduler(Scene scene) => _scene = scene;

    /// <summary>Number of pending calls in the scene.</summary>
    public int Count
    {
        get
        {
            int n = _scheduledWhileRunning.Count;
            foreach (var e in _all) if (!e.Cancelled && !e.Owner.Destroyed) n++;
            return n;
        }
    }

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
        else Append(e);
    }

    private void Append(TimerEntry e)
    {
        if (_all.Count == _dueTimes.Length) Array.Resize(ref _dueTimes, _dueTimes.Length * 2);
        e.Index = _all.Count;
        _dueTimes[e.Index] = e.Due;
        _all.Add(e);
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
            _finished++;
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

    /// <summary>
    /// Frame step 5: runs every call whose due time has been reached. All pending calls sit in one list
    /// in scheduling order; a frame scans it once (linear in the number of timers, even when thousands
    /// fall due together), then runs the due ones by due time, ties in scheduling order.
    /// </summary>
    internal void RunDue()
    {
        double now = _scene.Time.Time + Epsilon;
        _running = true;
        try
        {
            int count = _all.Count;
            bool sorted = true;
            double lastDue = double.NegativeInfinity;
            var dueTimes = _dueTimes;
            for (int i = 0; i < count; i++)
            {
                if (dueTimes[i] > now) continue;
                var e = _all[i];
                if (e.Cancelled || e.Owner.Destroyed) continue;
                if (e.Due < lastDue) sorted = false;
                lastDue = e.Due;
                _due.Add(e);
            }
            if (!sorted) SortDue(CollectionsMarshal.AsSpan(_due));

            foreach (var e in _due)
            {
                if (e.Cancelled || e.Owner.Destroyed) continue; // cancelled by an earlier call this frame
                if (e.Rate < 0f)
                {
                    e.Owner.Timers?.Remove(e);
                    e.Cancelled = true; // no longer pending, even while it runs
                    _finished++;
                    Invoke(e.Owner, e.Invoker);
                    continue;
                }
                Invoke(e.Owner, e.Invoker);
                if (e.Cancelled || e.Owner.Destroyed) continue;
                if (e.Rate <= 0f) { e.Due = _scene.Time.Time; continue; } // every frame
                e.Due += e.Rate;
                if (e.Due <= now)
                {
                    // A long frame: drop the missed beats, keep the beat.
                    double missed = Math.Ceiling((now - e.Due) / e.Rate);
                    e.Due += missed * e.Rate;
                    if (e.Due <= now) e.Due += e.Rate;
                }
            }
        }
        finally
        {
            foreach (var e in _due) _dueTimes[e.Index] = e.Due;
            _due.Clear();
            _running = false;
            foreach (var e in _scheduledWhileRunning) Append(e);
            _scheduledWhileRunning.Clear();
            if (_finished > 0) Compact();
        }
    }

    private void Invoke(Component owner, Action<Component> invoker)
    {
        try { invoker(owner); }
        catch (Exception ex) { _scene.ReportException(owner, "timer", ex is TargetInvocationException { InnerException: { } inner } ? inner : ex); }
    }

    /// <summary>Drops finished and cancelled calls, keeping scheduling order, and pools them.</summary>
    private void Compact()
    {
        _finished = 0;
        int w = 0;
        for (int i = 0; i < _all.Count; i++)
        {
            var e = _all[i];
            if (!e.Cancelled && !e.Owner.Destroyed)
            {
                e.Index = w;
                _dueTimes[w] = e.Due;
                _all[w++] = e;
                continue;
            }
            e.Owner = null!;
            e.Invoker = null!;
            e.Name = "";
            _pool.Push(e);
        }
        if (w < _all.Count) _all.RemoveRange(w, _all.Count - w);
    }

    /// <summary>
    /// Orders the due calls by due time, ties by scheduling order. An insertion sort: the list is
    /// nearly in order already (timers keep their places), and it allocates nothing, where the
    /// library sort would wrap a comparison delegate on every call.
    /// </summary>
    private static void SortDue(Span<TimerEntry> due)
    {
        if (due.Length > 64) { HeapSort(due); return; }
        for (int i = 1; i < due.Length; i++)
        {
            var e = due[i];
            int j = i - 1;
            while (j >= 0 && Later(due[j], e))
            {
                due[j + 1] = due[j];
                j--;
            }
            due[j + 1] = e;
        }
    }

    /// <summary>For many calls due out of order at once: n log n, still without allocating.</summary>
    private static void HeapSort(Span<TimerEntry> a)
    {
        for (int i = a.Length / 2 - 1; i >= 0; i--) SiftDown(a, i, a.Length);
        for (int end = a.Length - 1; end > 0; end--)
        {
            (a[0], a[end]) = (a[end], a[0]);
            SiftDown(a, 0, end);
        }

        static void SiftDown(Span<TimerEntry> a, int i, int n)
        {
            while (true)
            {
                int l = 2 * i + 1, r = l + 1, m = i;
                if (l < n && Later(a[l], a[m])) m = l;
                if (r < n && Later(a[r], a[m])) m = r;
                if (m == i) return;
                (a[i], a[m]) = (a[m], a[i]);
                i = m;
            }
        }
    }

    private static bool Later(TimerEntry a, TimerEntry b) => a.Due > b.Due || (a.Due == b.Due && a.Sequence > b.Sequence);
}
