using System.Reflection;

namespace Avtopark.Engine;

/// <summary>One data field of a record type, as <see cref="DataReader"/> reads it: its name in the file, its value type and its checks.</summary>
/// <param name="Name">The field's name, in the file exactly as in the type.</param>
/// <param name="Member">The record's field or property it fills.</param>
/// <param name="Type">The value's type.</param>
/// <param name="Optional">Whether a record may leave it out (it keeps the value of a new record).</param>
/// <param name="Range">The smallest and largest number it (or each number of its list) may take, if limited.</param>
/// <param name="Length">How many entries its list must have, if limited.</param>
public sealed record DataField(string Name, MemberInfo Member, Type Type, bool Optional, DataRangeAttribute? Range, DataLengthAttribute? Length);
