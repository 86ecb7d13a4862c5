using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.RegularExpressions;
using System.Xml.Linq;
using Avtopark.Content.Data;

namespace Avtopark.Bench.ContentDoc;

/// <summary>
/// The field tables of docs/content.md, made from what the data loader reads: each data file's record types,
/// every field with its value, its checks (range, count of entries, whether it may be left out) and the doc
/// comment of the field in the code. <c>Bench content-doc</c> writes them into the guide; a test fails when the
/// guide's tables are not what this writes.
/// </summary>
public static partial class FieldTables
{
    /// <summary>The lines that enclose the written tables in the guide.</summary>
    public const string Begin = "<!-- field tables: begin -->", End = "<!-- field tables: end -->";

    /// <summary>Writes the guide's tables, or with --check only says whether they are current (exit code 1 if not).</summary>
    public static int Run(string[] args)
    {
        string path = GuidePath();
        string guide = File.ReadAllText(path);
        string current = Replace(guide);
        if (args.Contains("--check"))
        {
            bool same = current == guide;
            Console.WriteLine(same ? $"{path}: the field tables are current" : $"{path}: the field tables are out of date");
            return same ? 0 : 1;
        }
        File.WriteAllText(path, current);
        Console.WriteLine($"{path}: field tables written");
        return 0;
    }

    /// <summary>docs/content.md, found above the current folder or above the program's.</summary>
    public static string GuidePath()
    {
        foreach (var start in new[] { Directory.GetCurrentDirectory(), AppContext.BaseDirectory })
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var path = Path.Combine(dir.FullName, "docs", "content.md");
                if (File.Exists(path)) return path;
            }
        throw new FileNotFoundException("docs/content.md not found above " + Directory.GetCurrentDirectory());
    }

    /// <summary>The guide with the text between its two marker lines made anew.</summary>
    public static string Replace(string guide)
    {
        int begin = guide.IndexOf(Begin, StringComparison.Ordinal), end = guide.IndexOf(End, StringComparison.Ordinal);
        if (begin < 0 || end < begin) throw new InvalidOperationException($"docs/content.md has no \"{Begin}\" ... \"{End}\" lines");
        return guide[..(begin + Begin.Length)] + "\n" + Write() + guide[end..];
    }

    /// <summary>Every data file's tables, in the loader's order of files; a record type shared by two files is told once.</summary>
    public static string Write()
    {
        var sb = new StringBuilder();
        var told = new HashSet<Type>();
        foreach (var (file, record) in ContentData.Records)
        {
            sb.Append(CultureInfo.InvariantCulture, $"\n### `{file}`\n");
            var queue = new Queue<Type>([record]);
            told.Add(record);
            while (queue.TryDequeue(out var type))
            {
                if (type != record) sb.Append(CultureInfo.InvariantCulture, $"\n#### `{type.Name}`\n");
                if (Doc(type, 'T') is { Length: > 0 } about) sb.Append('\n').Append(about).Append('\n');
                sb.Append("\n| Field | Value | Checked | Meaning |\n|---|---|---|---|\n");
                foreach (var field in DataReader.Fields(type))
                {
                    if (RecordIn(field.Type) is { } nested && told.Add(nested)) queue.Enqueue(nested);
                    sb.Append(CultureInfo.InvariantCulture,
                        $"| `{field.Name}` | {Value(field.Type)} | {Checks(field)} | {Doc(field.Member, field.Member is PropertyInfo ? 'P' : 'F')} |\n");
                }
            }
        }
        return sb.ToString();
    }

    private static Type? RecordIn(Type type)
    {
        var t = Nullable.GetUnderlyingType(type) ?? type;
        if (DataReader.ListEntry(t) is { } entry) return RecordIn(entry);
        return DataReader.IsRecordType(t) ? t : null;
    }

    private static string Value(Type type)
    {
        if (Nullable.GetUnderlyingType(type) is { } inner) return Value(inner) + " or null";
        if (DataReader.ListEntry(type) is { } entry) return $"[{Value(entry)}, ...]";
        if (type == typeof(string)) return "text";
        if (type == typeof(bool)) return "true or false";
        if (type == typeof(int) || type == typeof(long)) return "whole number";
        if (type == typeof(float) || type == typeof(double)) return "number";
        if (type.IsEnum) return string.Join(" or ", Enum.GetNames(type).Select(n => $"\"{n}\""));
        if (type == typeof(Color)) return "colour [r, g, b] or [r, g, b, a]";
        if (type == typeof(Vector2)) return "[x, y]";
        if (type == typeof(Vector3)) return "[x, y, z]";
        return $"`{type.Name}`";
    }

    private static string Checks(DataField field)
    {
        var checks = new List<string>();
        if (field.Range is { } range) checks.Add(DataReader.ListEntry(field.Type) is null ? range.ToString() : "each " + range);
        if (field.Length is { } length) checks.Add(length + (length.Min == 1 && length.Max is 1 or int.MaxValue ? " entry" : " entries"));
        if (field.Optional) checks.Add("may be left out");
        return string.Join("; ", checks);
    }

    private static readonly Dictionary<Assembly, XDocument?> Docs = new();

    /// <summary>The summary of a type ('T') or of its field ('F') or property ('P') in its assembly's doc file, on one line.</summary>
    private static string Doc(MemberInfo member, char kind)
    {
        var type = member as Type ?? member.DeclaringType!;
        if (!Docs.TryGetValue(type.Assembly, out var doc))
        {
            var path = Path.ChangeExtension(type.Assembly.Location, ".xml");
            Docs[type.Assembly] = doc = File.Exists(path) ? XDocument.Load(path) : null;
        }
        string typeId = type.FullName!.Replace('+', '.');
        string id = kind == 'T' ? "T:" + typeId : $"{kind}:{typeId}.{member.Name}";
        var summary = doc?.Root?.Element("members")?.Elements("member").FirstOrDefault(m => (string?)m.Attribute("name") == id)?.Element("summary");
        return summary is null ? "" : Flatten(summary);
    }

    private static string Flatten(XElement summary)
    {
        var sb = new StringBuilder();
        foreach (var node in summary.Nodes())
        {
            if (node is XText text) { sb.Append(text.Value); continue; }
            if (node is not XElement e) continue;
            string name = (string?)e.Attribute("cref") is { } cref ? cref[(cref.LastIndexOf('.') + 1)..].Split('(')[0]
                : (string?)e.Attribute("name") ?? (string?)e.Attribute("langword") ?? e.Value;
            sb.Append(e.Name.LocalName is "para" ? " " + e.Value + " " : "`" + name + "`");
        }
        return Spaces().Replace(sb.ToString(), " ").Trim().Replace("|", "\\|", StringComparison.Ordinal);
    }

    [GeneratedRegex(@"\s+")]
    private static partial Regex Spaces();
}
