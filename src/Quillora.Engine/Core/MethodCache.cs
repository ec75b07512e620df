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

    private static readonly ConcurrentDictionary<(Type, string), Action<Component>?> _calls = new();

    /// <summary>
    /// What a scheduled call by name runs on a component of that type (null when it has no such
    /// method): an open delegate made once per type and name, so that calling it, on any component of
    /// the type, costs no reflection and no garbage.
    /// </summary>
    public static Action<Component>? Call(Type type, string name) =>
        _calls.GetOrAdd((type, name), static k => Find(k.Item1, k.Item2) is { } m ? MakeCall(m) : null);

    private static Action<Component> MakeCall(MethodInfo m)
    {
        if (m.DeclaringType is { ContainsGenericParameters: false } d && typeof(Component).IsAssignableFrom(d))
        {
            var typed = typeof(MethodCache).GetMethod(nameof(TypedCall), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(d);
            return (Action<Component>)typed.Invoke(null, [m])!;
        }
        return c =>
        {
            try { m.Invoke(c, null); }
            catch (TargetInvocationException tie) when (tie.InnerException != null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(tie.InnerException);
            }
        };
    }

    private static Action<Component> TypedCall<T>(MethodInfo m) where T : Component
    {
        var f = m.CreateDelegate<Action<T>>();
        return c => f((T)c);
    }

    /// <summary>A method of that name with no parameter or one parameter (for animation events).</summary>
    public static MethodInfo? FindEventTarget(Type type, string name) =>
        _anyArity.GetOrAdd((type, name), static k =>
        {
            for (var t = k.Item1; t != null && t != typeof(object); t = t.BaseType)
                foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                    if (m.Name == k.Item2 && m.GetParameters().Length <= 1) return m;
            return null;
        });

    private static readonly ConcurrentDictionary<(Type, string), Action<Component, AnimationEvent>?> _eventCalls = new();

    /// <summary>
    /// What an animation event calls on a component of that type (null when it has no such method):
    /// the method with its parameter, if any, filled from the event (its text, its number, the number
    /// as a whole one, or the event itself). Made once per type and name as a typed delegate, so an
    /// event fired in play costs no reflection and no garbage.
    /// </summary>
    public static Action<Component, AnimationEvent>? EventCall(Type type, string name) =>
        _eventCalls.GetOrAdd((type, name), static k => FindEventTarget(k.Item1, k.Item2) is { } m ? MakeEventCall(m) : null);

    private static Action<Component, AnimationEvent> MakeEventCall(MethodInfo m)
    {
        var ps = m.GetParameters();
        var pt = ps.Length == 1 ? ps[0].ParameterType : null;
        if (m.ReturnType == typeof(void) && m.DeclaringType is { IsGenericTypeDefinition: false } d && typeof(Component).IsAssignableFrom(d)
            && (pt == null || pt == typeof(string) || pt == typeof(float) || pt == typeof(int) || pt == typeof(AnimationEvent)))
        {
            var typed = typeof(MethodCache).GetMethod(nameof(TypedEventCall), BindingFlags.NonPublic | BindingFlags.Static)!.MakeGenericMethod(d);
            return (Action<Component, AnimationEvent>)typed.Invoke(null, [m, pt])!;
        }
        // Any other shape is called through reflection, its parameter (if any) left at its default.
        return (c, e) =>
        {
            try
            {
                m.Invoke(c, pt == null ? null : [pt == typeof(string) ? e.StringParameter : pt == typeof(float) ? e.FloatParameter : pt == typeof(int) ? (int)e.FloatParameter : pt == typeof(AnimationEvent) ? e : null]);
            }
            catch (TargetInvocationException tie) when (tie.InnerException != null)
            {
                System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(tie.InnerException);
            }
        };
    }

    private static Action<Component, AnimationEvent> TypedEventCall<T>(MethodInfo m, Type? pt) where T : Component
    {
        if (pt == null) { var f = m.CreateDelegate<Action<T>>(); return (c, _) => f((T)c); }
        if (pt == typeof(string)) { var f = m.CreateDelegate<Action<T, string?>>(); return (c, e) => f((T)c, e.StringParameter); }
        if (pt == typeof(float)) { var f = m.CreateDelegate<Action<T, float>>(); return (c, e) => f((T)c, e.FloatParameter); }
        if (pt == typeof(int)) { var f = m.CreateDelegate<Action<T, int>>(); return (c, e) => f((T)c, (int)e.FloatParameter); }
        var g = m.CreateDelegate<Action<T, AnimationEvent>>();
        return (c, e) => g((T)c, e);
    }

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
