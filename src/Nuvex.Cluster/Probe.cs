/*
 * Declares one empty static class, with no members and no behaviour.
 */
namespace Avtopark.Net.Cluster;
internal static class Probe { }
