using System.Collections.Concurrent;
using System.Reflection;
using GizmoDepot.Engine.Core;

namespace GizmoDepot.Engine.Time;

/// <summary>
/// A pending call of a component's method by name, as its component sees it (to cancel it or ask
/// whether it is pending). Pooled by the scheduler, which keeps the hot part in its slot array.
/// </summary>
internal sealed class TimerEntry
{
    public string Name = "";
    public bool Cancelled;
    public int Index = -1;  // slot in the scheduler's array; -1 while it waits to join after a timer phase
    /// <summary>The next of its component's pending calls (newest first): the component's own list, kept in the pooled entries so a first timer or one more allocates nothing.</summary>
    public TimerEntry? NextOfOwner;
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

    /// <summary>
    /// What a frame needs of a pending call, side by side in one array in scheduling order: the
    /// once-a-frame scan and the calls read this array front to back and touch nothing else but
    /// the component they call. A slot's place is its scheduling order (compaction keeps order),
    /// so ties of due time are broken by place.
    /// </summary>
    private struct Slot
    {
        public double Due;
        public Component Owner;
        public Action<Component> Invoker;
        public TimerEntry Entry;
        public float Rate;      // < 0: once
        public bool Cancelled;  // kept with the entry's own flag, so the scan never reads the entry
    }

    private readonly Scene _scene;
    private Slot[] _slots = new Slot[64];
    private int _count;
    private int _finished; // cancelled or done slots not yet compacted away
    private int[] _due = new int[64];
    private readonly Stack<TimerEntry> _pool = new();
    private bool _running;
    private readonly List<Slot> _scheduledWhileRunning = new();

    internal TimerScheduler(Scene scene) => _scene = scene;

    /// <summary>Number of pending calls in the scene.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var s in _scheduledWhileRunning) if (!s.Entry.Cancelled && !s.Owner.Destroyed) n++;
            for (int i = 0; i < _count; i++) if (!_slots[i].Cancelled && !_slots[i].Owner.Destroyed) n++;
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
        e.Name = methodName;
        e.Cancelled = false;
        e.Index = -1;
        var slot = new Slot
        {
            Due = _scene.Time.Time + Math.Max(0f, delay),
            Owner = owner,
            Invoker = invoker,
            Entry = e,
            Rate = rate,
        };
        e.NextOfOwner = owner.FirstTimer;
        owner.FirstTimer = e;
        if (_running) _scheduledWhileRunning.Add(slot);
        else Append(slot);
    }

    private void Append(in Slot slot)
    {
        if (_count == _slots.Length)
        {
            Array.Resize(ref _slots, _count * 2);
            Array.Resize(ref _due, _count * 2);
        }
        slot.Entry.Index = _count;
        _slots[_count++] = slot;
    }

    internal void Cancel(Component owner, string? methodName)
    {
        TimerEntry? previous = null;
        for (var e = owner.FirstTimer; e != null;)
        {
            var next = e.NextOfOwner;
            if (methodName != null && e.Name != methodName) previous = e;
            else
            {
                MarkFinished(e);
                Unlink(owner, previous, e);
            }
            e = next;
        }
    }

    private static void Unlink(Component owner, TimerEntry? previous, TimerEntry e)
    {
        if (previous == null) owner.FirstTimer = e.NextOfOwner;
        else previous.NextOfOwner = e.NextOfOwner;
        e.NextOfOwner = null;
    }

    /// <summary>Takes one call out of its component's list (a call that runs once, as it runs).</summary>
    private static void Unlink(Component owner, TimerEntry e)
    {
        TimerEntry? previous = null;
        for (var k = owner.FirstTimer; k != null; previous = k, k = k.NextOfOwner)
            if (k == e)
            {
                Unlink(owner, previous, e);
                return;
            }
    }

    private void MarkFinished(TimerEntry e)
    {
        e.Cancelled = true;
        if (e.Index >= 0) _slots[e.Index].Cancelled = true;
        _finished++;
    }

    internal void CancelAll(Component owner) => Cancel(owner, null);

    internal bool IsPending(Component owner, string methodName)
    {
        for (var e = owner.FirstTimer; e != null; e = e.NextOfOwner)
            if (!e.Cancelled && e.Name == methodName) return true;
        return false;
    }

    /// <summary>
    /// Frame step 5: runs every call whose due time has been reached. A frame scans the slots once
    /// (linear in the number of timers, even when thousands fall due together), then runs the due
    /// ones by due time, ties in scheduling order.
    /// </summary>
    internal void RunDue()
    {
        double now = _scene.Time.Time + Epsilon;
        _running = true;
        int dueCount = 0;
        try
        {
            var slots = _slots;
            bool sorted = true;
            double lastDue = double.NegativeInfinity;
            for (int i = 0; i < _count; i++)
            {
                ref var s = ref slots[i];
                if (s.Due > now || s.Cancelled || s.Owner.Destroyed) continue;
                if (s.Due < lastDue) sorted = false;
                lastDue = s.Due;
                _due[dueCount++] = i;
            }
            if (!sorted) SortDue(_due.AsSpan(0, dueCount), slots);

            // The slot array keeps its size while timers run: calls scheduled now wait aside.
            for (int k = 0; k < dueCount; k++)
            {
                ref var s = ref slots[_due[k]];
                if (s.Cancelled || s.Owner.Destroyed) continue; // cancelled by an earlier call this frame
                if (s.Rate < 0f)
                {
                    Unlink(s.Owner, s.Entry);
                    MarkFinished(s.Entry); // no longer pending, even while it runs
                    Invoke(s.Owner, s.Invoker);
                    continue;
                }
                Invoke(s.Owner, s.Invoker);
                if (s.Cancelled || s.Owner.Destroyed) continue;
                if (s.Rate <= 0f) { s.Due = _scene.Time.Time; continue; } // every frame
                s.Due += s.Rate;
                if (s.Due <= now)
                {
                    // A long frame: drop the missed beats, keep the beat.
                    double missed = Math.Ceiling((now - s.Due) / s.Rate);
                    s.Due += missed * s.Rate;
                    if (s.Due <= now) s.Due += s.Rate;
                }
            }
        }
        finally
        {
            _running = false;
            foreach (var slot in _scheduledWhileRunning)
                if (!slot.Entry.Cancelled) Append(slot);
                else Release(slot.Entry);
            _scheduledWhileRunning.Clear();
            if (_finished > 0) Compact();
        }
    }

    private void Invoke(Component owner, Action<Component> invoker)
    {
        try { invoker(owner); }
        catch (Exception ex) { _scene.ReportException(owner, "timer", ex is TargetInvocationException { InnerException: { } inner } ? inner : ex); }
    }

    /// <summary>Drops finished and cancelled calls, keeping scheduling order, and pools their entries.</summary>
    private void Compact()
    {
        _finished = 0;
        int w = 0;
        for (int i = 0; i < _count; i++)
        {
            ref var s = ref _slots[i];
            if (!s.Cancelled && !s.Owner.Destroyed)
            {
                s.Entry.Index = w;
                if (w != i) _slots[w] = s;
                w++;
                continue;
            }
            if (s.Owner.Destroyed) Unlink(s.Owner, s.Entry); // the pooled entry must not stay on the list of one gone
            Release(s.Entry);
        }
        Array.Clear(_slots, w, _count - w); // let go of the components
        _count = w;
    }

    private void Release(TimerEntry e)
    {
        e.Cancelled = true;
        e.Index = -1;
        e.Name = "";
        _pool.Push(e);
    }

    /// <summary>
    /// Orders the due calls by due time, ties by place (scheduling order). An insertion sort: the
    /// list is nearly in order already (timers keep their places), and it allocates nothing, where
    /// the library sort would wrap a comparison delegate on every call.
    /// </summary>
    private static void SortDue(Span<int> due, Slot[] slots)
    {
        if (due.Length > 64) { HeapSort(due, slots); return; }
        for (int i = 1; i < due.Length; i++)
        {
            int e = due[i];
            int j = i - 1;
            while (j >= 0 && Later(slots, due[j], e))
            {
                due[j + 1] = due[j];
                j--;
            }
            due[j + 1] = e;
        }
    }

    /// <summary>For many calls due out of order at once: n log n, still without allocating.</summary>
    private static void HeapSort(Span<int> a, Slot[] slots)
    {
        for (int i = a.Length / 2 - 1; i >= 0; i--) SiftDown(a, i, a.Length, slots);
        for (int end = a.Length - 1; end > 0; end--)
        {
            (a[0], a[end]) = (a[end], a[0]);
            SiftDown(a, 0, end, slots);
        }

        static void SiftDown(Span<int> a, int i, int n, Slot[] slots)
        {
            while (true)
            {
                int l = 2 * i + 1, r = l + 1, m = i;
                if (l < n && Later(slots, a[l], a[m])) m = l;
                if (r < n && Later(slots, a[r], a[m])) m = r;
                if (m == i) return;
                (a[i], a[m]) = (a[m], a[i]);
                i = m;
            }
        }
    }

    private static bool Later(Slot[] slots, int a, int b) => slots[a].Due > slots[b].Due || (slots[a].Due == slots[b].Due && a > b);
}
