using System.Collections;
using System.Numerics;
using GizmoDepot.Engine.Core;
using GizmoDepot.Engine.Time;
using GizmoDepot.Game.Carrying;

namespace GizmoDepot.Game.Customers;

/// <summary>
/// The money lying on a desk, shown as a share of a fixed set of cash objects and collected as a
/// whole by the player walking near the desk's cash sensor. The checkout desk and the service desk
/// each keep one; they differ only in how many objects vanish per step once it has been collected.
/// </summary>
public sealed class DeskCashStack
{
    private static readonly WaitForSeconds HideStep = new(0.001f);

    private readonly int _hiddenPerStep;

    /// <param name="hiddenPerStep">Cash objects hidden per step (about a frame) after a collection.</param>
    public DeskCashStack(int hiddenPerStep) => _hiddenPerStep = Math.Max(1, hiddenPerStep);

    /// <summary>The money on the desk. Emptied directly on collection, so the objects stay shown for the hiding.</summary>
    public float Amount;

    /// <summary>The amount at which every cash object shows; raised to the largest amount held.</summary>
    public int Capacity = 60;

    /// <summary>The cash objects, in stacking order.</summary>
    public SceneObject[] Objects = Array.Empty<SceneObject>();

    /// <summary>Sets the amount and shows its share of the objects, the first one whenever there is money.</summary>
    public void Set(float amount)
    {
        Amount = amount;
        if (amount > Capacity) Capacity = (int)amount;
        foreach (var c in Objects) c?.SetActive(false);
        int n = ShownCount(amount);
        for (int i = 0; i < n; i++) Objects[i]?.SetActive(true);
        if (Amount > 0f && Objects.Length > 0) Objects[0]?.SetActive(true);
    }

    /// <summary>How many objects an amount shows: its share of the capacity, never more than there are.</summary>
    public int ShownCount(float amount)
    {
        float share = amount / Capacity * 100f * Objects.Length / 100f;
        if (!(share > 0f)) return 0;
        return share >= Objects.Length ? Objects.Length : (int)share;
    }

    /// <summary>True when a collector at <paramref name="at"/> is closer than <paramref name="reach"/> to the sensor and there is money.</summary>
    public bool InReach(Vector3 at, Vector3 sensor, float reach) => Vector3.Distance(at, sensor) < reach && Amount > 0f;

    /// <summary>
    /// Credits the whole stack to <paramref name="collector"/> at once, with bills flying from the first
    /// cash object (from <paramref name="sensor"/> without one): up to 50 worth of them. Then the stack
    /// is empty; the caller starts <see cref="Hide"/> to take the objects away.
    /// </summary>
    public void Collect(CarryMode collector, Vector3 sensor)
    {
        var from = Objects.Length > 0 && Objects[0] != null ? Objects[0].Transform.Position : sensor;
        float total = Amount;
        collector.TriggerCashTake(from, total > 100f ? 50f : total, total);
        Amount = 0f;
    }

    /// <summary>
    /// Hides the collected objects a step at a time. The collected amount was taken off at once, so
    /// whatever is on the stack when the hiding ends was paid in meanwhile, and is shown again.
    /// </summary>
    public IEnumerator Hide()
    {
        int c = 0;
        foreach (var obj in Objects)
        {
            if (c == _hiddenPerStep)
            {
                yield return HideStep;
                c = 0;
            }
            obj?.SetActive(false);
            c++;
        }
        Set(Amount);
    }
}
