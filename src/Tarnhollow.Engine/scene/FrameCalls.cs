using System.Collections.Concurrent;
using System.Reflection;

namespace Tarnhollow.Engine;

/// <summary>Which per-frame calls a component type overrides, found once per type.</summary>
static class FrameCalls
{
    [Flags]
    internal enum Kind { None = 0, Update = 1, LateUpdate = 2 }

    static readonly ConcurrentDictionary<Type, Kind> known = new();

    // Start runs from the update pass (and a late update waits for it), so those types are visited there too.
    internal static Kind Of(Type type) => known.GetOrAdd(type, static t =>
        (Overrides(t, "Update") || Overrides(t, "Start") || Overrides(t, "LateUpdate") ? Kind.Update : Kind.None) |
        (Overrides(t, "LateUpdate") ? Kind.LateUpdate : Kind.None));

    static bool Overrides(Type type, string name) =>
        type.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes)?.DeclaringType != typeof(Component);
}
