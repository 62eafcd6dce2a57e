/*
 * Finds by reflection whether a component type overrides Update or LateUpdate and caches the
 * answer per type, so the scene can list just the components with such a step.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace GizmoDepot.Engine.Core;

/// <summary>Which steps a component type overrides, learned once per type.</summary>
internal sealed class ComponentSteps
{
    private static readonly ConcurrentDictionary<Type, ComponentSteps> Cache = new();

    public bool HasUpdate { get; private init; }
    public bool HasLateUpdate { get; private init; }

    public static ComponentSteps For(Type type) => Cache.GetOrAdd(type, static t => new ComponentSteps
    {
        HasUpdate = Overrides(t, nameof(Component.Update)),
        HasLateUpdate = Overrides(t, nameof(Component.LateUpdate)),
    });

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        // The base definition must be Component's own, so a method that merely hides Update with
        // new does not count.
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
