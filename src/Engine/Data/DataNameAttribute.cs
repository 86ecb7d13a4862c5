namespace Avtopark.Engine;

/// <summary>
/// The text field that names a record of a data file ("carName" of a car). Faults in the record are
/// reported under that name rather than its position in the list.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class DataNameAttribute : Attribute;
