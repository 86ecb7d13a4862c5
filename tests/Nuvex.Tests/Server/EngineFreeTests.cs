/*
 * Reads the names of the assemblies that NuvexServer's own assembly references and fails if one
 * belongs to an engine, physics, drawing or SQLite library.
 */
using Avtopark.Net.Server;

namespace Avtopark.Net.Tests.Server;

public sealed class EngineFreeTests
{
    [Fact]
    public void The_protocol_server_and_client_core_reference_no_engine()
    {
        // The dedicated server loads no physics, drawing or preference store.
        var references = typeof(NuvexServer).Assembly.GetReferencedAssemblies().Select(a => a.Name!).ToList();
        // Proves the list is filled, so the check below cannot pass on an empty one.
        Assert.Contains("LiteNetLib", references);
        Assert.DoesNotContain(references, name => name.Contains("Engine", StringComparison.Ordinal) || name.Contains("Jitter", StringComparison.Ordinal) ||
                                                  name.Contains("Raylib", StringComparison.Ordinal) || name.Contains("Sqlite", StringComparison.OrdinalIgnoreCase));
    }
}
