namespace Avtopark.Net;

/// <summary>Marks a behaviour method that other clients may call by name through <see cref="NuvexView.RPC"/>; unmarked methods are never called.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = true)]
public sealed class NuvexRPCAttribute : Attribute
{
}
