/*
 * Works out by reflection which per-frame hooks a behaviour type overrides and keeps the answer as
 * bit flags, so each type is normally scanned once and later lookups come from the cache.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Avtopark.Engine;

/// <summary>Which per-frame hooks a behaviour type overrides, so the loop only calls what exists.</summary>
[Flags]
internal enum HookMask
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
    ApplicationPause = 8,
}

internal static class HookScanner
{
    private static readonly ConcurrentDictionary<Type, HookMask> Cache = new();

    public static HookMask For(Type type) => Cache.GetOrAdd(type, Scan);

    private static HookMask Scan(Type type)
    {
        var mask = HookMask.None;
        if (Overrides(type, "FixedUpdate")) mask |= HookMask.FixedUpdate;
        if (Overrides(type, "Update")) mask |= HookMask.Update;
        if (Overrides(type, "LateUpdate")) mask |= HookMask.LateUpdate;
        if (Overrides(type, "OnApplicationPause")) mask |= HookMask.ApplicationPause;
        return mask;
    }

    private static bool Overrides(Type type, string method)
    {
        // Stops before Behaviour itself, whose own declarations would otherwise count as
        // overrides.
        for (var t = type; t is not null && t != typeof(Behaviour); t = t.BaseType)
        {
            var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public | BindingFlags.DeclaredOnly);
            // The base definition is the slot's first declaration, so a method that only shares
            // the name, or hides the hook with new, is not counted.
            if (m is not null && m.GetBaseDefinition().DeclaringType == typeof(Behaviour)) return true;
        }
        return false;
    }
}
