using GizmoDepot.Engine.Audio;
using GizmoDepot.Engine.Core;

namespace GizmoDepot.Game;

/// <summary>
/// The sounds of the store, by the event that plays them. Components play them through
/// <see cref="Scene.Audio"/>; the host makes each one (every id here must have a sound there).
/// </summary>
public static class Sounds
{
    /// <summary>An item jumps from a source onto a carrier's stack.</summary>
    public static readonly SoundId Take = new("take");
    /// <summary>An item goes from a stack onto a shelf.</summary>
    public static readonly SoundId Put = new("put");
    /// <summary>The player picks up the cash lying on a desk.</summary>
    public static readonly SoundId CashPickup = new("cash-pickup");
    /// <summary>One step of money paid into an unlockable spot.</summary>
    public static readonly SoundId PayTick = new("pay-tick");
    /// <summary>Something bought: an upgrade step, an employee, an unlocked area.</summary>
    public static readonly SoundId Purchase = new("purchase");
    /// <summary>A customer pays at a desk (the register's chime).</summary>
    public static readonly SoundId CustomerPays = new("customer-pays");
    /// <summary>The service desk finished a repair.</summary>
    public static readonly SoundId RepairDone = new("repair-done");
    /// <summary>The entrance door slides open.</summary>
    public static readonly SoundId Door = new("door");
    /// <summary>The store's quiet music loop.</summary>
    public static readonly SoundId Music = new("music");

    /// <summary>Every sound, for the host to make them all at start.</summary>
    public static readonly IReadOnlyList<SoundId> All = [Take, Put, CashPickup, PayTick, Purchase, CustomerPays, RepairDone, Door, Music];
}
