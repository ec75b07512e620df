using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Quillora.Engine;

/// <summary>Reflection lookups done once per type and name.</summary>
internal static class MethodCache
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> _parameterless = new();
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> _anyArity = new();
    private static readonly ConcurrentDictionary<Type, ComponentKind> _kinds = new();

    /// <summary>The parameterless instance method of that name, searching base classes.</summary>
    public static MethodInfo? Find(Type type, string name) =>
        _parameterless.GetOrAdd((type, name), static k =>
        {
            for (var t = k.Item1; t != null && t != typeof(object); t = t.BaseType)
            {
                var m = t.GetMethod(k.Item2, Flags | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
                if (m != null && m.ReturnType == typeof(void)) return m;
            }
            return null;
        });

    /// <summary>A method of that name with no parameter or one parameter (for animation events).</summary>
    public static MethodInfo? FindEventTarget(Type type, string name) =>
        _anyArity.GetOrAdd((type, name), static k =>
        {
            for (var t = k.Item1; t != null && t != typeof(object); t = t.BaseType)
                foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                    if (m.Name == k.Item2 && m.GetParameters().Length <= 1) return m;
            return null;
        });

    public static MethodInfo FindRoutine(Type type, string name)
    {
        for (var t = type; t != null && t != typeof(object); t = t.BaseType)
        {
            var m = t.GetMethod(name, Flags | BindingFlags.DeclaredOnly, null, Type.EmptyTypes, null);
            if (m != null && typeof(IEnumerator).IsAssignableFrom(m.ReturnType)) return m;
        }
        throw new MissingMethodException($"{type.Name} has no routine method '{name}'");
    }

    public static ComponentKind KindOf(Type type) =>
        _kinds.GetOrAdd(type, static t =>
        {
            var k = ComponentKind.None;
            if (Overrides(t, "Update")) k |= ComponentKind.Update;
            if (Overrides(t, "LateUpdate")) k |= ComponentKind.LateUpdate;
            return k;
        });

    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, Flags, null, Type.EmptyTypes, null);
        return m != null && m.GetBaseDefinition().DeclaringType == typeof(Component) && m.DeclaringType != typeof(Component);
    }
}
