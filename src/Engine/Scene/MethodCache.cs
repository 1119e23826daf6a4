/*
 * Looks up a method by name through reflection and keeps the result per type, name and visibility,
 * misses included, so Behaviour.Invoke searches once.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Finds parameterless methods by name once per type, for animation events, buttons and delayed calls.</summary>
internal static class MethodCache
{
    private static readonly ConcurrentDictionary<(Type, string, bool), MethodInfo?> _cache = new();

    public static MethodInfo? Find(Type type, string name, bool publicOnly = false) =>
        _cache.GetOrAdd((type, name, publicOnly), static key =>
        {
            var flags = BindingFlags.Instance | BindingFlags.Public | (key.Item3 ? 0 : BindingFlags.NonPublic);
            // Reflection on a derived type omits its bases' private methods, so each level is
            // searched itself, most derived first.
            for (var t = key.Item1; t != null; t = t.BaseType)
            {
                var m = t.GetMethod(key.Item2, flags | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                // A match returning anything else, such as int, is passed over and the base types
                // are still tried.
                if (m != null && m.ReturnType == typeof(void) || m != null && m.ReturnType == typeof(System.Collections.IEnumerator))
                {
                    return m;
                }
            }
            return null;
        });
}
