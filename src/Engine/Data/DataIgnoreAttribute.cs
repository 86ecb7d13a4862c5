namespace Avtopark.Engine;

/// <summary>A public member that is not read from data files (runtime state, derived values).</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class DataIgnoreAttribute : Attribute;
