using System.Collections;
using GizmoDepot.Engine.Core;
using GizmoDepot.Game.Progression;

namespace GizmoDepot.Game.Customers;

/// <summary>
/// A desk that customers pay at (the checkout, the service desk): its money lies on it as a
/// <see cref="DeskCashStack"/> until the player walks near its cash sensor and collects it.
/// </summary>
public abstract class CashDesk : Component
{
    /// <param name="hiddenPerStep">Cash objects that vanish per step once the stack is collected.</param>
    private protected CashDesk(int hiddenPerStep) => Stack = new DeskCashStack(hiddenPerStep);

    private protected DeskCashStack Stack { get; }

    /// <summary>The money lying on the desk.</summary>
    public float cashStack
    {
        get => Stack.Amount;
        set => Stack.Amount = value;
    }

    /// <summary>The amount at which every cash object shows; raised to the largest amount held.</summary>
    public int cashCapacity
    {
        get => Stack.Capacity;
        set => Stack.Capacity = value;
    }

    /// <summary>The cash objects of the stack, in stacking order.</summary>
    public SceneObject[] cash
    {
        get => Stack.Objects;
        set => Stack.Objects = value ?? Array.Empty<SceneObject>();
    }

    /// <summary>The desk's cash stack; setting it shows the matching share of the cash objects.</summary>
    public float money
    {
        get => Stack.Amount;
        set => Stack.Set(value);
    }

    public void AddMoney(int val) => money = cashStack + val;

    private StoreBook? _book;

    /// <summary>The numbers of the store this desk stands in, if the scene keeps them (found at the first sale).</summary>
    private protected StoreBook? Book => _book ??= StoreNumbers.For(this);

    /// <summary>Hides the collected cash objects a step at a time; a payment made meanwhile stays on the desk.</summary>
    public IEnumerator HideCash() => Stack.Hide();
}
