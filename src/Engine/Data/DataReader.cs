using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text.Json;

namespace Avtopark.Engine;

/// <summary>
/// Reads a designer data file (JSON; comments and trailing commas allowed) into plain typed records,
/// refusing whatever the game could not use: unknown fields, missing fields, values of the wrong type
/// and values outside their <see cref="DataRangeAttribute"/> or <see cref="DataLengthAttribute"/>.
/// Every refusal is a <see cref="DataFileException"/> naming the file, the record and the field.
/// </summary>
/// <remarks>
/// A record type's public fields and settable properties are its data fields, named in the file exactly
/// as in the type. Supported values: whole numbers, numbers, true/false, texts, enumerations (by name),
/// colours ([r, g, b] or [r, g, b, a] from 0 to 1), 2D and 3D vectors ([x, y], [x, y, z]), lists and
/// arrays of those, and nested record types. At the top of a file, each object and each entry of a list
/// of objects is a record; faults inside it are reported under its name (<see cref="DataNameAttribute"/>).
/// </remarks>
public static class DataReader
{
    private static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };
    private static readonly ConcurrentDictionary<Type, DataMember[]> Members = new();

    /// <summary>Reads a whole file into a new <typeparamref name="T"/>.</summary>
    /// <param name="json">The file's text.</param>
    /// <param name="file">The file's name as shown in messages ("cars.json").</param>
    public static T Read<T>(string json, string file) where T : class => (T)Read(json, typeof(T), file);

    /// <summary>Reads a whole file into a new record of <paramref name="type"/>.</summary>
    /// <inheritdoc cref="Read{T}(string, string)"/>
    public static object Read(string json, Type type, string file)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, Options);
        }
        catch (JsonException e)
        {
            var at = e.LineNumber is { } line ? $"line {line + 1}, position {e.BytePositionInLine + 1}: " : "";
            throw new DataFileException(file, null, null, $"not valid JSON ({at}{FirstSentence(e.Message)})");
        }
        using (doc) return ReadObject(doc.RootElement, type, new Place(file, null, ""));
    }

    /// <summary>The data fields of a record type, in declaration order.</summary>
    public static IReadOnlyList<string> FieldNames(Type type) => MembersOf(type).Select(m => m.Name).ToArray();

    /// <summary>The data fields of a record type as the reader reads them, in declaration order.</summary>
    public static IReadOnlyList<DataField> Fields(Type type)
        => MembersOf(type).Select(m => new DataField(m.Name, m.Info, m.Type, m.Optional, m.Range, m.Length)).ToArray();

    /// <summary>The entry type of a list or array the reader fills, or null for any other type.</summary>
    public static Type? ListEntry(Type type) => ElementType(type);

    /// <summary>Whether the reader reads <paramref name="type"/> as a nested record of fields.</summary>
    public static bool IsRecordType(Type type) => IsRecord(type);

    private readonly record struct Place(string File, string? Record, string Field)
    {
        public bool AtTop => Record is null;
        public Place Member(string name) => this with { Field = Field.Length == 0 ? name : Field + "." + name };
        public Place Index(int i) => this with { Field = Field + "[" + i.ToString(CultureInfo.InvariantCulture) + "]" };
        public DataFileException Fail(string problem) => new(File, Record, Field.Length == 0 ? null : Field, problem);
    }

    private sealed class DataMember(MemberInfo info, Type type, bool optional)
    {
        public string Name => info.Name;
        public MemberInfo Info => info;
        public Type Type => type;
        public bool Optional => optional;
        public DataRangeAttribute? Range { get; } = info.GetCustomAttribute<DataRangeAttribute>();
        public DataLengthAttribute? Length { get; } = info.GetCustomAttribute<DataLengthAttribute>();
        public bool IsName { get; } = info.IsDefined(typeof(DataNameAttribute));

        public void Set(object target, object? value)
        {
            if (info is FieldInfo f) f.SetValue(target, value);
            else ((PropertyInfo)info).SetValue(target, value);
        }
    }

    private static DataMember[] MembersOf(Type type) => Members.GetOrAdd(type, static t =>
    {
        bool allOptional = t.IsDefined(typeof(DataOptionalAttribute));
        var list = new List<DataMember>();
        foreach (var m in t.GetMembers(BindingFlags.Public | BindingFlags.Instance).OrderBy(m => m.MetadataToken))
        {
            if (m.IsDefined(typeof(DataIgnoreAttribute))) continue;
            Type? memberType = m switch
            {
                FieldInfo { IsInitOnly: false, IsLiteral: false } f => f.FieldType,
                PropertyInfo { CanRead: true, CanWrite: true, SetMethod.IsPublic: true } p when p.GetIndexParameters().Length == 0 => p.PropertyType,
                _ => null,
            };
            if (memberType is null) continue;
            bool optional = (allOptional || m.IsDefined(typeof(DataOptionalAttribute))) && !m.IsDefined(typeof(DataRequiredAttribute));
            list.Add(new DataMember(m, memberType, optional));
        }
        return list.ToArray();
    });

    private static object ReadObject(JsonElement e, Type type, Place place)
    {
        if (e.ValueKind != JsonValueKind.Object) throw place.Fail($"expected an object {{ ... }}, found {Found(e)}");
        var members = MembersOf(type);
        var target = Activator.CreateInstance(type, nonPublic: true)
            ?? throw new InvalidOperationException($"{type.Name} cannot be made for a data file");
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var p in e.EnumerateObject())
        {
            var member = Array.Find(members, m => m.Name == p.Name);
            if (member is null)
                throw place.Member(p.Name).Fail($"unknown field (known here: {string.Join(", ", members.Select(m => m.Name))})");
            if (!seen.Add(p.Name)) throw place.Member(p.Name).Fail("given twice");
            member.Set(target, ReadMember(p.Value, member, place));
        }
        foreach (var m in members)
            if (!m.Optional && !seen.Contains(m.Name)) throw place.Member(m.Name).Fail("missing");
        return target;
    }

    private static object? ReadMember(JsonElement e, DataMember m, Place parent)
    {
        if (parent.AtTop)
        {
            // At the top of a file an object is a record of its own, and so is each object of a list.
            if (e.ValueKind == JsonValueKind.Object && IsRecord(m.Type))
                return ReadObject(e, m.Type, parent with { Record = Quote(m.Name) });
            if (e.ValueKind == JsonValueKind.Array && ElementType(m.Type) is { } el && IsRecord(el))
                return ReadList(e, m.Type, el, m, parent.Member(m.Name), records: true);
        }
        return ReadValue(e, m.Type, m, parent.Member(m.Name));
    }

    private static object? ReadValue(JsonElement e, Type type, DataMember m, Place place)
    {
        if (Nullable.GetUnderlyingType(type) is { } inner)
            return e.ValueKind == JsonValueKind.Null ? null : ReadValue(e, inner, m, place);
        if (type == typeof(string))
            return e.ValueKind == JsonValueKind.String ? e.GetString() : throw place.Fail($"expected a text, found {Found(e)}");
        if (type == typeof(bool))
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? e.GetBoolean() : throw place.Fail($"expected true or false, found {Found(e)}");
        if (type == typeof(int)) return (int)Whole(e, int.MinValue, int.MaxValue, m, place);
        if (type == typeof(long)) return Whole(e, long.MinValue, long.MaxValue, m, place);
        if (type == typeof(float)) return (float)Number(e, m, place, single: true);
        if (type == typeof(double)) return Number(e, m, place, single: false);
        if (type.IsEnum) return EnumValue(e, type, place);
        if (type == typeof(Color)) return ColorValue(e, place);
        if (type == typeof(Vector2)) { var v = Numbers(e, 2, 2, place, "[x, y]"); return new Vector2(v[0], v[1]); }
        if (type == typeof(Vector3)) { var v = Numbers(e, 3, 3, place, "[x, y, z]"); return new Vector3(v[0], v[1], v[2]); }
        if (ElementType(type) is { } element) return ReadList(e, type, element, m, place, records: false);
        if (IsRecord(type)) return ReadObject(e, type, place);
        throw new InvalidOperationException($"Data files cannot hold a {type.Name} ({place.File}, {place.Field})");
    }

    private static object ReadList(JsonElement e, Type listType, Type element, DataMember m, Place place, bool records)
    {
        if (e.ValueKind != JsonValueKind.Array) throw place.Fail($"expected a list [ ... ], found {Found(e)}");
        int count = e.GetArrayLength();
        if (m.Length is { } len && (count < len.Min || count > len.Max))
            throw place.Fail($"has {count} entries, expected {len}");
        var array = Array.CreateInstance(element, count);
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            var at = place.Index(i);
            if (records) at = new Place(place.File, RecordName(item, element, at.Field), "");
            array.SetValue(records ? ReadObject(item, element, at) : ReadValue(item, element, m, at), i);
            i++;
        }
        if (listType.IsArray) return array;
        var list = (IList)Activator.CreateInstance(listType)!;
        foreach (var item in array) list.Add(item);
        return list;
    }

    private static string RecordName(JsonElement item, Type type, string position)
    {
        var nameMember = Array.Find(MembersOf(type), m => m.IsName);
        if (nameMember is not null && item.ValueKind == JsonValueKind.Object
            && item.TryGetProperty(nameMember.Name, out var n) && n.ValueKind == JsonValueKind.String)
            return $"{position} \"{n.GetString()}\"";
        return position;
    }

    private static long Whole(JsonElement e, long min, long max, DataMember m, Place place)
    {
        if (e.ValueKind != JsonValueKind.Number || !e.TryGetInt64(out long v) || v < min || v > max)
            throw place.Fail($"expected a whole number, found {Found(e)}");
        if (m.Range is { } r && (v < r.Min || v > r.Max)) throw place.Fail($"is {Show(v)}, expected {r}");
        return v;
    }

    private static double Number(JsonElement e, DataMember m, Place place, bool single)
    {
        if (e.ValueKind != JsonValueKind.Number) throw place.Fail($"expected a number, found {Found(e)}");
        // Read straight as a float where the game keeps a float, so "0.35" is exactly 0.35f.
        double v = single ? (e.TryGetSingle(out float f) ? f : double.NaN) : e.GetDouble();
        if (!double.IsFinite(v)) throw place.Fail($"expected a number, found {Found(e)}");
        if (m.Range is { } r && (v < r.Min || v > r.Max)) throw place.Fail($"is {e.GetRawText()}, expected {r}");
        return v;
    }

    private static object EnumValue(JsonElement e, Type type, Place place)
    {
        var names = Enum.GetNames(type);
        if (e.ValueKind == JsonValueKind.String && Array.IndexOf(names, e.GetString()) is >= 0 and var i)
            return Enum.GetValues(type).GetValue(i)!;
        throw place.Fail($"expected one of {string.Join(", ", names.Select(n => "\"" + n + "\""))}, found {Found(e)}");
    }

    private static Color ColorValue(JsonElement e, Place place)
    {
        var c = Numbers(e, 3, 4, place, "a colour [r, g, b] or [r, g, b, a]");
        for (int i = 0; i < c.Length; i++)
            if (c[i] is < 0f or > 1f) throw place.Index(i).Fail($"is {Show(c[i])}, expected 0 to 1");
        return new Color(c[0], c[1], c[2], c.Length == 4 ? c[3] : 1f);
    }

    private static float[] Numbers(JsonElement e, int min, int max, Place place, string what)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() < min || e.GetArrayLength() > max)
            throw place.Fail($"expected {what}, found {Found(e)}");
        var result = new float[e.GetArrayLength()];
        int i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number || !item.TryGetSingle(out result[i]) || !float.IsFinite(result[i]))
                throw place.Index(i).Fail($"expected a number, found {Found(item)}");
            i++;
        }
        return result;
    }

    private static Type? ElementType(Type t)
    {
        if (t.IsArray) return t.GetElementType();
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return t.GetGenericArguments()[0];
        return null;
    }

    private static bool IsRecord(Type t) => t.IsClass && t != typeof(string) && ElementType(t) is null;

    private static string Found(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{e.GetString()}\"",
        JsonValueKind.Number => e.GetRawText(),
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        JsonValueKind.Null => "null",
        JsonValueKind.Array => $"a list of {e.GetArrayLength()}",
        _ => "an object",
    };

    private static string Show(double v) => DataRangeAttribute.Show(v);

    private static string Quote(string name) => "\"" + name + "\"";

    private static string FirstSentence(string message)
    {
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        return (cut > 0 ? message[..cut] : message).TrimEnd('.', ' ');
    }
}
