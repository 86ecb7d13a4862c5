/*
 * Turns a component type and a member name into a delegate that writes one float to whichever
 * instance it is given. Setter looks the pair up in a shared cache and on a miss runs Build, which
 * splits the name, gets the accessors from Member and picks a closure for the member's type. A
 * name that can't be animated gives null, which AnimationClip.SetCurve turns into an exception.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Avtopark.Engine;

/// <summary>
/// Finds the setter behind an animated member name: a float field or property ("fillAmount"), or one
/// component of a vector or colour member ("localPosition.x", "sizeDelta.y", "color.a").
/// </summary>
internal static class AnimationProperty
{
    /// <summary>
    /// Null results are cached too, so a failed name isn't searched by reflection again.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string), Action<object, float>?> Cache = new();

    public static Action<object, float>? Setter(Type type, string property) => Cache.GetOrAdd((type, property), key => Build(key.Item1, key.Item2));

    private static Action<object, float>? Build(Type type, string property)
    {
        // "localPosition.x" splits into "localPosition" and "x"; without a dot, part is null and
        // the member itself must be a float.
        var dot = property.IndexOf('.');
        var memberName = dot < 0 ? property : property[..dot];
        var part = dot < 0 ? null : property[(dot + 1)..];
        var (get, set, memberType) = Member(type, memberName);
        if (get is null || set is null || memberType is null) return null;

        if (part is null)
            return memberType == typeof(float) ? (target, v) => set(target, v) : null;

        // Index 3 passes only for Color; "z" on a Vector2 ends in null.
        int index = part switch { "x" or "r" => 0, "y" or "g" => 1, "z" or "b" => 2, "w" or "a" => 3, _ => -1 };
        if (index < 0) return null;
        // The getter returns a boxed struct, so one component is set on an unboxed copy and the
        // whole value written back, which keeps the other components.
        if (memberType == typeof(Vector2) && index < 2)
            return (target, v) => { var c = (Vector2)get(target)!; c[index] = v; set(target, c); };
        if (memberType == typeof(Vector3) && index < 3)
            return (target, v) => { var c = (Vector3)get(target)!; c[index] = v; set(target, c); };
        if (memberType == typeof(Color))
            return (target, v) => set(target, WithChannel((Color)get(target)!, index, v));
        return null;
    }

    private static Color WithChannel(Color c, int index, float v)
    {
        switch (index)
        {
            case 0: c.r = v; break;
            case 1: c.g = v; break;
            case 2: c.b = v; break;
            default: c.a = v; break;
        }
        return c;
    }

    private static (Func<object, object?>? Get, Action<object, object?>? Set, Type? MemberType) Member(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public;
        var p = type.GetProperty(name, flags);
        if (p is not null && p.CanRead && p.CanWrite && p.GetIndexParameters().Length == 0)
            return (p.GetValue, p.SetValue, p.PropertyType);
        var f = type.GetField(name, flags);
        if (f is not null && !f.IsInitOnly)
            return (f.GetValue, f.SetValue, f.FieldType);
        return (null, null, null);
    }
}
