using GizmoDepot.Engine.Core;
using GizmoDepot.Game.Progression;
using GizmoDepot.Game.Stations;

namespace GizmoDepot.Game.Employees;

/// <summary>
/// The dispatcher every employee asks, each time it sets out to fetch, which item kind to fetch. It
/// spreads the employees over the kinds they stock (<see cref="Kinds"/>: tablets and televisions in
/// the store as it opens); when the balanced kind has no shelf with room it sends them to the kind
/// whose shelves hold the fewest items. Another kind is never chosen (phones: the technician's
/// customers bring their own). It keeps nothing between decisions: each one reads the employees'
/// <see cref="NPCAI_Helper.Towards"/> and the shelves as they are now.
/// </summary>
public class HelperAIRedirector : Component
{
    /// <summary>The registered employees, each once; nothing takes them out during play.</summary>
    public List<NPCAI_Helper> helper = new();

    /// <summary>
    /// The dispatcher of the scene at work on this thread (<see cref="Scene.Current"/>), null between frames. The
    /// scene's registry holds it: a component reads <c>Scene.Get&lt;HelperAIRedirector&gt;()</c>.
    /// </summary>
    public static HelperAIRedirector? instance => Scene.Current?.Get<HelperAIRedirector>();

    /// <summary>
    /// The kinds employees stock, in the order a tie goes by (the first on equal fetchers, the last on
    /// equal lowest shelves); the store sets them from its table of kinds.
    /// </summary>
    public int[] Kinds = [ItemKinds.Tablet, ItemKinds.Television];

    // Fetchers counted per kind of <see cref="Kinds"/>, reused by every decision.
    private int[] _fetching = [];

    protected override void Awake() => Scene.Register(this);

    protected override void OnDestroy() => Scene.Unregister(this);

    /// <summary>Registers an employee, unless it is registered already.</summary>
    public void REgister(NPCAI_Helper employee)
    {
        if (employee == null || helper.Contains(employee)) return;
        helper.Add(employee);
        MakeRoomInLines();
    }

    /// <summary>The number of registered employees.</summary>
    public int StaffCount => helper.Count;

    /// <summary>
    /// Every station's waiting line and the central one can hold the whole staff from now on, so no
    /// line grows while the employees work (a line holds each of them at most once). A station still
    /// hidden makes its room when it is shown.
    /// </summary>
    private void MakeRoomInLines()
    {
        int staff = helper.Count;
        Scene.Get<GameManager>()?.helper.MakeRoom(staff);
        var shelves = Scene.FindAll<ItemSetter>();
        for (int i = 0; i < shelves.Count; i++) shelves[i].helper.MakeRoom(staff);
        var sources = Scene.FindAll<ItemGetter>();
        for (int i = 0; i < sources.Count; i++) sources[i].helper.MakeRoom(staff);
    }

    public void RemoveAI(NPCAI_Helper employee) => helper.Remove(employee);

    /// <summary>
    /// The kind <paramref name="employee"/> is to fetch: the kind fewest of the others are fetching
    /// (the first of <see cref="Kinds"/> on a tie; one fetching another kind counts with the first)
    /// while one of its shelves has room, else the scarcity rule; −1 for nothing to do.
    /// </summary>
    public int GetIdToFollow(NPCAI_Helper employee)
    {
        if (Kinds.Length == 0) return ItemKinds.None;
        if (_fetching.Length != Kinds.Length) _fetching = new int[Kinds.Length];
        Array.Clear(_fetching);
        foreach (var other in helper)
        {
            if (other == employee || other == null || !other.Exists || other.Towards < 0) continue;
            int k = Array.IndexOf(Kinds, other.Towards);
            _fetching[k < 0 ? 0 : k]++;
        }
        int fewest = 0;
        for (int k = 1; k < _fetching.Length; k++)
            if (_fetching[k] < _fetching[fewest]) fewest = k;
        int candidate = Kinds[fewest];
        return AnyRoom(candidate) ? candidate : CheckAndFollowTowardsHighScarcity();
    }

    /// <summary>
    /// The scarcity rule: −1 when no shelf of any kind has room; otherwise the kind of <see cref="Kinds"/>
    /// whose emptiest shelf holds fewest items, the later kind on equal counts. Full shelves take part,
    /// so the answer may name a kind without room.
    /// </summary>
    public int CheckAndFollowTowardsHighScarcity()
    {
        if (!AnyRoom(null)) return ItemKinds.None;
        int best = ItemKinds.None;
        float lowest = float.PositiveInfinity;
        foreach (var kind in Kinds)
        {
            float m = LowestHolding(kind);
            if (best == ItemKinds.None || m <= lowest)
            {
                best = kind;
                lowest = m;
            }
        }
        return float.IsPositiveInfinity(lowest) ? ItemKinds.None : best;
    }

    /// <summary>Whether some active shelf (of <paramref name="kind"/>, or of any kind) has room.</summary>
    private bool AnyRoom(int? kind)
    {
        var shelves = Scene.FindAll<ItemSetter>();
        for (int i = 0; i < shelves.Count; i++)
        {
            var shelf = shelves[i];
            if (!shelf.IsActiveAndEnabled || (kind is int k && shelf.id != k)) continue;
            if (shelf.CurrentHolding < shelf.GetMax()) return true;
        }
        return false;
    }

    /// <summary>The fewest items on an active shelf of <paramref name="kind"/>; +∞ when there is none.</summary>
    private float LowestHolding(int kind)
    {
        float lowest = float.PositiveInfinity;
        var shelves = Scene.FindAll<ItemSetter>();
        for (int i = 0; i < shelves.Count; i++)
        {
            var shelf = shelves[i];
            if (shelf.IsActiveAndEnabled && shelf.id == kind && shelf.CurrentHolding < lowest) lowest = shelf.CurrentHolding;
        }
        return lowest;
    }
}
