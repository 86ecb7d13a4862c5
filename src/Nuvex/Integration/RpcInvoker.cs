/*
 * Runs an RPC by reflection on the behaviours attached to a view's own game object. Invoke asks
 * Find for the marked methods of each behaviour's type, lets TryBind fit the arguments to each
 * one, and calls those that fit. Find's results are cached for the process, so reflection searches
 * a type and name only when they are not yet cached.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Avtopark.Net.Integration;

/// <summary>Finds and calls the [NuvexRPC] methods of a view's behaviours by name and arguments.</summary>
internal static class RpcInvoker
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> Methods = new();

    /// <summary>Calls every matching method; returns how many ran.</summary>
    public static int Invoke(NuvexView view, string method, object?[] args, NuvexMessageInfo info)
    {
        int calls = 0;
        foreach (var behaviour in view.gameObject.GetComponents<Behaviour>())
        {
            if (!behaviour.IsAlive)
                continue;
            foreach (var candidate in Find(behaviour.GetType(), method))
            {
                // Overloads are tried one by one, and each that accepts the arguments runs.
                if (!TryBind(candidate, args, info, out var bound))
                    continue;
                // Counted before the call, so a method that throws still counts as found.
                calls++;
                try
                {
                    candidate.Invoke(behaviour, bound);
                }
                catch (TargetInvocationException e) when (e.InnerException != null)
                {
                    // Reflection wraps the method's exception; logging the inner one shows the
                    // real error, and the remaining methods still run.
                    Debug.LogException(e.InnerException, behaviour);
                }
            }
        }
        return calls;
    }

    private static MethodInfo[] Find(Type type, string name) => Methods.GetOrAdd((type, name), key =>
    {
        var found = new List<MethodInfo>();
        // Walks up the base types one at a time because reflection on a derived type leaves out
        // private methods of its bases.
        for (var t = key.Item1; t != null && t != typeof(Behaviour); t = t.BaseType)
        {
            foreach (var m in t.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // An override and its base method share a base definition, so only the most
                // derived is kept; otherwise virtual dispatch would run the override twice.
                if (m.Name == key.Item2 && m.GetCustomAttribute<NuvexRPCAttribute>() != null && !found.Any(f => f.GetBaseDefinition() == m.GetBaseDefinition()))
                    found.Add(m);
            }
        }
        return [.. found];
    });

    /// <summary>Matches the arguments to the parameters; a trailing <see cref="NuvexMessageInfo"/> parameter receives the message info.</summary>
    private static bool TryBind(MethodInfo method, object?[] args, NuvexMessageInfo info, out object?[] bound)
    {
        var parameters = method.GetParameters();
        bool wantsInfo = parameters.Length > 0 && parameters[^1].ParameterType == typeof(NuvexMessageInfo);
        // For a method taking (int, NuvexMessageInfo), 2 - 1 = 1 argument is expected from the
        // caller.
        int expected = parameters.Length - (wantsInfo ? 1 : 0);
        bound = new object?[parameters.Length];
        if (expected != args.Length)
            return false;
        for (int i = 0; i < expected; i++)
        {
            var type = parameters[i].ParameterType;
            object? arg = args[i];
            if (arg == null)
            {
                if (type.IsValueType && Nullable.GetUnderlyingType(type) == null)
                    return false;
            }
            else if (type.IsEnum && arg is int number)
            {
                // An int is accepted for an enum parameter, and ToObject does not check that the
                // value is a defined member.
                arg = Enum.ToObject(type, number);
            }
            else if (!type.IsInstanceOfType(arg))
            {
                // No numeric conversion takes place: an int 5 does not fit a float parameter.
                return false;
            }
            bound[i] = arg;
        }
        if (wantsInfo)
            bound[^1] = info;
        return true;
    }

    public static string Describe(object?[] args) => string.Join(", ", args.Select(a => a?.GetType().Name ?? "null"));
}
