/*
 * Finds a method by name and parameter count, caches the lookup per type, and invokes it on a
 * behaviour. A null argument selects the method without parameters, any other value the one with a
 * single parameter.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Avtopark.Engine;

/// <summary>Calls behaviour methods by name, for invokes, messages and content-bound events.</summary>
internal static class MethodInvoker
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> Cache = new();

    /// <summary>
    /// The suffix keeps both arities of a name apart in the cache. Failed lookups are cached as
    /// null too, so a missing method is not searched for again.
    /// </summary>
    private static MethodInfo? Find(Type type, string name, bool withArgument)
        => Cache.GetOrAdd((type, name + (withArgument ? "/1" : "/0")), key =>
        {
            // Starts at the most derived type and includes private methods of base classes, which
            // reflection on the derived type would leave out.
            for (var t = key.Item1; t is not null; t = t.BaseType)
            {
                foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    if (m.Name == name && m.GetParameters().Length == (withArgument ? 1 : 0)) return m;
            }
            return null;
        });

    public static bool TryInvoke(Behaviour target, string name, object? argument, bool logMissing = false)
        => TryInvokeForResult(target, name, argument, out _, logMissing);

    public static bool TryInvokeForResult(Behaviour target, string name, object? argument, out object? result, bool logMissing = false)
    {
        result = null;
        var m = Find(target.GetType(), name, argument is not null);
        if (m is null)
        {
            if (logMissing) Debug.LogError($"{target.GetType().Name} has no method '{name}' to call");
            return false;
        }
        try
        {
            result = m.Invoke(target, argument is null ? null : new[] { argument });
        }
        catch (TargetInvocationException e) when (e.InnerException is not null)
        {
            Debug.LogException(e.InnerException, target);
        }
        // True means the method was found, even if it threw; the exception is then logged and the
        // result stays null.
        return true;
    }
}
