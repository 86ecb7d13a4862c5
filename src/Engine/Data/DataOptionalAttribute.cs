namespace Avtopark.Engine;

/// <summary>
/// A data file may leave this field out (or, on a class, any of its fields): it then keeps the value the
/// type gives it. Every other field must be present.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property | AttributeTargets.Class)]
public sealed class DataOptionalAttribute : Attribute;
