using System.Collections;
using System.Numerics;

namespace GizmoDepot.Game.Employees;

/// <summary>
/// A line of employees waiting for a station, or the game manager's central line. An employee's place
/// gives it a standing spot, so several sent to one station stand one behind the other: the owner's
/// head plus its direction × <see cref="Spacing"/> × the place, read at the moment it asks. The game
/// manager, every item source and every shelf own one, each with its own head, direction and spacing.
/// </summary>
public sealed class WaitingLine<T> : IReadOnlyList<T> where T : class
{
    /// <summary>The spot of an employee that is not in the line: a fixed point out on the street.</summary>
    public static readonly Vector3 NotListed = new(3f, 0f, 35f);

    private readonly List<T> _members = new();

    /// <param name="spacing">Distance between two places, in steps of the owner's direction.</param>
    public WaitingLine(float spacing) => Spacing = spacing;

    public float Spacing { get; }

    /// <summary>Goes up with every change of the line, so a run through it can tell that it moved meanwhile.</summary>
    public int Changes { get; private set; }

    public int Count => _members.Count;

    /// <summary>The employee at a 0-based place; 0 is the head.</summary>
    public T this[int place] => _members[place];

    /// <summary>Appends <paramref name="employee"/> at the end, unless it is listed already.</summary>
    public void Add(T employee)
    {
        if (employee == null || _members.Contains(employee)) return;
        _members.Add(employee);
        Changes++;
    }

    /// <summary>Lets the line hold <paramref name="count"/> employees without growing.</summary>
    public void MakeRoom(int count) => _members.EnsureCapacity(count);

    /// <summary>Takes <paramref name="employee"/> out; those behind it move up one place. Nothing when it is not listed.</summary>
    public void Remove(T employee)
    {
        if (employee != null && _members.Remove(employee)) Changes++;
    }

    /// <summary>The employee's 0-based place, or −1 when it is not listed.</summary>
    public int IndexOf(T employee) => employee == null ? -1 : _members.IndexOf(employee);

    /// <summary>
    /// The employee's spot: <paramref name="head"/> + <paramref name="direction"/> × spacing × its place
    /// now (one already walking to an older spot is not moved when the line changes), or
    /// <see cref="NotListed"/>.
    /// </summary>
    public Vector3 SpotOf(T employee, Vector3 head, Vector3 direction)
    {
        int place = IndexOf(employee);
        return place < 0 ? NotListed : head + direction * (Spacing * place);
    }

    public List<T>.Enumerator GetEnumerator() => _members.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
