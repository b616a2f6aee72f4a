/*
 * Finds by reflection which of the three per-frame callbacks a component type overrides, cached
 * per type, so the runtime lists only components that need the call.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Wrenmark.Engine;

/// <summary>Which per-frame callbacks a component type overrides; read once per type.</summary>
internal readonly record struct ComponentOverrides(bool Update, bool LateUpdate, bool FixedUpdate)
{
    private static readonly ConcurrentDictionary<Type, ComponentOverrides> Known = new();

    public static ComponentOverrides Of(Type type) => Known.GetOrAdd(type, static t => new(
        Overrides(t, nameof(Component.Update)), Overrides(t, nameof(Component.LateUpdate)), Overrides(t, nameof(Component.FixedUpdate))));

    /// <summary>
    /// DeclaringType is the most derived class declaring the method, so an override inherited from
    /// an intermediate base counts too.
    /// </summary>
    private static bool Overrides(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}
