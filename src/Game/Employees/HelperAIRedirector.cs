using GizmoDepot.Engine.Core;

namespace GizmoDepot.Game;

/// <summary>
/// The dispatcher every employee asks, each time it sets out to fetch, which item kind to fetch. It
/// spreads the employees over tablets (0) and televisions (1); when the balanced kind has no shelf
/// with room it sends them to the kind whose shelves hold the fewest items. Phones (2) are never
/// chosen: the technician's customers bring their own. It keeps nothing between decisions: each one
/// reads the employees' <see cref="NPCAI_Helper.Towards"/> and the shelves as they are now.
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
    /// The kind <paramref name="employee"/> is to fetch: the kind fewer of the others are fetching
    /// (tablets on a tie) while one of its shelves has room, else the scarcity rule; −1 for nothing to do.
    /// </summary>
    public int GetIdToFollow(NPCAI_Helper employee)
    {
        int count0 = 0, count1 = 0;
        foreach (var other in helper)
        {
            if (other == employee || other == null || !other.Exists) continue;
            if (other.Towards == 1) count1++;
            else if (other.Towards >= 0) count0++;
        }
        int candidate = count0 > count1 ? 1 : 0;
        return AnyRoom(candidate) ? candidate : CheckAndFollowTowardsHighScarcity();
    }

    /// <summary>
    /// The scarcity rule: −1 when no shelf of any kind has room; otherwise the kind (0 or 1) whose
    /// emptiest shelf holds fewer items, televisions on equal counts. Full shelves take part, so the
    /// answer may name a kind without room.
    /// </summary>
    public int CheckAndFollowTowardsHighScarcity()
    {
        if (!AnyRoom(null)) return -1;
        float m0 = LowestHolding(0), m1 = LowestHolding(1);
        if (m1 <= m0) return float.IsPositiveInfinity(m1) ? -1 : 1;
        return 0;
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
