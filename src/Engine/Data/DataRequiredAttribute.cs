namespace Avtopark.Engine;

/// <summary>A field a data file must give even though its class lets the others be left out.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class DataRequiredAttribute : Attribute;
