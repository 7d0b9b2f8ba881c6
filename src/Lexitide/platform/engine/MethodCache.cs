using System.Collections.Concurrent;
using System.Reflection;

namespace Lexitide.Platform.Engine;

/// <summary>By-name calls: button actions, animation events and delayed calls name the operation they run.</summary>
internal static class MethodCache
{
    static readonly ConcurrentDictionary<(Type, string, int), MethodInfo?> Cache = new();
    const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;

    public static MethodInfo? Find(Type type, string name, int argCount) =>
        Cache.GetOrAdd((type, name, argCount), key =>
        {
            for (var t = key.Item1; t is not null; t = t.BaseType)
                foreach (var m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
                    if (m.Name == key.Item2 && m.GetParameters().Length == key.Item3 && !IsEngineInternal(m)) return m;
            return null;
        });

    /// <summary>
    /// The engine's own machinery (the non-public members of its base classes) never answers a
    /// call by name: a message "Deactivate" must reach the game's operation, or no one, not the
    /// step that switches a component off.
    /// </summary>
    static bool IsEngineInternal(MethodInfo m) =>
        !m.IsPublic && (m.DeclaringType == typeof(Component) || m.DeclaringType == typeof(EngineObject) || m.DeclaringType == typeof(object));

    /// <summary>Calls the method with the argument (or with none when it takes none); false when there is no such method.</summary>
    public static bool TryInvoke(object target, string name, object? argument)
    {
        var type = target.GetType();
        MethodInfo? m = argument is not null ? Find(type, name, 1) : null;
        object?[]? args = null;
        if (m is not null)
        {
            var pt = m.GetParameters()[0].ParameterType;
            if (!pt.IsInstanceOfType(argument))
            {
                try { args = new[] { Convert.ChangeType(argument, pt, System.Globalization.CultureInfo.InvariantCulture) }; }
                catch (Exception) { m = null; }
            }
            else args = new[] { argument };
        }
        if (m is null)
        {
            m = Find(type, name, 0);
            args = null;
        }
        if (m is null && argument is null && Find(type, name, 1) is { } one && one.GetParameters()[0].HasDefaultValue)
        {
            m = one;
            args = new[] { one.GetParameters()[0].DefaultValue };
        }
        if (m is null) return false;
        try
        {
            var result = m.Invoke(target, args);
            if (result is System.Collections.IEnumerator e && target is Component c) c.StartCoroutine(e);
        }
        catch (TargetInvocationException e)
        {
            Log.Error($"{type.Name}.{name}: {e.InnerException}");
        }
        return true;
    }
}
